/*
 * Builds the notice's object tree in code and closes the window from whichever control the player
 * uses. When the module loads, the template builder is registered under the window's resource
 * path; the builder creates the backdrop and the card and stores them, with their two buttons, in
 * the component's public fields. Initialisation then subscribes to those buttons, and both of them
 * and the back key end in the same close call. The opening and closing animations work on the same
 * card and backdrop fields, so the builder must fill them before the window is shown.
 */
using R3;
using Tintaro.Engine;
using Tintaro.Engine.UI;
using Tintaro.Game.Framework;
using Color = Tintaro.Engine.Color;

namespace Tintaro.Game.Flow;

/// <summary>
/// The small notice about the player's choices that the "useroption" link opens: a card with a title, what
/// the game keeps and where, and a close button. It pops in and out; the back key and a tap beside the card
/// close it too.
/// </summary>
[UIResPath(Path)]
public sealed class WelcomeNoticeView : BaseWindow, IWindowAnimation
{
    public const string Path = "Prefabs/PopUpWindows/WelcomeNoticeView";

    public RectTransform? scaleTrans;
    public Image? backdrop;
    public Button? closeBtn, backdropBtn;
    /// <summary>
    /// Lives as long as the window: once disposed it cannot be refilled, as R3 disposes anything
    /// added later at once.
    /// </summary>
    private readonly CompositeDisposable _subscriptions = new();

    protected override void OnInitProperty(ref UIWindowProperty property)
    {
        property.windowType = UIWindowType.Popup2;
        // No mask is asked for because the template brings its own backdrop, which also takes the
        // closing tap.
        property.bgMaskMode = UIWindowBgMaskMode.None;
    }

    protected override void OnInit()
    {
        closeBtn?.OnClickDelayAsObservable().Subscribe(this, static (_, w) => w.CloseNotice()).AddTo(_subscriptions);
        backdropBtn?.OnClickDelayAsObservable().Subscribe(this, static (_, w) => w.CloseNotice()).AddTo(_subscriptions);
    }

    protected override void OnAndroidBackDown() => CloseNotice();

    protected override void OnDestroyWindow() => _subscriptions.Dispose();

    /// <summary>Closes the notice with its animation; it is made anew the next time.</summary>
    public void CloseNotice() => Close(true);

    public void EnterAnimation(UIWindowContextData? showData, Action onComplete)
    {
        // Without a card there is nothing to animate, but the callback must still run or the
        // caller would never learn that opening ended.
        if (scaleTrans is null) { onComplete(); return; }
        UITweenHelper.PopupOpen2(scaleTrans, backdrop, onComplete);
    }

    public void ExitAnimation(UIWindowContextData? hideData, Action onComplete)
    {
        if (scaleTrans is null) { onComplete(); return; }
        UITweenHelper.PopupClose2(scaleTrans, backdrop, onComplete);
    }

#pragma warning disable CA2255 // built-in templates are registered when the game loads
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterTemplate() => PopupWindows.RegisterTemplate(Path, BuildTemplate);

    public const float Width = 620f, Height = 620f;

    public static GameObject BuildTemplate()
    {
        var root = WindowTemplates.CreateWindowRoot("WelcomeNoticeView");
        // Kept inactive until the component's fields are filled, so the window never becomes
        // active half built.
        root.GameObject.SetActive(false);
        var w = root.GameObject.AddComponent<WelcomeNoticeView>();
        var back = UIBuilder.CreateOverlay(root, "Backdrop", new Color(0, 0, 0, 0.6f));
        w.backdrop = back;
        var backBtn = back.GameObject.AddComponent<Button>();
        backBtn.Transition = SelectableTransition.None;
        w.backdropBtn = backBtn;

        var card = UIBuilder.CreateRect(root, "Card").WithAnchor(AnchorPreset.MiddleCenter).WithSize(Width, Height);
        UIBuilder.CreateShadow(card, "Shadow").RectTransform.Stretch();
        UIBuilder.CreatePanel(card, "Panel", UIStyle.Panel, 28).RectTransform.Stretch();
        // Shadow, panel, texts and button are children of the card, so scaling it moves them
        // together while the backdrop keeps its size.
        w.scaleTrans = card;
        var title = UIStyle.CreateText(card, "Title", LocalizationManager.Localize("WelcomeNotice.Title"), UIStyle.HeadingSize, UIStyle.TextPrimary, UIStyle.Bold);
        title.RectTransform.WithAnchor(AnchorPreset.StretchTop).WithSize(-64, 64).WithPosition(0, -48);
        title.RaycastTarget = false;
        var body = UIStyle.CreateText(card, "Body", LocalizationManager.Localize("WelcomeNotice.Body"), UIStyle.BodySize, UIStyle.TextSecondary, UIStyle.Regular, TextAnchor.UpperLeft);
        body.HorizontalOverflow = HorizontalWrapMode.Wrap;
        body.VerticalOverflow = VerticalWrapMode.Truncate;
        // The margins leave 620 - 48 - 48 = 524 by 620 - 168 - 132 = 320 for the text; a longer
        // translation wraps, then is cut off.
        body.RectTransform.Stretch(48, 168, 48, 132);
        body.RaycastTarget = false;

        var close = UIStyle.CreateButton(card, "Close", LocalizationManager.Localize("Common.Ok"), UIStyle.Accent, Color.White, Width - 96);
        close.RectTransform.WithAnchor(AnchorPreset.BottomCenter).WithSize(Width - 96, 96).WithPosition(0, 40);
        w.closeBtn = close;
        root.GameObject.SetActive(true);
        return root.GameObject;
    }
}
