using System.Numerics;
using Tintaro.Engine;
using Tintaro.Engine.UI;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Progression.Tasks;

/// <summary>
/// The key overlay: a golden key flies from the wallet's corner to a point on screen along a curve (1 s,
/// shrinking to 0.8), then the caller's callback runs and the overlay closes. The caller spends the key in
/// that callback. Window data "id" names the picture the key is for.
/// </summary>
[UIResPath(TemplatePath)]
public sealed class Panel_EnergyChange : BaseWindow
{
    public const string TemplatePath = "Prefabs/Views/MainMenuPage/HomePage/Panel_EnergyChange";
    public const float FlightSeconds = 1f;

    public Text? countText;
    public Image? energyImage;
    /// <summary>Where the flight starts.</summary>
    public RectTransform? endPos;
    public int imageId;

    /// <summary>A flight is running (the overlay is busy until it ends).</summary>
    public bool IsFlying { get; private set; }

    private Sequence? _flight;
    private static readonly Random Turn = new();

#pragma warning disable CA2255 // built-in templates are registered when the game loads
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterTemplate() => PopupWindows.RegisterTemplate(TemplatePath, BuildTemplate);

    public static GameObject BuildTemplate()
    {
        var root = PopupWindows.CreateRoot("Panel_EnergyChange");
        var w = root.GameObject.AddComponent<Panel_EnergyChange>();
        var start = UIBuilder.CreateRect(root, "EndPos");
        start.WithAnchor(AnchorPreset.TopRight).WithPosition(-120, -120).WithSize(10, 10);
        w.endPos = start;
        var key = UIBuilder.CreateImage(root, "Key", UIStyle.Gold, FlyTip.KeyIcon());
        key.RectTransform.WithAnchor(AnchorPreset.TopRight).WithPosition(-120, -120).WithSize(96, 96);
        key.RaycastTarget = false;
        w.energyImage = key;
        return PopupWindows.Finish(root);
    }

    protected override void OnInitProperty(ref UIWindowProperty property)
    {
        property.windowType = UIWindowType.Top;
        property.bgMaskMode = UIWindowBgMaskMode.None;
        property.allowBecomeTopWindow = false;
    }

    protected override void OnBeforeShow(UIWindowContextData? showData)
    {
        if (showData?["id"] is int id) imageId = id;
    }

    /// <summary>Flies the key to <paramref name="targetPos"/> (world space of the canvas), then calls back and closes.</summary>
    public void StartCostEnergyTween(Vector3 targetPos, Action? callBack)
    {
        if (energyImage is null || endPos is null)
        {
            callBack?.Invoke();
            Close(false);
            return;
        }
        _flight?.Kill();
        var image = energyImage.RectTransform;
        image.AnchoredPosition = endPos.AnchoredPosition;
        image.LocalScale = Vector3.One;
        var from = image.Position;
        var angle = Turn.Next(-45, 45) * MathF.PI / 180f;
        var half = (endPos.Position - from) * 0.5f;
        var turned = new Vector3(half.X * MathF.Cos(angle) - half.Y * MathF.Sin(angle), half.X * MathF.Sin(angle) + half.Y * MathF.Cos(angle), 0);
        var middle = from + turned;
        var t = 0f;
        IsFlying = true;
        _flight = Tween.Sequence()
            .Append(Tween.To(() => t, v =>
            {
                t = v;
                if (!image.IsDestroyed) image.Position = CatmullRom(from, middle, targetPos, v);
            }, 1f, FlightSeconds))
            .Join(image.DOScale(0.8f, FlightSeconds))
            .OnComplete(() =>
            {
                _flight = null;
                IsFlying = false;
                callBack?.Invoke();
                Close(false);
            });
    }

    /// <summary>The point at <paramref name="t"/> (0..1) on the Catmull-Rom curve through three points.</summary>
    public static Vector3 CatmullRom(Vector3 a, Vector3 b, Vector3 c, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t < 0.5f ? Segment(a, a, b, c, t * 2f) : Segment(a, b, c, c, t * 2f - 1f);
    }

    private static Vector3 Segment(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float u)
    {
        var u2 = u * u;
        var u3 = u2 * u;
        return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
    }

    protected override void OnDestroyWindow()
    {
        // A flight cut short by the window going ends without its callback, so no key is spent.
        _flight?.Kill();
        _flight = null;
        IsFlying = false;
    }
}
