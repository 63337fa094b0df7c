/*
 * Checks rules that depend on engine or catalogue state, so the tests open a headless host and
 * build just the objects their helper touches. The scroll test first puts the switch in the
 * opposite state, so that a helper which did nothing would fail. The shake test drives time by
 * stepping the host with a fixed frame length and reads the rotation at chosen moments.
 */
using System.Numerics;
using Tintaro.Engine;
using Tintaro.Engine.Hosting;
using Tintaro.Engine.Rendering;
using Tintaro.Engine.UI;
using Tintaro.Game.Ads;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;
using Tintaro.Game.Util;

namespace Tintaro.Game.Tests.Framework;

/// <summary>The small helpers of the framework: the water-mark rule, the scroll switch, alpha setters and the three-axis shake.</summary>
public class FrameworkHelperTests : FrameworkTest
{
    /// <summary>
    /// The four rows are the full truth table: either the perk or the removed mark is enough to
    /// hide the water mark.
    /// </summary>
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(true, true, false)]
    public void TheWaterMarkShowsWithoutThePerkForAPictureWhoseMarkIsKept(bool vip, bool removed, bool shows)
    {
        using var host = new HeadlessHost();
        // The catalogue must exist before the state is set through the lookup below.
        SODataManager.CreatFromDefault(BuiltInCatalogue.Load());
        // Has to be the same id as in SetState below, as the rule is asked about the current
        // picture without being given an id.
        CurrentImage.id = 1001;
        VIPManager.Instance.SetFlag(VipFlag.isUnlockImage, vip);
        if (removed) CatalogueLookup.Current.dataStore.SetState(1001, StateFlag.isRmWaterMark, true);
        Assert.Equal(shows, Utils.IsShowWaterMark());
    }

    /// <summary>
    /// An equal size does not scroll, one unit more on either axis does, and smaller content does
    /// not.
    /// </summary>
    [Theory]
    [InlineData(300, 300, false)]
    [InlineData(300, 301, true)]
    [InlineData(301, 300, true)]
    [InlineData(200, 100, false)]
    public void AScrollViewScrollsExactlyWhenItsContentIsLargerThanItsViewport(float contentW, float contentH, bool scrolls)
    {
        using var host = new HeadlessHost();
        var canvas = UIBuilder.CreateCanvas("c");
        var view = UIBuilder.CreateRect(canvas.RectTransform, "view").WithSize(300, 300);
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        var viewport = UIBuilder.CreateRect(view, "viewport").WithSize(300, 300);
        var content = UIBuilder.CreateRect(viewport, "content").WithSize(contentW, contentH);
        scroll.Viewport = viewport;
        scroll.Content = content;
        // Starts from the wrong value, so the check has to write the switch in both directions to
        // pass.
        scroll.Enabled = !scrolls;
        scroll.CheckIfCanScroll();
        Assert.Equal(scrolls, scroll.Enabled);

        scroll.Content = null; // a missing part changes nothing
        // Again the opposite of what the sizes call for; it must survive, which shows that the
        // check returned without writing.
        scroll.Enabled = !scrolls;
        scroll.CheckIfCanScroll();
        Assert.Equal(!scrolls, scroll.Enabled);
    }

    [Theory]
    [InlineData(0.4f, 0.4f)]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    public void SetAlphaKeepsTheColourAndClampsOnAGraphic(float alpha, float expected)
    {
        using var host = new HeadlessHost();
        var canvas = UIBuilder.CreateCanvas("c");
        var image = UIBuilder.CreateImage(canvas.RectTransform, "i", new Color(0.2f, 0.4f, 0.6f, 1f));
        // Only alpha is replaced. -1 ends as 0 and 2 as 1, while red, green and blue keep their
        // values.
        image.SetAlpha(alpha);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, expected), image.Color);

        var sprite = new GameObject("s").AddComponent<SpriteRenderer>();
        sprite.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        sprite.SetAlpha(0.25f);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.25f), sprite.Color);
        ((SpriteRenderer?)null).SetAlpha(0.5f);
    }

    [Fact]
    public void TheShakeToolSwingsEveryAxisOfItsStrength()
    {
        // Frames last 0.05 s, so the step counts below turn into exact times.
        using var host = new HeadlessHost(0.05f);
        var go = new GameObject("button", typeof(RectTransform));
        // Kept inactive until the fields are filled in, so that the shake starts from these values
        // and not the defaults.
        go.SetActive(false);
        var tool = go.AddComponent<UIShakeTool>();
        tool.rectTrans = (RectTransform)go.Transform;
        tool.shakeStrenth = new Vector3(10, 20, 30);
        tool.isLoop = false;
        Assert.Equal(Ease.InOutFlash, tool.ease);
        // Replaces the default ease just asserted, so that progress is even over time and the
        // quarter point is easy to predict.
        tool.ease = Ease.Linear;
        tool.duration = 1f;
        go.SetActive(true);

        // 5 × 0.05 s = 0.25 s of the 1 s duration.
        host.Step(5); // a quarter: the first swing's end
        var q = go.Transform.LocalRotation;
        // The arguments go yaw, pitch, roll, that is Y, X, Z, so the strength (10, 20, 30) is
        // passed as 20, 10, 30 and converted to radians.
        var expected = Quaternion.CreateFromYawPitchRoll(20f * MathF.PI / 180f, 10f * MathF.PI / 180f, 30f * MathF.PI / 180f);
        // The absolute value is needed because q and -q describe the same rotation and their dot
        // product can be -1.
        Assert.True(MathF.Abs(Quaternion.Dot(q, expected)) > 0.999f, $"rotation {q} is not the full swing {expected}");
        // Another 1.5 s takes the total to 1.75 s, past the duration; without looping the object
        // must be back at rest.
        host.Step(30);
        Assert.True(MathF.Abs(Quaternion.Dot(go.Transform.LocalRotation, Quaternion.Identity)) > 0.9999f);
    }
}
