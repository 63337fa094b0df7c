using Tintaro.Engine;
using Tintaro.Engine.UI;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Ads;

/// <summary>
/// The ad-break card shown over everything just before an interstitial: a dimmed screen that takes the taps,
/// a white card with a cup, "Ad break" and a rest tip. Made once with the ad facade and kept across scenes.
/// </summary>
public static class AdBreakView
{
    /// <summary>Above every window and toast.</summary>
    public const int SortingOrder = 30000;

    public static AdBreakUI Create()
    {
        var canvas = UIBuilder.CreateCanvas("Ad break", SortingOrder, new System.Numerics.Vector2(AppConst.ScreenWidth, AppConst.ScrennHeight));
        var root = canvas.RectTransform;
        EngineObject.DontDestroyOnLoad(root.GameObject);

        var overlay = UIBuilder.CreateOverlay(root, "Dim", new Color(0.08f, 0.07f, 0.1f, 0.55f));
        overlay.RectTransform.Stretch();
        overlay.RaycastTarget = true;

        var card = UIStyle.CreatePanel(overlay.RectTransform, "Card", 560, 400);
        UIStyle.AddShadow(card.RectTransform);
        var cup = UIBuilder.CreateImage(card.RectTransform, "Cup", UIStyle.Gold, UISprites.Circle());
        cup.RectTransform.WithAnchor(AnchorPreset.TopCenter).WithSize(96, 96).WithPosition(0, -48);
        cup.RaycastTarget = false;
        var rim = UIBuilder.CreateImage(cup.RectTransform, "Coffee", UIStyle.Panel, UISprites.Circle());
        rim.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(56, 56);
        rim.RaycastTarget = false;
        var title = UIStyle.CreateText(card.RectTransform, "Title", "Ad break", UIStyle.HeadingSize, UIStyle.TextPrimary, UIStyle.Bold);
        title.RectTransform.WithAnchor(AnchorPreset.TopCenter).WithSize(500, 52).WithPosition(0, -176);
        var tip = UIStyle.CreateText(card.RectTransform, "Tip", AdBreakTips.Tips[0], UIStyle.BodySize, UIStyle.TextSecondary);
        tip.RectTransform.WithAnchor(AnchorPreset.TopCenter).WithSize(500, 60).WithPosition(0, -236);
        var tips = tip.GameObject.AddComponent<AdBreakTips>();
        tips.tipsText = tip;
        var note = UIStyle.CreateText(card.RectTransform, "Note", "The ad starts in a moment.", UIStyle.CaptionSize, UIStyle.TextSecondary);
        note.RectTransform.WithAnchor(AnchorPreset.BottomCenter).WithSize(500, 40).WithPosition(0, 44);

        overlay.GameObject.SetActive(false);
        var ui = root.GameObject.AddComponent<AdBreakUI>();
        ui.uiObj = overlay.GameObject;
        return ui;
    }
}
