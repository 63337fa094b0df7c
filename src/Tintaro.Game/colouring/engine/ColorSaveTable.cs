using Tintaro.Engine;

namespace Tintaro.Game.Colouring.Engine;

/// <summary>
/// Per-colour counters of the picture in hand: one state per colour of the table, in table order. Shared by
/// all pictures and rebuilt for each. Colour number 0 is never counted by <see cref="Init"/> and the add
/// operations. Lookups by number are O(1).
/// </summary>
public class ColorSaveTable
{
    public List<ColorRoomState> roomStateList = new();

    // The first state of each number; rebuilt whenever the list is rebuilt here.
    private readonly Dictionary<int, ColorRoomState> _byNum = new();
    private List<ColorRoomState>? _indexedList;
    private int _indexedCount = -1;

    /// <summary>
    /// One state per colour of the table (nothing filled), then each recorded pair that names one of the colour's
    /// regions counted once per listing, never beyond the colour's region count.
    /// </summary>
    public void Init(ColorTable table, ColorSaveData save)
    {
        roomStateList.Clear();
        foreach (var room in table.roomList) roomStateList.Add(new ColorRoomState(room));
        Reindex();
        foreach (var p in save.posList)
        {
            // A pair naming no region of the colour (an index past its list) is counted nowhere.
            if (p.x == 0 || !_byNum.TryGetValue(p.x, out var state) || p.y < 0 || p.y >= state.cellCount) continue;
            state.finishedCount = Math.Clamp(state.finishedCount + 1, 0, state.cellCount);
        }
    }

    /// <summary>The first state with the number; when there is none, logs and answers a new empty state (not added).</summary>
    public ColorRoomState GetRoomState(int roomNum)
    {
        if (TryGet(roomNum, out var state)) return state;
        Log.Warning("[EnterGame] ColorRoomState not found num " + roomNum);
        return new ColorRoomState();
    }

    /// <summary>One more filled region of the colour (no upper bound); nothing for an unknown number or 0.</summary>
    public void AddFinishCount(int roomNum)
    {
        if (roomNum != 0 && TryGet(roomNum, out var state)) state.finishedCount++;
    }

    /// <summary>Every region of the colour filled; nothing for an unknown number or 0.</summary>
    public void AddFinishRoom(int roomNum)
    {
        if (roomNum != 0 && TryGet(roomNum, out var state)) state.finishedCount = state.cellCount;
    }

    /// <summary>The colour exists and counts as finished.</summary>
    public bool IsFinish(int roomNum) => TryGet(roomNum, out var state) && state.IsFinish();

    /// <summary>The number of the first colour similar to <paramref name="color"/> (CIE76 below 5); 0 when none is.</summary>
    public int GetNumberByColor(Color color)
    {
        foreach (var state in roomStateList)
            if (PaintUtil.IsSimilarColor(state.color, color, 5)) return state.num;
        return 0;
    }

    /// <summary>The number of the first colour in list order that is not finished; 0 when all are.</summary>
    public int GetFirstNotFilledColorNumber()
    {
        foreach (var state in roomStateList)
            if (!state.IsFinish()) return state.num;
        return 0;
    }

    /// <summary>Same as <see cref="GetFirstNotFilledColorNumber"/>.</summary>
    public int GetNoFillFinishMinColorNumber() => GetFirstNotFilledColorNumber();

    /// <summary>
    /// The colour to offer after colour <paramref name="curNumber"/>, taking the number as a list position:
    /// forward from position curNumber (a colour without regions is answered at once, finished ones are
    /// skipped), then backward from curNumber − 1; −1 when every colour is finished.
    /// </summary>
    public int GetNearNoFillColorNumber(int curNumber)
    {
        var count = roomStateList.Count;
        for (var p = Math.Max(curNumber, 0); p <= count - 1; p++)
        {
            var state = roomStateList[p];
            if (state.cellCount <= 0) return state.num;
            if (!state.IsFinish()) return state.num;
        }
        for (var p = Math.Min(curNumber - 1, count - 1); p >= 0; p--)
        {
            var state = roomStateList[p];
            if (!state.IsFinish()) return state.num;
        }
        return -1;
    }

    /// <summary>Rebuilds the states and spreads <paramref name="finishCount"/> filled regions over the colours in table order.</summary>
    public void SetFinishCount(ColorTable table, int finishCount)
    {
        roomStateList.Clear();
        var remaining = finishCount;
        foreach (var room in table.roomList)
        {
            var state = new ColorRoomState(room);
            if (remaining > 0)
            {
                state.finishedCount = Math.Min(remaining, state.cellCount);
                remaining -= state.finishedCount;
            }
            roomStateList.Add(state);
        }
        Reindex();
    }

    private bool TryGet(int num, out ColorRoomState state)
    {
        if (!ReferenceEquals(_indexedList, roomStateList) || _indexedCount != roomStateList.Count) Reindex();
        return _byNum.TryGetValue(num, out state!);
    }

    private void Reindex()
    {
        _byNum.Clear();
        foreach (var state in roomStateList) _byNum.TryAdd(state.num, state);
        _indexedList = roomStateList;
        _indexedCount = roomStateList.Count;
    }
}
