using R3;
using Tintaro.Engine;
using Tintaro.Engine.UI;
using Color = Tintaro.Engine.Color;

namespace Tintaro.Game.Framework;

/// <summary>
/// A notice with a title, a text and an optional cancel button in the top layer. It fills itself from
/// <see cref="NormalNoticeAction.OnOpenNotice"/> once shown; cancel closes it and raises
/// <see cref="NormalNoticeAction.OnCloseNotice"/>(false), OK raises true; either way the window is destroyed.
/// </summary>
[UIResPath(Path)]
public sealed class NormalNotice : BaseWindow
{
    public const string Path = "Prefabs/PopUpWindows/NormalNotice";

    public Text? m_title, m_info;
    public RectTransform? m_cancelBtn;
    public Button? okBtn, cancelBtn;
    private bool _subscribed, _closed;
    private readonly CompositeDisposable _subscriptions = new();

    /// <summary>Does nothing: a notice opens by showing the window and raising <see cref="NormalNoticeAction.OnOpenNotice"/>.</summary>
    public static void ShowNotice(string title, string info, bool canCancel) { }

    protected override void OnInitProperty(ref UIWindowProperty property)
    {
        property.bgMaskMode = UIWindowBgMaskMode.None;
        property.windowType = UIWindowType.Top;
    }

    protected override void OnInit()
    {
        okBtn?.OnClickDelayAsObservable().Subscribe(_ => Confirm()).AddTo(_subscriptions);
        cancelBtn?.OnClickDelayAsObservable().Subscribe(_ => CloseView()).AddTo(_subscriptions);
        // Subscribed as soon as the window exists, so a notice raised right after showing it is not missed.
        _subscribed = true;
        NormalNoticeAction.OnOpenNotice += InitNotice;
    }

    public void InitNotice(string title, string info, bool canCancel)
    {
        if (m_title is not null) m_title.Value = title ?? "";
        if (m_info is not null) m_info.Value = info ?? "";
        if (!canCancel) m_cancelBtn?.GameObject.SetActive(false);
    }

    public void CloseView() => End(false);

    public void Confirm() => End(true);

    private void End(bool confirmed)
    {
        if (_closed) return;
        _closed = true;
        Close(true);
        NormalNoticeAction.OnCloseNotice.Invoke(confirmed);
    }

    protected override void OnDestroyWindow()
    {
        if (_subscribed) NormalNoticeAction.OnOpenNotice -= InitNotice;
        _subscriptions.Dispose();
    }

#pragma warning disable CA2255 // built-in templates are registered when the game loads
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterTemplate() => PopupWindows.RegisterTemplate(Path, BuildTemplate);

    public static GameObject BuildTemplate()
    {
        var (root, panel) = PopupWindows.BuildCard("NormalNotice", 600, 420);
        var w = root.GameObject.AddComponent<NormalNotice>();
        w.m_title = PopupWindows.AddTitle(panel, "", -64);
        w.m_info = PopupWindows.AddBody(panel, "", 140, -170);
        w.okBtn = PopupWindows.AddBottomButton(panel, "Ok", LocalizationManager.Localize("Common.Ok"), UIStyle.Accent, Color.White, 130, 40, 240);
        w.cancelBtn = PopupWindows.AddBottomButton(panel, "Cancel", LocalizationManager.Localize("Common.Cancel"), UIStyle.Divider, UIStyle.TextPrimary, -130, 40, 240);
        w.m_cancelBtn = w.cancelBtn.RectTransform;
        return PopupWindows.Finish(root);
    }
}
