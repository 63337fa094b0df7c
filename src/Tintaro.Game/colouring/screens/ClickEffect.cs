/*
 * Shows a short-lived ring where the player taps. Build makes the object with its ring and is
 * registered as the template when the module loads; Start then runs one tween that drives both
 * size and alpha, and destroys the object at the end.
 */
using System.Numerics;
using Tintaro.Engine;
using Tintaro.Engine.UI;
using Tintaro.Game.Framework;
using Color = Tintaro.Engine.Color;

namespace Tintaro.Game.Colouring.Screens;

/// <summary>
/// The tap effect of the painting screen ("Prefabs/Effects/click"): a soft accent ring that opens from the finger
/// and fades in <see cref="Seconds"/>, then removes itself. It takes no touches.
/// </summary>
public sealed class ClickEffect : Behaviour
{
    public const string Path = ResourceManager.EffectsFolder + nameof(E_effectType.click);
    public const float Seconds = 0.3f;
    public const float StartSize = 44f, EndScale = 2.2f;

    public Image? ring;

    protected override void Start()
    {
        // Without a ring no tween would run and nothing would remove the object, so it goes at
        // once.
        if (ring is null)
        {
            Destroy(GameObject);
            return;
        }
        var image = ring;
        var rt = image.RectTransform;
        // The fade multiplies this saved colour, not the current one, which would compound from
        // frame to frame.
        var start = image.Color;
        Tween.To(() => 0f, t =>
        {
            // The ring can be destroyed while the tween is still running.
            if (!image) return;
            // At t = 0.5 the scale is 1.6 and the alpha 0.275, half of the starting 0.55; at the
            // end the ring is 44 × 2.2 = 96.8 wide.
            var s = 1f + (EndScale - 1f) * t;
            rt.LocalScale = new Vector3(s, s, 1f);
            image.Color = new Color(start.R, start.G, start.B, start.A * (1f - t));
        }, 1f, Seconds).SetEase(Ease.OutCubic).SetTarget(this).OnComplete(() =>
        {
            if (this) Destroy(GameObject);
        });
    }

    /// <summary>Makes one effect (the template's factory).</summary>
    public static GameObject Build()
    {
        var go = new GameObject("ClickEffect", typeof(RectTransform));
        var root = (RectTransform)go.Transform;
        root.WithSize(StartSize, StartSize);
        var fx = go.AddComponent<ClickEffect>();
        var ring = UIBuilder.CreateImage(root, "Ring", new Color(UIStyle.Accent.R, UIStyle.Accent.G, UIStyle.Accent.B, 0.55f), UISprites.Ring(StartSize, 5f));
        ring.RectTransform.WithSize(StartSize, StartSize);
        // Lets touches through to the picture beneath.
        ring.RaycastTarget = false;
        fx.ring = ring;
        return go;
    }

#pragma warning disable CA2255 // built-in templates are registered when the game loads
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterTemplate()
    {
        if (!Resources.HasTemplate(Path)) Resources.RegisterTemplate(Path, Build);
    }
}
