/*
 * Supplies test windows, their templates and a shared log, so that tests can check which hooks a
 * window ran and in what order. A test starts with TestWindows.Manager, which registers the
 * templates, empties the log and hands back the live UIManager. Windows opened through it derive
 * from LoggingWindow, whose overrides write to the static HookLog, and differ mainly in the
 * properties set in OnInitProperty. Each class is tied to its template by the path in its
 * attribute, which has to equal the folder constant plus a registered name.
 */
using System.Numerics;
using Tintaro.Engine;
using Tintaro.Engine.UI;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Tests.Framework;

/// <summary>Every hook the test windows ran, in order, as "Window.Hook".</summary>
internal static class HookLog
{
    /// <summary>
    /// Static, so entries from different windows interleave in call order and stay until Manager
    /// clears them.
    /// </summary>
    public static readonly List<string> Calls = new();

    /// <summary>
    /// Uses the runtime type, so a hook overridden in LoggingWindow is logged under the concrete
    /// class, for example "PopupA.Init".
    /// </summary>
    public static void Add(BaseWindow w, string hook) => Calls.Add(w.GetType().Name + "." + hook);

    /// <summary>
    /// The dot is part of the prefix, so asking for "Popup" does not pick up "PopupA.Init". Asking
    /// for "PopupA" drops 7 characters, the name and the dot, and leaves "Init". The result is a
    /// new list that a later clear does not empty.
    /// </summary>
    public static List<string> Of(string window) => Calls.Where(c => c.StartsWith(window + ".", StringComparison.Ordinal)).Select(c => c[(window.Length + 1)..]).ToList();
}

/// <summary>A window that records its hooks; the subclasses pick layer and mask.</summary>
public abstract class LoggingWindow : BaseWindow
{
    /// <summary>
    /// Holds the data of the latest show; a show without data sets it back to null.
    /// </summary>
    public UIWindowContextData? lastShowData;
    public int backKeys;
    public int maskTaps;
    public readonly List<GameObject> clicks = new();

    protected override void OnInit() => HookLog.Add(this, "Init");
    protected override void OnInitEnd() => HookLog.Add(this, "InitEnd");
    protected override void OnBeforeShow(UIWindowContextData? d) { lastShowData = d; HookLog.Add(this, "BeforeShow"); }
    protected override void OnShow(UIWindowContextData? d) => HookLog.Add(this, "Show");
    protected override void OnAfterShow(UIWindowContextData? d) => HookLog.Add(this, "AfterShow");
    protected override void OnBeforeHide(UIWindowContextData? d) => HookLog.Add(this, "BeforeHide");
    protected override void OnHide(UIWindowContextData? d) => HookLog.Add(this, "Hide");
    protected override void OnAfterHide(UIWindowContextData? d) => HookLog.Add(this, "AfterHide");
    protected override void OnAndroidBackDown() { backKeys++; HookLog.Add(this, "Back"); }
    /// <summary>
    /// Mask taps and button clicks go to their own fields and not to HookLog, so they do not
    /// disturb an expected hook sequence.
    /// </summary>
    protected override void OnClickBgMask() => maskTaps++;
    protected override void OnClickButton(GameObject go) => clicks.Add(go);
    protected override void OnDestroyWindow() => HookLog.Add(this, "Destroy");

    /// <summary>Clicks a button of this window as the wiring would.</summary>
    public void ClickButton(GameObject go) => _OnButtonClick(go);
}

[UIResPath(TestWindows.Folder + "PopupA")]
public sealed class PopupA : LoggingWindow
{
    /// <summary>
    /// The property arrives by reference, so fields not assigned here keep the values it came with;
    /// PopupB, for instance, leaves the mask settings alone.
    /// </summary>
    protected override void OnInitProperty(ref UIWindowProperty p)
    {
        p.windowType = UIWindowType.Popup;
        p.bgMaskMode = UIWindowBgMaskMode.Black;
        p.bgMaskAlpha = 0.6f;
    }
}

[UIResPath(TestWindows.Folder + "PopupB")]
public sealed class PopupB : LoggingWindow
{
    protected override void OnInitProperty(ref UIWindowProperty p) => p.windowType = UIWindowType.Popup;
}

[UIResPath(TestWindows.Folder + "TapCatcher")]
public sealed class TapCatcher : LoggingWindow
{
    protected override void OnInitProperty(ref UIWindowProperty p)
    {
        p.windowType = UIWindowType.Popup2;
        p.bgMaskMode = UIWindowBgMaskMode.Normal;
    }
}

[UIResPath(TestWindows.Folder + "FixedBar")]
public sealed class FixedBar : LoggingWindow
{
    protected override void OnInitProperty(ref UIWindowProperty p) => p.windowType = UIWindowType.Fixed;
}

[UIResPath(TestWindows.Folder + "MainScreen")]
public sealed class MainScreen : LoggingWindow
{
    protected override void OnInitProperty(ref UIWindowProperty p)
    {
        p.windowType = UIWindowType.Normal;
        p.dontDestroy = true;
    }
}

[UIResPath(TestWindows.Folder + "Banner")]
public sealed class Banner : LoggingWindow
{
    protected override void OnInitProperty(ref UIWindowProperty p)
    {
        p.windowType = UIWindowType.Top;
        p.allowBecomeTopWindow = false;
    }
}

[UIResPath(TestWindows.Folder + "Wheel")]
public sealed class Wheel : LoggingWindow
{
    protected override void OnInitProperty(ref UIWindowProperty p) => p.windowType = UIWindowType.SpecialWindow;
}

[UIResPath(TestWindows.Folder + "Card")]
public sealed class Card : LoggingWindow
{
    protected override void OnInitProperty(ref UIWindowProperty p) => p.windowType = UIWindowType.postCard;
}

/// <summary>
/// Register has no entry named "Nowhere", which makes this the window for trying a path that it
/// gives no template.
/// </summary>
[UIResPath(TestWindows.Folder + "Nowhere")]
public sealed class NoTemplate : LoggingWindow
{
    protected override void OnInitProperty(ref UIWindowProperty p) => p.windowType = UIWindowType.Popup;
}

/// <summary>A pop-up that animates with the ready-made pop-up style on its panel and mask.</summary>
[UIResPath(TestWindows.Folder + "Animated")]
public sealed class AnimatedPopup : LoggingWindow, IWindowAnimation
{
    /// <summary>
    /// Searched again on each access and dependent on the child name "Panel" that Build gives;
    /// renaming it there breaks both animations.
    /// </summary>
    public Transform Panel => Transform.Find("Panel")!;

    protected override void OnInitProperty(ref UIWindowProperty p)
    {
        p.windowType = UIWindowType.Popup3;
        p.bgMaskMode = UIWindowBgMaskMode.Black;
        p.bgMaskAlpha = 0.5f;
    }

    /// <summary>
    /// Takes the alpha from the window's own property, 0.5 as set above, so the mask target is
    /// stated once. The completion callback is handed to the helper and not called here.
    /// </summary>
    public void EnterAnimation(UIWindowContextData? showData, Action onComplete) =>
        UITweenHelper.PopupOpen(Panel, BgMask, WindowProperty.bgMaskAlpha, onComplete);

    public void ExitAnimation(UIWindowContextData? hideData, Action onComplete) =>
        UITweenHelper.PopupClose(Panel, BgMask, onComplete);
}

internal static class TestWindows
{
    public const string Folder = "Tests/Windows/";

    /// <summary>Templates: a full-screen rect with a canvas and a centred white panel; PopupA has a second, nested canvas.</summary>
    public static void Register()
    {
        // Registers a factory, not a finished object. The loop variable is new in each pass, so
        // every lambda builds with its own name.
        foreach (var name in new[] { "PopupB", "TapCatcher", "FixedBar", "MainScreen", "Banner", "Wheel", "Card", "Animated" })
            Resources.RegisterTemplate(Folder + name, () => Build(name, nestedCanvas: false));
        // Kept out of the loop because it alone asks for the nested canvas.
        Resources.RegisterTemplate(Folder + "PopupA", () => Build("PopupA", nestedCanvas: true));
    }

    private static GameObject Build(string name, bool nestedCanvas)
    {
        var go = WindowTemplates.CreateWindowRoot(name).GameObject;
        var panel = UIBuilder.CreatePanel(go.Transform, "Panel", Color.White);
        panel.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(600, 400);
        panel.GameObject.AddComponent<CanvasGroup>();
        var ok = UIStyle.CreateButton(panel.Transform, "Ok", "OK", UIStyle.Accent, Color.White, 300);
        ok.Transition = SelectableTransition.None;
        if (nestedCanvas)
        {
            var badge = UIBuilder.CreateRect(panel.Transform, "Badge");
            var c = badge.GameObject.AddComponent<Canvas>();
            // The badge sorts by its own order, 5 in the template, which gives Orders a further
            // entry for PopupA beyond those of a window built without the badge.
            c.OverrideSorting = true;
            c.SortingOrder = 5;
        }
        return go;
    }

    /// <summary>
    /// Call this before opening windows, since it clears the log. The UIManager must already exist:
    /// the null-forgiving mark only quiets the compiler and creates nothing.
    /// </summary>
    public static UIManager Manager()
    {
        Register();
        HookLog.Calls.Clear();
        return UIManager.Instance!;
    }

    /// <summary>The sorting orders of a window's canvases in tree order.</summary>
    public static int[] Orders(BaseWindow w) => w.GameObject.GetComponentsInChildren<Canvas>(true).Select(c => c.SortingOrder).ToArray();

    /// <summary>
    /// Computed on each read, so it follows the current screen size.
    /// </summary>
    public static Vector2 ScreenCentre => UIScreen.Size / 2;
}
