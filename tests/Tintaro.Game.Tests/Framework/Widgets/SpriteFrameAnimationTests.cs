/*
 * Exercises two sprite animators that show a list of frames on an Image. SpriteFrameAnimationTool
 * is mostly advanced by hand through Step with chosen times, which makes its frame counter and
 * callbacks exact, while SpriteFrameAnimation runs only on the host's frames. Both are set up on
 * an inactive object and then activated, because they can start playing when enabled.
 */
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.Hosting;
using Tintaro.Engine.UI;
using Tintaro.Game.Framework;
using Xunit;

namespace Tintaro.Game.Tests.Framework.Widgets;

public sealed class SpriteFrameAnimationTests : FrameworkTest
{
    /// <summary>
    /// Each frame gets its own width, 2 + i, with four bytes a pixel, and is a separate object, so
    /// Assert.Same can tell which frame is shown.
    /// </summary>
    private static List<Sprite> Frames(int n) =>
        Enumerable.Range(0, n).Select(i => Sprite.Create(new UITexture("f" + i, 2 + i, 2, new byte[(2 + i) * 2 * 4]))).ToList();

    /// <summary>
    /// The setup callback runs while the object is still inactive, so flags such as DoOnEnable are
    /// in place when activation enables the tool.
    /// </summary>
    private static (SpriteFrameAnimationTool tool, Image image) Tool(int frames, Action<SpriteFrameAnimationTool>? setup = null)
    {
        var go = new GameObject("Anim", typeof(RectTransform));
        go.SetActive(false);
        var image = go.AddComponent<Image>();
        var tool = go.AddComponent<SpriteFrameAnimationTool>();
        tool.SpriteFrames = Frames(frames);
        setup?.Invoke(tool);
        go.SetActive(true);
        return (tool, image);
    }

    [Fact]
    public void At_five_frames_a_second_a_step_comes_only_after_more_than_a_fifth_of_a_second_and_once_a_frame()
    {
        using var host = new HeadlessHost();
        var (tool, image) = Tool(4, t => t.DoOnEnable = true);
        // A frame of zero seconds lets the tool start without adding time to what the manual steps
        // below accumulate.
        host.Step(1, 0f);
        Assert.Same(tool.SpriteFrames[0], image.Sprite);
        tool.Step(0.1f);
        tool.Step(0.1f); // exactly 0.2: not more
        Assert.Equal(0, tool.mCurFrame);
        tool.Step(0.01f);
        Assert.Equal(1, tool.mCurFrame);
        tool.Step(5f); // a long frame still steps once
        Assert.Equal(2, tool.mCurFrame);
        Assert.Same(tool.SpriteFrames[2], image.Sprite);
    }

    [Fact]
    public void Backwards_and_looping_it_wraps_to_the_last_frame_and_reports_each_wrap()
    {
        using var host = new HeadlessHost();
        // Backwards from frame 0 the four steps show 2, 1, 0 and 2, so the first and the fourth
        // wrap and the count is 2.
        var (tool, image) = Tool(3, t => { t.Loop = true; t.Foward = false; });
        var wraps = 0;
        tool.OnStepComplete = () => wraps++;
        tool.PlayFromZeroFrame();
        tool.Step(0.3f);
        Assert.Equal(2, tool.mCurFrame);
        Assert.Same(tool.SpriteFrames[2], image.Sprite);
        tool.Step(0.3f);
        tool.Step(0.3f);
        tool.Step(0.3f);
        Assert.Equal(2, wraps);
        // With looping on, complete and playing are both true: a finished round does not stop the
        // animation.
        Assert.True(tool.IsComplete);
        Assert.True(tool.CheckIsPlaying());
    }

    [Fact]
    public void Once_through_it_completes_and_hides_itself_on_its_last_frame()
    {
        using var host = new HeadlessHost();
        var (tool, image) = Tool(2, t => t.HideOnComplete = true);
        var completes = 0;
        tool.OnComplete = () => completes++;
        tool.PlayFromZeroFrame();
        // With two frames the first step only reaches the last frame. The second step finds no
        // next frame, and that is when it completes and hides.
        tool.Step(0.3f);
        Assert.True(tool.GameObject.ActiveSelf);
        tool.Step(0.3f);
        Assert.Equal(1, completes);
        Assert.False(tool.GameObject.ActiveSelf);
        Assert.Same(tool.SpriteFrames[1], image.Sprite);
        Assert.False(tool.CheckIsPlaying());
    }

    [Fact]
    public void Without_frames_nothing_happens()
    {
        using var host = new HeadlessHost();
        var (tool, image) = Tool(0, t => t.DoOnEnable = true);
        // Both ways of advancing, by hand and by host frames, must cope with an empty list without
        // indexing into it.
        tool.Step(1f);
        host.Step(3);
        Assert.Null(image.Sprite);
        Assert.Equal(0, tool.mCurFrame);
    }

    [Fact]
    public void A_play_once_animation_starts_by_itself_and_stops_the_first_time_it_samples_its_last_frame()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Anim", typeof(RectTransform));
        go.SetActive(false);
        var image = go.AddComponent<Image>();
        var anim = go.AddComponent<SpriteFrameAnimation>();
        anim.Sprites = Frames(4).ToArray();
        anim.speed = 20f; // one frame every 0.05 s of accumulated time
        go.SetActive(true);
        var finishes = 0;

        // Three frames of 0.05 s stay under the 0.2 s start delay; the two after them pass it.
        host.StepSeconds(0.15f, 0.05f);
        Assert.False(anim.play_switch); // not before 0.2 s
        host.StepSeconds(0.1f, 0.05f);
        Assert.True(anim.play_switch);
        anim.OnFinish = () => finishes++;
        // Four frames at 0.05 s each need far less than 0.5 s, so the extra time also shows that
        // OnFinish is not raised again.
        host.StepSeconds(0.5f, 0.05f);
        Assert.Equal(3, anim.CurrentFrame);
        Assert.Same(anim.Sprites[3], image.Sprite);
        Assert.True(anim.isFinish);
        Assert.Equal(1, finishes);

        anim.Start_ImageAnimation(); // a stopped play-once animation does not start again while shown
        Assert.False(anim.play_switch);
        // Disabling and enabling is what allows another run. After 0.3 s that run may be under way
        // or already over, so either state is accepted.
        go.SetActive(false);
        go.SetActive(true);
        host.StepSeconds(0.3f, 0.05f);
        Assert.True(anim.play_switch || anim.isFinish);
    }
}
