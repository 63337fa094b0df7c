using System.Numerics;
using Tintaro.Engine;
using Tintaro.Engine.Rendering;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Colouring.Screens;

/// <summary>
/// Tap to fill: sits on the picture root beside <see cref="PaintDragCtrl"/> and listens to its tap and long-press
/// reports. A tap maps the finger onto the mark image, searches outward from the pixel under it for an open region
/// of the selected colour (<see cref="MarkPixelSearch"/>), records the fill (<see cref="PaintModel.AddNewSave"/>),
/// hands over to the painting controller's after-fill step and plays the click effect. A long press tells the
/// palette which colour lies under the finger (<see cref="EventManager.OnLongPressDown"/>). It also makes the
/// number labels and retires them as their regions fill (on every <see cref="NumberEvent.StartCheck"/>).
/// </summary>
/// <remarks>
/// Set-up order: the picture is loaded into the model, the scene is built (<see cref="PaintSceneBuilder"/>), then
/// <see cref="InitPaintingUI"/> raises <see cref="EventManager.OnPaintInitReady"/> — whose handler (the painting
/// controller) calls <see cref="InitColorNumber"/> — and switches the picture root on.
/// </remarks>
public sealed class PaintingUI : Behaviour
{
    private static readonly List<ColorNumber> NoLabels = new();

    // ---- set with the scene ----------------------------------------------------------------------

    /// <summary>The camera taps are read through (the main camera when unset; taken at set-up).</summary>
    public Camera? gameCamera;
    /// <summary>The picture quad (a 1 × 1 quad scaled to the picture) a tap is mapped onto.</summary>
    public Transform? pictureQuad;
    /// <summary>The number labels: their layer is the labels' parent, a child of the picture root.</summary>
    public ColorNumberLayer? allColorNumberPar;
    /// <summary>The colouring model (the shared one when unset).</summary>
    public PaintModel? model;
    /// <summary>
    /// What runs after every fill this component records. Unset: <c>PaintController.Instance.PaintOnce()</c>, or,
    /// in a scene without a painting controller, just <see cref="NumberEvent.StartCheck"/> so the labels follow.
    /// </summary>
    public Action? paintOnce;
    /// <summary>After a tap filled a region: the region and the tap's screen position (after the click effect).</summary>
    public Action<(int number, int region), Vector2>? onFilled;

    // ---- set at run time -------------------------------------------------------------------------

    /// <summary>The gestures of the same object.</summary>
    public PaintDragCtrl? m_DragCtrl;

    /// <summary>The live labels, in creation order (read by the bucket animation).</summary>
    public List<ColorNumber> m_numbers => allColorNumberPar?.m_numbers ?? NoLabels;

    private Action<Vector2>? _onPressUp;
    private Action<Vector2>? _onLongPress;
    private Action? _onStartCheck;
    private Action<ColorNumber>? _onLabelFilled;
    private NumberRegion[] _regions = Array.Empty<NumberRegion>();

    /// <summary>The model in use.</summary>
    public PaintModel Model => model ?? PaintModel.Instance;

    /// <summary>Taps that filled a region since the scene started.</summary>
    public int FillCount { get; private set; }

    // ---- set-up ----------------------------------------------------------------------------------

    /// <summary>
    /// Wires the gesture reports, raises <see cref="EventManager.OnPaintInitReady"/> (the painting controller makes the
    /// labels in its handler), switches the picture root on with its gestures free, and takes the main camera when
    /// none is set. Call once the picture is in the model; a second call only raises the signal again.
    /// </summary>
    public void InitPaintingUI()
    {
        m_DragCtrl ??= GetComponent<PaintDragCtrl>();
        if (m_DragCtrl is not null && _onPressUp is null)
        {
            _onPressUp = OnPressUp;
            _onLongPress = OnLongPressDown;
            m_DragCtrl.onPressUp += _onPressUp;
            m_DragCtrl.onLongPressDown += _onLongPress;
        }
        EventManager.OnPaintInitReady.Invoke();
        GameObject.SetActive(true);
        if (m_DragCtrl is not null) m_DragCtrl.m_isCanMove = true;
        gameCamera ??= Camera.Main;
    }

    /// <summary>
    /// (Re)makes the labels: one per open region of the fill table, in table order, at its centre in the picture-local
    /// frame; and makes sure the labels check their regions on every <see cref="NumberEvent.StartCheck"/>.
    /// </summary>
    public void InitColorNumber()
    {
        var labels = allColorNumberPar;
        if (labels is null) return;
        var m = Model;
        var infos = m.paintingData.colorCellInfos;
        var n = 0;
        foreach (var info in infos) n += info.colorNumberInfos.Count;
        if (_regions.Length < n) _regions = new NumberRegion[n];
        var k = 0;
        foreach (var info in infos)
            foreach (var region in info.colorNumberInfos)
                _regions[k++] = NumberRegion.From(region);
        labels.SetRegions(_regions.AsSpan(0, k), m.quadSize.Value, m.halfPara);
        _onLabelFilled ??= OnLabelFilled;
        labels.onFilled = _onLabelFilled;
        if (_onStartCheck is null)
        {
            _onStartCheck = StartCheckNumberState;
            NumberEvent.StartCheck += _onStartCheck;
        }
    }

    protected override void OnDestroy()
    {
        if (m_DragCtrl is not null && _onPressUp is not null)
        {
            m_DragCtrl.onPressUp -= _onPressUp;
            m_DragCtrl.onLongPressDown -= _onLongPress;
        }
        _onPressUp = null;
        _onLongPress = null;
        if (_onStartCheck is not null) NumberEvent.StartCheck -= _onStartCheck;
        _onStartCheck = null;
    }

    // ---- labels ----------------------------------------------------------------------------------

    /// <summary>Every open label asks the progress record whether its region is filled; the filled ones retire.</summary>
    public void StartCheckNumberState()
    {
        // After a tap only its own region changed: its label retires directly rather than every label asking.
        if (_tapFill is { } tap)
        {
            _tapFill = null;
            allColorNumberPar?.MarkFilled(tap.x, tap.y);
            return;
        }
        if (allColorNumberPar is { } labels && Model.saveData is { } save) labels.StartCheckNumberState(save);
    }

    // The region the tap in progress filled, until the check it raises has retired its label.
    private (int x, int y)? _tapFill;

    private void OnLabelFilled(ColorNumber label)
    {
        NumberEvent.OnFilledColor.Invoke();
        var m = Model;
        var info = m.paintingData.GetRegion(label.data.num, label.data.roomIndex)
            ?? new ColorNumberInfo(label.data.num, label.data.roomIndex, label.data.center, label.data.radius, true);
        m.AddSuccessPoint(info);
    }

    // ---- taps ------------------------------------------------------------------------------------

    /// <summary>A tap: ignored while the hint zoom runs, otherwise <see cref="StartPaint"/>.</summary>
    public void OnPressUp(Vector2 screen)
    {
        if (m_DragCtrl is { IsFocusTweening: true }) return;
        StartPaint(screen);
    }

    /// <summary>A long press: the colour number under the finger (0 beside the picture) goes to the palette.</summary>
    public void OnLongPressDown(Vector2 screen) => EventManager.OnLongPressDown.Invoke(GetClickColorNumber(screen));

    /// <summary>The colour number of the mark pixel under a screen point (clamped into the image); 0 beside the picture.</summary>
    public int GetClickColorNumber(Vector2 screen) =>
        TryGetMarkPixel(screen, out var px) ? Model.GetMarkPair(px.x, px.y).x : 0;

    /// <summary>The mark pixel under a screen point; false beside the picture or without a camera or quad.</summary>
    public bool TryGetMarkPixel(Vector2 screen, out (int x, int y) pixel)
    {
        pixel = default;
        var cam = gameCamera is { IsDestroyed: false } c ? c : Camera.Main;
        if (cam is null || pictureQuad is null || pictureQuad.IsDestroyed) return false;
        var m = Model;
        return PictureFrame.ScreenToMarkPixel(cam, pictureQuad, screen, m.quadSize.Value, m.halfPara, out pixel);
    }

    /// <summary>
    /// Fills the open region of the selected colour that the tap meant: the one under the finger, else the nearest
    /// within <see cref="MarkPixelSearch.SearchRadius"/> mark pixels. At most one region per tap; a tap that finds
    /// none changes nothing and gives no feedback. True when a region was filled.
    /// </summary>
    public bool StartPaint(Vector2 screen)
    {
        var m = Model;
        if (m.saveData is not { } save || m.markTex is not { IsReadable: true } mark) return false;
        if (!TryGetMarkPixel(screen, out var px)) return false;
        var filter = new TapFilter(m, save, m.selectNum.Value);
        if (!MarkPixelSearch.Find(px.x, px.y, mark.GetRawData(), mark.BytesPerPixel, mark.Width, mark.Height, in filter, out var pair, out _))
            return false;
        if (!m.AddNewSave(pair)) return false;
        FillCount++;
        AudioManager.Instance?.PlayEffect(E_audioEffectType.click1);
        _tapFill = pair;
        PaintOnce();
        if (_tapFill is { } left)
        {
            _tapFill = null;
            allColorNumberPar?.MarkFilled(left.x, left.y);
        }
        if (EffectsModel.isShowClickEffect) GamingUICtr.Instance?.m_ui?.PlayClickEffect(new Vector3(screen, 0f));
        onFilled?.Invoke(pair, screen);
        return true;
    }

    private void PaintOnce()
    {
        if (paintOnce is not null) paintOnce();
        else if (PaintController.Instance is { } controller) controller.PaintOnce();
        else NumberEvent.StartCheck.Invoke();
    }

    /// <summary>An open region of the selected colour that the table knows.</summary>
    private readonly struct TapFilter : IMarkPairFilter
    {
        private readonly PaintModel _model;
        private readonly ColorSaveData _save;
        private readonly int _selected;

        public TapFilter(PaintModel model, ColorSaveData save, int selected)
        {
            _model = model;
            _save = save;
            _selected = selected;
        }

        public bool Accept(int number, int region) =>
            number == _selected && !_save.Contains(number, region) && _model.IsRegion(number, region);
    }
}
