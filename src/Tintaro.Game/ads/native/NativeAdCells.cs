using System.Numerics;
using Tintaro.Engine;
using Tintaro.Engine.UI;
using Tintaro.Game.Framework;
using Tintaro.Game.Library;

namespace Tintaro.Game.Ads;

/// <summary>
/// The native ad templates of the library, built in code so they sit among the pictures as their own kind:
/// the picture cell's white card, corner radius and type, with an "Ad" mark that says plainly what they are.
/// Until an ad is filled in (and while their window is covered) they show a placeholder card.
/// </summary>
public static class NativeAdCells
{
    public const string RowTemplate = "NativeAdRow";
    public const string CellTemplate = "NativeAdCell";
    public const string SpacerTemplate = "NativeAdSpacer";

    public static readonly Color AdMarkFill = UIStyle.TextPrimary;

    /// <summary>
    /// A list row as high as a row of pictures: the ad's picture in a card where the left picture would be,
    /// and its headline, body and call to action in a card where the right one would be.
    /// </summary>
    public static GameObject BuildRow(Transform parent, float side, float gap)
    {
        var root = UIBuilder.CreateRect(parent, RowTemplate);
        root.GameObject.SetActive(false);
        root.WithSize(side * 2 + gap, side);
        var view = root.GameObject.AddComponent<AdmobNativeAd>();
        root.GameObject.AddComponent<NativeAdLoader>();
        // The row keeps the picture rows' width whatever width the list gives the root.
        var frame = UIBuilder.CreateRect(root, "Row");
        frame.WithAnchor(AnchorPreset.MiddleCenter).WithSize(side * 2 + gap, side);

        var content = UIBuilder.CreateRect(frame, "Content");
        content.Stretch();
        var placeholder = UIBuilder.CreateRect(frame, "NoFill");
        placeholder.Stretch();

        foreach (var (holder, filled) in new[] { (content, true), (placeholder, false) })
        {
            var left = Card(holder, filled ? "MediaCard" : "MediaWait", filled);
            left.WithAnchor(AnchorPreset.MiddleLeft).WithSize(side, side);
            var right = Card(holder, filled ? "TextCard" : "TextWait", filled);
            right.WithAnchor(AnchorPreset.MiddleRight).WithSize(side, side);
            if (filled)
            {
                Media(view, left, side, side);
                Texts(view, right, side, side, bodyLines: true);
            }
            AdMark(filled ? right : left);
        }
        content.GameObject.SetActive(false);
        view.content = content.GameObject;
        view.noFillContent = placeholder.GameObject;
        view.Bind();
        root.GameObject.SetActive(true);
        return root.GameObject;
    }

    /// <summary>A grid cell of the picture cells' size: the ad's picture above, its headline and call to action below.</summary>
    public static GameObject BuildCell(Transform parent, float side)
    {
        var root = UIBuilder.CreateRect(parent, CellTemplate);
        root.GameObject.SetActive(false);
        root.WithSize(side, side);
        var view = root.GameObject.AddComponent<AdmobNativeAd>();
        root.GameObject.AddComponent<NativeAdLoader>();

        var content = Card(root, "Content", true);
        content.Stretch();
        var mediaHeight = MathF.Round(side * 0.58f);
        var mediaHolder = UIBuilder.CreateRect(content, "MediaHolder");
        mediaHolder.WithAnchor(AnchorPreset.TopCenter).WithSize(side, mediaHeight).WithPosition(0, 0);
        Media(view, mediaHolder, side, mediaHeight);
        var texts = UIBuilder.CreateRect(content, "Texts");
        texts.WithAnchor(AnchorPreset.BottomCenter).WithSize(side, side - mediaHeight).WithPosition(0, 0);
        Texts(view, texts, side, side - mediaHeight, bodyLines: false);
        AdMark(content);

        var placeholder = Card(root, "NoFill", false);
        placeholder.Stretch();
        AdMark(placeholder);

        content.GameObject.SetActive(false);
        view.content = content.GameObject;
        view.noFillContent = placeholder.GameObject;
        view.Bind();
        root.GameObject.SetActive(true);
        return root.GameObject;
    }

    /// <summary>
    /// A strip (the painting screen's settings card): the ad's picture at the left, its "Ad" mark, headline and
    /// body in the middle, its call to action at the right. <paramref name="root"/> is sized by its parent.
    /// </summary>
    public static void FillStrip(RectTransform root)
    {
        var view = root.GameObject.AddComponent<AdmobNativeAd>();
        root.GameObject.AddComponent<NativeAdLoader>();
        var content = Card(root, "Content", true);
        content.Stretch();
        var placeholder = Card(root, "NoFill", false);
        placeholder.Stretch();
        AdMark(placeholder);

        const float pad = 8f, media = 94f, button = 150f;
        var holder = UIBuilder.CreateRect(content, "MediaHolder");
        holder.WithAnchor(AnchorPreset.MiddleLeft).WithSize(media, media).WithPosition(pad, 0);
        var picture = UIBuilder.CreateRawImage(holder, "Media", null);
        picture.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(media, media);
        picture.RaycastTarget = false;
        view.mediaView = picture.GameObject;

        var textLeft = pad + media + 16;
        var mark = LibraryLook.Badge(content, "AdMark", "Ad", AdMarkFill, Color.White, 52);
        mark.RectTransform.WithAnchor(AnchorPreset.TopLeft).WithSize(52, 30).WithPosition(textLeft, -12);
        var headline = UIStyle.CreateText(content, "Headline", "", UIStyle.BodySize, UIStyle.TextPrimary, UIStyle.Bold, TextAnchor.MiddleLeft);
        headline.HorizontalOverflow = HorizontalWrapMode.Wrap;
        headline.VerticalOverflow = VerticalWrapMode.Truncate;
        headline.RectTransform.AnchorMin = new Vector2(0, 1);
        headline.RectTransform.AnchorMax = new Vector2(1, 1);
        headline.RectTransform.Pivot = new Vector2(0, 1);
        headline.RectTransform.OffsetMin = new Vector2(textLeft + 60, -46);
        headline.RectTransform.OffsetMax = new Vector2(-(button + 24), -8);
        view.advertiserName = headline;
        var body = UIStyle.CreateText(content, "Body", "", UIStyle.CaptionSize, UIStyle.TextSecondary, UIStyle.Regular, TextAnchor.UpperLeft);
        body.HorizontalOverflow = HorizontalWrapMode.Wrap;
        body.VerticalOverflow = VerticalWrapMode.Truncate;
        body.RectTransform.AnchorMin = new Vector2(0, 0);
        body.RectTransform.AnchorMax = new Vector2(1, 1);
        body.RectTransform.OffsetMin = new Vector2(textLeft, 8);
        body.RectTransform.OffsetMax = new Vector2(-(button + 24), -50);
        view.body = body;
        var cta = UIStyle.CreateButton(content, "CallToAction", "", UIStyle.Accent, Color.White, button, 60);
        cta.RectTransform.WithAnchor(AnchorPreset.MiddleRight).WithPosition(-12, 0);
        view.callToActionButton = cta;

        content.GameObject.SetActive(false);
        view.content = content.GameObject;
        view.noFillContent = placeholder.GameObject;
        view.Bind();
    }

    /// <summary>The empty cell beside a grid ad that keeps the next pictures in their columns.</summary>
    public static GameObject BuildSpacer(Transform parent, float side)
    {
        var root = UIBuilder.CreateRect(parent, SpacerTemplate);
        root.WithSize(side, side);
        return root.GameObject;
    }

    private static RectTransform Card(RectTransform parent, string name, bool filled)
    {
        var card = UIBuilder.CreatePanel(parent, name, filled ? Color.White : LibraryLook.Placeholder, LibraryLook.CellRadius);
        card.RaycastTarget = filled;
        return card.RectTransform;
    }

    private static void Media(AdmobNativeAd view, RectTransform holder, float width, float height)
    {
        var media = UIBuilder.CreateRawImage(holder, "Media", null);
        media.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(width, height);
        media.RaycastTarget = false;
        var corners = UIBuilder.CreateImage(holder, "Corners", UIStyle.Background, RoundCorners.Frame(LibraryLook.CellRadius));
        corners.Type = ImageType.Sliced;
        corners.FillCenter = false;
        corners.RectTransform.Stretch();
        corners.RaycastTarget = false;
        view.mediaView = media.GameObject;

        var choicesHolder = UIBuilder.CreateRect(holder, "AdChoices");
        choicesHolder.WithAnchor(AnchorPreset.TopRight).WithSize(28, 28).WithPosition(-12, -12);
        var choices = UIBuilder.CreateRawImage(choicesHolder, "Logo", null);
        choices.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(28, 28);
        choices.RaycastTarget = false;
        choices.GameObject.SetActive(false);
        view.adChoiceImg = choices.GameObject;
    }

    private static void Texts(AdmobNativeAd view, RectTransform card, float width, float height, bool bodyLines)
    {
        // Small cards (the quit window's) keep the same parts in smaller type.
        var compact = width < 300;
        var pad = compact ? 16f : 24f;
        var inner = width - 2 * pad;
        var headline = UIStyle.CreateText(card, "Headline", "", compact ? UIStyle.BodySize : UIStyle.HeadingSize, UIStyle.TextPrimary, UIStyle.Bold, TextAnchor.UpperLeft);
        headline.HorizontalOverflow = HorizontalWrapMode.Wrap;
        headline.VerticalOverflow = VerticalWrapMode.Truncate;
        view.advertiserName = headline;

        var buttonHeight = bodyLines && !compact ? 72f : 56f;
        var button = UIStyle.CreateButton(card, "CallToAction", "", UIStyle.Accent, Color.White, inner, buttonHeight);
        button.RectTransform.WithAnchor(AnchorPreset.BottomCenter).WithPosition(0, pad);
        view.callToActionButton = button;

        if (bodyLines)
        {
            var top = pad + LibraryLook.BadgeHeight + (compact ? 8 : 12);
            var headlineHeight = compact ? 40f : 84f;
            headline.RectTransform.WithAnchor(AnchorPreset.TopLeft).WithSize(inner, headlineHeight).WithPosition(pad, -top);
            var body = UIStyle.CreateText(card, "Body", "", compact ? UIStyle.CaptionSize : UIStyle.BodySize - 2, UIStyle.TextSecondary, UIStyle.Regular, TextAnchor.UpperLeft);
            body.HorizontalOverflow = HorizontalWrapMode.Wrap;
            body.VerticalOverflow = VerticalWrapMode.Truncate;
            var bodyTop = top + headlineHeight + (compact ? 4 : 8);
            var bodyHeight = MathF.Max(0, height - bodyTop - pad - buttonHeight - (compact ? 8 : 12));
            body.RectTransform.WithAnchor(AnchorPreset.TopLeft).WithSize(inner, bodyHeight).WithPosition(pad, -bodyTop);
            view.body = body;
        }
        else
        {
            headline.FontSize = UIStyle.BodySize;
            headline.Alignment = TextAnchor.MiddleLeft;
            var textHeight = height - buttonHeight - pad - 12;
            headline.RectTransform.WithAnchor(AnchorPreset.TopLeft).WithSize(inner, textHeight - 8).WithPosition(pad, -8);
        }
    }

    /// <summary>The plain "Ad" mark at the top left of a card.</summary>
    private static void AdMark(RectTransform card)
    {
        var mark = LibraryLook.Badge(card, "AdMark", "Ad", AdMarkFill, Color.White, 64);
        mark.RectTransform.AnchorMin = mark.RectTransform.AnchorMax = new Vector2(0, 1);
        mark.RectTransform.Pivot = new Vector2(0, 1);
        mark.RectTransform.AnchoredPosition = new Vector2(16, -16);
    }
}
