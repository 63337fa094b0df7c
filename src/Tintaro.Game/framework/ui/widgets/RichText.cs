using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using Tintaro.Engine;
using Tintaro.Engine.UI;
using Rect = Tintaro.Engine.Rect;

namespace Tintaro.Game.Framework;

/// <summary>A link of a <see cref="RichText"/>: the part of the drawn text it covers and its boxes, one a line.</summary>
public sealed class HyperlinkInfo
{
    /// <summary>Where the link's text starts in the drawn text and where it ends (exclusive).</summary>
    public int startIndex, endIndex;
    public string name = "";
    /// <summary>Boxes in the text's local rect space, one for each line the link runs over.</summary>
    public readonly List<Rect> boxes = new();
}

/// <summary>
/// A text with tappable links written <c>&lt;a href=target&gt;text&lt;/a&gt;</c>: the link texts are drawn in the
/// link colour, a tap on one raises <see cref="onHrefClick"/> with its target, and the known targets open the
/// terms, the privacy page or the user-option notice. Sits on the object of the <see cref="Text"/> it drives; by
/// default it shows the localised notice "WelcomeView.Notice".
/// </summary>
public sealed class RichText : UIBehaviour, IPointerClickHandler
{
    public const string LinkColor = "#47BEF8";
    public const string NoticeKey = "WelcomeView.Notice";

    /// <summary>The legal site: its front page holds the terms, "terms.html" the privacy policy.</summary>
    public static string LegalSite { get; set; } = "https://tintaro.example/legal/";

    private static readonly StringBuilder s_TextBuilder = new();
    private static readonly Regex s_HrefRegex = new(@"<a href=([^>\n\s]+)>(.*?)(</a>)", RegexOptions.Singleline | RegexOptions.CultureInvariant);

    public Text? text;
    /// <summary>The localisation key of the shown text; null to show <see cref="sourceText"/> as set.</summary>
    public string? localizationKey = NoticeKey;
    public string sourceText = "";
    public string m_OutputText = "";
    public readonly List<HyperlinkInfo> m_HrefInfos = new();
    private readonly UIEvent<string> m_OnHrefClick = new();
    private int _boxesVersion = -1;
    private Vector2 _boxesSize;
    private Action? _onLanguage;

    public UIEvent<string> onHrefClick => m_OnHrefClick;

    /// <summary>The localised notice text.</summary>
    public static string GetHyperlinkInfo => LocalizationManager.Localize(NoticeKey);

    protected override void Awake()
    {
        text ??= GameObject.GetComponent<Text>();
        if (text is not null) text.RaycastTarget = true; // taps on the links must reach it
        m_OnHrefClick.AddListener(OnHyperlinkTextInfo);
    }

    protected override void OnEnable()
    {
        _onLanguage ??= Refresh;
        LocalizationManager.LocalizationChanged += _onLanguage;
        Refresh();
    }

    protected override void OnDisable()
    {
        if (_onLanguage is not null) LocalizationManager.LocalizationChanged -= _onLanguage;
    }

    /// <summary>Sets a text of its own (no localisation key any more) and shows it.</summary>
    public void SetText(string value)
    {
        localizationKey = null;
        sourceText = value ?? "";
        Refresh();
    }

    /// <summary>Shows the source text with its links coloured; the boxes follow on the next layout.</summary>
    public void Refresh()
    {
        if (localizationKey is not null) sourceText = LocalizationManager.Localize(localizationKey);
        m_OutputText = GetOutputText(sourceText);
        if (text is not null)
        {
            text.RichText = true;
            text.Value = m_OutputText;
        }
        _boxesVersion = -1;
    }

    /// <summary>The drawn text of <paramref name="source"/>: each link's text in the link colour; the links are recorded.</summary>
    public string GetOutputText(string source)
    {
        s_TextBuilder.Clear();
        m_HrefInfos.Clear();
        var index = 0;
        foreach (Match match in s_HrefRegex.Matches(source ?? ""))
        {
            s_TextBuilder.Append(source, index, match.Index - index);
            s_TextBuilder.Append("<color=").Append(LinkColor).Append('>');
            var label = match.Groups[2].Value;
            var info = new HyperlinkInfo
            {
                startIndex = s_TextBuilder.Length,
                endIndex = s_TextBuilder.Length + label.Length,
                name = match.Groups[1].Value,
            };
            m_HrefInfos.Add(info);
            s_TextBuilder.Append(label).Append("</color>");
            index = match.Index + match.Length;
        }
        s_TextBuilder.Append(source, index, (source?.Length ?? 0) - index);
        return s_TextBuilder.ToString();
    }

    private static readonly List<TextCharacterInfo> Chars = new();

    /// <summary>Rebuilds every link's boxes from where the text's characters lie now (when the text or its size changed).</summary>
    public void UpdateBoxes()
    {
        if (text is null) return;
        var size = text.RectTransform.Rect.Size;
        Chars.Clear();
        text.GetCharacterRects(Chars); // lays the text out first when it changed
        if (_boxesVersion == text.TextVersion && size == _boxesSize) return;
        _boxesVersion = text.TextVersion;
        _boxesSize = size;
        foreach (var link in m_HrefInfos)
        {
            link.boxes.Clear();
            var open = false;
            var box = default(Rect);
            foreach (var c in Chars)
            {
                if (c.SourceIndex < link.startIndex || c.SourceIndex >= link.endIndex) continue;
                if (!open)
                {
                    box = c.Rect;
                    open = true;
                }
                else if (c.Rect.XMin < box.XMin)
                {
                    // Left of the box's left edge: the link goes on on the next line.
                    link.boxes.Add(box);
                    box = c.Rect;
                }
                else
                {
                    box = Rect.MinMax(MathF.Min(box.XMin, c.Rect.XMin), MathF.Min(box.YMin, c.Rect.YMin),
                                      MathF.Max(box.XMax, c.Rect.XMax), MathF.Max(box.YMax, c.Rect.YMax));
                }
            }
            if (open) link.boxes.Add(box);
        }
    }

    /// <summary>The target of the first link with a box holding <paramref name="localPoint"/>, or null.</summary>
    public string? LinkAt(Vector2 localPoint)
    {
        UpdateBoxes();
        foreach (var link in m_HrefInfos)
            foreach (var box in link.boxes)
                if (box.Contains(localPoint)) return link.name;
        return null;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (text is null || !RectTransformUtility.ScreenPointToLocalPointInRectangle(text.RectTransform, eventData.Position, out var local)) return;
        if (LinkAt(local) is { } name) m_OnHrefClick.Invoke(name);
    }

    /// <summary>What a link does: the terms and the privacy page open in the browser, the user options show their notice.</summary>
    public void OnHyperlinkTextInfo(string name)
    {
        switch (name)
        {
            case "terms":
                Application.OpenURL(LegalSite);
                break;
            case "privacy":
                Application.OpenURL(LegalSite.TrimEnd('/') + "/terms.html");
                break;
            case "useroption":
                OpenNotice();
                break;
            default:
                Log.Info("href:" + name);
                break;
        }
    }

    /// <summary>Opens the notice about the player's choices.</summary>
    public static void OpenNotice() => UIManager.Instance?.ShowWindow<Flow.WelcomeNoticeView>();
}
