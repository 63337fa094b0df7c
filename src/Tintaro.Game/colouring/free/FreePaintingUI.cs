using System.Numerics;
using Tintaro.Engine;
using Tintaro.Engine.Rendering;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Colouring.Screens;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Colouring.Free;

/// <summary>
/// Tap to fill in free colour: on the picture root beside <see cref="PaintDragCtrl"/>. A tap finds the region under
/// the finger in the mark image and fills it with the palette's colour, solid or gradient, from the tapped point;
/// any region, any number of times. Undo and redo come in through <see cref="EventManager.OnSelectLastStep"/> and
/// <see cref="EventManager.OnSelectNextStep"/>.
/// </summary>
public sealed class FreePaintingUI : Behaviour
{
    /// <summary>The gestures of the same object.</summary>
    public PaintDragCtrl? m_DragCtrl;
    /// <summary>The picture's camera (the main camera when unset).</summary>
    public Camera? gameCamera;
    /// <summary>The picture quad a tap is mapped onto.</summary>
    public Transform? pictureQuad;
    /// <summary>The texture position of the last tap, with z 0 (the gradient flag is added by the model).</summary>
    public (float x, float y, float z) clickUVPos;

    private Action<Vector2>? _onPressUp;
    private Action? _onLast, _onNext;

    /// <summary>Taps that filled a region since the scene started.</summary>
    public int FillCount { get; private set; }

    /// <summary>Wires the taps and the undo and redo events, shows the picture with its gestures free.</summary>
    public void InitFreePaintUI()
    {
        m_DragCtrl ??= GetComponent<PaintDragCtrl>();
        if (m_DragCtrl is not null && _onPressUp is null)
        {
            _onPressUp = OnPressUp;
            m_DragCtrl.onPressUp += _onPressUp;
        }
        if (_onLast is null)
        {
            _onLast = static () => PaintModel.Instance.OnSelectLastStep();
            _onNext = static () => PaintModel.Instance.OnSelectNextStep();
            EventManager.OnSelectLastStep += _onLast;
            EventManager.OnSelectNextStep += _onNext;
        }
        GameObject.SetActive(true);
        Input.MultiTouchEnabled = true;
        if (m_DragCtrl is not null) m_DragCtrl.m_isCanMove = true;
        gameCamera ??= Camera.Main;
    }

    protected override void OnDisable() => Unwire();

    protected override void OnDestroy() => Unwire();

    private void Unwire()
    {
        if (m_DragCtrl is not null && _onPressUp is not null) m_DragCtrl.onPressUp -= _onPressUp;
        _onPressUp = null;
        if (_onLast is not null) EventManager.OnSelectLastStep -= _onLast;
        if (_onNext is not null) EventManager.OnSelectNextStep -= _onNext;
        _onLast = _onNext = null;
    }

    /// <summary>A tap: ignored while the camera moves to a region, otherwise <see cref="Paint"/>.</summary>
    public void OnPressUp(Vector2 screen)
    {
        if (m_DragCtrl is { IsFocusTweening: true }) return;
        Paint(screen);
    }

    /// <summary>
    /// Fills the region under a screen point with the selected colour. Nothing beside the picture or on a pixel of
    /// no region. True when a region was filled.
    /// </summary>
    public bool Paint(Vector2 screen)
    {
        var cam = gameCamera is { IsDestroyed: false } c ? c : Camera.Main;
        if (cam is null || pictureQuad is not { IsDestroyed: false } quad) return false;
        if (!PictureFrame.ScreenToUv(cam, quad, screen, out var uv)) return false;
        var model = PaintModel.Instance;
        if (model.markTex is null) return false;
        var (x, y) = PictureFrame.UvToMarkPixel(uv.X, uv.Y, model.quadSize.Value, model.halfPara);
        var pair = model.GetMarkPair(x, y);
        if (pair.x < 0 || pair.y < 0) return false;
        clickUVPos = (uv.X, uv.Y, 0f);
        model.AddNewSaveFree(pair, clickUVPos);
        FillCount++;
        return true;
    }
}
