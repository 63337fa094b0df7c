using System.Numerics;
using Tintaro.Engine;
using Tintaro.Engine.UI;
using Tintaro.Game.Flow;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Library;

/// <summary>How an element that follows the lists stops: scrolled out whole, kept in view, or not switched.</summary>
public enum StayTopType
{
    FullOutSide = 0,
    ShowInScreen = 1,
    None = 2,
}

/// <summary>The element that follows the lists and how it stops.</summary>
[Serializable]
public sealed class MoveGo
{
    public StayTopType stayTopType = StayTopType.FullOutSide;
    public RectTransform? moveGoItem;
}

/// <summary>
/// A link on the content of a scrolling list: each scroll change moves the elements that follow the lists
/// (<see cref="receiveMoves"/>) by how far the content is from its rest position; the elements' offsets come
/// back through <see cref="UpdatePagePos"/>, and the other lists line up with them.
/// </summary>
public class SendMove : Behaviour
{
    /// <summary>The last offset reported by an element (shared by every link).</summary>
    public static float lastOffset;

    static SendMove() => FrameworkReset.Register(static () => lastOffset = 0f);

    public int index;
    public ScrollRect? verticalScroll;
    public RectTransform? rectTransform;
    public float originPosY;
    public List<ReceiveMove> receiveMoves = new();
    public bool isIgnoreTopBar = true;

    private bool _linked;

    protected override void Start() => Link();

    /// <summary>Listens to its list's scrolling once and, unless <see cref="isIgnoreTopBar"/>, to the elements' offsets.</summary>
    protected void Link()
    {
        if (_linked) return;
        _linked = true;
        verticalScroll?.OnValueChanged.AddListener(OnScrollRectMove);
        if (isIgnoreTopBar) return;
        foreach (var receive in receiveMoves) receive.InitAction(UpdatePagePos);
    }

    protected override void OnDestroy()
    {
        verticalScroll?.OnValueChanged.RemoveListener(OnScrollRectMove);
        foreach (var receive in receiveMoves) receive.RemoveAction(UpdatePagePos);
    }

    /// <summary>The list scrolled: every element follows by the content's distance from its rest position.</summary>
    public virtual void OnScrollRectMove(Vector2 vector) => Report();

    protected void Report()
    {
        if (rectTransform is null) return;
        var d = rectTransform.AnchoredPosition.Y - originPosY;
        foreach (var receive in receiveMoves) receive.UpdatePos(d, isIgnoreTopBar ? 0 : index);
    }

    /// <summary>An element's offset from the link <paramref name="from"/>: the other lists take it as their content's position.</summary>
    public void UpdatePagePos(int from, float offset)
    {
        if (from == index || rectTransform is null) return;
        lastOffset = offset;
        GameConfig.PageLastOffset = offset;
        GameConfig.PageContentOffset = rectTransform.AnchoredPosition.Y;
        rectTransform.AnchoredPosition = new Vector2(rectTransform.AnchoredPosition.X, offset);
    }
}

/// <summary>The link of a gallery page: its own number, and it reports only while its page is the one shown.</summary>
public sealed class SendMoveMul : SendMove
{
    public BaseScrollView? m_Vpage;

    // Link numbers when no game mode runs (a page shown on its own); far from the game mode's.
    private static int s_spareIndex = 1_000_000;

    /// <summary>Links a page's list to the elements: the next link number of the run, listening at once.</summary>
    public static SendMoveMul Attach(BaseScrollView page, IEnumerable<ReceiveMove> receives)
    {
        var link = page.content!.GameObject.AddComponent<SendMoveMul>();
        link.m_Vpage = page;
        link.verticalScroll = page.scrollRect;
        link.rectTransform = page.content;
        link.isIgnoreTopBar = false;
        link.receiveMoves.AddRange(receives);
        link.index = GameMode.HasInstance && GameMode.Instance is { } mode ? mode.homePageIndex++ : s_spareIndex++;
        link.Link();
        return link;
    }

    public override void OnScrollRectMove(Vector2 vector)
    {
        if (m_Vpage is { m_IsMiddle: true }) Report();
    }

    /// <summary>Reports the link's position again, shown page or not.</summary>
    public void ReturnSetInit() => Report();

    /// <summary>Moves the content to the last offset the elements reported.</summary>
    public void SetContentLastPos()
    {
        if (rectTransform is null) return;
        rectTransform.AnchoredPosition = new Vector2(rectTransform.AnchoredPosition.X, GameConfig.PageLastOffset);
    }
}

/// <summary>
/// An element that follows the lists' scrolling (the gallery's top area): it moves up with the content until
/// its limit and never below its rest position; <see cref="moveToTopShow"/> shows while it is at its limit.
/// </summary>
public sealed class ReceiveMove : Behaviour
{
    public MoveGo moveGo = new();
    public GameObject? moveToTopShow;
    public float originPosY;
    /// <summary>How far a <see cref="StayTopType.ShowInScreen"/> element moves before it stays (0: it stays put).</summary>
    public float stayLimit;
    public bool isSendSelfMove;
    public Action<int, float>? updatePagePos;

    private bool _hasOrigin;

    protected override void Awake() => TakeOrigin();

    private void TakeOrigin()
    {
        if (_hasOrigin || moveGo.moveGoItem is null) return;
        _hasOrigin = true;
        originPosY = moveGo.moveGoItem.AnchoredPosition.Y;
    }

    public void InitAction(Action<int, float> action) => updatePagePos += action;

    public void RemoveAction(Action<int, float> action) => updatePagePos -= action;

    /// <summary>Follows a list's content by <paramref name="offset"/> (reported by link <paramref name="currentMovePageIndex"/>).</summary>
    public void UpdatePos(float offset, int currentMovePageIndex)
    {
        var item = moveGo.moveGoItem;
        if (item is null) return;
        TakeOrigin();
        var limit = moveGo.stayTopType == StayTopType.FullOutSide ? item.Rect.Height : stayLimit;
        bool atLimit;
        float y;
        if (originPosY + offset >= limit)
        {
            y = limit;
            atLimit = true;
        }
        else
        {
            y = MathF.Max(originPosY, originPosY + offset);
            atLimit = false;
        }
        item.AnchoredPosition = new Vector2(item.AnchoredPosition.X, y);
        switch (moveGo.stayTopType)
        {
            case StayTopType.ShowInScreen:
                if (moveToTopShow is not null && moveToTopShow.ActiveSelf != atLimit) moveToTopShow.SetActive(atLimit);
                break;
            case StayTopType.FullOutSide:
                if (item.GameObject.ActiveSelf == atLimit) item.GameObject.SetActive(!atLimit);
                break;
        }
        if (isSendSelfMove) updatePagePos?.Invoke(currentMovePageIndex, y - originPosY);
    }
}
