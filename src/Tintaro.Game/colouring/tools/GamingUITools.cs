/*
 * Builds the hint and paint-bucket buttons of the colouring screen and the timed offers that go
 * with them. BuildTools is the entry: it fills the tools column, stores the button references on
 * the window, then puts the offers and their controllers on the column's parent. Offer assembles
 * one timed button and receives its drawing as a delegate, while Badge, Rim and BucketArt add
 * parts that let touches through to the button. Siblings are created back to front, so the order
 * of calls decides what covers what.
 */
using System.Numerics;
using Tintaro.Engine;
using Tintaro.Engine.UI;
using Tintaro.Game.Colouring.Tools;
using Tintaro.Game.Framework;
using Color = Tintaro.Engine.Color;

namespace Tintaro.Game.Colouring.Screens;

public sealed partial class GamingUI
{
    /// <summary>
    /// Null until BuildTools assigns it, as is the bucket button below.
    /// </summary>
    public HintOnceBtn? hintBtn;
    public PaintBuckeBtntVersion2? bucketBtn;

    /// <summary>The hint button above the bucket button in the tools column, each with its count badge.</summary>
    private static void BuildTools(GamingUI w, RectTransform tools)
    {
        var hint = HintStockButton.Create<HintOnceBtn>(tools, new Vector2(0, -GamingUILayout.RoundButton / 2f - 8));
        w.hintBtn = hint;

        // The two y offsets differ by one button size plus 24, so a change to either button's
        // offset alters the gap between them.
        var bucket = RoundButton(tools, "PaintBucketBtn", AnchorPreset.TopCenter, new Vector2(0, -GamingUILayout.RoundButton * 1.5f - 32));
        Rim(bucket.RectTransform);
        // The drawing gets its own stretched child, so iconRoot can refer to the art apart from
        // the rim and badge.
        var art = UIBuilder.CreateRect(bucket.RectTransform, "Icon");
        art.Stretch();
        BucketArt(art);
        var b = bucket.GameObject.AddComponent<PaintBuckeBtntVersion2>();
        b.adsBtn = bucket;
        b.iconRoot = art;
        (b.countObj, b.bucketCountImgRect, b.countText) = Badge(bucket.RectTransform, "Count", UIStyle.Accent, "0");
        w.bucketBtn = b;
        w._paintBucketBtnVersion2Rect = bucket.RectTransform;

        // The timed offers: two hints slide in from the right edge, two buckets from the left.
        var screen = (RectTransform)tools.Parent!;
        // Offers hang on the column's parent, so their edge anchors refer to that larger area. The
        // column must therefore already have a RectTransform parent when this runs.
        screen.GameObject.AddComponent<GamingBtnManager>();
        var hintOffer = Offer<HintTwiceBtn>(screen, "HintTwiceBtn", AnchorPreset.MiddleRight, +1, "+2", HintIcon);
        var hintTimer = screen.GameObject.AddComponent<HintTwiceController>();
        hintTimer.offerBtn = hintOffer;
        var bucketOffer = Offer<PaintBucketBtn>(screen, "PaintBucketOfferBtn", AnchorPreset.MiddleLeft, -1, "+2", BucketIcon);
        var bucketTimer = screen.GameObject.AddComponent<PaintBucketController>();
        bucketTimer.offerBtn = bucketOffer;

        // Comes last because it needs the rectangles of both finished buttons.
        BuildReceived(w, screen, (RectTransform)hint.Transform, bucket.RectTransform);
    }

    /// <summary>A timed offer: a round button with its countdown ring, out of sight beyond its edge.</summary>
    private static T Offer<T>(RectTransform screen, string name, AnchorPreset edge, int side, string label, Action<RectTransform> icon)
        where T : TimedOfferButton, new()
    {
        const float size = 104f;
        // Side is +1 for the right edge and -1 for the left. For +1, x is -(Margin + 52), which
        // leaves Margin between the 104-wide button and the edge.
        var inside = -side * (UIStyle.Margin + size / 2f);
        var button = RoundButton(screen, name, edge, new Vector2(inside, 120));
        Rim(button.RectTransform);
        var ring = UIBuilder.CreateImage(button.RectTransform, "CountDown", UIStyle.Success, UISprites.Ring(size, 6));
        ring.RectTransform.Stretch();
        // A radial fill lets the ring be drawn as a partial arc; the offer receives it below as
        // its countdown image.
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.RaycastTarget = false;
        icon(button.RectTransform);
        var tag = UIBuilder.CreatePill(button.RectTransform, "Amount", UIStyle.Accent);
        tag.RectTransform.WithAnchor(AnchorPreset.BottomCenter).WithPivot(0.5f, 0.5f).WithSize(48, 28).WithPosition(0, 4);
        tag.RaycastTarget = false;
        var text = UIStyle.CreateText(tag.RectTransform, "Label", label, 18, Color.White, UIStyle.Bold, TextAnchor.MiddleCenter);
        text.RectTransform.Stretch();
        text.RaycastTarget = false;
        // The fields are filled only after the component is added, so T's constructor cannot rely
        // on them.
        var offer = button.GameObject.AddComponent<T>();
        offer.adsBtn = button;
        offer.rect = button.RectTransform;
        offer.countDownImge = ring;
        offer.targetX = inside;
        // Points outward, opposite in sign to targetX: 52 + 24 gives +76 on the right and -76 on
        // the left.
        offer.moveDis = side * (size / 2f + 24f);
        return offer;
    }

    internal static (GameObject, RectTransform, Text) Badge(RectTransform button, string name, Color color, string text)
    {
        // Scales the pill and its font but not the 8-unit inset: at 1.5 the pill is 39 square with
        // 22.5 text, its centre still 8 in from the corner.
        var s = ToolButtonsLayout.BadgeScale;
        var pill = UIBuilder.CreatePill(button, name, color);
        pill.RectTransform.WithAnchor(AnchorPreset.TopRight).WithPivot(0.5f, 0.5f).WithSize(26 * s, 26 * s).WithPosition(-8, -8);
        pill.RaycastTarget = false;
        var label = UIStyle.CreateText(pill.RectTransform, "Label", text, 15 * s, Color.White, UIStyle.Bold, TextAnchor.MiddleCenter);
        label.RectTransform.Stretch();
        label.RaycastTarget = false;
        // Starts hidden, so the initial text stays unseen until the owner activates the badge.
        pill.GameObject.SetActive(false);
        return (pill.GameObject, pill.RectTransform, label);
    }

    /// <summary>A thin rim keeps the white tool buttons apart from a white picture behind them.</summary>
    internal static void Rim(RectTransform b)
    {
        var rim = UIBuilder.CreateImage(b, "Rim", UIStyle.Divider, UISprites.Ring(GamingUILayout.RoundButton, 3));
        rim.RectTransform.Stretch();
        rim.RaycastTarget = false;
    }

    internal static void HintIcon(RectTransform b)
    {
        // The bulb spans y -11 to 27, so the neck centred at -14 meets its lower edge. The glint
        // follows the bulb in order to lie on top of it.
        var bulb = UIBuilder.CreateImage(b, "Bulb", UIStyle.Gold, UISprites.Circle());
        bulb.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(38, 38).WithPosition(0, 8);
        bulb.RaycastTarget = false;
        Bar(b, "Neck", 16, 6, 0, -14, 0, UIStyle.TextPrimary);
        Bar(b, "Base", 12, 5, 0, -22, 0, UIStyle.TextPrimary);
        Bar(b, "Glint", 8, 4, -6, 13, 45, Color.White);
    }

    private static void BucketIcon(RectTransform b) => BucketArt(b);

    /// <summary>The bucket drawing (a tilted pail with its handle and a drop), centred in <paramref name="b"/>.</summary>
    internal static void BucketArt(RectTransform b)
    {
        // Created before the pail, which then covers the handle's lower part and leaves an arc
        // showing above.
        var handle = UIBuilder.CreateImage(b, "Handle", UIStyle.TextPrimary, UISprites.Ring(28, 4));
        handle.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(28, 28).WithPosition(-3, 7);
        handle.RaycastTarget = false;
        // The pail: a rounded body with a darker rim, tipped a little as if about to pour.
        var pail = UIBuilder.CreateRect(b, "Pail");
        pail.WithAnchor(AnchorPreset.MiddleCenter).WithPivot(0.5f, 0.5f).WithSize(32, 28).WithPosition(-3, -6);
        // Body, rim and shine are children of the pail and tilt with it; handle and drop belong to
        // the outer rectangle and do not.
        pail.LocalEulerAngles = new Vector3(0, 0, -18);
        var body = UIBuilder.CreateImage(pail, "Body", UIStyle.Accent, UISprites.RoundedRect(7));
        // Slicing keeps the corners round when the sprite is stretched to 32 by 28.
        body.Type = ImageType.Sliced;
        body.RectTransform.Stretch();
        body.RaycastTarget = false;
        var rim = UIBuilder.CreatePill(pail, "Rim", UIStyle.AccentDark);
        // At 38 wide on a 32-wide body, the rim overhangs by 3 on each side; the centred pivot
        // makes it straddle the top edge.
        rim.RectTransform.WithAnchor(AnchorPreset.TopCenter).WithPivot(0.5f, 0.5f).WithSize(38, 9).WithPosition(0, 0);
        rim.RaycastTarget = false;
        var shine = UIBuilder.CreatePill(pail, "Shine", new Color(1f, 1f, 1f, 0.45f));
        shine.RectTransform.WithAnchor(AnchorPreset.MiddleLeft).WithPivot(0.5f, 0.5f).WithSize(5, 14).WithPosition(7, -2);
        shine.RaycastTarget = false;
        var drop = UIBuilder.CreateImage(b, "Drop", UIStyle.Accent, UISprites.Circle());
        drop.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(10, 10).WithPosition(18, -22);
        drop.RaycastTarget = false;
    }
}
