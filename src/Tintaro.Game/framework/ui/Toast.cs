using System.Numerics;
using R3;
using Tintaro.Engine;
using Tintaro.Engine.UI;

namespace Tintaro.Game.Framework;

/// <summary>Where a toast shows.</summary>
public enum E_toastType
{
    top = 0,
    down = 1,
    gaming = 2,
    center = 3,
}

/// <summary>
/// The short message strip: shown at the top, bottom or middle for a while, then it hides itself.
/// <code>
/// UIManager.Instance!.GetWindow&lt;Toast&gt;(true, false)!.OpenToast1(text, E_toastType.down, 1f);
/// Toast.Show(text, E_toastType.down, 1f);   // the same in one call
/// </code>
/// A message while a toast is showing replaces its text, place and time, but the toast still hides
/// when its first timer ends (the show request is refused while it is shown).
/// </summary>
[UIResPath(TemplatePath)]
public sealed class Toast : BaseWindow
{
    public const string TemplatePath = "Prefabs/PopUpWindows/Toast";
    public const float FadeSeconds = 0.5f;
    private const float MinWidth = 240f, MaxWidth = 680f, Height = 88f, PadX = 44f, PadY = 22f;

    public Text? info;
    public Image? background;
    public float showingTimes = 1f;
    public float topYRect;
    public float downYRect;
    public float gamingY = -100f;
    private IDisposable? _timer;

#pragma warning disable CA2255 // built-in templates are registered when the game loads
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterTemplate()
    {
        if (!Resources.HasTemplate(TemplatePath)) Resources.RegisterTemplate(TemplatePath, BuildTemplate);
    }

    /// <summary>A dark pill with one line of white text.</summary>
    public static GameObject BuildTemplate()
    {
        var root = WindowTemplates.CreateWindowRoot("Toast");
        root.GameObject.SetActive(false);
        root.AnchorMin = root.AnchorMax = new Vector2(0.5f, 1f);
        root.SizeDelta = new Vector2(MinWidth, Height);
        var bg = UIBuilder.CreatePill(root, "Bg", UIStyle.TextPrimary.WithAlpha(0f));
        bg.RectTransform.Stretch();
        bg.RaycastTarget = false;
        var text = UIStyle.CreateText(root, "Info", "", UIStyle.BodySize, Color.White.WithAlpha(0f), UIStyle.SemiBold);
        text.RectTransform.Stretch(PadX, PadY, PadX, PadY);
        text.Ellipsis = true;
        var toast = root.GameObject.AddComponent<Toast>();
        toast.info = text;
        toast.background = bg;
        root.GameObject.SetActive(true);
        return root.GameObject;
    }

    /// <summary>Shows a message with the game's one toast.</summary>
    public static void Show(string text, E_toastType toastType = E_toastType.down, float duration = 1f) =>
        UIManager.Instance?.GetWindow<Toast>(true, false)?.OpenToast1(text, toastType, duration);

    protected override void OnInitProperty(ref UIWindowProperty property)
    {
        property.windowType = UIWindowType.Top;
        property.bgMaskMode = UIWindowBgMaskMode.None;
        property.allowBecomeTopWindow = false;
    }

    protected override void OnAwake()
    {
        topYRect = -136.8f;
        downYRect = 136.8f;
    }

    public void OpenToast1(string info, E_toastType toastType, float duration)
    {
        SetInfo(info, toastType, duration);
        UIManager.Instance?.ShowWindow<Toast>(showData: null);
    }

    /// <summary>Sets the text, the place and how long the toast stays.</summary>
    public void SetInfo(string notice, E_toastType type, float showTme)
    {
        var rt = (RectTransform)Transform;
        if (info is not null)
        {
            info.Value = notice ?? "";
            var width = Math.Clamp(info.PreferredWidth + 2 * PadX, MinWidth, MaxWidth);
            rt.SizeDelta = new Vector2(width, Height);
            var textHeight = info.PreferredHeight;
            rt.SizeDelta = new Vector2(width, MathF.Max(Height, textHeight + 2 * PadY));
        }
        switch (type)
        {
            case E_toastType.down:
                rt.SetPivot(PivotPresets.BottomCenter);
                rt.SetAnchor(AnchorPresets.BottonCenter, 0, (int)downYRect);
                break;
            case E_toastType.gaming:
                rt.SetPivot(PivotPresets.TopCenter);
                rt.SetAnchor(AnchorPresets.TopCenter, 0, (int)gamingY);
                break;
            case E_toastType.center:
                rt.SetPivot(PivotPresets.MiddleCenter);
                rt.SetAnchor(AnchorPresets.MiddleCenter);
                break;
            default:
                rt.SetPivot(PivotPresets.TopCenter);
                rt.SetAnchor(AnchorPresets.TopCenter, 0, (int)topYRect);
                break;
        }
        showingTimes = showTme;
    }

    protected override void OnShow(UIWindowContextData? showData)
    {
        // Each message fades in from clear; on real time, so a paused game still shows it.
        Fade(background, 1f);
        Fade(info, 1f);
    }

    protected override void OnAfterShow(UIWindowContextData? showData)
    {
        _timer?.Dispose();
        _timer = Observable.Timer(TimeSpan.FromSeconds(Math.Max(0f, showingTimes)))
            .Subscribe(_ =>
            {
                _timer = null;
                if (this) Hide();
            });
    }

    protected override void OnAfterHide(UIWindowContextData? hideData)
    {
        _timer?.Dispose();
        _timer = null;
    }

    /// <summary>The fade-out a closing toast may use (the hide itself is at once).</summary>
    public void OnClose()
    {
        Fade(background, 0f);
        Fade(info, 0f);
    }

    private static void Fade(Graphic? g, float to)
    {
        if (g is null) return;
        Tweens.Kill(g);
        if (to > 0f) g.SetAlpha(0f);
        g.DOFade(to, FadeSeconds).SetUpdate(true);
    }

    protected override void OnDestroyWindow()
    {
        _timer?.Dispose();
        _timer = null;
    }
}
