using System.Globalization;
using System.Numerics;
using Tintaro.Engine;
using Tintaro.Engine.UI;
using Tintaro.Game.Analytics;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Flow;

/// <summary>What the now-loading overlay is waiting for: the window's name and its item id.</summary>
public sealed class LoadingModel : Model<LoadingModel>
{
    public string? viewName;
    public int viewId;

    /// <summary>Names what is loading (the album openers call it right after they show the album window).</summary>
    public void Init(string name, int id)
    {
        viewName = name;
        viewId = id;
    }

    public void Clear()
    {
        viewName = null;
        viewId = 0;
    }
}

/// <summary>
/// The now-loading overlay of a window's layout: "Now Loading" with one to three dots every half second,
/// a spinning icon, and after <see cref="totalTime"/> seconds without an answer the time-out text (reported
/// once as "LDOT::&lt;view&gt;:&lt;id&gt;").
/// </summary>
public sealed class LoadingView : BaseView
{
    public const string TemplatePath = PopUpWindowManager.PopUpsFolder + nameof(E_popWindowType.LoadingView);
    public const float StepSeconds = 0.5f;
    public const string TimeOutKey = "LoadingView.TimeOut";

    public Text? loadingProgressText;
    public Button? quitButton;
    public Image? iconImage;
    public float totalTime = 5f;
    public float timer;
    public bool timeOut;
    public string timeOutStr = "";

    private int _progress;
    private float _untilStep;
    private Tween? _spin;

    protected override void Start()
    {
        timeOutStr = LocalizationManager.Localize(TimeOutKey);
        if (iconImage is not null)
            _spin = iconImage.Transform.DOLocalRotate(new Vector3(0, 0, -1800f), 5f).SetEase(Ease.Linear).SetLoops(-1).SetUpdate(true);
        quitButton?.OnClick.AddListener(StopSpin);
        Step();
    }

    protected override void Update()
    {
        if (timeOut) return;
        _untilStep -= Time.UnscaledDeltaTime;
        if (_untilStep <= 0f) Step();
    }

    /// <summary>One step of the dots routine.</summary>
    private void Step()
    {
        _untilStep += StepSeconds;
        if (timeOut) return;
        _progress++;
        if (loadingProgressText is not null) loadingProgressText.Value = "Now Loading" + new string('.', _progress % 3 + 1);
        timer += StepSeconds;
        if (timer < totalTime) return;
        timeOut = true;
        if (loadingProgressText is not null) loadingProgressText.Value = timeOutStr;
        var model = LoadingModel.Instance;
        StatisticManager.SendGAStatistic(string.Format(CultureInfo.InvariantCulture, "LDOT:{0}:{1}:{2}", "", model.viewName, model.viewId), 0);
    }

    private void StopSpin()
    {
        _spin?.Kill();
        _spin = null;
    }

    protected override void OnDestroy()
    {
        StopSpin();
        LoadingModel.Instance.Clear();
    }

    /// <summary>The overlay's template (also openable as a pop-up of the older pop-up manager).</summary>
    internal static void RegisterTemplate()
    {
        if (!Resources.HasTemplate(TemplatePath)) Resources.RegisterTemplate(TemplatePath, BuildTemplate);
    }

    private static GameObject BuildTemplate()
    {
        var go = new GameObject("LoadingView", typeof(RectTransform));
        var root = (RectTransform)go.Transform;
        root.Stretch();
        UIBuilder.CreateOverlay(root, "Shade", new Color(0, 0, 0, 0.35f));
        var card = UIStyle.CreatePanel(root, "Card", 420, 300);
        card.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithPosition(0, 0);
        var view = go.AddComponent<LoadingView>();
        view.iconImage = UIBuilder.CreateImage(card.RectTransform, "Icon", UIStyle.Accent, UISprites.Ring(72, 10));
        view.iconImage.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(72, 72).WithPosition(0, 60);
        view.iconImage.RaycastTarget = false;
        view.loadingProgressText = UIStyle.CreateText(card.RectTransform, "Text", "Now Loading", UIStyle.BodySize, UIStyle.TextPrimary);
        view.loadingProgressText.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(380, 80).WithPosition(0, -24);
        view.quitButton = UIStyle.CreateButton(card.RectTransform, "Quit", "Cancel", UIStyle.Divider, UIStyle.TextPrimary, 220, 64);
        view.quitButton.RectTransform.WithAnchor(AnchorPreset.BottomCenter).WithPosition(0, 48);
        view.quitButton.OnClick.AddListener(() => view.OnClose());
        return go;
    }
}
