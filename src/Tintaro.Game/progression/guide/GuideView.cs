using System.Numerics;
using R3;
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.UI;
using Tintaro.Game.Colouring.Screens;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Progression.Guide;

/// <summary>
/// The tutorial's overlay, above every other window. Step First dims the screen and offers the starter
/// pictures on a card; Paint stands a tapping hand on an open number of the selected colour; Scale moves the
/// hand towards a number to zoom in on; Hint says hints are free while learning; Quit asks before the player
/// leaves the first picture. The painting steps draw only: taps go straight through to the picture.
/// </summary>
[UIResPath(TemplatePath)]
public sealed class GuideView : BaseWindow
{
    public const string TemplatePath = "Prefabs/PopUpWindows/GuideView";

    /// <summary>The welcome card's centre above the screen's bottom edge (canvas units).</summary>
    public const float CardCentreFromBottom = 440f;

    public GuidePhotoBtnCell[] guidePhotoBtnCells = Array.Empty<GuidePhotoBtnCell>();
    /// <summary>The five step objects, indexed by <see cref="GuideStateType"/> 0..4.</summary>
    public GameObject[] stateGos = Array.Empty<GameObject>();
    public Button[] bgMaskBtns = Array.Empty<Button>();
    public GuideStateType _type = GuideStateType.None;
    public Button? quitGameBtn, cancelBtn, skipBtn;

    private IDisposable? _zoom;
    private GuideController? _controller;

    public GuideStateType State => _type;

#pragma warning disable CA2255 // built-in templates are registered when the game loads
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterTemplate() => PopupWindows.RegisterTemplate(TemplatePath, BuildTemplate);

    /// <summary>Shows the overlay through the window manager; none without one.</summary>
    public static IGuideView? Open(GuideController controller)
    {
        var window = UIManager.Instance?.ShowWindow<GuideView>(false);
        if (window is null) return null;
        window._controller = controller;
        return new Handle(window);
    }

    /// <summary>The controller's view of the window.</summary>
    private sealed class Handle(GuideView window) : IGuideView
    {
        public GuideStateType State => window.IsDestroyed ? GuideStateType.None : window._type;

        public void SetState(GuideStateType type)
        {
            if (!window.IsDestroyed) window.SetState(type);
        }

        public void Close()
        {
            if (!window.IsDestroyed) window.Hide();
        }
    }

    protected override void OnInitProperty(ref UIWindowProperty property)
    {
        property.windowType = UIWindowType.Top2;
        property.bgMaskMode = UIWindowBgMaskMode.None;
    }

    protected override void OnStart()
    {
        foreach (var b in bgMaskBtns) b.OnClickDelayAsObservable().Subscribe(_ => BgMasKBtnClick());
        cancelBtn?.OnClickDelayAsObservable().Subscribe(_ => CancelBtnClick());
        quitGameBtn?.OnClickDelayAsObservable().Subscribe(_ => QuitGameBtnClick());
        skipBtn?.OnClickDelayAsObservable().Subscribe(_ => SkipBtnClick());
    }

    protected override void OnBeforeShow(UIWindowContextData? showData)
    {
        EventManager.GuideEntergame += EnterGameBtnClick;
        Analytics.StatisticManager.SendAppsflyerStatistic("tutorial_show", new Dictionary<string, string> { ["a"] = "b" });
        Analytics.StatisticManager.SendTAStatistic("tutorial_show", null);
    }

    protected override void OnHide(UIWindowContextData? hideData)
    {
        EventManager.GuideEntergame -= EnterGameBtnClick;
        _zoom?.Dispose();
        _zoom = null;
    }

    /// <summary>Shows one step (None hides them all).</summary>
    public void SetState(GuideStateType type)
    {
        if (type == GuideStateType.First) FillStarterCells();
        _type = type;
        foreach (var go in stateGos) go.SetActive(false);
        var i = (int)type;
        _zoom?.Dispose();
        _zoom = null;
        // The player zooming during the zoom step has done what it asks: the step goes.
        if (type == GuideStateType.Scale && PaintController.Instance?.scaleValue is { } zoom)
            _zoom = zoom.prop.Skip(1).Subscribe(v => { if (v >= 0f && _type == GuideStateType.Scale) SetState(GuideStateType.None); });
        if (i >= 0 && i < stateGos.Length)
        {
            stateGos[i].SetActive(true);
            if (stateGos[i].GetComponent<GuideAniandler>() is { } hand) hand.StartAni();
        }
    }

    private void FillStarterCells()
    {
        var controller = _controller ?? GuideController.Instance;
        for (var i = 0; i < guidePhotoBtnCells.Length; i++)
        {
            var id = controller.StarterId(i);
            if (Data.Server.SODataManager.Instance?.GetItemData(id) is { } record) guidePhotoBtnCells[i].Init(record);
        }
    }

    public void SkipBtnClick() => (_controller ?? GuideController.Instance).Skip();

    public void QuitGameBtnClick() => (_controller ?? GuideController.Instance).QuitGame();

    public void CancelBtnClick() => SetState(GuideStateType.None);

    public void BgMasKBtnClick() => SetState(GuideStateType.None);

    public void EnterGameBtnClick(int id) => (_controller ?? GuideController.Instance).EnterGame(id);

    /// <summary>The back key reaches the overlay first: it cancels the leave question, else it goes on to the painting screen.</summary>
    protected override void OnAndroidBackDown()
    {
        if (_type == GuideStateType.Quit) CancelBtnClick();
        else GamingUICtr.Instance?.m_ui?.BackToMainMenu();
    }

    // ---- the template ---------------------------------------------------------------------------------

    public static GameObject BuildTemplate()
    {
        var root = PopupWindows.CreateRoot("GuideView");
        var w = root.GameObject.AddComponent<GuideView>();
        var steps = new GameObject[5];

        // First: a dimmed screen, a welcome card with the starter pictures, skip at the top.
        var first = UIBuilder.CreateRect(root, "First");
        first.Stretch();
        var dim = UIBuilder.CreateImage(first, "Dim", new Color(0, 0, 0, 0.55f));
        dim.RectTransform.Stretch();
        var card = UIStyle.CreatePanel(first, "Card", 704, 600).RectTransform;
        card.WithAnchor(AnchorPreset.BottomCenter).WithPosition(0, CardCentreFromBottom);
        UIStyle.AddShadow(card);
        var title = UIStyle.CreateText(card, "Title", "Welcome to Tintaro", UIStyle.TitleSize, UIStyle.TextPrimary, UIStyle.Bold);
        title.RectTransform.WithAnchor(AnchorPreset.StretchTop).WithSize(-64, 56).WithPosition(0, -100);
        var body = UIStyle.CreateText(card, "Body", "Pick a picture to colour first", UIStyle.BodySize, UIStyle.TextSecondary);
        body.RectTransform.WithAnchor(AnchorPreset.StretchTop).WithSize(-64, 40).WithPosition(0, -152);
        var cells = new GuidePhotoBtnCell[3];
        for (var i = 0; i < cells.Length; i++)
            cells[i] = GuidePhotoBtnCell.Build(card, i, -216 + i * 216, -20);
        var hintText = UIStyle.CreateText(card, "Caption", "Hints and buckets are free while you learn", UIStyle.CaptionSize, UIStyle.TextSecondary);
        hintText.RectTransform.WithAnchor(AnchorPreset.BottomCenter).WithSize(640, 32).WithPosition(0, 48);
        var skip = UIStyle.CreateButton(card, "Skip", "Skip", UIStyle.Background, UIStyle.TextSecondary, 112, 56);
        skip.RectTransform.WithAnchor(AnchorPreset.TopRight).WithPosition(-80, -52);
        w.skipBtn = skip;
        w.guidePhotoBtnCells = cells;
        steps[0] = first.GameObject;

        // Paint: the hand stands on a number and taps.
        steps[1] = BuildHandStep(root, "Paint", "Tap the number to colour its space", moving: false);
        // Scale: the hand glides towards a number to zoom in on.
        steps[2] = BuildHandStep(root, "Scale", "Pinch or scroll to zoom in", moving: true);

        // Hint: a small card at the bottom.
        var hint = UIBuilder.CreateRect(root, "Hint");
        hint.Stretch();
        var hintCard = UIStyle.CreatePanel(hint, "Card", 640, 280).RectTransform;
        hintCard.WithAnchor(AnchorPreset.BottomCenter).WithPosition(0, 420);
        UIStyle.AddShadow(hintCard);
        var ht = UIStyle.CreateText(hintCard, "Title", "Stuck? Take a hint", UIStyle.HeadingSize, UIStyle.TextPrimary, UIStyle.SemiBold);
        ht.RectTransform.WithAnchor(AnchorPreset.StretchTop).WithSize(-64, 44).WithPosition(0, -48);
        var hb = UIStyle.CreateText(hintCard, "Body", "Hints are free while you learn", UIStyle.BodySize, UIStyle.TextSecondary);
        hb.RectTransform.WithAnchor(AnchorPreset.StretchTop).WithSize(-64, 36).WithPosition(0, -100);
        var gotIt = PopupWindows.AddBottomButton(hintCard, "GotIt", "Got it", UIStyle.Accent, UIStyle.Panel, 0, 40, 240, 72);
        steps[3] = hint.GameObject;

        // Quit: are you sure?
        var quit = UIBuilder.CreateRect(root, "Quit");
        quit.Stretch();
        var qdim = UIBuilder.CreateImage(quit, "Dim", new Color(0, 0, 0, 0.55f));
        qdim.RectTransform.Stretch();
        var qcard = UIStyle.CreatePanel(quit, "Card", 600, 480).RectTransform;
        UIStyle.AddShadow(qcard);
        PopupWindows.AddTitle(qcard, "Leave your first picture?", -72);
        PopupWindows.AddBody(qcard, "Your colours are kept for later.", 80, -140);
        w.cancelBtn = PopupWindows.AddBottomButton(qcard, "Cancel", "Keep colouring", UIStyle.Accent, UIStyle.Panel, 0, 144, 440);
        w.quitGameBtn = PopupWindows.AddBottomButton(qcard, "QuitGame", "Leave", UIStyle.Panel, UIStyle.TextSecondary, 0, 48, 440, 72);
        steps[4] = quit.GameObject;

        w.bgMaskBtns = new[] { gotIt };
        w.stateGos = steps;
        foreach (var s in steps) s.SetActive(false);
        return PopupWindows.Finish(root);
    }

    private static GameObject BuildHandStep(RectTransform root, string name, string caption, bool moving)
    {
        var step = UIBuilder.CreateRect(root, name);
        step.Stretch();
        var bubble = UIBuilder.CreatePill(step, "Bubble", UIStyle.Panel);
        bubble.RaycastTarget = false;
        bubble.RectTransform.WithAnchor(AnchorPreset.TopCenter).WithSize(600, 80).WithPosition(0, -200);
        UIStyle.AddShadow(bubble.RectTransform, 40);
        var text = UIStyle.CreateText(bubble.RectTransform, "Text", caption, UIStyle.BodySize, UIStyle.TextPrimary, UIStyle.SemiBold);
        text.RectTransform.Stretch();
        GuideAniandler.Build(step, moving);
        return step.GameObject;
    }
}
