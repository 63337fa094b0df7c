using System.Globalization;
using System.Numerics;
using R3;
using Tintaro.Engine;
using Tintaro.Engine.UI;
using Tintaro.Game.Colouring;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Framework;
using Tintaro.Game.Progression.Level;
using Color = Tintaro.Engine.Color;

namespace Tintaro.Game.Progression.Tasks;

/// <summary>One reward cell of the collect pop-up: a gold badge with the reward's icon and its count.</summary>
public sealed class GetSeasonTaskAwardsItem : Behaviour
{
    public Image? awardsImage;
    public Text? countText;
    public DailyProgressType kind;

    public static GetSeasonTaskAwardsItem Create(Transform parent)
    {
        var cell = UIBuilder.CreateRect(parent, "Award");
        cell.WithSize(150, 190);
        var item = cell.GameObject.AddComponent<GetSeasonTaskAwardsItem>();
        var (circle, icon) = TaskLook.Badge(cell, "Badge", 132, UIStyle.Gold, TaskIcons.Hint());
        circle.RectTransform.WithAnchor(AnchorPreset.TopCenter).WithPosition(0, 0);
        item.awardsImage = icon;
        item.countText = TaskLook.Label(cell, "Count", "", UIStyle.HeadingSize, UIStyle.TextPrimary, UIStyle.Bold);
        item.countText.RectTransform.WithAnchor(AnchorPreset.BottomCenter).WithSize(150, 44).WithPosition(0, 0);
        return item;
    }

    /// <summary>Shows the reward: the icon pops in and the count runs up from 0.</summary>
    public void SetAwards(ImageSource? sprite, int count)
    {
        if (awardsImage is not null && sprite is not null) awardsImage.SetSource(sprite);
        if (countText is null) return;
        var shown = 0;
        countText.Value = "x0";
        Tween.To(() => shown, v => { shown = v; if (countText) countText.Value = "x" + v.ToString(CultureInfo.InvariantCulture); }, count, 0.6f)
            .SetEase(Ease.OutCubic).SetDelay(0.2f).SetTarget(countText);
        var badge = awardsImage?.Transform.Parent;
        if (badge is null) return;
        badge.LocalScale = new Vector3(0.2f, 0.2f, 1f);
        badge.DOScale(1f, 0.3f).SetEase(Ease.OutBack);
    }
}

/// <summary>
/// The collect pop-up every task reward opens: the reward cells, the experience bar (the experience goes in
/// as it opens), and any of its buttons, the background or the back key collects. Collecting pays the items
/// and marks the claim in one write (<see cref="TaskRewards.Grant"/>), flies the wallet rewards to the wallet
/// on screen, and leads on to the level-up window when the experience raised the level.
/// Arguments: "type" (<see cref="GetSeasonAwardsData"/>).
/// </summary>
[UIResPath(TemplatePath)]
public sealed class Panel_GetSeasonAwards : BaseWindow, IWindowAnimation
{
    public const string TemplatePath = "Prefabs/PopUpWindows/SeasonTask/Panel_GetSeasonAwards";

    public RectTransform? bg;
    public Button? closeBtn, getMoreBtn, okBtn, cnacelBtn;
    public RectTransform? awardsRoot;
    public GameObject? normalRoot, purchaseRoot;
    public TaskBar? slider;
    public Text? levelText, experienceText;
    public GetSeasonAwardsData? currentAwards;
    public bool isLevelUp;
    public readonly List<GetSeasonTaskAwardsItem> cells = new();

    private readonly CompositeDisposable _subs = new();
    private bool _collected;
    private int _experience;

    /// <summary>How far the bar runs when the experience goes in.</summary>
    public const float BarSeconds = 0.5f;

#pragma warning disable CA2255 // built-in templates are registered when the game loads
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterTemplate() => PopupWindows.RegisterTemplate(TemplatePath, BuildTemplate);

    public static GameObject BuildTemplate()
    {
        var (root, card) = PopupWindows.BuildCard("Panel_GetSeasonAwards", 620, 700);
        var w = root.GameObject.AddComponent<Panel_GetSeasonAwards>();
        w.bg = card;
        PopupWindows.AddTitle(card, LocalizationManager.Localize("TaskAwards.Title"), -64);
        var pass = UIBuilder.CreatePill(card, "PurchaseRoot", new Color(1f, 0.76f, 0.28f, 0.22f));
        pass.RectTransform.WithAnchor(AnchorPreset.TopCenter).WithSize(360, 44).WithPosition(0, -118);
        TaskLook.Label(pass.RectTransform, "Label", LocalizationManager.Localize("TaskAwards.Pass"), UIStyle.CaptionSize, new Color(0.55f, 0.38f, 0f, 1f)).RectTransform.Stretch();
        w.purchaseRoot = pass.GameObject;
        var normal = UIBuilder.CreateRect(card, "NormalRoot");
        normal.GameObject.SetActive(false);
        w.normalRoot = normal.GameObject;

        var awards = UIBuilder.CreateHorizontalLayout(card, "AwardsRoot", 24);
        awards.ChildAlignment = TextAnchor.MiddleCenter;
        awards.RectTransform.WithAnchor(AnchorPreset.TopCenter).WithSize(560, 190).WithPosition(0, -176);
        w.awardsRoot = awards.RectTransform;

        var level = TaskLook.Label(card, "Level", "", UIStyle.BodySize, UIStyle.Accent, UIStyle.Bold, TextAnchor.MiddleLeft);
        level.RectTransform.WithAnchor(AnchorPreset.TopCenter).WithSize(460, 40).WithPosition(0, -408);
        w.levelText = level;
        var xp = TaskLook.Label(card, "Experience", "", UIStyle.BodySize, UIStyle.TextSecondary, UIStyle.SemiBold, TextAnchor.MiddleRight);
        xp.RectTransform.WithAnchor(AnchorPreset.TopCenter).WithSize(460, 40).WithPosition(0, -408);
        w.experienceText = xp;
        var bar = TaskLook.Bar(card, "Slider", 460, 20);
        ((RectTransform)bar.Transform).WithAnchor(AnchorPreset.TopCenter).WithPosition(0, -454);
        w.slider = bar;

        w.okBtn = PopupWindows.AddBottomButton(card, "Ok", LocalizationManager.Localize("TaskAwards.Collect"), UIStyle.Accent, Color.White, 0, 48, 420);
        var close = UIBuilder.CreateRect(card, "Close");
        close.WithAnchor(AnchorPreset.TopRight).WithSize(72, 72).WithPosition(-20, -20);
        var hit = UIBuilder.CreateImage(close, "Hit", new Color(0, 0, 0, 0));
        hit.RectTransform.Stretch();
        UIBuilder.CreateImage(close, "Icon", UIStyle.TextSecondary, TaskIcons.Close()).RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(40, 40);
        w.closeBtn = close.GameObject.AddComponent<Button>();
        w.closeBtn.TargetGraphic = hit;
        return PopupWindows.Finish(root);
    }

    protected override void OnInitProperty(ref UIWindowProperty property)
    {
        property.windowType = UIWindowType.Top;
        property.bgMaskMode = UIWindowBgMaskMode.Black;
    }

    protected override void OnInit()
    {
        isLevelUp = false;
        foreach (var button in new[] { closeBtn, okBtn, cnacelBtn, getMoreBtn })
            button?.OnClickDelayAsObservable().Subscribe(_ => Collect()).AddTo(_subs);
    }

    protected override void OnBeforeShow(UIWindowContextData? showData)
    {
        currentAwards = showData?["type"] as GetSeasonAwardsData ?? new GetSeasonAwardsData();
        foreach (var line in currentAwards.datas)
        {
            if (awardsRoot is null) break;
            var cell = GetSeasonTaskAwardsItem.Create(awardsRoot);
            cell.kind = line.type;
            cell.GameObject.SetActive(true);
            cell.SetAwards(TaskIcons.Reward(line.type), line.count);
            cells.Add(cell);
        }
        purchaseRoot?.SetActive(true);
        normalRoot?.SetActive(false);
        ShowLevel();
        if (slider is not null) slider.Value = BarValue();
        GamingLogic.Instance?.PlayerLevelUp.Subscribe(this, static (_, w) => w.isLevelUp = true).AddTo(_subs);
    }

    protected override void OnAfterShow(UIWindowContextData? showData)
    {
        if (currentAwards is null || _collected) return;
        // The percentage is of the level the player stands at before the grant.
        _experience = TaskRewards.PercentExperience(currentAwards.ex);
        TaskRewards.GrantExperience(_experience);
        ShowLevel();
        if (experienceText is not null && _experience > 0) Util.Utils.DoNum(experienceText, 0, _experience, BarSeconds).OnUpdate(() =>
        {
            if (experienceText) experienceText.Value = "+" + experienceText.Value + " XP";
        });
        slider?.DOValue(isLevelUp ? 1f : BarValue(), BarSeconds).SetEase(Ease.OutCubic);
    }

    private static float BarValue() => Math.Clamp(TotalSaveData.Instance.GetPercentOfLevel(), 0.05f, 1f);

    private void ShowLevel()
    {
        if (levelText is not null) levelText.Value = TaskLook.Format("LV.{0}", TotalSaveData.Instance.currentLevels);
    }

    protected override void OnClickBgMask() => Collect();

    protected override void OnAndroidBackDown() => Collect();

    /// <summary>Pays the rewards, flies them home, opens the level-up window when due, and closes.</summary>
    public void Collect()
    {
        if (_collected) return;
        _collected = true;
        var data = currentAwards ?? new GetSeasonAwardsData();
        // The wallets on screen count up when the flights land, not before.
        var flights = Flights();
        foreach (var (cell, target) in flights) target.Hold(cell.kind);
        if (TaskRewards.Grant(data)) FlyHome(flights);
        else foreach (var (cell, target) in flights) target.Release(cell.kind);
        SeasonDailyModel.Instance.OnValidTaskFinishNoGetReward();
        Closed.Invoke(data);
        if (isLevelUp)
        {
            var session = GamingLogic.Instance;
            if (session is not null) session.currentFinishPiece = (int)data.ex;
            UIManager.Instance?.ShowWindow<Panel_GetExperience>();
        }
        Close(true);
    }

    /// <summary>A collect pop-up paid its rewards (or found them paid); the task pages refresh on it.</summary>
    public static GameEvent<GetSeasonAwardsData> Closed = new();

    static Panel_GetSeasonAwards() => FrameworkReset.Register(static () => Closed = new GameEvent<GetSeasonAwardsData>());

    /// <summary>The keys and diamonds of the claim, each with the wallet on screen it flies to.</summary>
    private List<(GetSeasonTaskAwardsItem cell, ToolsView target)> Flights()
    {
        var list = new List<(GetSeasonTaskAwardsItem, ToolsView)>();
        foreach (var cell in cells)
        {
            if (cell.kind is not (DailyProgressType.key or DailyProgressType.diamond) || cell.awardsImage is null) continue;
            if (ToolsView.Find(cell.kind) is { } target) list.Add((cell, target));
        }
        return list;
    }

    /// <summary>The keys and diamonds fly from their cells to their wallet, which then counts up.</summary>
    private static void FlyHome(List<(GetSeasonTaskAwardsItem cell, ToolsView target)> flights)
    {
        foreach (var (cell, target) in flights)
        {
            var icon = target.IconOf(cell.kind);
            if (icon is null || cell.awardsImage is null) { target.Release(cell.kind); continue; }
            Panel_EnergyChange.Fly(cell.awardsImage.Transform.Position, icon.Position, TaskIcons.Reward(cell.kind), () => target.Release(cell.kind));
        }
    }

    protected override void OnDestroyWindow()
    {
        _subs.Dispose();
        if (!_collected && currentAwards is not null) TaskRewards.AbandonClaim(currentAwards.claimKey);
    }

    public void EnterAnimation(UIWindowContextData? data, Action onComplete) => PopupWindows.Open(bg, BgMask, 0.6f, onComplete);

    public void ExitAnimation(UIWindowContextData? data, Action onComplete) => PopupWindows.Close(bg, BgMask, onComplete);
}

/// <summary>
/// The overlay that flies a key (or any reward image) on a curve to a target on screen: the middle of the
/// path is half-way along, turned by a random angle of -45 to 44 degrees, and the image shrinks to 0.8 on
/// the way. The callback runs when the flight ends, then the overlay closes. Arguments: "id" (int, optional).
/// </summary>
[UIResPath(TemplatePath)]
public sealed class Panel_EnergyChange : BaseWindow
{
    public const string TemplatePath = "Prefabs/Views/MainMenuPage/HomePage/Panel_EnergyChange";
    public const float FlightSeconds = 1f;

    public Text? countText;
    public Image? energyImage;
    public RectTransform? endPos;
    public int imageId;

    private static readonly Random Turn = new();

#pragma warning disable CA2255 // built-in templates are registered when the game loads
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterTemplate() => PopupWindows.RegisterTemplate(TemplatePath, BuildTemplate);

    public static GameObject BuildTemplate()
    {
        var root = PopupWindows.CreateRoot("Panel_EnergyChange");
        var w = root.GameObject.AddComponent<Panel_EnergyChange>();
        var end = UIBuilder.CreateRect(root, "EndPos");
        end.WithAnchor(AnchorPreset.MiddleCenter).WithSize(10, 10);
        w.endPos = end;
        var (circle, _) = TaskLook.Badge(root, "EnergyImage", 88, UIStyle.Gold, TaskIcons.Key());
        circle.RectTransform.WithAnchor(AnchorPreset.MiddleCenter);
        circle.RaycastTarget = false;
        w.energyImage = circle;
        return PopupWindows.Finish(root);
    }

    protected override void OnInitProperty(ref UIWindowProperty property)
    {
        property.windowType = UIWindowType.Popup4;
        property.bgMaskMode = UIWindowBgMaskMode.None;
        property.allowBecomeTopWindow = false;
    }

    protected override void OnBeforeShow(UIWindowContextData? showData)
    {
        if (showData?["id"] is int id) imageId = id;
    }

    /// <summary>A flight in its own overlay from one world point to another (several can fly at once).</summary>
    public static void Fly(Vector3 from, Vector3 to, ImageSource icon, Action? arrived)
    {
        var manager = UIManager.Instance;
        if (manager is null) { arrived?.Invoke(); return; }
        var window = manager.ShowWindow<Panel_EnergyChange>(false);
        if (window is null) { arrived?.Invoke(); return; }
        if (window.energyImage?.Transform.GetChild(0).GetComponent<Image>() is { } image) image.SetSource(icon);
        if (window.endPos is not null) window.endPos.Position = from;
        window.StartCostEnergyTween(to, () => arrived?.Invoke());
    }

    /// <summary>The middle point of a flight: half-way from start to end, turned about the screen's normal.</summary>
    public static Vector3 MiddlePoint(Vector3 start, Vector3 end, float degrees)
    {
        var half = (end - start) * 0.5f;
        var turned = Vector3.Transform(half, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f));
        return start + turned;
    }

    /// <summary>Flies the image from the start marker to <paramref name="targetPos"/>, then the callback and the close.</summary>
    public void StartCostEnergyTween(Vector3 targetPos, Action? callBack)
    {
        if (energyImage is null || endPos is null) { callBack?.Invoke(); Close(false); return; }
        var image = energyImage.Transform;
        image.LocalPosition = endPos.LocalPosition;
        image.LocalScale = Vector3.One;
        var middle = MiddlePoint(image.Position, targetPos, Turn.Next(-45, 45));
        Tween.Sequence()
            .Append(image.DOPath(new[] { middle, targetPos }, FlightSeconds, PathType.CatmullRom).SetEase(Ease.InOutQuad))
            .Join(image.DOScale(0.8f, FlightSeconds))
            .AppendCallback(() =>
            {
                callBack?.Invoke();
                Close(false);
            });
    }

    /// <summary>A flight from where the image is to the end marker, started a second in; the callback, then the close.</summary>
    public void StartTween(Action? finsh)
    {
        if (energyImage is null || endPos is null) { finsh?.Invoke(); Close(false); return; }
        var image = energyImage.Transform;
        var middle = MiddlePoint(image.LocalPosition, endPos.LocalPosition, Turn.Next(-45, 45));
        Tween.Sequence()
            .AppendInterval(1f)
            .Append(image.DOLocalPath(new[] { middle, endPos.LocalPosition }, FlightSeconds, PathType.CatmullRom).SetEase(Ease.InQuad))
            .AppendCallback(() =>
            {
                finsh?.Invoke();
                Close(false);
            });
    }
}

/// <summary>
/// The diamond and key balances, following the wallets: a change counts the number to its new value.
/// Either text may be absent.
/// </summary>
public sealed class ToolsView : Behaviour
{
    public Text? diamondText, keyText;
    public RectTransform? diamondIcon, keyIcon;

    private readonly CompositeDisposable _subs = new();
    private int _diamonds = -1, _keys = -1;
    private static readonly List<ToolsView> Shown = new();

    static ToolsView() => FrameworkReset.Register(static () => Shown.Clear());

    /// <summary>Where rewards of a kind fly to: the last balance shown with an icon for it, if any.</summary>
    public static ToolsView? Find(DailyProgressType kind)
    {
        for (var i = Shown.Count - 1; i >= 0; i--)
        {
            var view = Shown[i];
            if (view.IsDestroyed || !view.GameObject.ActiveInHierarchy) continue;
            if (view.IconOf(kind) is not null) return view;
        }
        return null;
    }

    public Transform? IconOf(DailyProgressType kind) => kind == DailyProgressType.key ? keyIcon : kind == DailyProgressType.diamond ? diamondIcon : null;

    private int _heldKeys, _heldDiamonds;

    /// <summary>Keeps a balance as shown until <see cref="Release"/> (a reward is on its way to it).</summary>
    public void Hold(DailyProgressType kind)
    {
        if (kind == DailyProgressType.key) _heldKeys++;
        else if (kind == DailyProgressType.diamond) _heldDiamonds++;
    }

    public void Release(DailyProgressType kind)
    {
        if (kind == DailyProgressType.key) _heldKeys = Math.Max(0, _heldKeys - 1);
        else if (kind == DailyProgressType.diamond) _heldDiamonds = Math.Max(0, _heldDiamonds - 1);
        if (!IsDestroyed) Refresh();
    }

    /// <summary>The two balances side by side (diamonds, then keys), 300 by 64.</summary>
    public static ToolsView Create(Transform parent)
    {
        var row = UIBuilder.CreateRect(parent, "ToolsView");
        row.WithSize(300, 64);
        var view = row.GameObject.AddComponent<ToolsView>();
        (view.diamondIcon, view.diamondText) = Balance(row, "Diamonds", TaskIcons.Diamond(), -76);
        (view.keyIcon, view.keyText) = Balance(row, "Keys", TaskIcons.Key(), 76);
        return view;
    }

    private static (RectTransform icon, Text text) Balance(RectTransform row, string name, ImageSource icon, float x)
    {
        var pill = UIBuilder.CreatePill(row, name, UIStyle.Panel);
        pill.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(140, 56).WithPosition(x, 0);
        pill.RaycastTarget = false;
        var (badge, _) = TaskLook.Badge(pill.RectTransform, "Icon", 44, UIStyle.Gold, icon, 0.62f);
        badge.RectTransform.WithAnchor(AnchorPreset.MiddleLeft).WithPosition(8, 0);
        badge.RaycastTarget = false;
        var text = TaskLook.Label(pill.RectTransform, "Count", "0", UIStyle.BodySize, UIStyle.TextPrimary, UIStyle.Bold, TextAnchor.MiddleLeft);
        text.RectTransform.Stretch(58, 0, 8, 0);
        return (badge.RectTransform, text);
    }

    protected override void Start()
    {
        var wallet = SeasonTaskModel.Instance;
        wallet.diamondCount.Subscribe(this, static (_, v) => v.Refresh()).AddTo(_subs);
        wallet.keyCount.Subscribe(this, static (_, v) => v.Refresh()).AddTo(_subs);
        Refresh();
    }

    protected override void OnEnable() => Shown.Add(this);

    protected override void OnDisable() => Shown.Remove(this);

    protected override void OnDestroy()
    {
        Shown.Remove(this);
        _subs.Dispose();
    }

    /// <summary>Shows the stored balances; a change from a shown value counts over 0.5 s.</summary>
    public void Refresh()
    {
        if (_heldDiamonds == 0) Show(diamondText, ref _diamonds, Prefs.GetInt(AppConst.DIAMOND_COUNT, 0));
        if (_heldKeys == 0) Show(keyText, ref _keys, Prefs.GetInt(AppConst.KEY_COUNT, 0));
    }

    private static void Show(Text? text, ref int shown, int value)
    {
        if (text is null) return;
        if (shown < 0 || shown == value) text.Value = value.ToString(CultureInfo.InvariantCulture);
        else
        {
            Tweens.Kill(text);
            Util.Utils.DoNum(text, shown, value, 0.5f).SetEase(Ease.Linear);
        }
        shown = value;
    }
}
