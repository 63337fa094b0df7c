using System.Numerics;
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.UI;
using Color = Tintaro.Engine.Color;

namespace Tintaro.Game.Framework;

/// <summary>What a fly tip shows.</summary>
public enum E_FlyTipType
{
    Key = 0,
}

/// <summary>A kind of fly tip and its icon.</summary>
public sealed class FlyTipItem
{
    public E_FlyTipType type;
    public IImageSource? sprite;
}

/// <summary>
/// An icon with an amount ("-1" key) that rises while it fades in (0.5 s), then fades out (0.3 s) at a screen
/// point, in the top layer, never the top window. <see cref="OnFlyTip"/> completes with true when the tip has
/// finished; a newer tip replaces a running one and the replaced caller gets false, as does a caller whose tip
/// is still running when the window goes; a kind without an icon gives false at once and shows nothing.
/// </summary>
[UIResPath(Path)]
public sealed class FlyTip : BaseWindow
{
    public const string Path = "Prefabs/PopUpWindows/FlyTip";
    public const float FadeIn = 0.5f, FadeOut = 0.3f;

    public List<FlyTipItem> flyTipItems = new();
    public Image? icon;
    public Text? num;
    public CanvasGroup? canvasGroup;
    /// <summary>The part that rises; the window itself covers the screen.</summary>
    public RectTransform? tip;
    /// <summary>How far the tip rises, canvas units.</summary>
    public float offsetYDis = 90f;
    public Sequence? seq;
    private readonly Dictionary<E_FlyTipType, FlyTipItem> flyTipDic = new();
    private TaskCompletionSource<bool>? _waiting;

    protected override void OnInitProperty(ref UIWindowProperty property)
    {
        property.bgMaskMode = UIWindowBgMaskMode.None;
        property.windowType = UIWindowType.Top;
        property.allowBecomeTopWindow = false;
    }

    protected override void OnInit()
    {
        foreach (var item in flyTipItems)
            if (!flyTipDic.TryAdd(item.type, item)) Log.Error($"[fly tip] two items of the kind {item.type}; the first is kept");
    }

    /// <summary>Shows the tip of <paramref name="type"/> with <paramref name="content"/> at the screen point <paramref name="pos"/> (world space of the canvas).</summary>
    public Task<bool> OnFlyTip(E_FlyTipType type, string content, Vector3 pos)
    {
        if (!flyTipDic.TryGetValue(type, out var item)) return Task.FromResult(false);
        seq?.Kill();
        seq = null;
        var replaced = _waiting;
        var waiting = _waiting = new TaskCompletionSource<bool>();
        replaced?.TrySetResult(false);

        if (icon is not null) icon.SetSource(item.sprite);
        if (num is not null) num.Value = content;
        if (canvasGroup is not null) canvasGroup.Alpha = 0f;
        if (tip is null || canvasGroup is null)
        {
            Finish(waiting);
            return waiting.Task;
        }
        tip.Position = pos;
        var start = tip.AnchoredPosition.Y;
        seq = Tween.Sequence()
            .Append(canvasGroup.DOFade(1f, FadeIn))
            .Join(tip.DOAnchorPosY(start + offsetYDis, FadeIn))
            .Append(canvasGroup.DOFade(0f, FadeOut))
            .OnComplete(() => Finish(waiting));
        return waiting.Task;
    }

    private void Finish(TaskCompletionSource<bool> waiting)
    {
        if (!ReferenceEquals(_waiting, waiting)) return;
        seq = null;
        _waiting = null;
        Hide();
        waiting.TrySetResult(true);
    }

    protected override void OnDestroyWindow()
    {
        seq?.Kill();
        seq = null;
        var waiting = _waiting;
        _waiting = null;
        waiting?.TrySetResult(false);
    }

    // ---- template -------------------------------------------------------------------------------------

#pragma warning disable CA2255 // built-in templates are registered when the game loads
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterTemplate() => PopupWindows.RegisterTemplate(Path, BuildTemplate);

    public static GameObject BuildTemplate()
    {
        var root = WindowTemplates.CreateWindowRoot("FlyTip");
        root.GameObject.SetActive(false);
        var w = root.GameObject.AddComponent<FlyTip>();
        var tip = UIBuilder.CreateRect(root, "Tip");
        tip.WithAnchor(AnchorPreset.MiddleCenter).WithSize(150, 64);
        var group = tip.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        var pill = UIBuilder.CreatePill(tip, "Pill", UIStyle.Gold);
        pill.RectTransform.Stretch();
        pill.RaycastTarget = false;
        var icon = UIBuilder.CreateImage(tip, "Icon", UIStyle.TextPrimary, KeyIcon());
        icon.RectTransform.WithAnchor(AnchorPreset.MiddleLeft).WithSize(44, 44).WithPosition(18, 0);
        icon.RaycastTarget = false;
        var num = UIStyle.CreateText(tip, "Num", "", UIStyle.BodySize, UIStyle.TextPrimary, UIStyle.Bold, TextAnchor.MiddleCenter);
        num.RectTransform.Stretch(56, 0, 12, 0);
        num.RaycastTarget = false;
        w.tip = tip;
        w.canvasGroup = group;
        w.icon = icon;
        w.num = num;
        w.flyTipItems.Add(new FlyTipItem { type = E_FlyTipType.Key, sprite = KeyIcon() });
        root.GameObject.SetActive(true);
        return root.GameObject;
    }

    private static ImageSource? _key;

    /// <summary>A key: a round bow with a hole and a bit with two teeth, white on clear.</summary>
    public static ImageSource KeyIcon()
    {
        if (_key is { Texture.IsDestroyed: false }) return _key;
        const int px = 64;
        var pixels = new byte[px * px * 4];
        for (var j = 0; j < px; j++)
        for (var i = 0; i < px; i++)
        {
            var x = (i + 0.5f) / px - 0.5f;
            var y = (j + 0.5f) / px - 0.5f;
            var bow = MathF.Max(new Vector2(x + 0.22f, y).Length() - 0.2f, 0.08f - new Vector2(x + 0.22f, y).Length());
            var shaft = MathF.Max(MathF.Abs(y) - 0.05f, MathF.Abs(x - 0.16f) - 0.3f);
            var tooth1 = MathF.Max(MathF.Abs(x - 0.36f) - 0.04f, MathF.Abs(y + 0.1f) - 0.09f);
            var tooth2 = MathF.Max(MathF.Abs(x - 0.22f) - 0.035f, MathF.Abs(y + 0.08f) - 0.07f);
            var d = MathF.Min(MathF.Min(bow, shaft), MathF.Min(tooth1, tooth2)) * px;
            var k = (j * px + i) * 4;
            pixels[k] = pixels[k + 1] = pixels[k + 2] = 255;
            pixels[k + 3] = (byte)MathF.Round(Math.Clamp(0.5f - d, 0f, 1f) * 255f);
        }
        var tex = new UITexture("fly-tip-key", px, px, pixels) { FilterMode = FilterMode.Bilinear };
        _key = new ImageSource(tex, new Tintaro.Engine.Rect(0, 0, 1, 1), Vector4.Zero, new Vector2(px, px), 200f);
        return _key;
    }
}
