using System.Numerics;
using Tintaro.Engine;
using Tintaro.Engine.UI;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Library;

/// <summary>What a fly tip shows.</summary>
public enum FlyTipKind { Key = 0, Diamond = 1 }

/// <summary>
/// A small gold tip ("-1" key) that rises from a point while it fades in (0.5 s), then fades out (0.3 s)
/// and is destroyed. Drawn on the canvas of the element it starts from.
/// </summary>
public static class FlyTip
{
    public const float FadeIn = 0.5f, FadeOut = 0.3f, Rise = 90f;

    public static async Task PlayAsync(FlyTipKind kind, string text, RectTransform from)
    {
        var canvas = from.GameObject.GetComponentInParent<Canvas>();
        if (canvas is null) return;
        var root = canvas.RectTransform;
        var holder = UIBuilder.CreateRect(root, "FlyTip");
        holder.WithSize(176, 64);
        holder.Position = from.Position;
        var group = holder.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        var label = kind == FlyTipKind.Key ? "Key " + text : "Diamonds " + text;
        var pill = LibraryLook.Badge(holder, "Pill", label, UIStyle.Gold, UIStyle.TextPrimary, 176);
        pill.RectTransform.WithSize(176, 64);
        var start = holder.AnchoredPosition;
        var seq = Tween.Sequence()
            .Append(group.DOFade(1f, FadeIn))
            .Join(holder.DOAnchorPosY(start.Y + Rise, FadeIn))
            .Append(group.DOFade(0f, FadeOut));
        try
        {
            await seq;
        }
        finally
        {
            if (holder) EngineObject.Destroy(holder.GameObject);
        }
    }
}
