using R3;
using Tintaro.Engine;
using Tintaro.Engine.UI;
using Tintaro.Game.Framework;
using Color = Tintaro.Engine.Color;

namespace Tintaro.Game.Flow;

/// <summary>
/// The shared shape of the leave-picture prompts: a card over a black mask with "keep painting" and
/// "leave"; leave (and the back key) closes and runs <see cref="OnClickQuite"/>. The prompts' own rewards
/// and offers come with them; until then each is this plain choice.
/// </summary>
public abstract class LeavePromptBase : BaseWindow, IWindowAnimation
{
    public Action? OnClickQuite;
    public RectTransform? panel;
    public Button? stayBtn, leaveBtn;

    protected virtual UIWindowType Layer => UIWindowType.Popup5;

    protected override void OnInitProperty(ref UIWindowProperty property)
    {
        property.windowType = Layer;
        property.bgMaskMode = UIWindowBgMaskMode.Black;
        property.bgMaskAlpha = 0.6f;
    }

    protected override void OnBeforeShow(UIWindowContextData? showData) => EventManager.IsInPaint.Invoke(false);

    protected override void OnStart()
    {
        stayBtn?.OnClickDelayAsObservable().Subscribe(_ => Stay());
        leaveBtn?.OnClickDelayAsObservable().Subscribe(_ => Leave());
    }

    protected virtual void Stay()
    {
        Close(true);
        EventManager.IsInPaint.Invoke(true);
    }

    protected virtual void Leave()
    {
        Close(true);
        EventManager.IsInPaint.Invoke(true);
        OnClickQuite?.Invoke();
    }

    protected override void OnAndroidBackDown() => Leave();

    public void EnterAnimation(UIWindowContextData? showData, Action onComplete) =>
        UITweenHelper.PopupOpen(panel!, BgMask, WindowProperty.bgMaskAlpha, onComplete);

    public void ExitAnimation(UIWindowContextData? hideData, Action onComplete) =>
        UITweenHelper.PopupClose(panel!, BgMask, onComplete);

    internal static GameObject Build<T>(string name, string bodyKey) where T : LeavePromptBase, new() =>
        Build<T>(name, bodyKey, "QuitNotice.Title", "QuitNotice.Keep", "QuitNotice.Leave");

    internal static GameObject Build<T>(string name, string bodyKey, string titleKey, string stayKey, string leaveKey) where T : LeavePromptBase, new()
    {
        var root = WindowTemplates.CreateWindowRoot(name);
        root.GameObject.SetActive(false);
        var w = root.GameObject.AddComponent<T>();
        var card = UIBuilder.CreateRect(root, "Card");
        card.WithAnchor(AnchorPreset.MiddleCenter).WithSize(600, 460);
        UIBuilder.CreateShadow(card, "Shadow");
        UIBuilder.CreatePanel(card, "Panel", UIStyle.Panel, 28).RectTransform.Stretch();
        var title = UIStyle.CreateText(card, "Title", LocalizationManager.Localize(titleKey), UIStyle.HeadingSize, UIStyle.TextPrimary, UIStyle.Bold);
        title.RectTransform.WithAnchor(AnchorPreset.StretchTop).WithSize(-64, 56).WithPosition(0, -48);
        var body = UIStyle.CreateText(card, "Body", LocalizationManager.Localize(bodyKey), UIStyle.BodySize, UIStyle.TextSecondary, UIStyle.Regular);
        body.RectTransform.WithAnchor(AnchorPreset.StretchTop).WithSize(-80, 96).WithPosition(0, -120);
        body.HorizontalOverflow = HorizontalWrapMode.Wrap;
        w.stayBtn = UIStyle.CreateButton(card, "Stay", LocalizationManager.Localize(stayKey), UIStyle.Accent, Color.White, 520);
        w.stayBtn.RectTransform.WithAnchor(AnchorPreset.BottomCenter).WithSize(520, 96).WithPosition(0, 144);
        w.leaveBtn = UIStyle.CreateButton(card, "Leave", LocalizationManager.Localize(leaveKey), UIStyle.Divider, UIStyle.TextPrimary, 520);
        w.leaveBtn.RectTransform.WithAnchor(AnchorPreset.BottomCenter).WithSize(520, 96).WithPosition(0, 32);
        w.panel = card;
        root.GameObject.SetActive(true);
        return root.GameObject;
    }

#pragma warning disable CA2255 // built-in templates are registered when the game loads
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterTemplates()
    {
        Register(Panel_QuiteGameNotice.Path, () => Build<Panel_QuiteGameNotice>("Panel_QuiteGameNotice", "QuitNotice.FirstBody"));
        Register(QuitGameNoticeView.Path, () => Build<QuitGameNoticeView>("QuitGameNoticeView", "QuitNotice.Body"));
        Register(Panel_QuiteGameUnlock.Path, () => Build<Panel_QuiteGameUnlock>("Panel_QuiteGameUnlock", "QuitNotice.Unlock"));
    }

    private static void Register(string path, Func<GameObject> build)
    {
        if (!Resources.HasTemplate(path)) Resources.RegisterTemplate(path, build);
    }
}

/// <summary>The first-leave prompt, shown once per installation.</summary>
[UIResPath(Path)]
public sealed class Panel_QuiteGameNotice : LeavePromptBase
{
    public const string Path = "Prefabs/Views/Panel_QuiteGameNotice";

    protected override void Stay()
    {
        Prefs.SetInt("IS_CONTINUE_TO_FINISH_PIC", 1);
        Prefs.Save();
        base.Stay();
    }
}

/// <summary>The regular leave prompt.</summary>
[UIResPath(Path)]
public sealed class QuitGameNoticeView : LeavePromptBase
{
    public const string Path = "Prefabs/Views/QuitGameNoticeView";
    protected override UIWindowType Layer => UIWindowType.Popup;
}

/// <summary>The offer to finish a half-done picture after a rewarded ad; for now a plain leave prompt.</summary>
[UIResPath(Path)]
public sealed class Panel_QuiteGameUnlock : LeavePromptBase
{
    public const string Path = "Prefabs/Views/Panel_QuiteGameUnlock";

    protected override void OnBeforeShow(UIWindowContextData? showData) { }

    protected override void Stay() => Close(true);
}
