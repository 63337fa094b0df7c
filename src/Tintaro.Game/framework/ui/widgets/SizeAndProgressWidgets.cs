using System.Numerics;
using Tintaro.Engine;
using Tintaro.Engine.UI;

namespace Tintaro.Game.Framework;

/// <summary>How <see cref="AdjustSizeData"/> sizes its rect from the canvas width.</summary>
public enum AdjustSizeDataType
{
    /// <summary>Two squares a row with three gaps.</summary>
    Cube = 0,
    /// <summary>The width less two gaps, the rect's own aspect.</summary>
    Rectangle = 1,
    /// <summary>A square as wide as the canvas less two gaps.</summary>
    ScrennSizeCube = 2,
}

/// <summary>Sizes a rect from the canvas width: cards of event pages, banner cells, native-ad rows.</summary>
public sealed class AdjustSizeData : Behaviour
{
    public AdjustSizeDataType adjustSizeDataType;
    public float padding = 30f;
    public Vector2 itemSize = Vector2.One;
    public bool autoAdjust;

    /// <summary>The canvas width the sizes follow; the window manager's canvas unless a test sets it.</summary>
    public static Func<float> CanvasWidth { get; set; } = DefaultWidth;

    static AdjustSizeData() => FrameworkReset.Register(static () => CanvasWidth = DefaultWidth);

    private static float DefaultWidth() => Util.Utils.GetUICanvasSize().X;

    protected override void Awake()
    {
        CalSize();
        if (autoAdjust) SetSizeData();
    }

    /// <summary>The item size for the type at the canvas width and the rect's current aspect.</summary>
    public Vector2 CalSize()
    {
        itemSize = Vector2.One;
        var w = CanvasWidth();
        var rect = Transform is RectTransform rt ? rt.Rect : default;
        switch (adjustSizeDataType)
        {
            case AdjustSizeDataType.ScrennSizeCube:
                itemSize = new Vector2(w - 2 * padding, w - 2 * padding);
                break;
            case AdjustSizeDataType.Rectangle:
                var width = w - 2 * padding;
                itemSize = new Vector2(width, rect.Width > 0 ? width * (rect.Height / rect.Width) : 0f);
                break;
            case AdjustSizeDataType.Cube:
                var side = (w - 3 * padding) * 0.5f;
                itemSize = new Vector2(side, side);
                break;
        }
        return itemSize;
    }

    public void SetSizeData()
    {
        CalSize();
        if (Transform is RectTransform rt) rt.SizeDelta = itemSize;
    }
}

/// <summary>Keeps an image's aspect while its width follows the canvas (or a width it is given).</summary>
public sealed class AdjustImageSize : Behaviour
{
    public Vector2 originalSize;
    public float percent;
    public bool isInitSize;
    public bool AutoAdjust;

    protected override void Start()
    {
        if (AutoAdjust) SetPercentSize(AdjustSizeData.CanvasWidth());
    }

    public void InitSize()
    {
        if (isInitSize || Transform is not RectTransform rt) return;
        isInitSize = true;
        originalSize = rt.Rect.Size;
        percent = originalSize.X > 0 ? originalSize.Y / originalSize.X : 0f;
    }

    public void SetPercentSize(float width)
    {
        InitSize();
        if (Transform is RectTransform rt) rt.SizeDelta = new Vector2(width, percent * width);
    }
}

/// <summary>A round progress: the image's fill and the whole percent as its label.</summary>
public sealed class ProgressCircle : Behaviour
{
    public Image? m_circle;
    public Text? m_text;

    public void UpdateProgress(float percent)
    {
        if (m_circle is not null) m_circle.FillAmount = percent;
        if (m_text is not null) m_text.Value = ProgressSlice.LabelFor(percent);
    }
}

/// <summary>A loading tip: one of the texts "loadingnotes1" to "loadingnotes20" at random, fading in.</summary>
public sealed class UITextTip : Behaviour
{
    public const int TipCount = 20;
    public float fadeDuring = 0.5f;
    public LocalizedText? localizedText;
    public Text? text;

    /// <summary>The tip's key for a number 1..20.</summary>
    public static string KeyFor(int n) => "loadingnotes" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    protected override void Awake()
    {
        localizedText ??= GameObject.GetComponent<LocalizedText>();
        text ??= GameObject.GetComponent<Text>();
        if (localizedText is not null) localizedText.LocalizationKey = KeyFor(Random.Shared.Next(1, TipCount + 1));
    }

    protected override void Start()
    {
        if (text is null) return;
        var alpha = text.Color.A;
        var c = text.Color;
        text.Color = new Color(c.R, c.G, c.B, 0f);
        text.DOFade(alpha, fadeDuring).SetTarget(text);
    }
}

/// <summary>
/// A fixed drawing order for an object: with <see cref="isUI"/>, a canvas of its own sorted at <see cref="order"/>
/// (the world renderers of this engine draw by camera and have no per-material queue to set).
/// </summary>
public sealed class UIDepth : Behaviour
{
    public bool isUI = true;
    public int order;

    protected override void Start()
    {
        if (!isUI) return;
        var canvas = GameObject.GetComponent<Canvas>() ?? GameObject.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = order;
    }
}
