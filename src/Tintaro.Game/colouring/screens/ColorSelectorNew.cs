using System.Numerics;
using Tintaro.Engine;
using Tintaro.Engine.UI;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Framework;
using Tintaro.Game.Util;
using Color = Tintaro.Engine.Color;

namespace Tintaro.Game.Colouring.Screens;

/// <summary>
/// The palette strip at the bottom of the painting screen: one cell per colour, the selected colour
/// scrolled to the middle, and the next open colour chosen by itself when the selected one is completed.
/// </summary>
public sealed class ColorSelectorNew : Behaviour
{
    public const string TemplatePath = "Prefabs/Gaming/ColorSelectorNew";
    public const float CentreDelay = 0.1f;
    public const float ScrollDelay = 0.2f;
    public const float ScrollSeconds = 0.4f;

    // Set with the layout.
    public string colorCellTemplate = ColorCellTemplate.Path;
    public RectTransform? content;
    public ScrollRect? scroll;
    public HorizontalLayoutGroup? horizontalLayout;

    // Set at run time.
    public readonly List<ColorCellNew> colorcellsList = new();
    public float spacing;
    public float rectOffSet;
    public int lastChooseColorNumber;
    public int nowChooseColorNumber;

    private Sequence? _centring;
    private bool _subscribed;

    /// <summary>The scroll target the last centring computed (for tools and tests).</summary>
    public float LastCentreTarget { get; private set; }

    /// <summary>How many times a centring scroll started.</summary>
    public int CentringCount { get; private set; }

    protected override void Start() => Subscribe();

    private void Subscribe()
    {
        if (_subscribed) return;
        _subscribed = true;
        NumberEvent.StartCheck += CheckProgress;
        EventManager.OnLongPressDown += OnLongPress;
    }

    protected override void OnDestroy()
    {
        _centring?.Kill();
        colorcellsList.Clear();
        if (!_subscribed) return;
        NumberEvent.StartCheck -= CheckProgress;
        EventManager.OnLongPressDown -= OnLongPress;
        _subscribed = false;
    }

    /// <summary>Builds the cells and selects the first unfinished colour.</summary>
    public void InitColorSelector(List<ColorCellInfo>? colors)
    {
        if (colors is null) return;
        Subscribe();
        if (horizontalLayout is not null)
        {
            spacing = horizontalLayout.Spacing;
            rectOffSet = horizontalLayout.Padding.Left + horizontalLayout.Padding.Right;
        }
        foreach (var info in colors)
        {
            var go = Resources.Instantiate(colorCellTemplate, content);
            var cell = go.GetComponent<ColorCellNew>();
            if (cell is null) continue;
            cell.InitColorCell(info);
            cell.OnSelectColorCallBack = OnSelectColor;
            colorcellsList.Add(cell);
        }
        var n = PaintModel.Instance.saveTable.GetFirstNotFilledColorNumber();
        var first = FindCell(n);
        // A colour without regions counts as open in the counters but shows no cell: never select a hidden cell.
        if (first is { isFinish: true }) first = NearestOpenCell(0);
        first?.SelecedColorCell();
    }

    /// <summary>On every fill: the selected colour's cell shows its progress, and a completed colour hands over to the next.</summary>
    public void CheckProgress()
    {
        var state = PaintModel.Instance.saveTable.GetRoomState(nowChooseColorNumber);
        var f = state.finishedCount;
        var t = state.cellCount;
        var finish = f == t;
        if (nowChooseColorNumber <= 0) return;
        var cell = CellAt(nowChooseColorNumber - 1);
        if (cell is null) return;
        var progress = t > 0 ? (float)f / t : 0f;
        cell.UpdateProgress(progress, finish, finish ? ChooseNextColorCell : null);
    }

    /// <summary>Selects the open colour nearest after the current one (or else before it); nothing when none is left.</summary>
    public void ChooseNextColorCell()
    {
        var n = PaintModel.Instance.saveTable.GetNearNoFillColorNumber(nowChooseColorNumber);
        if (n == -1) return;
        var next = FindCell(n);
        if (next is { isFinish: true }) next = NearestOpenCell(nowChooseColorNumber);
        next?.SelecedColorCell();
    }

    /// <summary>The first shown cell from list position <paramref name="from"/> on, or else the closest one before it.</summary>
    private ColorCellNew? NearestOpenCell(int from)
    {
        for (var i = Math.Max(from, 0); i < colorcellsList.Count; i++)
            if (!colorcellsList[i].isFinish) return colorcellsList[i];
        for (var i = Math.Min(from - 1, colorcellsList.Count - 1); i >= 0; i--)
            if (!colorcellsList[i].isFinish) return colorcellsList[i];
        return null;
    }

    private void OnLongPress(int num)
    {
        if (num < 1 || num > colorcellsList.Count) return;
        var cell = colorcellsList[num - 1];
        if (cell.isFinish) return;
        cell.SelecedColorCell();
    }

    private void OnSelectColor(int num)
    {
        nowChooseColorNumber = num;
        if (num == lastChooseColorNumber) return;
        if (lastChooseColorNumber > 0) CellAt(lastChooseColorNumber - 1)?.UnSelecedColorCell();
        lastChooseColorNumber = num;
        StartCentring();
    }

    private void StartCentring()
    {
        _centring?.Kill();
        CentringCount++;
        var start = 0f;
        var target = 0f;
        _centring = Tween.Sequence()
            .AppendInterval(CentreDelay)
            .AppendCallback(() => target = LastCentreTarget = ComputeCentreTarget())
            .AppendInterval(ScrollDelay)
            .AppendCallback(() => start = scroll?.HorizontalNormalizedPosition ?? 0f)
            .Append(Tween.To(() => 0f, k =>
            {
                if (scroll is not null) scroll.HorizontalNormalizedPosition = Math.Clamp(start + (target - start) * k, 0f, 1f);
            }, 1f, ScrollSeconds).SetEase(Ease.Linear))
            .SetTarget(this);
    }

    /// <summary>The normalised scroll position that brings the selected cell to the middle of the canvas.</summary>
    public float ComputeCentreTarget()
    {
        var cell = nowChooseColorNumber > 0 ? CellAt(nowChooseColorNumber - 1) : null;
        if (content is not null) LayoutRebuilder.ForceRebuildLayoutImmediate(content);
        var c = cell?.rectTransform?.AnchoredPosition.X ?? 0f;
        var canvasWidth = Utils.GetUICanvasSize().X;
        var w = colorcellsList.Count > 0 ? colorcellsList[0].rectTransform?.Rect.Width ?? 0f : 0f;
        var contentWidth = content?.Rect.Width ?? 0f;
        return CentreTarget(c, canvasWidth, w, contentWidth, spacing, rectOffSet);
    }

    /// <summary>
    /// (c − W/2 − (w + spacing)/2 + margins) / (C − W): c the cell's anchored x, W the canvas width, w the cell
    /// width, C the content width. A strip no wider than the canvas cannot scroll: its target is 0.
    /// </summary>
    public static float CentreTarget(float c, float canvasWidth, float cellWidth, float contentWidth, float spacing, float margins)
    {
        var range = contentWidth - canvasWidth;
        if (range <= 0f) return 0f;
        var target = (c - canvasWidth / 2f - (cellWidth + spacing) / 2f + margins) / range;
        return Math.Clamp(target, 0f, 1f);
    }

    private ColorCellNew? CellAt(int index) =>
        index >= 0 && index < colorcellsList.Count ? colorcellsList[index] : null;

    private ColorCellNew? FindCell(int num)
    {
        foreach (var cell in colorcellsList)
            if (cell.cellInfo?.num == num) return cell;
        return null;
    }
}
