using Tintaro.Engine;
using Tintaro.Engine.UI;

namespace Tintaro.Game.Framework;

/// <summary>
/// What the pop-up windows built in code share: their open and close animations (a window without its panel
/// simply completes), the registration of their template, and the card, texts and bottom buttons of the template.
/// </summary>
public static class PopupWindows
{
    // ---- animations ---------------------------------------------------------------------------------

    /// <summary>The first pop-up style's opening (<see cref="UITweenHelper.PopupOpen(Transform, Action?)"/>) on the panel.</summary>
    public static void Open(Transform? panel, Action onComplete)
    {
        if (panel is null) { onComplete(); return; }
        UITweenHelper.PopupOpen(panel, onComplete);
    }

    /// <summary>The same, with the window's mask fading in to <paramref name="maskAlpha"/>.</summary>
    public static void Open(Transform? panel, Graphic? mask, float maskAlpha, Action onComplete)
    {
        if (panel is null) { onComplete(); return; }
        UITweenHelper.PopupOpen(panel, mask, maskAlpha, onComplete);
    }

    /// <summary>The first pop-up style's closing (<see cref="UITweenHelper.PopupClose(Transform, Action?)"/>) on the panel.</summary>
    public static void Close(Transform? panel, Action onComplete)
    {
        if (panel is null) { onComplete(); return; }
        UITweenHelper.PopupClose(panel, onComplete);
    }

    /// <summary>The same, with the window's mask fading out.</summary>
    public static void Close(Transform? panel, Graphic? mask, Action onComplete)
    {
        if (panel is null) { onComplete(); return; }
        UITweenHelper.PopupClose(panel, mask, onComplete);
    }

    /// <summary>A full-screen page rising from the bottom of the screen.</summary>
    public static void SlideIn(Transform? page, Action onComplete)
    {
        if (page is null) { onComplete(); return; }
        UITweenHelper.ScreenBottomToCenter(page, onComplete);
    }

    /// <summary>A full-screen page falling out through the bottom of the screen.</summary>
    public static void SlideOut(Transform? page, Action onComplete)
    {
        if (page is null) { onComplete(); return; }
        UITweenHelper.ScreenCenterToBottom(page, onComplete);
    }

    // ---- templates ----------------------------------------------------------------------------------

    /// <summary>Registers a window's built-in template unless the path has one already (a test's or a mod's).</summary>
    public static void RegisterTemplate(string path, Func<GameObject> build)
    {
        if (!Resources.HasTemplate(path)) Resources.RegisterTemplate(path, build);
    }

    /// <summary>A window template's root (see <see cref="WindowTemplates.CreateWindowRoot"/>), inactive while it is built.</summary>
    public static RectTransform CreateRoot(string name)
    {
        var root = WindowTemplates.CreateWindowRoot(name);
        root.GameObject.SetActive(false);
        return root;
    }

    /// <summary>An inactive root with the centred card "Panel" of the given size on it, shadowed unless told not to.</summary>
    public static (RectTransform root, RectTransform panel) BuildCard(string name, float width, float height, bool shadow = true)
    {
        var root = CreateRoot(name);
        var panel = UIStyle.CreatePanel(root, "Panel", width, height).RectTransform;
        if (shadow) UIStyle.AddShadow(panel);
        return (root, panel);
    }

    /// <summary>The card's heading "Title": across the card less the side margins, 48 high, its centre <paramref name="y"/> from the top.</summary>
    public static Text AddTitle(RectTransform panel, string text, float y)
    {
        var title = UIStyle.CreateText(panel, "Title", text, UIStyle.HeadingSize, UIStyle.TextPrimary, UIStyle.Bold);
        title.RectTransform.WithAnchor(AnchorPreset.StretchTop).WithSize(-64, 48).WithPosition(0, y);
        return title;
    }

    /// <summary>The card's text "Body" under the heading: across the card less the side margins, its centre <paramref name="y"/> from the top.</summary>
    public static Text AddBody(RectTransform panel, string text, float height, float y)
    {
        var body = UIStyle.CreateText(panel, "Body", text, UIStyle.BodySize, UIStyle.TextSecondary);
        body.RectTransform.WithAnchor(AnchorPreset.StretchTop).WithSize(-64, height).WithPosition(0, y);
        return body;
    }

    /// <summary>The card's round badge "Badge" at its top (96 across, 40 down) with a white mark in it.</summary>
    public static Image AddBadge(RectTransform card, Color fill, string markName, string mark)
    {
        var badge = UIBuilder.CreateImage(card, "Badge", fill, UISprites.Circle());
        badge.RectTransform.WithAnchor(AnchorPreset.TopCenter).WithSize(96, 96).WithPosition(0, -40);
        badge.RaycastTarget = false;
        var text = UIStyle.CreateText(badge.RectTransform, markName, mark, UIStyle.TitleSize, Color.White, UIStyle.Bold);
        text.RectTransform.Stretch();
        return badge;
    }

    /// <summary>A button anchored to the bottom centre of <paramref name="parent"/>, at (x, y) from there.</summary>
    public static Button AddBottomButton(RectTransform parent, string name, string label, Color fill, Color labelColor,
        float x, float y, float width, float height = 96f)
    {
        var button = UIStyle.CreateButton(parent, name, label, fill, labelColor, width, height);
        button.RectTransform.WithAnchor(AnchorPreset.BottomCenter).WithPosition(x, y);
        return button;
    }

    /// <summary>
    /// The usual pair at the bottom of a card: the main button (96 high, 136 up) over the plain second one
    /// (80 high, 32 up), both 460 wide.
    /// </summary>
    public static (Button primary, Button secondary) AddButtonPair(RectTransform card, string primaryName, string primaryLabel,
        Color primaryFill, Color primaryLabelColor, string secondaryName, string secondaryLabel)
    {
        var primary = AddBottomButton(card, primaryName, primaryLabel, primaryFill, primaryLabelColor, 0, 136, 460);
        var secondary = AddBottomButton(card, secondaryName, secondaryLabel, UIStyle.Background, UIStyle.TextPrimary, 0, 32, 460, 80);
        return (primary, secondary);
    }

    /// <summary>The card's close button "Close": a "×" in its top right corner.</summary>
    public static Button AddCloseCross(RectTransform card)
    {
        var close = UIStyle.CreateButton(card, "Close", "×", UIStyle.Background, UIStyle.TextSecondary, 72, 72);
        close.RectTransform.WithAnchor(AnchorPreset.TopRight).WithPosition(-24, -24);
        return close;
    }

    /// <summary>Activates the finished template and hands back its object.</summary>
    public static GameObject Finish(RectTransform root)
    {
        root.GameObject.SetActive(true);
        return root.GameObject;
    }
}
