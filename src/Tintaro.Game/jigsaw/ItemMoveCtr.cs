using Tintaro.Engine;
using Tintaro.Engine.UI;

namespace Tintaro.Game.Jigsaw;

/// <summary>
/// The drag controller of one piece. In the tray a drag that starts mostly sideways (|dx| &gt; 2 |dy|) scrolls the
/// tray instead; any other drag picks the piece up. A piece in a group drags its whole group. The play window does
/// the moving and the dropping.
/// </summary>
public sealed class ItemMoveCtr : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public PuzzItem? pieceItem;

    /// <summary>A drag of this piece (or its group) is under way.</summary>
    public bool isDrag;

    /// <summary>The first movement of a drag counts as sideways.</summary>
    public static bool IsHorizontal(float dx, float dy) => Math.Abs(dx) > 2 * Math.Abs(dy);

    public void OnInitializePotentialDrag(PointerEventData eventData) { }

    public void OnBeginDrag(PointerEventData eventData)
    {
        var window = Panel_JigsawGame.Instance;
        if (pieceItem is null || window is null) return;
        var move = eventData.Position - eventData.PressPosition;
        if (pieceItem.pro.postion == ItemPostion.content && IsHorizontal(move.X, move.Y))
        {
            ExecuteEvents.ForwardDragToParent(GameObject, eventData);
            return;
        }
        isDrag = window.BeginDrag(pieceItem, eventData.Position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (isDrag) Panel_JigsawGame.Instance?.DragTo(eventData.Position);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!isDrag) return;
        isDrag = false;
        Panel_JigsawGame.Instance?.EndDrag(eventData.Position);
    }

    protected override void OnDisable()
    {
        if (!isDrag) return;
        isDrag = false;
        Panel_JigsawGame.Instance?.CancelDrag();
    }
}
