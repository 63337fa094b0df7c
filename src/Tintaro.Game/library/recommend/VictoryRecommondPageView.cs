using System.Numerics;
using R3;
using Tintaro.Engine;
using Tintaro.Engine.UI;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Library;

/// <summary>
/// The page of recommended pictures opened from the finish screen: unfinished pictures sharing a tag with the
/// picture just finished, drawn at random; a pull past either end of the list draws again. Entering any picture
/// closes it; its back-to-library button closes it and the finish screen.
/// </summary>
[UIResPath(Path)]
public sealed class VictoryRecommondPageView : BaseWindow, IWindowAnimation
{
    public const string Path = "Prefabs/Views/VictoryRecommondView";
    public const float Padding = 30f;
    public const float CellsPerRow = 2f;
    /// <summary>Tags kept for matching at most.</summary>
    public const int MaxTags = 2;

    /// <summary>
    /// Closes the finish screen when one is open (it sets this when it opens the page); the back-to-library
    /// button runs it after the page has closed.
    /// </summary>
    public static Action? CloseFinishScreen;

    static VictoryRecommondPageView() => FrameworkReset.Register(static () => CloseFinishScreen = null);

    public Func<Transform, GridPhotoBtnCell> cellTemplate = PictureCellTemplate.Create;
    public RectTransform? itemParent;
    public Button? backToMain, back;
    public RectTransform? content;
    public ScrollVelocityClampEx? scrollVelocityClamp;
    public GridLayoutGroup? gridLayoutGroup;
    public readonly List<GridPhotoBtnCell> cloneItems = new();
    public List<ResourcesItem> datas = new();
    public List<ResourcesItem> allRecommondDatas = new();

    private readonly CompositeDisposable _subscriptions = new();

    protected override void OnInitProperty(ref UIWindowProperty property)
    {
        property.windowType = UIWindowType.Popup4;
        property.bgMaskMode = UIWindowBgMaskMode.None;
    }

    protected override void OnInit()
    {
        backToMain?.OnClickDelayAsObservable().Subscribe(this, static (_, w) => w.BackToLibrary()).AddTo(_subscriptions);
        back?.OnClickDelayAsObservable().Subscribe(this, static (_, w) => w.Close(true)).AddTo(_subscriptions);
        EventManager.OnEnterGameAction += OnEnterGame;
        if (scrollVelocityClamp is not null) scrollVelocityClamp.OnFreshAction = PullRefresh;
        var parent = itemParent ?? (RectTransform)Transform;
        var n = Math.Max(0, GameConfig.WinRecommendNum);
        for (var i = 0; i < n; i++)
        {
            var cell = cellTemplate(parent);
            cell.GameObject.SetActive(false);
            cloneItems.Add(cell);
        }
        if (gridLayoutGroup is not null)
        {
            var w = UIManager.Instance?.GetCanvasActiveSize().X ?? 768f;
            var side = (w - (CellsPerRow + 1) * Padding) / CellsPerRow;
            gridLayoutGroup.CellSize = new Vector2(side, side);
            gridLayoutGroup.Spacing = new Vector2(Padding, Padding);
        }
    }

    protected override void OnBeforeShow(UIWindowContextData? showData)
    {
        var current = SODataManager.Instance?.GetItemData(CurrentImage.id);
        allRecommondDatas = QualifyingPictures(current, GameConfig.WinRecommendNum);
        FillCells();
    }

    protected override void OnAndroidBackDown() => Close(true);

    protected override void OnDestroyWindow()
    {
        EventManager.OnEnterGameAction -= OnEnterGame;
        _subscriptions.Dispose();
    }

    private void OnEnterGame(ResourcesItem item)
    {
        GameConfig.recommandEnterType = RecommandEnterType.Win;
        Close(false);
    }

    private void BackToLibrary()
    {
        Close(false);
        CloseFinishScreen?.Invoke();
    }

    /// <summary>A pull past an end: a new draw (only when the page is full) and the "Updated For You" toast.</summary>
    public void PullRefresh()
    {
        if (datas.Count >= GameConfig.WinRecommendNum) FillCells();
        Toast.Show(LocalizationManager.Localize("Updated For You"), E_toastType.top, 1f);
    }

    /// <summary>Draws the shown pictures from the qualifying ones and binds the cells; cells with no picture hide.</summary>
    public void FillCells()
    {
        var n = GameConfig.WinRecommendNum;
        datas = allRecommondDatas.Count > n
            ? new List<ResourcesItem>(Util.Utils.RandomList(allRecommondDatas, n))
            : new List<ResourcesItem>(allRecommondDatas);
        for (var i = 0; i < cloneItems.Count; i++)
        {
            var cell = cloneItems[i];
            if (i < datas.Count)
            {
                cell.Init(datas[i], GridComponentFlag.None, 0, GridViewType.Recommend, Padding, CellsPerRow);
                cell.GameObject.SetActive(true);
            }
            else if (cell.Item is null)
            {
                cell.GameObject.SetActive(false);
            }
        }
    }

    /// <summary>The picture's tags for matching: its own less the excluded ones; of more than two the two heaviest.</summary>
    public static List<string> MatchingTags(ResourcesItem? current)
    {
        var tags = new List<string>();
        if (current is null || string.IsNullOrEmpty(current.tag)) return tags;
        foreach (var part in current.tag.Split(','))
        {
            if (part.Length == 0 || GameConfig.ExcludeTagValue.Contains(part) || tags.Contains(part)) continue;
            tags.Add(part);
        }
        if (tags.Count <= MaxTags) return tags;
        // Stable: equal weights keep the picture's own tag order.
        return tags.Select((t, i) => (t, i))
            .OrderByDescending(p => GameConfig.RecValue.TryGetValue(p.t, out var w) ? w : 1f)
            .ThenBy(p => p.i)
            .Take(MaxTags)
            .Select(p => p.t)
            .ToList();
    }

    /// <summary>
    /// The pictures of the catalogue that share a kept tag (as a substring of their tag text) and are open to
    /// recommend: no picture-set or level picture, no weekly picture, no diamond or perk lock, not finished.
    /// Catalogue order, topped up to <paramref name="wanted"/> with random unfinished popular pictures not listed yet.
    /// </summary>
    public static List<ResourcesItem> QualifyingPictures(ResourcesItem? current, int wanted)
    {
        var tags = MatchingTags(current);
        var result = new List<ResourcesItem>();
        var owner = SODataManager.Instance;
        var finished = ServerPlayerPicInfoModel.Instance;
        if (tags.Count > 0 && owner?.allModel is { } all)
        {
            foreach (var item in all.datas)
            {
                if (item.category is (int)E_categoryType.Jigsaw or (int)E_categoryType.level) continue;
                if (item.isWeeklyPic || item.unlock_type == (int)ResourcesUnlockType.ResourceUnlockTypeDiamondPurchase || item.isVip == 1) continue;
                if (finished.IsFinishedById(item.id) || string.IsNullOrEmpty(item.tag)) continue;
                foreach (var tag in tags)
                {
                    if (!item.tag.Contains(tag, StringComparison.Ordinal)) continue;
                    result.Add(item);
                    break;
                }
            }
        }
        if (result.Count < wanted && owner?.GetUrlModel(PageTagType.Popular) is { } popular)
        {
            // Pictures already listed are not offered twice, and a finished picture (the one just finished among
            // them) is no recommendation.
            var pool = new List<ResourcesItem>();
            foreach (var item in popular.datas)
                if (!result.Contains(item) && !finished.IsFinishedById(item.id) && item.id != current?.id) pool.Add(item);
            var missing = Math.Min(wanted - result.Count, pool.Count);
            result.AddRange(Util.Utils.RandomList(pool, missing));
        }
        return result;
    }

    public void EnterAnimation(UIWindowContextData? showData, Action onComplete) => PopupWindows.SlideIn(content, onComplete);

    public void ExitAnimation(UIWindowContextData? hideData, Action onComplete) => PopupWindows.SlideOut(content, onComplete);

    // ---- layout -------------------------------------------------------------------------------------

#pragma warning disable CA2255 // built-in templates are registered when the game loads
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterTemplate() => PopupWindows.RegisterTemplate(Path, BuildTemplate);

    public static GameObject BuildTemplate()
    {
        var root = PopupWindows.CreateRoot("VictoryRecommondPageView");
        var content = UIBuilder.CreateImage(root, "Content", UIStyle.Background);
        content.RectTransform.Stretch();

        var title = UIStyle.CreateText(content.RectTransform, "Title", LocalizationManager.Localize("Recommend.Title"), UIStyle.HeadingSize,
            UIStyle.TextPrimary, UIStyle.Bold);
        title.RectTransform.WithAnchor(AnchorPreset.StretchTop).WithSize(-2 * 140, 56).WithPosition(0, -64);
        var back = UIStyle.CreateButton(content.RectTransform, "Back", "‹", UIStyle.Panel, UIStyle.TextPrimary, 88, 88);
        back.RectTransform.WithAnchor(AnchorPreset.TopLeft).WithPosition(UIStyle.Margin, -36);
        back.GameObject.GetComponentInChildren<Text>(includeInactive: true)!.FontSize = 56;
        UIStyle.AddShadow(back.RectTransform, 44);

        var view = UIBuilder.CreateImage(content.RectTransform, "Scroll", new Color32(0, 0, 0, 0));
        view.RectTransform.Stretch(0, 168, 0, 140);
        view.GameObject.AddComponent<RectMask2D>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        var grid = UIBuilder.CreateRect(view.RectTransform, "Grid");
        grid.AnchorMin = new Vector2(0, 1);
        grid.AnchorMax = new Vector2(1, 1);
        grid.Pivot = new Vector2(0.5f, 1);
        grid.SizeDelta = Vector2.Zero;
        var layout = grid.GameObject.AddComponent<GridLayoutGroup>();
        layout.Constraint = GridLayoutGroup.GridConstraint.FixedColumnCount;
        layout.ConstraintCount = (int)CellsPerRow;
        layout.Padding = new RectOffset((int)Padding, (int)Padding, 8, (int)Padding);
        grid.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = grid;
        var clamp = view.GameObject.AddComponent<ScrollVelocityClampEx>();
        clamp.scrollRect = scroll;

        var home = PopupWindows.AddBottomButton(content.RectTransform, "BackToMain", LocalizationManager.Localize("Recommend.BackToMain"),
            UIStyle.Accent, Color.White, 0, 48, 420);

        var w = root.GameObject.AddComponent<VictoryRecommondPageView>();
        w.content = content.RectTransform;
        w.itemParent = grid;
        w.gridLayoutGroup = layout;
        w.scrollVelocityClamp = clamp;
        w.back = back;
        w.backToMain = home;
        return PopupWindows.Finish(root);
    }
}
