using System.Numerics;
using Tintaro.Engine.Graphics;

namespace Tintaro.Engine.UI;

/// <summary>Where a rect sits in its parent: a corner, an edge middle, the centre, or stretched along edges.</summary>
public enum AnchorPreset
{
    TopLeft, TopCenter, TopRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    BottomLeft, BottomCenter, BottomRight,
    /// <summary>Full width along the top edge.</summary>
    StretchTop,
    /// <summary>Full width through the middle.</summary>
    StretchMiddle,
    StretchBottom,
    /// <summary>Full height along the left edge.</summary>
    StretchLeft,
    /// <summary>Full height through the centre.</summary>
    StretchCenter,
    StretchRight,
    /// <summary>Covers the parent.</summary>
    StretchAll,
}

/// <summary>
/// Short ways to build UI in code. Every Create* method puts the new object under the parent (keeping
/// its local placement), and the With* extensions return the rect so calls chain:
/// <code>
/// var canvas = UIBuilder.CreateCanvas("Settings", sortingOrder: 10);
/// var panel = UIBuilder.CreatePanel(canvas.Transform, "Panel", Color.White, radius: 28);
/// panel.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(640, 720);
/// </code>
/// </summary>
public static class UIBuilder
{
    /// <summary>A root canvas with a scaler for the reference resolution (768×1368 unless given).</summary>
    public static Canvas CreateCanvas(string name, int sortingOrder = 0, Vector2? referenceResolution = null, float matchWidthOrHeight = 0f)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = referenceResolution ?? CanvasScaler.DefaultReferenceResolution;
        scaler.MatchWidthOrHeight = matchWidthOrHeight;
        var canvas = go.GetComponent<Canvas>() ?? go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A canvas inside another one, sorted on its own (for pop-ups above their page), covering its parent.</summary>
    public static Canvas CreateNestedCanvas(Transform parent, string name, int sortingOrder)
    {
        var rt = CreateRect(parent, name).WithAnchor(AnchorPreset.StretchAll);
        var canvas = rt.GameObject.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>An empty rect (100×100 at the parent's centre).</summary>
    public static RectTransform CreateRect(Transform parent, string name)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.Transform.SetParent(parent, false);
        return (RectTransform)go.Transform;
    }

    /// <summary>An image: a solid colour, or <paramref name="source"/> tinted by the colour.</summary>
    public static Image CreateImage(Transform parent, string name, Color color, IImageSource? source = null)
    {
        var image = CreateRect(parent, name).GameObject.AddComponent<Image>();
        if (source is not null) image.SetSource(source);
        image.Color = color;
        return image;
    }

    /// <summary>A rounded rectangle (9-sliced, so any size keeps its corners).</summary>
    public static Image CreatePanel(Transform parent, string name, Color color, float radius = 28f)
    {
        var image = CreateImage(parent, name, color, UISprites.RoundedRect(radius));
        image.Type = ImageType.Sliced;
        return image;
    }

    /// <summary>A shape with fully round ends (buttons, chips, badges).</summary>
    public static Image CreatePill(Transform parent, string name, Color color)
    {
        var image = CreateImage(parent, name, color, UISprites.Pill());
        image.Type = ImageType.Sliced;
        return image;
    }

    /// <summary>
    /// A soft drop shadow under the parent's rect (the look's card shadow by default: 6 units down, 18 of blur,
    /// 12 % black): a stretched child grown by the blur, so it follows the parent's size, moves and scale;
    /// layout groups on the parent leave it alone.
    /// Make it the parent's first child and put the parent's visible panel after it, so the panel covers it:
    /// <code>
    /// var card = UIBuilder.CreateRect(page, "Card");
    /// UIBuilder.CreateShadow(card, "Shadow");
    /// UIBuilder.CreatePanel(card, "Background", Color.White).RectTransform.Stretch();
    /// </code>
    /// </summary>
    public static Image CreateShadow(Transform parent, string name, float radius = 28f, float blur = 18f, float offsetY = 6f, float opacity = 0.12f)
    {
        var image = CreateImage(parent, name, new Color(0, 0, 0, opacity), UISprites.Shadow(radius, blur));
        image.Type = ImageType.Sliced;
        image.RaycastTarget = false;
        image.GameObject.AddComponent<LayoutElement>().IgnoreLayout = true; // decoration, never a layout child
        var b = MathF.Round(blur);
        image.RectTransform.Stretch(-b, -b - offsetY, -b, -b + offsetY);
        return image;
    }

    /// <summary>A solid colour over the whole parent (dimming masks behind pop-ups).</summary>
    public static Image CreateOverlay(Transform parent, string name, Color color)
    {
        var image = CreateImage(parent, name, color);
        image.RectTransform.WithAnchor(AnchorPreset.StretchAll);
        return image;
    }

    public static RawImage CreateRawImage(Transform parent, string name, Texture? texture)
    {
        var raw = CreateRect(parent, name).GameObject.AddComponent<RawImage>();
        raw.Texture = texture;
        return raw;
    }

    /// <summary>A rect that lays its children out top to bottom.</summary>
    public static VerticalLayoutGroup CreateVerticalLayout(Transform parent, string name, float spacing = 0f, RectOffset padding = default)
    {
        var group = CreateRect(parent, name).GameObject.AddComponent<VerticalLayoutGroup>();
        group.Spacing = spacing;
        group.Padding = padding;
        return group;
    }

    /// <summary>A rect that lays its children out left to right.</summary>
    public static HorizontalLayoutGroup CreateHorizontalLayout(Transform parent, string name, float spacing = 0f, RectOffset padding = default)
    {
        var group = CreateRect(parent, name).GameObject.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = spacing;
        group.Padding = padding;
        return group;
    }

    /// <summary>A rect that lays its children out in cells.</summary>
    public static GridLayoutGroup CreateGrid(Transform parent, string name, Vector2 cellSize, Vector2 spacing = default)
    {
        var grid = CreateRect(parent, name).GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = cellSize;
        grid.Spacing = spacing;
        return grid;
    }

    // ---- placement ----------------------------------------------------------------------------

    /// <summary>Sets the anchors (and the matching pivot) of a preset. Stretched axes keep their offsets at 0.</summary>
    public static RectTransform WithAnchor(this RectTransform rt, AnchorPreset preset, bool setPivot = true)
    {
        var (min, max) = preset switch
        {
            AnchorPreset.TopLeft => (new Vector2(0, 1), new Vector2(0, 1)),
            AnchorPreset.TopCenter => (new Vector2(0.5f, 1), new Vector2(0.5f, 1)),
            AnchorPreset.TopRight => (new Vector2(1, 1), new Vector2(1, 1)),
            AnchorPreset.MiddleLeft => (new Vector2(0, 0.5f), new Vector2(0, 0.5f)),
            AnchorPreset.MiddleCenter => (new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f)),
            AnchorPreset.MiddleRight => (new Vector2(1, 0.5f), new Vector2(1, 0.5f)),
            AnchorPreset.BottomLeft => (new Vector2(0, 0), new Vector2(0, 0)),
            AnchorPreset.BottomCenter => (new Vector2(0.5f, 0), new Vector2(0.5f, 0)),
            AnchorPreset.BottomRight => (new Vector2(1, 0), new Vector2(1, 0)),
            AnchorPreset.StretchTop => (new Vector2(0, 1), new Vector2(1, 1)),
            AnchorPreset.StretchMiddle => (new Vector2(0, 0.5f), new Vector2(1, 0.5f)),
            AnchorPreset.StretchBottom => (new Vector2(0, 0), new Vector2(1, 0)),
            AnchorPreset.StretchLeft => (new Vector2(0, 0), new Vector2(0, 1)),
            AnchorPreset.StretchCenter => (new Vector2(0.5f, 0), new Vector2(0.5f, 1)),
            AnchorPreset.StretchRight => (new Vector2(1, 0), new Vector2(1, 1)),
            _ => (Vector2.Zero, Vector2.One),
        };
        rt.AnchorMin = min;
        rt.AnchorMax = max;
        if (setPivot)
        {
            var pivot = new Vector2(min.X == max.X ? min.X : 0.5f, min.Y == max.Y ? min.Y : 0.5f);
            rt.Pivot = pivot;
        }
        var sd = rt.SizeDelta;
        if (min.X != max.X) sd.X = 0;
        if (min.Y != max.Y) sd.Y = 0;
        rt.SizeDelta = sd;
        rt.AnchoredPosition = Vector2.Zero;
        return rt;
    }

    /// <summary>Covers the parent, inset on every side.</summary>
    public static RectTransform Stretch(this RectTransform rt, float inset = 0f) => rt.Stretch(inset, inset, inset, inset);

    /// <summary>Covers the parent with insets: left, bottom, right, top.</summary>
    public static RectTransform Stretch(this RectTransform rt, float left, float bottom, float right, float top)
    {
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.OffsetMin = new Vector2(left, bottom);
        rt.OffsetMax = new Vector2(-right, -top);
        return rt;
    }

    /// <summary>Sets the size (the size delta; on stretched axes it adds to the stretched size).</summary>
    public static RectTransform WithSize(this RectTransform rt, float width, float height)
    {
        rt.SizeDelta = new Vector2(width, height);
        return rt;
    }

    /// <summary>Sets the anchored position (the pivot's offset from the anchors).</summary>
    public static RectTransform WithPosition(this RectTransform rt, float x, float y)
    {
        rt.AnchoredPosition = new Vector2(x, y);
        return rt;
    }

    public static RectTransform WithPivot(this RectTransform rt, float x, float y)
    {
        rt.Pivot = new Vector2(x, y);
        return rt;
    }

    /// <summary>Sizes for layout groups: preferred (and optionally flexible) width and height; negative leaves a value unset.</summary>
    public static RectTransform WithLayout(this RectTransform rt, float preferredWidth = -1, float preferredHeight = -1,
                                           float flexibleWidth = -1, float flexibleHeight = -1)
    {
        var le = rt.GameObject.GetOrAddComponent<LayoutElement>();
        le.PreferredWidth = preferredWidth;
        le.PreferredHeight = preferredHeight;
        le.FlexibleWidth = flexibleWidth;
        le.FlexibleHeight = flexibleHeight;
        return rt;
    }
}
