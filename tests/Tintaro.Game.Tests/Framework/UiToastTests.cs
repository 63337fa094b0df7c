/*
 * Exercises the Toast window on a HeadlessHost, where time passes only when a test steps it. Get
 * fetches the window from UIManager and thereby shows it for the default second, so a test that
 * wants a hidden toast first steps 1.1 s. OpenToast1 or SetInfo then sets text, place and time,
 * and the checks read the RectTransform or ask the manager whether the window is still shown.
 */
using System.Numerics;
using Tintaro.Engine;
using Tintaro.Engine.Hosting;
using Tintaro.Engine.UI;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Tests.Framework;

public class UiToastTests : FrameworkTest
{
    /// <summary>
    /// The call shows the toast as well as finding it, so its default timer starts here and not at
    /// the later OpenToast1.
    /// </summary>
    private static Toast Get() => UIManager.Instance!.GetWindow<Toast>(true, false)!;

    [Fact]
    public void TheFirstMessageShowsBeforeItsTextIsSetSoItStaysTheDefaultSecond()
    {
        using var host = new HeadlessHost();
        var ui = UIManager.Instance!;

        var toast = Get(); // made and shown with the default time
        Assert.True(ui.IsWindowShown<Toast>());
        toast.OpenToast1("Not enough diamonds", E_toastType.top, 3f);
        Assert.Equal("Not enough diamonds", toast.info!.Value);
        Assert.Equal(3f, toast.showingTimes);

        // The 3 s reach showingTimes but not the timer that is already running: the toast is still
        // up at 0.9 s and gone at 1.1 s.
        host.StepSeconds(0.9f);
        Assert.True(ui.IsWindowShown<Toast>());
        host.StepSeconds(0.2f);
        Assert.False(ui.IsWindowShown<Toast>());
        Assert.False(toast.GameObject.ActiveSelf);
    }

    [Fact]
    public void AHiddenToastShowsAtTheBottomForItsTime()
    {
        using var host = new HeadlessHost();
        var ui = UIManager.Instance!;
        var toast = Get();
        host.StepSeconds(1.1f);
        Assert.False(ui.IsWindowShown<Toast>());

        toast.OpenToast1("Saved to your gallery", E_toastType.down, 2f);
        var rt = (RectTransform)toast.Transform;
        Assert.Equal(new Vector2(0.5f, 0f), rt.Pivot);
        Assert.Equal(new Vector2(0.5f, 0f), rt.AnchorMin);
        Assert.Equal(new Vector2(0.5f, 0f), rt.AnchorMax);
        Assert.Equal(new Vector2(0f, 136f), rt.AnchoredPosition); // 136.8 truncated

        // The toast was hidden when the message opened, so the requested 2 s count: shown at 1.9
        // s, gone at 2.1 s.
        host.StepSeconds(1.9f);
        Assert.True(ui.IsWindowShown<Toast>());
        host.StepSeconds(0.2f);
        Assert.False(ui.IsWindowShown<Toast>());
    }

    /// <summary>
    /// A place anchored to the top edge needs a negative y to move down into the screen, while the
    /// centre needs no offset.
    /// </summary>
    [Theory]
    [InlineData(E_toastType.top, 0.5f, 1f, -136f)]
    [InlineData(E_toastType.gaming, 0.5f, 1f, -100f)]
    [InlineData(E_toastType.center, 0.5f, 0.5f, 0f)]
    public void EachKindHasItsPlace(E_toastType kind, float ax, float ay, float y)
    {
        using var host = new HeadlessHost();
        var toast = Get();
        toast.SetInfo("x", kind, 1f);
        var rt = (RectTransform)toast.Transform;
        Assert.Equal(new Vector2(ax, ay), rt.AnchorMin);
        Assert.Equal(new Vector2(ax, ay), rt.Pivot);
        Assert.Equal(new Vector2(0f, y), rt.AnchoredPosition);
    }

    [Fact]
    public void ASecondMessageWhileShowingReplacesTheTextButKeepsTheFirstTimer()
    {
        using var host = new HeadlessHost();
        var ui = UIManager.Instance!;
        var toast = Get();
        host.StepSeconds(1.1f);

        toast.OpenToast1("first", E_toastType.down, 1f);
        host.StepSeconds(0.5f);
        toast.OpenToast1("second", E_toastType.top, 5f);
        Assert.Equal("second", toast.info!.Value);
        Assert.Equal(new Vector2(0.5f, 1f), ((RectTransform)toast.Transform).Pivot);
        // 0.5 s + 0.6 s = 1.1 s, past the first message's 1 s, so the 5 s of the second never
        // apply although its text and place did.
        host.StepSeconds(0.6f);
        Assert.False(ui.IsWindowShown<Toast>());
    }

    [Fact]
    public void AToastNeverTakesTheBackKeyAndKeepsTimeWhileTheGameIsPaused()
    {
        using var host = new HeadlessHost();
        var ui = UIManager.Instance!;
        var toast = Get();
        Assert.Equal(UIWindowType.Top, toast.WindowProperty.windowType);
        Assert.Equal(800, toast.panelCanvas!.SortingOrder);
        // The toast is showing at this point, yet the manager reports no top window.
        Assert.Null(ui.GetCurrentTopWindow());
        Assert.False(toast.HasColliderBg);

        // With game time stopped, the fade and the hiding at 0.6 + 0.5 = 1.1 s can only come from
        // real time.
        Time.TimeScale = 0f;
        host.StepSeconds(0.6f);
        Assert.Equal(1f, toast.info!.Color.A, 3); // faded in
        host.StepSeconds(0.5f);
        Assert.False(ui.IsWindowShown<Toast>());
    }

    [Fact]
    public void TheStripFitsItsText()
    {
        using var host = new HeadlessHost();
        var toast = Get();
        toast.SetInfo("Hi", E_toastType.down, 1f);
        var narrow = ((RectTransform)toast.Transform).SizeDelta;
        toast.SetInfo("A much longer message than that one", E_toastType.down, 1f);
        var wide = ((RectTransform)toast.Transform).SizeDelta;
        Assert.True(wide.X > narrow.X);
        // The width follows the text between 240 and 680; "Hi" lands exactly on the lower limit.
        Assert.InRange(wide.X, 240f, 680f);
        Assert.Equal(240f, narrow.X);
    }
}
