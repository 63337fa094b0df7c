/*
 * Draws the achievement icons and builds, in code, the windows that list achievements, show one in
 * detail and announce a reached one, plus a button leading to the list. Templates are registered
 * when the module loads; their fields are wired while building and filled with model data on show.
 * Tapping a list cell opens the detail window, which claims a pending reward as it appears and may
 * open the lucky wheel when left. The list rebuilds on an event it follows only while shown.
 * Toasts share a static queue that advances when a toast window is destroyed.
 */
using System.Globalization;
using System.Numerics;
using R3;
using SkiaSharp;
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.UI;
using Tintaro.Game.Framework;
using Tintaro.Game.Progression.LuckyWheel;

namespace Tintaro.Game.Progression.Achievements;

/// <summary>The achievements' pictures: one icon per kind of goal and the level badges, drawn once.</summary>
public static class AchievementArt
{
    /// <summary>
    /// Finished textures by key, such as "icon-3". An entry may outlive its texture, so readers go
    /// through Cached, which checks for that.
    /// </summary>
    private static readonly Dictionary<string, UITexture> Cache = new();

    /// <summary>
    /// Registered once, when the class is first used. A framework reset then only empties the
    /// dictionary, so each icon is drawn again on its next request; the textures themselves are not
    /// destroyed here.
    /// </summary>
    static AchievementArt() => FrameworkReset.Register(static () => Cache.Clear());

    /// <summary>
    /// Matches the number of shapes in Icon's switch and the number of tints there. Callers reduce
    /// an achievement number modulo this value, so adding a shape means changing the three
    /// together.
    /// </summary>
    public const int IconCount = 5;

    /// <summary>
    /// Scales each channel from 0..1 to 0..255 and truncates, so 0.35 gives 89 (from 89.25).
    /// Channels are expected to lie within 0..1, as nothing is clamped.
    /// </summary>
    private static SKColor Sk(Color c) => new((byte)(c.R * 255f), (byte)(c.G * 255f), (byte)(c.B * 255f), (byte)(c.A * 255f));

    /// <summary>Icon k: a trophy, a star, a bulb, a calendar, a palette; white on a coloured disc.</summary>
    public static UITexture Icon(int k) => Cached("icon-" + k, 160, (canvas, s) =>
    {
        // One tint per shape, picked with the same remainder as the shape, so a shape keeps its
        // colour. k must not be negative, because the remainder would then index before the array.
        // The cache key uses k itself, so 1 and 6 would draw the same picture under two keys;
        // callers here pass 0 to 4.
        var tints = new[] { UIStyle.Gold, UIStyle.Accent, Color.Hex("#5FA8B3"), Color.Hex("#8E7CD6"), UIStyle.Success };
        using var disc = new SKPaint { IsAntialias = true, Color = Sk(tints[k % tints.Length]) };
        using var ink = new SKPaint { IsAntialias = true, Color = SKColors.White };
        using var line = new SKPaint { IsAntialias = true, Color = SKColors.White, Style = SKPaintStyle.Stroke, StrokeWidth = 9f, StrokeCap = SKStrokeCap.Round };
        // Centre of the square canvas, 80 for the 160 pixels requested above. The shapes are fixed
        // pixel offsets from it, so changing the canvas size moves them but does not scale them;
        // only the disc grows with it.
        var c = s / 2f;
        canvas.DrawCircle(c, c, c - 2, disc);
        using var path = new SKPath();
        switch (k % IconCount)
        {
            case 0: // trophy
                path.MoveTo(c - 30, c - 34);
                path.LineTo(c + 30, c - 34);
                // Two mirrored curves run from the rim down to the cup's bottom and back up to the
                // other rim, closing the outline where it began. The stem starts at c + 12, two
                // pixels above that bottom, so no gap shows between them.
                path.CubicTo(c + 30, c + 4, c + 14, c + 14, c, c + 14);
                path.CubicTo(c - 14, c + 14, c - 30, c + 4, c - 30, c - 34);
                canvas.DrawPath(path, ink);
                canvas.DrawRect(c - 6, c + 12, 12, 16, ink);
                canvas.DrawRoundRect(new SKRect(c - 22, c + 26, c + 22, c + 36), 4, 4, ink);
                canvas.DrawArc(new SKRect(c - 46, c - 32, c - 18, c - 4), 90, 180, false, line);
                canvas.DrawArc(new SKRect(c + 18, c - 32, c + 46, c - 4), 270, 180, false, line);
                break;
            case 1: // star
                for (var i = 0; i < 10; i++)
                {
                    // Ten points, 36 degrees apart, alternate between the outer radius 44 and the
                    // inner radius 19, which makes five tips. Starting at -90 degrees puts the
                    // first tip straight up: for c = 80 it lands at (80, 40), since the star's
                    // centre sits 4 pixels below the disc's.
                    var r = i % 2 == 0 ? 44f : 19f;
                    var a = -MathF.PI / 2 + i * MathF.PI / 5;
                    var x = c + MathF.Cos(a) * r;
                    var y = c + 4 + MathF.Sin(a) * r;
                    if (i == 0) path.MoveTo(x, y); else path.LineTo(x, y);
                }
                path.Close();
                canvas.DrawPath(path, ink);
                break;
            case 2: // bulb
                canvas.DrawCircle(c, c - 10, 30, ink);
                canvas.DrawRoundRect(new SKRect(c - 14, c + 18, c + 14, c + 40), 5, 5, ink);
                break;
            case 3: // calendar
                canvas.DrawRoundRect(new SKRect(c - 38, c - 30, c + 38, c + 38), 10, 10, ink);
                // The day squares are painted over the white sheet in the disc's own colour, so
                // they look like holes without any erasing. Squares are 14 wide on a 20 pixel
                // pitch, so the third column spans c + 12 to c + 26.
                using (var cut = new SKPaint { IsAntialias = true, Color = Sk(tints[k % tints.Length]) })
                {
                    for (var row = 0; row < 2; row++)
                    for (var col = 0; col < 3; col++)
                        canvas.DrawRoundRect(new SKRect(c - 28 + col * 20, c - 6 + row * 20, c - 14 + col * 20, c + 8 + row * 20), 3, 3, cut);
                }
                canvas.DrawLine(c - 20, c - 42, c - 20, c - 24, line);
                canvas.DrawLine(c + 20, c - 42, c + 20, c - 24, line);
                break;
            default: // palette
                canvas.DrawOval(new SKRect(c - 42, c - 34, c + 42, c + 34), ink);
                using (var dot = new SKPaint { IsAntialias = true, Color = Sk(tints[k % tints.Length]) })
                {
                    canvas.DrawCircle(c - 18, c - 12, 8, dot);
                    canvas.DrawCircle(c + 4, c - 18, 8, dot);
                    canvas.DrawCircle(c + 22, c - 4, 8, dot);
                    canvas.DrawCircle(c + 10, c + 18, 10, dot);
                }
                break;
        }
    });

    private static UITexture Cached(string key, int size, Action<SKCanvas, int> draw)
    {
        // A texture destroyed elsewhere counts as a miss, so it is drawn again and its entry
        // overwritten. Without that check a dead texture would be handed out until the next
        // framework reset.
        if (Cache.TryGetValue(key, out var tex) && !tex.IsDestroyed) return tex;
        tex = WheelArt.Render("achievement-" + key, size, size, draw);
        Cache[key] = tex;
        return tex;
    }
}

/// <summary>
/// The achievement list: the claimed achievements in one grid (collapsed to two and a half rows with a
/// "show all" button when there are more than six), the others below, reached-but-unclaimed first.
/// </summary>
[UIResPath(TemplatePath)]
public sealed class AchievementView : BaseWindow, IWindowAnimation
{
    public const string TemplatePath = "Prefabs/Views/AchievementView";
    /// <summary>
    /// Columns is a float on purpose for the height formulas: count / Columns keeps its fraction,
    /// so Ceiling can round a part-filled row up. Code that needs a grid position casts it to int
    /// first.
    /// </summary>
    public const float CellWidth = 208f, CellHeight = 268f, Spacing = 28f, Columns = 3;

    public RectTransform? content;
    public AchieveBtnCell? achievementBtnCell;
    public RectTransform? _content;
    public RectMask2D? _finishMask;
    public RectTransform? _finishPar, _unfinishPar;
    public Button? _moreBtn, _backBtn;
    public RectTransform? _finished, _unfinished;
    public Action? _callBack;
    /// <summary>
    /// Both lists are replaced on each rebuild, and the section heights are computed from their
    /// counts. Code that changes them directly must also redo the cells and the layout.
    /// </summary>
    public List<AchievementStateItem> _achievementItemsAward = new();
    public List<AchievementStateItem> _achievementItemsNoAward = new();
    public float _finishHeight, _unfinishHeight;
    /// <summary>
    /// True while the claimed section may be collapsed. It is decided when the window is
    /// initialised and cleared by the "show all" button; a later rebuild keeps it, so an expanded
    /// list stays expanded when its data changes.
    /// </summary>
    public bool isMore;
    public readonly List<AchieveBtnCell> _achieveFinishBtnCells = new();
    public readonly List<AchieveBtnCell> _achieveUnfinishBtnCells = new();
    /// <summary>
    /// Holds the one delegate that is both added to and removed from the static event, so
    /// subscribing on show and unsubscribing on hide match.
    /// </summary>
    private readonly Action _rebuild;
    private readonly CompositeDisposable _subs = new();

    public AchievementView() => _rebuild = UpdateAchievementBtnCell;

#pragma warning disable CA2255 // built-in templates are registered when the game loads
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterTemplate()
    {
        // Runs from a module initializer, so the three builders are known before code asks the UI
        // manager for one of these windows. A new window in this group needs its own line here,
        // under the same path as its UIResPath attribute.
        PopupWindows.RegisterTemplate(TemplatePath, BuildTemplate);
        PopupWindows.RegisterTemplate(AchieveWindowView.TemplatePath, AchieveWindowView.BuildTemplate);
        PopupWindows.RegisterTemplate(AchievementToast.TemplatePath, AchievementToast.BuildTemplate);
    }

    /// <summary>Shows the list (the controller's opener and the lucky wheel's close).</summary>
    public static void Open(Action? callBack)
    {
        var view = UIManager.InstanceNotAutoCreate?.ShowWindow<AchievementView>();
        // Assigned after ShowWindow returns, so the callback is not yet available in OnBeforeShow.
        // Opening again replaces an earlier callback, also with null. Without a UI manager nothing
        // opens and the callback is dropped without being run.
        if (view is not null) view._callBack = callBack;
    }

    /// <summary>The lucky wheel's close: the list again, without its slide.</summary>
    public static void ShowWithoutAnimation() => UIManager.InstanceNotAutoCreate?.ShowWindow<AchievementView>(false);

    protected override void OnInitProperty(ref UIWindowProperty property)
    {
        property.windowType = UIWindowType.Normal2;
        property.bgMaskMode = UIWindowBgMaskMode.None;
    }

    protected override void OnInit()
    {
        // Clicks are bound once per window instance and released in OnDestroyWindow. The window is
        // passed as state to static lambdas, so they capture nothing.
        _moreBtn?.OnClickDelayAsObservable().Subscribe(this, static (_, w) => w.OnMoreBtnClick()).AddTo(_subs);
        _backBtn?.OnClickDelayAsObservable().Subscribe(this, static (_, w) => w.CloseView()).AddTo(_subs);
        InitAchievementBtnCell();
    }

    protected override void OnBeforeShow(UIWindowContextData? showData)
    {
        // Subscribed per show rather than in OnInit, so a hidden list does not rebuild its cells.
        // The immediate rebuild picks up whatever changed while the list was not listening.
        EventManager.OnUpdateAchievementView += _rebuild;
        UpdateAchievementBtnCell();
    }

    protected override void OnAfterHide(UIWindowContextData? hideData) => EventManager.OnUpdateAchievementView -= _rebuild;

    protected override void OnDestroyWindow()
    {
        // Covers a window destroyed without OnAfterHide having run, since the static event would
        // otherwise keep it reachable. Removing a handler that is already gone does nothing.
        EventManager.OnUpdateAchievementView -= _rebuild;
        _subs.Dispose();
    }

    protected override void OnAndroidBackDown() => CloseView();

    public void CloseView()
    {
        // The controller is told first, then the callback runs, and only then does the window
        // close with its slide. The callback therefore runs while the list is still open. The
        // field is cleared before the call, so a callback that leads back here is not run a second
        // time.
        AchievementController.Instance.CloseAchievementView();
        var callBack = _callBack;
        _callBack = null;
        callBack?.Invoke();
        Close(true);
    }

    public void InitAchievementBtnCell()
    {
        var m = AchievementModel.Instance;
        // Six is two full rows of three. From the seventh claimed item on, a third row exists and
        // the section starts collapsed.
        isMore = m.AchieveStateItemsAward(true, true).Count > 6;
        UpdateAchievementBtnCell();
    }

    /// <summary>Rebuilds both grids and the sections' heights.</summary>
    public void UpdateAchievementBtnCell()
    {
        var m = AchievementModel.Instance;
        _achievementItemsAward = m.AchieveStateItemsAward(true, true);
        var open = m.AchieveStateItemsAward(false, true);
        // Splits the unclaimed items into reached ones followed by the rest. Where keeps the
        // source order, so within each group the model's order survives.
        _achievementItemsNoAward = open.Where(i => i.IsAchieve).Concat(open.Where(i => !i.IsAchieve)).ToList();
        Rebuild(_achieveFinishBtnCells, _achievementItemsAward, _finishPar);
        Rebuild(_achieveUnfinishBtnCells, _achievementItemsNoAward, _unfinishPar);
        // The order matters: SetUnfinished places its section below _finishHeight, which
        // SetFinished computes, and AdjustContent adds up both heights.
        SetFinished(isMore);
        SetUnfinished(isMore);
        AdjustContent();
    }

    private void Rebuild(List<AchieveBtnCell> cells, List<AchievementStateItem> items, RectTransform? parent)
    {
        // Old cells are destroyed and built anew instead of being reused, so no stale click
        // handler or state carries over. Cells already gone, for instance with their parent, are
        // skipped. The list is cleared even when there is no parent to fill.
        foreach (var cell in cells) if (!cell.IsDestroyed) EngineObject.Destroy(cell.GameObject);
        cells.Clear();
        if (parent is null) return;
        for (var i = 0; i < items.Count; i++)
        {
            var cell = AchieveBtnCell.Build(parent);
            // Column 1 is the centre one, hence col - 1 in the position below. Item 5 gives column
            // 2 and row 1, so x = 1 * (208 + 28) = 236 and y = -(268 + 28) = -296.
            var col = i % (int)Columns;
            var row = i / (int)Columns;
            ((RectTransform)cell.Transform).AnchoredPosition = new Vector2((col - 1) * (CellWidth + Spacing), -row * (CellHeight + Spacing));
            cell.InitUI(items[i]);
            cells.Add(cell);
        }
    }

    /// <summary>
    /// Distance from the top of one row to the top of the next: 268 + 28 = 296.
    /// </summary>
    private static float Row => CellHeight + Spacing;

    public void SetFinished(bool more)
    {
        var claimed = _achievementItemsAward.Count;
        // Both conditions are needed: the flag may still be true when the number of claimed items
        // has dropped to six or fewer on a rebuild. SetUnfinished and AdjustContent repeat this
        // test and must agree with it, or the button, its gap and the total height drift apart.
        var collapsed = more && claimed > 6;
        _finished?.GameObject.SetActive(claimed > 0);
        // Cells of hidden rows are built even while collapsed, so the mask is what keeps them from
        // showing over the section below. Once expanded there is nothing to cut off.
        if (_finishMask is not null) _finishMask.Enabled = collapsed;
        // With 7 claimed items the collapsed height is 134 + 592 + 125 = 851, and the expanded one
        // is 296 * 3 + 125 = 1013, as 7 / 3 rounds up to 3 rows. With none claimed the height is 0
        // and the section is hidden, so the other section moves to the top.
        _finishHeight = claimed == 0 ? 0 : collapsed ? CellHeight * 0.5f + Row * 2 + 125 : Row * MathF.Ceiling(claimed / Columns) + 125;
        if (_finished is not null) _finished.SizeDelta = new Vector2(_finished.SizeDelta.X, _finishHeight);
    }

    public void SetUnfinished(bool more)
    {
        var collapsed = more && _achievementItemsAward.Count > 6;
        _moreBtn?.GameObject.SetActive(collapsed);
        // With 4 open items this is 28 + 75 + 296 * 2 = 695. An empty section keeps 103 units, as
        // its heading stays visible.
        _unfinishHeight = Spacing + 75 + Row * MathF.Ceiling(_achievementItemsNoAward.Count / Columns);
        if (_unfinished is null) return;
        // The 96 units make room for the "show all" button: a gap of 24, set by MoreButtonPlacer,
        // plus its height of 72. After a collapsed section of 851 this one starts at -947.
        _unfinished.AnchoredPosition = new Vector2(0, -(_finishHeight + (collapsed ? 96 : 0)));
        _unfinished.SizeDelta = new Vector2(_unfinished.SizeDelta.X, _unfinishHeight);
    }

    private void AdjustContent()
    {
        if (_content is null) return;
        var collapsed = isMore && _achievementItemsAward.Count > 6;
        // Sums the two sections, the button's 96 units while it is shown, and 64 units of space at
        // the end. For 851 and 695 while collapsed that is 1706. The scroll range follows from
        // this height, so it has to be updated after each change of either section.
        _content.SizeDelta = new Vector2(0, _finishHeight + _unfinishHeight + (collapsed ? 96 : 0) + 64);
    }

    public void OnMoreBtnClick()
    {
        // No cells are built here, since the hidden rows already exist. Only the heights, mask and
        // positions change, in the same order as in a rebuild. Clearing the field keeps later
        // rebuilds expanded.
        isMore = false;
        SetFinished(false);
        SetUnfinished(false);
        AdjustContent();
    }

    public void EnterAnimation(UIWindowContextData? showData, Action onComplete)
    {
        // onComplete has to be called on this path too, because the caller learns only from it
        // that the transition has ended.
        if (content is null) { onComplete(); return; }
        UITweenHelper.ScreenRightToCenter(content, onComplete);
    }

    public void ExitAnimation(UIWindowContextData? hideData, Action onComplete)
    {
        if (content is null) { onComplete(); return; }
        UITweenHelper.ScreenCenterToRight(content, onComplete);
    }

    public static GameObject BuildTemplate()
    {
        var root = PopupWindows.CreateRoot("AchievementView");
        var w = root.GameObject.AddComponent<AchievementView>();
        var page = UIBuilder.CreateImage(root, "Content", UIStyle.Background);
        page.RectTransform.Stretch();
        w.content = page.RectTransform;
        var title = UIStyle.CreateText(page.RectTransform, "Title", LocalizationManager.Localize("Achievement.Title"), UIStyle.TitleSize, UIStyle.TextPrimary, UIStyle.Bold);
        title.RectTransform.WithAnchor(AnchorPreset.TopCenter).WithPosition(0, -72).WithSize(520, 64);
        var back = UIBuilder.CreateImage(page.RectTransform, "Back", UIStyle.Panel, UISprites.Circle());
        back.RectTransform.WithAnchor(AnchorPreset.TopLeft).WithPosition(UIStyle.Margin + 44, -72).WithSize(88, 88);
        UIStyle.AddShadow(back.RectTransform, 44);
        // Two bars tilted by 45 degrees in opposite directions, one above and one below the
        // middle, meet on the left and form the back arrow. They ignore raycasts, so a tap on them
        // reaches the disc that carries the button.
        foreach (var (angle, y) in new[] { (45f, 9f), (-45f, -9f) })
        {
            var bar = UIBuilder.CreateImage(back.RectTransform, "Chevron", UIStyle.TextPrimary, UISprites.RoundedRect(3));
            bar.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithPosition(-4, y).WithSize(28, 6);
            bar.Transform.LocalEulerAngles = new Vector3(0, 0, angle);
            bar.RaycastTarget = false;
        }
        w._backBtn = back.GameObject.AddComponent<Button>();
        w._backBtn.TargetGraphic = back;

        // Fully transparent, this image serves as the viewport carrying the mask and the
        // scrolling. The 140 units left free at the top keep the list clear of the title and the
        // back button.
        var view = UIBuilder.CreateImage(page.RectTransform, "Scroll", new Color32(0, 0, 0, 0));
        view.RectTransform.Stretch(0, 0, 0, 140);
        view.GameObject.AddComponent<RectMask2D>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.Vertical = true;
        var list = UIBuilder.CreateRect(view.RectTransform, "List");
        // Anchored to the viewport's top edge with its pivot at the top, so a larger height
        // extends the list downwards. It stretches sideways, which is why AdjustContent sets a
        // width delta of 0. The height of 1000 only stands until the first rebuild.
        list.AnchorMin = new Vector2(0, 1);
        list.AnchorMax = new Vector2(1, 1);
        list.Pivot = new Vector2(0.5f, 1);
        list.SizeDelta = new Vector2(0, 1000);
        scroll.Content = list;
        w._content = list;

        (RectTransform section, RectTransform grid) Section(string name, string heading)
        {
            // Builds one titled section. Sections hang from the list's top, so SetUnfinished can
            // move one with a plain negative offset. The heading takes the space above the grid,
            // which starts at -88. The grid's height of 10 has no effect on the cells, as Rebuild
            // positions them explicitly.
            var section = UIBuilder.CreateRect(list, name);
            section.AnchorMin = new Vector2(0, 1);
            section.AnchorMax = new Vector2(1, 1);
            section.Pivot = new Vector2(0.5f, 1);
            section.SizeDelta = new Vector2(0, 400);
            var label = UIStyle.CreateText(section, "Heading", LocalizationManager.Localize(heading), UIStyle.HeadingSize, UIStyle.TextPrimary, UIStyle.Bold, TextAnchor.MiddleLeft);
            label.RectTransform.WithAnchor(AnchorPreset.StretchTop).WithSize(-2 * UIStyle.Margin, 56).WithPosition(0, -40);
            var grid = UIBuilder.CreateRect(section, "Grid");
            grid.WithAnchor(AnchorPreset.TopCenter).WithPosition(0, -88).WithSize(Columns * CellWidth + 2 * Spacing, 10);
            return (section, grid);
        }

        var (finished, finishGrid) = Section("Finished", "Achievement.Done");
        // Sits on the section, not on the grid, because the section is the rectangle whose height
        // SetFinished shortens.
        w._finishMask = finished.GameObject.AddComponent<RectMask2D>();
        w._finished = finished;
        w._finishPar = finishGrid;
        var (unfinished, openGrid) = Section("Unfinished", "Achievement.Open");
        w._unfinished = unfinished;
        w._unfinishPar = openGrid;
        var more = UIStyle.CreateButton(list, "More", LocalizationManager.Localize("Achievement.More"), UIStyle.Panel, UIStyle.Accent, 300, 72);
        more.RectTransform.WithAnchor(AnchorPreset.TopCenter);
        w._moreBtn = more;
        // The button belongs to the list rather than the claimed section, as the section's mask
        // would cut it off. It therefore needs this helper to follow the section's lower edge.
        more.GameObject.AddComponent<MoreButtonPlacer>().view = w;
        return PopupWindows.Finish(root);
    }

    /// <summary>Keeps the "show all" button under the collapsed grid.</summary>
    private sealed class MoreButtonPlacer : Behaviour
    {
        public AchievementView? view;

        protected override void LateUpdate()
        {
            // Reads the height in LateUpdate, so a change made by a rebuild earlier in the frame
            // is followed in the same frame.
            if (view is null) return;
            ((RectTransform)Transform).AnchoredPosition = new Vector2(0, -view._finishHeight - 24);
        }
    }
}

/// <summary>One achievement in the list: icon with its progress ring, level badge, title and "now/target".</summary>
public sealed class AchieveBtnCell : Behaviour
{
    public RawImage? _icon;
    public Image? _lvImg;
    public Text? _lvText;
    public Button? _btn;
    public GameObject? _percentGo;
    public Image? _percentTop, _percentDown;
    public Text? _titleText, _percentText;
    public GameObject? _awardImg, _hintAwardImg;
    public GameObject? _lightTran;
    public bool _isAchieve, _isAward;
    public int _curCount, _totalCount;
    public AchievementSingle? _item;
    /// <summary>
    /// The current click subscription. InitUI replaces it and OnDestroy releases it.
    /// </summary>
    private IDisposable? _click;

    /// <summary>
    /// White at 42 percent opacity: as a tint it fades an icon and leaves its hues unchanged.
    /// </summary>
    public static readonly Color Grey = new(1f, 1f, 1f, 0.42f);

    /// <summary>
    /// Creates the card with placeholder content only; the caller has to position it and then call
    /// InitUI, which fills in the data and binds the click. Child graphics ignore raycasts, so the
    /// whole card acts as one button.
    /// </summary>
    public static AchieveBtnCell Build(RectTransform parent)
    {
        var card = UIBuilder.CreatePanel(parent, "AchieveBtnCell", UIStyle.Panel, 24);
        card.RectTransform.WithAnchor(AnchorPreset.TopCenter).WithSize(AchievementView.CellWidth, AchievementView.CellHeight);
        var cell = card.GameObject.AddComponent<AchieveBtnCell>();
        var glow = UIBuilder.CreateImage(card.RectTransform, "Glow", new Color(1f, 0.76f, 0.28f, 0.35f), UISprites.Circle());
        // Glow, ring and icon are matched in size and offset: 8 + 164 / 2, 18 + 144 / 2 and 34 +
        // 112 / 2 each come to 90. Resizing one means adjusting its offset to keep that sum.
        glow.RectTransform.WithAnchor(AnchorPreset.TopCenter).WithPosition(0, -8).WithSize(164, 164);
        glow.RaycastTarget = false;
        cell._lightTran = glow.GameObject;
        var ringGo = UIBuilder.CreateRect(card.RectTransform, "Ring");
        ringGo.WithAnchor(AnchorPreset.TopCenter).WithPosition(0, -18).WithSize(144, 144);
        cell._percentGo = ringGo.GameObject;
        var down = UIBuilder.CreateImage(ringGo, "Down", UIStyle.Divider, UISprites.Ring(144, 10));
        down.RectTransform.Stretch();
        down.RaycastTarget = false;
        cell._percentDown = down;
        var top = UIBuilder.CreateImage(ringGo, "Top", UIStyle.Accent, UISprites.Ring(144, 10));
        top.RectTransform.Stretch();
        // The coloured ring lies over the grey one and is revealed clockwise from the top. InitUI
        // sets FillAmount to the share reached, so 3 of 12 shows a quarter.
        top.Type = ImageType.Filled;
        top.FillMethod = FillMethod.Radial360;
        top.FillOrigin = (int)Origin360.Top;
        top.FillClockwise = true;
        top.RaycastTarget = false;
        cell._percentTop = top;
        var icon = UIBuilder.CreateRawImage(card.RectTransform, "Icon", null);
        icon.RectTransform.WithAnchor(AnchorPreset.TopCenter).WithPosition(0, -34).WithSize(112, 112);
        icon.RaycastTarget = false;
        cell._icon = icon;
        var lv = UIBuilder.CreateImage(card.RectTransform, "Level", UIStyle.Gold, UISprites.Circle());
        lv.RectTransform.WithAnchor(AnchorPreset.TopCenter).WithPosition(50, -110).WithSize(44, 44);
        lv.RaycastTarget = false;
        cell._lvImg = lv;
        var lvText = UIStyle.CreateText(lv.RectTransform, "Text", "1", UIStyle.CaptionSize, UIStyle.TextPrimary, UIStyle.Bold);
        lvText.RectTransform.Stretch();
        lvText.RaycastTarget = false;
        cell._lvText = lvText;
        var title = UIStyle.CreateText(card.RectTransform, "Title", "", UIStyle.CaptionSize, UIStyle.TextPrimary, UIStyle.SemiBold);
        title.RectTransform.WithAnchor(AnchorPreset.TopCenter).WithPosition(0, -170).WithSize(196, 56);
        title.RaycastTarget = false;
        cell._titleText = title;
        var percent = UIStyle.CreateText(card.RectTransform, "Percent", "", UIStyle.CaptionSize, UIStyle.TextSecondary);
        percent.RectTransform.WithAnchor(AnchorPreset.TopCenter).WithPosition(0, -222).WithSize(196, 32);
        percent.RaycastTarget = false;
        cell._percentText = percent;
        var award = UIBuilder.CreateRawImage(card.RectTransform, "Award", IntroNoticer.MiniWheel());
        award.RectTransform.WithAnchor(AnchorPreset.TopRight).WithPosition(-22, -22).WithSize(36, 36);
        award.RaycastTarget = false;
        cell._awardImg = award.GameObject;
        var hint = UIBuilder.CreateRawImage(card.RectTransform, "HintAward", WheelArt.Hints(1));
        hint.RectTransform.WithAnchor(AnchorPreset.TopRight).WithPosition(-22, -22).WithSize(36, 36);
        hint.RaycastTarget = false;
        cell._hintAwardImg = hint.GameObject;
        cell._btn = card.GameObject.AddComponent<Button>();
        cell._btn.TargetGraphic = card;
        return cell;
    }

    /// <summary>The ring's fill: 1 once reached, else now / target, never above 1.</summary>
    public static float Fill(bool reached, int current, int total) => reached ? 1f : total <= 0 ? 1f : MathF.Min(1f, current / (float)total);

    /// <summary>"target/target" once reached, else "now/target".</summary>
    public static string Progress(bool reached, int current, int total) =>
        (reached ? total : current).ToString(CultureInfo.InvariantCulture) + "/" + total.ToString(CultureInfo.InvariantCulture);

    public void InitUI(AchievementStateItem state)
    {
        var def = state.achievementSingle;
        _item = def;
        _isAchieve = state.IsAchieve;
        _isAward = state.IsAward;
        _curCount = AchievementModel.Instance.GetAchievementData(def.eChangeObject, def.eChangeType, def.eChangeTime);
        // The target goes through the model instead of using def.num directly, because it also
        // depends on the kind of object counted. The detail window uses the same pair of calls, so
        // both show the same numbers.
        _totalCount = AchievementModel.GetAchievementCurData(def.eChangeObject, def.num);
        // The remainder selects both the icon and the text key. An index of 20013 gives 13, hence
        // icon 13 % 5 = 3, the calendar, and the key "Achievement.title13".
        var n = def.index % 10000;
        if (_icon is not null) _icon.Texture = AchievementArt.Icon(n % AchievementArt.IconCount);
        _awardImg?.SetActive(def.eAwardType != EAwardType.None);
        _hintAwardImg?.SetActive(false);
        _lvImg?.GameObject.SetActive(def.lv > 0);
        // The text never falls below 1, but for a level of 0 or less the badge is hidden by the
        // line above anyway.
        if (_lvText is not null) _lvText.Value = Math.Max(1, def.lv).ToString(CultureInfo.InvariantCulture);
        // The glow marks a reward waiting to be claimed: it is off before the goal is reached and
        // off again once claimed. The ring further down stays until the claim.
        _lightTran?.SetActive(_isAchieve && !_isAward);
        if (_percentText is not null) _percentText.Value = Progress(_isAchieve, _curCount, _totalCount);
        var grey = !_isAchieve;
        if (_icon is not null) _icon.Color = grey ? Grey : Color.White;
        if (_lvImg is not null) _lvImg.Color = grey ? Grey : UIStyle.Gold;
        if (_percentTop is not null) _percentTop.FillAmount = Fill(_isAchieve, _curCount, _totalCount);
        _percentGo?.SetActive(!_isAward);
        if (_titleText is not null)
        {
            _titleText.Value = LocalizationManager.Localize("Achievement.title" + n.ToString(CultureInfo.InvariantCulture));
            ((RectTransform)_titleText.Transform).AnchoredPosition = new Vector2(0, _isAward ? -176 : -170);
        }
        // Drops the previous handler first; otherwise calling InitUI again on the same cell would
        // make one tap open the window several times.
        _click?.Dispose();
        // Fixed at binding time and captured by the handler, so it describes the state as this
        // cell displays it. A changed state needs a new InitUI or a rebuilt cell.
        var reachedUnclaimed = _isAchieve && !_isAward;
        _click = _btn?.OnClickDelayAsObservable().Subscribe(_ => AchieveWindowView.Open(state, reachedUnclaimed));
    }

    protected override void OnDestroy() => _click?.Dispose();
}

/// <summary>
/// An achievement's detail. Opening it for a reached achievement claims the reward at once; leaving it
/// with the back button then opens the lucky wheel.
/// </summary>
[UIResPath(TemplatePath)]
public sealed class AchieveWindowView : BaseWindow
{
    public const string TemplatePath = "Prefabs/PopUpWindows/AchieveWindowView";

    public Button? _backBtn, _awardBtn;
    public RawImage? _icon;
    public Image? _lvImg;
    public Text? _titleText, _descText, _percentText, _awardText;
    public Image? percentSlider;
    public GameObject? _achieveGo, _receiveGo;
    public RectTransform? _bgTran;
    public bool _isAchieve, _isAward;
    public int _curCount, _totalCount;
    public AchievementSingle? _item;
    /// <summary>
    /// What to do after leaving with the back button; null means nothing. It is set on each show
    /// that carries a state and consumed by the first Leave.
    /// </summary>
    public Action? _onBack;
    private readonly CompositeDisposable _subs = new();

    public static void Open(AchievementStateItem state, bool reachedUnclaimed)
    {
        // The two keys are the contract with OnBeforeShow, which reads them by the same strings.
        var data = new UIWindowContextData { ["state"] = state, ["reachedUnclaimed"] = reachedUnclaimed };
        UIManager.InstanceNotAutoCreate?.ShowWindow<AchieveWindowView>(data);
    }

    protected override void OnInitProperty(ref UIWindowProperty property)
    {
        property.windowType = UIWindowType.Popup;
        property.bgMaskMode = UIWindowBgMaskMode.Black;
    }

    protected override void OnInit()
    {
        _backBtn?.OnClickDelayAsObservable().Subscribe(this, static (_, w) => w.Leave(true)).AddTo(_subs);
    }

    protected override void OnDestroyWindow() => _subs.Dispose();

    protected override void OnBeforeShow(UIWindowContextData? showData)
    {
        // Without a state the window shows the template's content, and nothing is claimed.
        if (showData?["state"] is not AchievementStateItem state) return;
        var def = state.achievementSingle;
        _item = def;
        // Copied before the claim further down, so the window keeps showing the achievement as it
        // was when opened, and _isAward stays false for a reward claimed by this very opening.
        _isAchieve = state.IsAchieve;
        _isAward = state.IsAward;
        _curCount = AchievementModel.Instance.GetAchievementData(def.eChangeObject, def.eChangeType, def.eChangeTime);
        _totalCount = AchievementModel.GetAchievementCurData(def.eChangeObject, def.num);
        var n = def.index % 10000;
        if (_icon is not null)
        {
            _icon.Texture = AchievementArt.Icon(n % AchievementArt.IconCount);
            _icon.Color = _isAchieve ? Color.White : AchieveBtnCell.Grey;
        }
        _lvImg?.GameObject.SetActive(def.lv > 0);
        _achieveGo?.SetActive(_isAchieve);
        if (_percentText is not null) _percentText.Value = AchieveBtnCell.Progress(_isAchieve, _curCount, _totalCount);
        // The fill is stretched inside the track, so its right anchor is its width as a share of
        // the track: 3 of 12 gives 0.25, which is 100 of 400 units.
        if (percentSlider is not null) percentSlider.RectTransform.AnchorMax = new Vector2(AchieveBtnCell.Fill(_isAchieve, _curCount, _totalCount), 1);
        if (_titleText is not null) _titleText.Value = LocalizationManager.Localize("Achievement.title" + n.ToString(CultureInfo.InvariantCulture));
        // The description gets the definition's raw number as its argument, while the progress
        // text above uses the target computed by the model.
        if (_descText is not null) _descText.Value = LocalizationManager.Localize("Achievement.content" + n.ToString(CultureInfo.InvariantCulture), def.num.ToString(CultureInfo.InvariantCulture));
        _receiveGo?.SetActive(def.eAwardType != EAwardType.None);
        if (_awardText is not null) _awardText.Value = LocalizationManager.Localize(def.eAwardType == EAwardType.None ? "Achievement.NoReward" : "Achievement.Reward");
        // Anything other than a boxed true counts as false, so leaving will not open the wheel.
        var reachedUnclaimed = showData["reachedUnclaimed"] is true;
        _onBack = reachedUnclaimed ? OpenWheelFromList : null;
        // Claimed while the window is being shown, so the reward does not depend on how the player
        // leaves. The check uses the state's own flags rather than the flag passed by the cell, so
        // an achievement already claimed is not claimed again.
        if (_isAchieve && !_isAward) AchievementController.Instance.GetAward(def.index, def.eAwardType);
        if (_bgTran is not null)
        {
            // Starts from nothing so that the card pops up; the tween then brings it to full size
            // in 0.167 seconds.
            _bgTran.LocalScale = Vector3.Zero;
            _bgTran.DOScale(1f, 0.167f);
        }
    }

    /// <summary>
    /// The flag tells the wheel that it was opened from the achievements. Being static, the method
    /// keeps no reference to this window when stored in _onBack.
    /// </summary>
    private static void OpenWheelFromList() =>
        UIManager.InstanceNotAutoCreate?.ShowWindow<LuckyWheelView>(new UIWindowContextData { [LuckyWheelView.FromAchievements] = true });

    /// <summary>
    /// The system back key and a tap on the mask, below, only close the window; the button alone
    /// passes true and so leads on to the wheel. The reward has been claimed either way.
    /// </summary>
    protected override void OnAndroidBackDown() => Leave(false);

    protected override void OnClickBgMask() => Leave(false);

    private void Leave(bool runBack)
    {
        // Taken out of the field before the animation starts, so a second Leave during the 0.168
        // seconds of shrinking finds null and cannot open the wheel twice.
        var back = runBack ? _onBack : null;
        _onBack = null;
        if (_bgTran is null)
        {
            Close(false);
            back?.Invoke();
            return;
        }
        _bgTran.DOScale(0f, 0.168f).OnComplete(() =>
        {
            // Runs before Close, so the wheel is already requested when this window goes away.
            back?.Invoke();
            Close(false);
        });
    }

    public static GameObject BuildTemplate()
    {
        var (root, card) = PopupWindows.BuildCard("AchieveWindowView", 600, 700);
        var w = root.GameObject.AddComponent<AchieveWindowView>();
        w._bgTran = card;
        var icon = UIBuilder.CreateRawImage(card, "Icon", null);
        icon.RectTransform.WithAnchor(AnchorPreset.TopCenter).WithPosition(0, -72).WithSize(168, 168);
        icon.RaycastTarget = false;
        w._icon = icon;
        var lv = UIBuilder.CreateImage(card, "Level", UIStyle.Gold, UISprites.Circle());
        lv.RectTransform.WithAnchor(AnchorPreset.TopCenter).WithPosition(66, -190).WithSize(52, 52);
        lv.RaycastTarget = false;
        w._lvImg = lv;
        var reached = UIStyle.CreateText(card, "Reached", LocalizationManager.Localize("Achievement.Reached"), UIStyle.CaptionSize, UIStyle.Success, UIStyle.Bold);
        reached.RectTransform.WithAnchor(AnchorPreset.TopCenter).WithPosition(0, -34).WithSize(400, 32);
        w._achieveGo = reached.GameObject;
        // Title, description, progress and reward texts start empty, as OnBeforeShow fills them
        // for the achievement at hand. Only the "reached" label has fixed text and is just
        // switched on or off.
        w._titleText = PopupWindows.AddTitle(card, "", -272);
        w._descText = PopupWindows.AddBody(card, "", 72, -330);
        var track = UIBuilder.CreatePill(card, "Track", UIStyle.Divider);
        track.RectTransform.WithAnchor(AnchorPreset.TopCenter).WithPosition(-40, -400).WithSize(400, 16);
        var fill = UIBuilder.CreatePill(track.RectTransform, "Fill", UIStyle.Accent);
        fill.RectTransform.Stretch();
        w.percentSlider = fill;
        var percent = UIStyle.CreateText(card, "Percent", "", UIStyle.CaptionSize, UIStyle.TextSecondary, UIStyle.SemiBold, TextAnchor.MiddleLeft);
        percent.RectTransform.WithAnchor(AnchorPreset.TopCenter).WithPosition(220, -392).WithSize(100, 32);
        w._percentText = percent;
        var receive = UIBuilder.CreatePanel(card, "Receive", UIStyle.Background, 20);
        receive.RectTransform.WithAnchor(AnchorPreset.TopCenter).WithPosition(0, -452).WithSize(520, 84);
        w._receiveGo = receive.GameObject;
        var wedge = UIBuilder.CreateRawImage(receive.RectTransform, "Wheel", IntroNoticer.MiniWheel());
        wedge.RectTransform.WithAnchor(AnchorPreset.MiddleLeft).WithPosition(20, 0).WithSize(56, 56);
        var awardText = UIStyle.CreateText(receive.RectTransform, "Text", "", UIStyle.CaptionSize, UIStyle.TextPrimary, UIStyle.Regular, TextAnchor.MiddleLeft);
        awardText.RectTransform.Stretch(92, 0, 16, 0);
        w._awardText = awardText;
        w._backBtn = PopupWindows.AddBottomButton(card, "Back", "OK", UIStyle.Accent, Color.White, 0, 48, 400);
        return PopupWindows.Finish(root);
    }
}

/// <summary>The slide-in announcing a reached achievement; a tap opens the list.</summary>
[UIResPath(TemplatePath)]
public sealed class AchievementToast : BaseWindow
{
    public const string TemplatePath = "Prefabs/PopUpWindows/AchievementToast";

    public RectTransform? _bg;
    public Text? _titleText, _descText;
    public RawImage? _icon;
    public Button? _btn;
    public float showingTimes = 1f;
    public float _durTime;
    private Sequence? _co;
    private IDisposable? _click;

    /// <summary>
    /// Achievements reached while a toast is on screen, shown in order of arrival. Static, because
    /// each toast is a window of its own and the queue has to outlast it.
    /// </summary>
    private static readonly Queue<AchievementSingle> Waiting = new();
    /// <summary>
    /// True from the moment a toast is requested until its window is destroyed. While it is true,
    /// Show only queues.
    /// </summary>
    private static bool _showing;

    static AchievementToast() => FrameworkReset.Register(static () =>
    {
        // Both are reset together: a flag left true with no toast alive would make Show queue
        // without end.
        Waiting.Clear();
        _showing = false;
    });

    /// <summary>Shows the toast, or queues it behind the one on screen.</summary>
    public static void Show(AchievementSingle def)
    {
        if (_showing)
        {
            Waiting.Enqueue(def);
            return;
        }
        var ui = UIManager.InstanceNotAutoCreate;
        // With no UI manager the achievement is dropped, not queued.
        if (ui is null) return;
        // Set before the window is created, so a Show call made during creation is queued instead
        // of opening a second toast. If no window comes back, the flag is taken back, since no
        // OnDestroyWindow would follow to clear it.
        _showing = true;
        if (ui.ShowWindow<AchievementToast>(new UIWindowContextData { ["def"] = def }) is null) _showing = false;
    }

    private static void ShowNext()
    {
        // The flag has to be cleared first, or Show would put the dequeued item back at the end.
        // With B and C waiting behind A, destroying A shows B and leaves C queued until B is
        // destroyed.
        _showing = false;
        if (Waiting.Count > 0) Show(Waiting.Dequeue());
    }

    protected override void OnInitProperty(ref UIWindowProperty property)
    {
        property.windowType = UIWindowType.Top;
        property.bgMaskMode = UIWindowBgMaskMode.None;
    }

    protected override void OnInit()
    {
        _click = _btn?.OnClickDelayAsObservable().Subscribe(this, static (_, t) =>
        {
            // Stops the slide before leaving, so that the sequence's final callback does not close
            // the window a second time.
            t._co?.Kill();
            AchievementController.Instance.OpenAchievementView(null);
            t.Close(false);
        });
    }

    protected override void OnDestroyWindow()
    {
        _co?.Kill();
        _click?.Dispose();
        // Destruction is what moves the queue on, so hiding a toast without destroying it would
        // hold back those waiting. It comes last, after this toast's tween and click have been
        // released.
        ShowNext();
    }

    protected override void OnBeforeShow(UIWindowContextData? showData)
    {
        if (showData?["def"] is AchievementSingle def) SetInfo(def, 3f, 0.3f);
    }

    public void SetInfo(AchievementSingle def, float showTme, float durTime)
    {
        var n = (def.index % 10000).ToString(CultureInfo.InvariantCulture);
        // The achievement's name goes into the description field; the title field keeps the fixed
        // "reached" line from the template.
        if (_descText is not null) _descText.Value = LocalizationManager.Localize("Achievement.title" + n);
        if (_icon is not null) _icon.Texture = AchievementArt.Icon(def.index % 10000 % AchievementArt.IconCount);
        showingTimes = showTme;
        _durTime = durTime;
        if (_bg is null) return;
        // A sequence left from an earlier call would still end in Close and cut the new
        // announcement short.
        _co?.Kill();
        var shown = new Vector2(0, -UIStyle.Margin);
        // 200 units above the resting anchor, more than the panel's height of 128, so it is out of
        // sight. The template starts at the same position, which avoids a flash before the slide.
        var hidden = new Vector2(0, 200);
        _bg.AnchoredPosition = hidden;
        // With the values from OnBeforeShow the toast takes 0.1 s of delay, 0.3 s in, 0.3 + 3 s of
        // rest and 0.3 s out, 4 s in total, and then closes itself.
        _co = Tween.Sequence()
            .AppendInterval(0.1f)
            .Append(_bg.DOAnchorPos(shown, durTime).SetEase(Ease.OutCubic))
            .AppendInterval(_durTime + showingTimes)
            .Append(_bg.DOAnchorPos(hidden, durTime).SetEase(Ease.InCubic))
            .AppendCallback(() => Close(false))
            .SetTarget(_bg);
    }

    public static GameObject BuildTemplate()
    {
        var root = PopupWindows.CreateRoot("AchievementToast");
        var w = root.GameObject.AddComponent<AchievementToast>();
        var bg = UIBuilder.CreatePanel(root, "Bg", UIStyle.Panel, 28);
        bg.RectTransform.WithAnchor(AnchorPreset.TopCenter).WithPosition(0, 200).WithSize(680, 128);
        UIStyle.AddShadow(bg.RectTransform);
        w._bg = bg.RectTransform;
        var icon = UIBuilder.CreateRawImage(bg.RectTransform, "Icon", AchievementArt.Icon(0));
        icon.RectTransform.WithAnchor(AnchorPreset.MiddleLeft).WithPosition(24, 0).WithSize(88, 88);
        icon.RaycastTarget = false;
        w._icon = icon;
        var title = UIStyle.CreateText(bg.RectTransform, "Title", LocalizationManager.Localize("Achievement.Reached"), UIStyle.CaptionSize, UIStyle.Accent, UIStyle.Bold, TextAnchor.MiddleLeft);
        title.RectTransform.Stretch(136, 64, 24, 16);
        title.RaycastTarget = false;
        w._titleText = title;
        var desc = UIStyle.CreateText(bg.RectTransform, "Desc", "", UIStyle.BodySize, UIStyle.TextPrimary, UIStyle.SemiBold, TextAnchor.MiddleLeft);
        desc.RectTransform.Stretch(136, 16, 24, 56);
        desc.RaycastTarget = false;
        w._descText = desc;
        w._btn = bg.GameObject.AddComponent<Button>();
        // The panel itself is the tap target; icon and texts ignore raycasts so that they do not
        // get in its way.
        w._btn.TargetGraphic = bg;
        return PopupWindows.Finish(root);
    }
}

/// <summary>The achievements button of the player's page: a trophy with a red dot while something new was reached; shown only while achievements are on.</summary>
public sealed class AchievementEntryButton : Behaviour
{
    /// <summary>
    /// The visible part, a child of the object carrying this component. Only the child is switched
    /// off, so Update keeps running on the holder and can bring it back.
    /// </summary>
    public GameObject? body;
    public GameObject? redDot;
    private Button? _button;
    private IDisposable? _click;
    private readonly Action _refresh;

    public AchievementEntryButton() => _refresh = Refresh;

    public static AchievementEntryButton Build(RectTransform parent, Vector2 position)
    {
        var holder = UIBuilder.CreateRect(parent, "Achievements");
        holder.WithAnchor(AnchorPreset.TopRight).WithPosition(position.X, position.Y).WithSize(64, 64);
        // Added before the disc exists, so body, redDot and _button are assigned only afterwards.
        // Code that may run earlier has to allow for null.
        var entry = holder.GameObject.AddComponent<AchievementEntryButton>();
        var disc = UIBuilder.CreateImage(holder, "Button", UIStyle.Panel, UISprites.Circle());
        disc.RectTransform.Stretch();
        entry.body = disc.GameObject;
        var icon = UIBuilder.CreateRawImage(disc.RectTransform, "Icon", AchievementArt.Icon(0));
        icon.RectTransform.Stretch(4);
        icon.RaycastTarget = false;
        var dot = UIBuilder.CreateImage(disc.RectTransform, "RedDot", UIStyle.Accent, UISprites.Circle());
        dot.RectTransform.WithAnchor(AnchorPreset.TopRight).WithPosition(2, 2).WithSize(20, 20);
        dot.RaycastTarget = false;
        entry.redDot = dot.GameObject;
        entry._button = disc.GameObject.AddComponent<Button>();
        entry._button.TargetGraphic = disc;
        return entry;
    }

    /// <summary>
    /// Binds in Start rather than in the constructor, because Build sets _button after adding the
    /// component.
    /// </summary>
    protected override void Start() =>
        _click = _button?.OnClickDelayAsObservable().Subscribe(static _ => AchievementController.Instance.OpenAchievementView(null));

    protected override void OnEnable()
    {
        // Listens only while enabled, and refreshes at once because changes made in the meantime
        // went unnoticed.
        EventManager.OnUpdateAchieveRed += _refresh;
        Refresh();
    }

    protected override void OnDisable() => EventManager.OnUpdateAchieveRed -= _refresh;

    protected override void Update()
    {
        // Polled each frame, so the button follows the feature being switched on or off without an
        // event. SetActive is called only when the value differs.
        var on = AchievementModel.Instance.IsWork;
        if (body is not null && body.ActiveSelf != on) body.SetActive(on);
    }

    /// <summary>
    /// The dot shows while the model counts at least one achievement for it. Before Build has
    /// assigned the dot, this sets nothing.
    /// </summary>
    private void Refresh() => redDot?.SetActive(AchievementModel.Instance.RedAchieveCount() > 0);

    protected override void OnDestroy() => _click?.Dispose();
}
