/*
 * Shows received pictures as cards that are swiped away one by one. Init makes a card for each id
 * in a hidden layer, and Place brings the current card and the next into view. The drag tool then
 * calls UpdateCell, which hands the top card to MoveCell and places the following pair. Each card
 * starts loading its own picture and turns a spinner until SetImage. curIndex and _cells carry the
 * state between swipes, so Init has to run before a swipe can do anything.
 */
using System.Numerics;
using R3;
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.UI;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Progression.Rewards;

/// <summary>
/// The newly received bonus pictures as a stack of cards: an upward swipe sends the top card flying and brings
/// the next one forward; the last card stays. "Got it" and the back key close the window.
/// </summary>
[UIResPath(Path)]
public sealed class RewardWindowView : BaseWindow, IWindowAnimation
{
    public const string Path = "Prefabs/PopUpWindows/RewardWindowView";

    public RectTransform? panel, _cellParTran, _tempCellParTran, _cellRemoveParTran;
    public DragTool? _dragTool;
    public Button? closeBtn;
    /// <summary>
    /// y grows upward, so the card behind sits 40 below the front one and its lower edge shows.
    /// </summary>
    public float _moveTime = 0.25f, _heigthSpacing = 50f, _topHeight = -80f, _downHeight = -120f;
    public RewardWindowCell? _curCell;
    public int totalCount, curIndex;
    public readonly List<Tween> tweeners = new();
    /// <summary>
    /// Cards swiped away stay in the list after they are destroyed, so that curIndex keeps pointing
    /// at the right entry until the next Init.
    /// </summary>
    public readonly List<RewardWindowCell> _cells = new();

    protected override void OnInitProperty(ref UIWindowProperty property)
    {
        property.windowType = UIWindowType.Popup2;
        property.bgMaskMode = UIWindowBgMaskMode.None;
    }

    protected override void OnInit() => closeBtn?.OnClickDelayAsObservable().Subscribe(this, static (_, w) => w.CloseWindow());

    public void Init(List<int> ids, Action? callBack)
    {
        callBack?.Invoke();
        foreach (var cell in _cells) if (cell) EngineObject.Destroy(cell.GameObject);
        _cells.Clear();
        totalCount = ids.Count;
        curIndex = 0;
        // An empty list must stop here, as Place(0) would index past its end; a swipe then does
        // nothing either, since 0 ≥ −1 in UpdateCell.
        if (totalCount == 0 || _tempCellParTran is null || _cellParTran is null) return;
        // Assigned, not added, so a second Init does not make one swipe move two cards.
        if (_dragTool is not null) _dragTool._onEndDragCallBack = UpdateCell;
        foreach (var id in ids)
        {
            // The cards start loading now, while still in the hidden layer, so later pictures may
            // be ready before their turn.
            var cell = RewardWindowCell.Create(_tempCellParTran);
            cell.Init(id);
            _cells.Add(cell);
        }
        Place(0);
    }

    // The current card on top, the one after it behind.
    private void Place(int index)
    {
        _curCell = _cells[index];
        Put(_curCell, _topHeight, first: false);
        // The next card becomes the first sibling, which keeps the current one drawn over it even
        // though that one was itself put first a swipe earlier.
        if (index + 1 < _cells.Count) Put(_cells[index + 1], _downHeight, first: true);
    }

    private void Put(RewardWindowCell cell, float y, bool first)
    {
        var rect = (RectTransform)cell.Transform;
        rect.SetParent(_cellParTran, false);
        if (first) rect.SetAsFirstSibling();
        rect.AnchoredPosition = new Vector2(0, y);
        rect.LocalScale = Vector3.One;
    }

    /// <summary>An upward swipe: the next card, unless the top one is the last.</summary>
    public void UpdateCell()
    {
        // With 3 cards, swipes at index 0 and 1 advance; at 2 the test 2 ≥ 2 stops, and the last
        // card stays.
        if (curIndex >= totalCount - 1 || _curCell is null) return;
        MoveCell(_curCell);
        curIndex++;
        Place(curIndex);
    }

    public void MoveCell(RewardWindowCell cell)
    {
        var rect = (RectTransform)cell.Transform;
        // Leaves the card layer, so the next Place does not affect its order. Its local position
        // is kept and both layers have the same origin, so it does not jump: it flies from −80 to
        // 70.
        rect.SetParent(_cellRemoveParTran, false);
        var y = rect.AnchoredPosition.Y;
        Tween? tween = null;
        tween = Tween.To(() => rect.AnchoredPosition.Y, v => rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, v), y + 150f, _moveTime)
            .SetTarget(rect)
            .OnComplete(() =>
            {
                if (tween is not null) tweeners.Remove(tween);
                if (cell) EngineObject.Destroy(cell.GameObject);
            });
        tweeners.Add(tween);
    }

    public void CloseWindow() => Hide();

    protected override void OnAndroidBackDown() => CloseWindow();

    protected override void OnDestroyWindow()
    {
        // A copy is walked, because a tween ending here may take itself out of the list, and
        // changing a list during foreach throws.
        foreach (var t in tweeners.ToArray()) t.Kill();
        tweeners.Clear();
    }

    public void EnterAnimation(UIWindowContextData? data, Action onComplete) => PopupWindows.Open(panel, onComplete);

    public void ExitAnimation(UIWindowContextData? data, Action onComplete) => PopupWindows.Close(panel, onComplete);

#pragma warning disable CA2255 // built-in templates are registered when the game loads
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterTemplate() => PopupWindows.RegisterTemplate(Path, BuildTemplate);

    public static GameObject BuildTemplate()
    {
        var root = PopupWindows.CreateRoot("RewardWindowView");
        var shade = UIBuilder.CreateImage(root, "Shade", new Color(0, 0, 0, 0.6f));
        shade.RectTransform.Stretch();
        var w = root.GameObject.AddComponent<RewardWindowView>();
        w._dragTool = shade.GameObject.AddComponent<DragTool>();
        var panel = UIBuilder.CreateRect(root, "Panel");
        panel.WithAnchor(AnchorPreset.MiddleCenter).WithSize(560, 900);
        w.panel = panel;
        var title = UIStyle.CreateText(panel, "Title", "Bonus pictures for you!", UIStyle.HeadingSize, Color.White, UIStyle.Bold);
        title.RectTransform.WithAnchor(AnchorPreset.TopCenter).WithSize(560, 56).WithPosition(0, 0);
        var hint = UIStyle.CreateText(panel, "Hint", "Swipe up for the next one", UIStyle.CaptionSize + 4, Color.White);
        hint.RectTransform.WithAnchor(AnchorPreset.TopCenter).WithSize(560, 40).WithPosition(0, -56);
        w._cellRemoveParTran = Layer(panel, "Removed");
        w._cellParTran = Layer(panel, "Cells");
        w._tempCellParTran = Layer(panel, "Waiting");
        w._tempCellParTran.GameObject.SetActive(false);
        // Put above the other layers, so a flying card passes over the stack; the close button is
        // added afterwards and stays on top.
        w._cellRemoveParTran.SetAsLastSibling();
        w.closeBtn = PopupWindows.AddBottomButton(panel, "Close", "Got it", UIStyle.Accent, Color.White, 0, 0, 360);
        return PopupWindows.Finish(root);
    }

    private static RectTransform Layer(RectTransform panel, string name)
    {
        var layer = UIBuilder.CreateRect(panel, name);
        // A layer of no size is only an origin. Cards hang from it by their top edge, so the front
        // one starts at −40 − 80 = −120 under the panel's top.
        layer.WithAnchor(AnchorPreset.TopCenter).WithSize(0, 0).WithPosition(0, -40);
        return layer;
    }
}

/// <summary>One card: the bonus picture's preview, with a turning spinner until it arrives.</summary>
public sealed class RewardWindowCell : Behaviour
{
    public RawImage? m_mainImage;
    public Image? m_LoadingImage;
    public Tween? mLoadingAnim;
    public string _imgUrl = "";
    public int id;

    public static RewardWindowCell Create(RectTransform parent)
    {
        var card = UIStyle.CreatePanel(parent, "Card", 480, 560);
        card.RectTransform.WithAnchor(AnchorPreset.TopCenter).WithPivot(0.5f, 1f);
        UIStyle.AddShadow(card.RectTransform);
        var cell = card.GameObject.AddComponent<RewardWindowCell>();
        var image = UIBuilder.CreateRawImage(card.RectTransform, "Picture", null);
        image.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(440, 440);
        image.RaycastTarget = false;
        image.GameObject.SetActive(false);
        cell.m_mainImage = image;
        var spinner = UIBuilder.CreatePanel(card.RectTransform, "Loading", UIStyle.Divider, 8);
        spinner.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(64, 64);
        spinner.RaycastTarget = false;
        cell.m_LoadingImage = spinner;
        return cell;
    }

    public void Init(int pictureId)
    {
        id = pictureId;
        if (m_LoadingImage is { } spin)
        {
            spin.GameObject.SetActive(true);
            spin.Transform.LocalEulerAngles = Vector3.Zero;
            mLoadingAnim?.Kill();
            var angle = 0f;
            // Half a turn a second, without end. A square looks the same at 180° as at 0°, so the
            // restart does not show.
            mLoadingAnim = Tween.To(() => angle, a => { angle = a; if (spin) spin.Transform.LocalEulerAngles = new Vector3(0, 0, a); }, 180f, 1f)
                .SetLoops(-1).SetTarget(spin);
        }
        var item = SODataManager.Instance?.GetItemData(pictureId);
        if (item is null) return;
        _imgUrl = Util.Utils.GetCompressedImage(item.preview);
        // Nothing awaits this task, so LoadAsync has to log its own failures.
        _ = LoadAsync(pictureId);
    }

    private async Task LoadAsync(int pictureId)
    {
        try
        {
            var manager = ResourceManager.Instance;
            if (manager is null) return;
            var texture = await manager.LoadFrom2LvAsyncById(pictureId);
            // The card may have been swiped away, or the window destroyed, during the await.
            if (texture is not null && !IsDestroyed) SetImage(texture);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning("[bonus] the card's picture did not load: " + e.Message);
        }
    }

    public void SetImage(Texture texture)
    {
        if (m_mainImage is not null)
        {
            m_mainImage.Texture = texture;
            m_mainImage.GameObject.SetActive(true);
        }
        mLoadingAnim?.Kill();
        mLoadingAnim = null;
        m_LoadingImage?.GameObject.SetActive(false);
    }

    /// <summary>
    /// The endless spinner tween would otherwise go on after the card is gone.
    /// </summary>
    protected override void OnDestroy() => mLoadingAnim?.Kill();
}
