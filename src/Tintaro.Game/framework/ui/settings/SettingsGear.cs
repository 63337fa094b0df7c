using System.Numerics;
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.UI;

namespace Tintaro.Game.Framework;

/// <summary>The settings button: a line gear drawn once into a small texture, on a round tap area.</summary>
public static class SettingsGear
{
    private static ImageSource? _gear;

    /// <summary>A gear outline with eight teeth and a round hole, white on clear (tint it).</summary>
    public static ImageSource Gear()
    {
        if (_gear is { Texture.IsDestroyed: false }) return _gear;
        const int px = 96;
        var pixels = new byte[px * px * 4];
        for (var j = 0; j < px; j++)
        for (var i = 0; i < px; i++)
        {
            var x = (i + 0.5f) / px - 0.5f;
            var y = (j + 0.5f) / px - 0.5f;
            var r = MathF.Sqrt(x * x + y * y);
            var a = MathF.Atan2(y, x);
            // Teeth: the outer radius rises smoothly on eight lobes.
            var lobe = MathF.Cos(8 * a);
            var outer = 0.36f + 0.075f * Math.Clamp(lobe * 2.2f, -1f, 1f);
            var ring = MathF.Max(r - outer, 0.15f - r); // body between hole and rim
            var d = ring * px;
            var alpha = Math.Clamp(0.5f - d, 0f, 1f);
            var k = (j * px + i) * 4;
            pixels[k] = pixels[k + 1] = pixels[k + 2] = 255;
            pixels[k + 3] = (byte)MathF.Round(alpha * 255f);
        }
        var tex = new UITexture("settings-gear", px, px, pixels) { FilterMode = FilterMode.Bilinear };
        _gear = new ImageSource(tex, new Rect(0, 0, 1, 1), Vector4.Zero, new Vector2(px, px), 200f);
        return _gear;
    }

    /// <summary>A round gear button of <paramref name="size"/> canvas units that opens the settings window.</summary>
    public static Button Create(RectTransform parent, string name, float size)
    {
        var holder = UIBuilder.CreateImage(parent, name, new Color(0, 0, 0, 0), UISprites.Circle());
        holder.RectTransform.WithSize(size, size);
        var icon = UIBuilder.CreateImage(holder.RectTransform, "Icon", UIStyle.TextPrimary, Gear());
        icon.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(size * 0.6f, size * 0.6f);
        icon.RaycastTarget = false;
        var button = holder.GameObject.AddComponent<Button>();
        button.TargetGraphic = icon;
        return button;
    }
}
