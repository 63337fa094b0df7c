using System.Numerics;

namespace Tintaro.Engine.UI;

public enum ScaleMode
{
    /// <summary>One canvas unit is <see cref="CanvasScaler.ScaleFactor"/> pixels whatever the screen.</summary>
    ConstantPixelSize,
    /// <summary>The canvas keeps close to <see cref="CanvasScaler.ReferenceResolution"/> units whatever the screen.</summary>
    ScaleWithScreenSize,
}

public enum ScreenMatchMode
{
    /// <summary>Blend between fitting the width (0) and the height (1), on a log scale.</summary>
    MatchWidthOrHeight,
    /// <summary>The whole reference area fits on screen; the canvas is at least the reference size.</summary>
    Expand,
    /// <summary>The screen is covered by the reference area; the canvas is at most the reference size.</summary>
    Shrink,
}

/// <summary>Sets the scale factor of the root canvas on the same object from the screen size.</summary>
public sealed class CanvasScaler : UIBehaviour
{
    public static readonly Vector2 DefaultReferenceResolution = new(768f, 1368f);

    private ScaleMode _mode = ScaleMode.ScaleWithScreenSize;
    private Vector2 _reference = DefaultReferenceResolution;
    private ScreenMatchMode _match = ScreenMatchMode.MatchWidthOrHeight;
    private float _matchWidthOrHeight;
    private float _scaleFactor = 1f;

    public ScaleMode UiScaleMode { get => _mode; set { _mode = value; Changed(); } }

    public Vector2 ReferenceResolution { get => _reference; set { _reference = value; Changed(); } }

    public ScreenMatchMode ScreenMatchMode { get => _match; set { _match = value; Changed(); } }

    /// <summary>0 matches the width, 1 the height, in between blends (log scale).</summary>
    public float MatchWidthOrHeight { get => _matchWidthOrHeight; set { _matchWidthOrHeight = Math.Clamp(value, 0f, 1f); Changed(); } }

    /// <summary>The scale factor in <see cref="ScaleMode.ConstantPixelSize"/> mode.</summary>
    public float ScaleFactor { get => _scaleFactor; set { _scaleFactor = MathF.Max(value, 1e-4f); Changed(); } }

    public float ComputeScaleFactor(Vector2 screen) => _mode switch
    {
        ScaleMode.ConstantPixelSize => _scaleFactor,
        _ => ScaleForScreen(screen, _reference, _match, _matchWidthOrHeight),
    };

    /// <summary>The scale factor that fits a reference resolution to a screen.</summary>
    public static float ScaleForScreen(Vector2 screen, Vector2 reference, ScreenMatchMode mode, float matchWidthOrHeight)
    {
        if (reference.X <= 0 || reference.Y <= 0 || screen.X <= 0 || screen.Y <= 0) return 1f;
        var kx = screen.X / reference.X;
        var ky = screen.Y / reference.Y;
        switch (mode)
        {
            case ScreenMatchMode.Expand: return MathF.Min(kx, ky);
            case ScreenMatchMode.Shrink: return MathF.Max(kx, ky);
            default:
                // Blend the two fits on a log scale, so halfway between ×2 and ×½ is ×1.
                var t = Math.Clamp(matchWidthOrHeight, 0f, 1f);
                var log = MathF.Log2(kx) * (1f - t) + MathF.Log2(ky) * t;
                return MathF.Pow(2f, log);
        }
    }

    private Canvas? OwnCanvas => RectTransform.CanvasRef is { IsDestroyed: false } c ? c : null;

    private void Changed()
    {
        if (IsActiveAndEnabled && OwnCanvas is { IsRootCanvas: true } c) c.UpdateRootRect();
    }

    protected internal override void OnEnable()
    {
        var c = OwnCanvas ?? GameObject.AddComponent<Canvas>();
        c.Scaler = this;
        if (c.IsRootCanvas && c.IsActiveAndEnabled) c.UpdateRootRect();
    }

    protected internal override void OnDisable()
    {
        if (OwnCanvas is { } c && ReferenceEquals(c.Scaler, this)) c.Scaler = null;
    }
}
