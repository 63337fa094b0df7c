using System.Numerics;
using R3;
using Tintaro.Engine;
using Tintaro.Engine.Rendering;
using Tintaro.Engine.UI;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Colouring.Screens;

/// <summary>How a glide after a quick swipe slows down.</summary>
[Serializable]
public sealed class MoveInfo
{
    /// <summary>Speed lost per second of gliding (world units per second²).</summary>
    public float moveDamping = 8f;
    /// <summary>The cap of the glide speed, world units per second.</summary>
    public float maxMoveSpeed = 20f;
}

/// <summary>How far the picture's centre may move, in picture units at zoom 1 (multiplied by the zoom).</summary>
[Serializable]
public sealed class ClampInfo
{
    public float left = -10f;
    public float right = 10f;
    public float up = 10f;
    public float down = -10f;
}

/// <summary>
/// Moves and zooms the picture: sits on the picture's root and changes its position and uniform scale. Each frame it
/// turns the pointer and touches into a one-finger drag, a two-finger pinch about the point between the fingers, a
/// glide after a quick swipe, a tap (<see cref="onPressUp"/>) and a long press (<see cref="onLongPressDown"/>), and it
/// plays the zoom onto a region and the return to the starting view. The zoom factor (the root's x scale) is
/// published in <see cref="scaleValue"/>.
/// </summary>
public sealed class PaintDragCtrl : Behaviour
{
    /// <summary>A release closer than this to the press point (screen pixels) is a tap.</summary>
    public const float TapDistance = 50f;
    /// <summary>A press held this long (seconds) is a long press.</summary>
    public const float LongPressSeconds = 0.8f;
    /// <summary>A release later than this after the press (seconds) never glides.</summary>
    public const float SwipeSeconds = 0.2f;
    public const float FocusSeconds = 0.5f;
    public const float ResetSeconds = 0.4f;

    // ---- set with the scene ----------------------------------------------------------------------

    /// <summary>Gives the camera for screen-to-world lengths and the zoom pivot (the main camera when unset).</summary>
    public PaintCameraCtrl? cameraCtrl;
    /// <summary>The shared zoom value: the root's x scale.</summary>
    public FloatValue? scaleValue;
    /// <summary>The picture's pixel size (width, height), read when the component starts to set the clamp.</summary>
    public ReadOnlyReactiveProperty<(int width, int height)>? quadSize;
    /// <summary>Squared screen distance (pixels²) a pointer must move in one frame to drag the picture.</summary>
    public float moveOffSet = 50f;
    public float scaleMin = 1f;
    public float scaleMax = 10f;
    /// <summary>Pinch gain: scale change per pixel of finger spread per second.</summary>
    public float scaleSpeed = 0.5f;
    public MoveInfo moveInfo = new();
    /// <summary>
    /// The slowest release (world units per second) that starts a glide. A glide is let through on its speed alone:
    /// its direction is a unit vector, so it says nothing about how hard the swipe was.
    /// </summary>
    public float minGlideSpeed = 0.5f;
    public ClampInfo clampInfo = new();

    /// <summary>A tap, with its screen position (pixels, origin top-left).</summary>
    public Action<Vector2>? onPressUp;
    /// <summary>A long press, with the pointer's screen position at the moment it fires.</summary>
    public Action<Vector2>? onLongPressDown;

    /// <summary>False freezes every gesture, the glide and the long press.</summary>
    public bool m_isCanMove = true;

    // ---- state -----------------------------------------------------------------------------------

    private bool m_IsDown;
    private Vector2 m_DownStartPos;
    private float m_DownStartTime;
    private Vector2 m_LastPos;
    private bool isLongPressDown;

    private bool m_Move;
    private float m_MoveSpeed;
    private Vector3 m_MoveDir;

    private bool m_IsZooming;
    private Vector2 m_LastDelta;
    private Vector2 m_LastCenter;
    private Vector3 m_ZoomStartPivotWorldPos;
    private Vector3 m_ZoomStartPivotLocalPos;

    private Vector3 m_InitialPos;
    private Vector3 m_InitialScale = Vector3.One;
    private Matrix4x4 m_InitialLocalToWorldMatrix = Matrix4x4.Identity;

    private Tween? m_FocusTween;
    private Tween? m_ResetTween;
    private bool m_IsFocusTweening;
    private bool m_IsResetTweening;

    /// <summary>The hint zoom is running (taps are ignored meanwhile).</summary>
    public bool IsFocusTweening
    {
        get => m_IsFocusTweening;
        set => m_IsFocusTweening = value;
    }

    public bool IsResetTweening => m_IsResetTweening;

    /// <summary>A press is being tracked.</summary>
    public bool IsDown => m_IsDown;

    /// <summary>A glide is moving the picture.</summary>
    public bool IsGliding => m_Move;

    public float GlideSpeed => m_MoveSpeed;

    /// <summary>A two-finger pinch is under way.</summary>
    public bool IsZooming => m_IsZooming;

    /// <summary>The current zoom factor (the root's x scale).</summary>
    public float Zoom => Transform.LocalScale.X;

    public Vector3 InitialPosition => m_InitialPos;
    public Vector3 InitialScale => m_InitialScale;

    /// <summary>The camera used for lengths and the pivot.</summary>
    public Camera? PaintCamera => cameraCtrl is { } c && c.paintCamera is { } cam ? cam : Camera.Main;

    // ---- hooks -----------------------------------------------------------------------------------

    protected override void Start()
    {
        var t = Transform;
        m_InitialPos = t.Position;
        m_InitialScale = t.LocalScale;
        m_InitialLocalToWorldMatrix = t.LocalToWorldMatrix;
        NotifyZoomParams();
        SetClampInfo();
    }

    protected override void Update()
    {
        if (!m_isCanMove) return;
        if (m_IsFocusTweening || m_IsResetTweening)
        {
            m_Move = false;
            return;
        }
        if (!m_Move) return;
        var dt = Time.DeltaTime;
        Transform.Position += m_MoveDir * (m_MoveSpeed * dt);
        ClampPosition();
        m_MoveSpeed -= moveInfo.moveDamping * dt;
        if (m_MoveSpeed < 0.001f) m_Move = false;
    }

    protected override void LateUpdate()
    {
        if (!m_isCanMove) return;
        CheckZoom();
        if (m_IsZooming || Input.TouchCount > 1)
        {
            m_IsDown = false;
            m_Move = false;
            return;
        }

        var pointer = Input.MousePosition;
        if (Input.GetMouseButtonDown(0))
        {
            if (!IsPointerOverUI())
            {
                m_IsDown = true;
                m_LastPos = m_DownStartPos = pointer;
                m_DownStartTime = Time.TimeSinceStart;
                m_Move = false;
            }
            isLongPressDown = true;
        }
        if (!m_IsDown) return;

        var released = Input.GetMouseButtonUp(0);
        var swipe = Vector3.Zero;
        if (released)
        {
            m_IsDown = false;
            var cam = PaintCamera;
            var root = Transform.Position;
            swipe = new Vector3(ScreenSizeToWorldSize(pointer.X - m_DownStartPos.X, cam, root),
                -ScreenSizeToWorldSize(pointer.Y - m_DownStartPos.Y, cam, root), 0f);
        }
        else
        {
            var delta = pointer - m_LastPos;
            if (delta.LengthSquared() > moveOffSet)
            {
                isLongPressDown = false;
                var cam = PaintCamera;
                var root = Transform.Position;
                // Screen y grows downwards, the world's upwards.
                Transform.Position = root + new Vector3(ScreenSizeToWorldSize(delta.X, cam, root), -ScreenSizeToWorldSize(delta.Y, cam, root), 0f);
                ClampPosition();
            }
            if (isLongPressDown && Time.TimeSinceStart - m_DownStartTime >= LongPressSeconds)
            {
                isLongPressDown = false;
                onLongPressDown?.Invoke(pointer);
            }
            m_LastPos = pointer;
        }
        if (released) OnPressUpClick(swipe, pointer);
    }

    protected override void OnDestroy()
    {
        m_FocusTween?.Kill();
        m_ResetTween?.Kill();
        m_FocusTween = m_ResetTween = null;
    }

    // ---- gestures --------------------------------------------------------------------------------

    private void OnPressUpClick(Vector3 swipe, Vector2 pointer)
    {
        var dist = Vector2.Distance(m_DownStartPos, pointer);
        if (dist < TapDistance)
        {
            onPressUp?.Invoke(pointer);
            return;
        }
        var w = ScreenSizeToWorldSize(dist, PaintCamera, Transform.Position);
        var t = Time.TimeSinceStart - m_DownStartTime;
        if (t >= SwipeSeconds || swipe == Vector3.Zero) return;
        var speed = MathF.Min(moveInfo.maxMoveSpeed, w / MathF.Max(0.001f, t));
        if (speed < minGlideSpeed) return;
        m_MoveSpeed = speed;
        m_MoveDir = Vector3.Normalize(swipe);
        m_Move = true;
    }

    private void CheckZoom()
    {
        if (Input.TouchCount != 2)
        {
            m_IsZooming = false;
            return;
        }
        var t0 = Input.GetTouch(0);
        var t1 = Input.GetTouch(1);
        if (!IsLive(t0.Phase) || !IsLive(t1.Phase))
        {
            m_IsZooming = false;
            return;
        }
        var began = (t0.Phase == TouchPhase.Began && !EventSystem.IsPointerOverUI(t0.FingerId)) ||
                    (t1.Phase == TouchPhase.Began && !EventSystem.IsPointerOverUI(t1.FingerId));
        if (began)
        {
            m_LastDelta = t0.Position - t1.Position;
            m_LastCenter = (t0.Position + t1.Position) * 0.5f;
            OnZoomStart(t0.Position, t1.Position);
            m_IsZooming = true;
        }
        else if (!m_IsZooming)
        {
            return;
        }
        if (t0.Phase == TouchPhase.Moved || t1.Phase == TouchPhase.Moved)
        {
            var now = t0.Position - t1.Position;
            var d = now.Length() - m_LastDelta.Length();
            if (MathF.Abs(d) > 1e-5f) OnZoom(d);
            m_LastDelta = now;
            m_LastCenter = (t0.Position + t1.Position) * 0.5f;
        }
    }

    private static bool IsLive(TouchPhase p) => p is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary;

    private void OnZoomStart(Vector2 p0, Vector2 p1)
    {
        var mid = (p0 + p1) * 0.5f;
        var cam = PaintCamera;
        if (cam is null)
        {
            m_ZoomStartPivotWorldPos = Transform.Position;
        }
        else
        {
            var depth = Transform.Position.Z - cam.Transform.Position.Z;
            m_ZoomStartPivotWorldPos = cam.ScreenToWorldPoint(new Vector3(mid, depth));
        }
        m_ZoomStartPivotLocalPos = Transform.InverseTransformPoint(m_ZoomStartPivotWorldPos);
    }

    private void OnZoom(float d)
    {
        var s = Math.Clamp(Transform.LocalScale.X + scaleSpeed * d * Time.DeltaTime, scaleMin, scaleMax);
        ApplyScale(s);
        var t = Transform;
        t.Position += m_ZoomStartPivotWorldPos - t.TransformPoint(m_ZoomStartPivotLocalPos);
        ClampPosition();
    }

    /// <summary>With one touch, whether its finger is over the UI; otherwise whether the mouse pointer is.</summary>
    private static bool IsPointerOverUI() =>
        Input.TouchCount == 1 ? EventSystem.IsPointerOverUI(Input.GetTouch(0).FingerId) : EventSystem.IsPointerOverUI(0);

    // ---- clamp and scale -------------------------------------------------------------------------

    /// <summary>The movement bounds from the picture's size (once, when the component starts).</summary>
    public void SetClampInfo()
    {
        var (w, h) = quadSize?.CurrentValue ?? (0, 0);
        float a, b;
        if (w == h || w < 1 || h < 1)
        {
            a = b = 2.5f;
        }
        else
        {
            a = 3.5f;
            b = w * 7f / h * 0.5f;
        }
        clampInfo.left = -0.5f - b;
        clampInfo.right = b + 0.5f;
        clampInfo.up = a + 0.5f;
        clampInfo.down = -0.5f - a;
    }

    /// <summary>Keeps the root's world position inside the bounds times its current scale.</summary>
    public void ClampPosition()
    {
        var t = Transform;
        var s = t.LocalScale;
        var p = t.Position;
        var x = Math.Clamp(p.X, s.X * clampInfo.left, s.X * clampInfo.right);
        var y = Math.Clamp(p.Y, s.Y * clampInfo.down, s.Y * clampInfo.up);
        if (x != p.X || y != p.Y) t.Position = new Vector3(x, y, p.Z);
    }

    /// <summary>Sets the uniform scale and publishes the zoom.</summary>
    public void ApplyScale(float s)
    {
        Transform.LocalScale = new Vector3(s, s, s);
        NotifyZoomParams();
    }

    private void ApplyScale(Vector3 s)
    {
        Transform.LocalScale = s;
        NotifyZoomParams();
    }

    /// <summary>Publishes the root's x scale in <see cref="scaleValue"/>.</summary>
    public void NotifyZoomParams()
    {
        if (scaleValue is not null) scaleValue.prop.Value = Transform.LocalScale.X;
    }

    // ---- views -----------------------------------------------------------------------------------

    /// <summary>The zoom the hint uses for a region of this radius (mark pixels): 10 at radius 1, 5.5 at 10, about 1.2 from 90.</summary>
    public static float FocusZoomForRadius(float radius)
    {
        var t = Math.Clamp(MathF.Log10(Math.Clamp(radius, 1f, 90f)) * 0.5f, 0f, 1f);
        return 10f + (1f - 10f) * t;
    }

    /// <summary>Zooms onto a point of the picture (its local position) in 0.5 s; the zoom is not bounded by the pinch limits.</summary>
    public void TweenFocus(Vector3 localFocusPos, float radius, Action? onFinish = null)
    {
        m_FocusTween?.Kill();
        var zoom = FocusZoomForRadius(radius);
        var p = Vector3.Transform(localFocusPos, m_InitialLocalToWorldMatrix);
        // The point lands on the world origin, where the camera looks. Dividing by the starting scale keeps that true
        // for a view that does not start at zoom 1 (at zoom 1 it is (start − p) × zoom).
        var k = zoom / (m_InitialScale.X != 0 ? m_InitialScale.X : 1f);
        var target = new Vector3((m_InitialPos.X - p.X) * k, (m_InitialPos.Y - p.Y) * k, m_InitialPos.Z - p.Z);
        var startPos = Transform.Position;
        var startScale = Transform.LocalScale;
        var endScale = new Vector3(zoom, zoom, zoom);
        m_IsFocusTweening = true;
        m_Move = false;
        var value = 0f;
        m_FocusTween = Tween.To(() => value, v =>
            {
                value = v;
                var x = Math.Clamp(v, 0f, 1f);
                Transform.Position = startPos + (target - startPos) * x;
                ApplyScale(startScale + (endScale - startScale) * x);
                ClampPosition();
            }, 1f, FocusSeconds)
            .SetEase(Ease.InOutSine)
            .SetTarget(this)
            .OnComplete(() =>
            {
                m_IsFocusTweening = false;
                m_FocusTween = null;
                onFinish?.Invoke();
            });
    }

    /// <summary>Returns to the starting view in 0.4 s.</summary>
    public void TweenResetView(Action? onFinish = null)
    {
        m_ResetTween = StartResetTween();
        m_ResetTween.OnComplete(() =>
        {
            m_IsResetTweening = false;
            m_ResetTween = null;
            onFinish?.Invoke();
        });
    }

    /// <summary>The return to the starting view, as a task that ends with it.</summary>
    public async Task TweenResetRoutine()
    {
        var tween = StartResetTween();
        m_ResetTween = tween;
        await tween.AwaitCompletion();
        if (ReferenceEquals(m_ResetTween, tween))
        {
            m_IsResetTweening = false;
            m_ResetTween = null;
        }
    }

    private Tween StartResetTween()
    {
        m_ResetTween?.Kill();
        var startPos = Transform.Position;
        var startScale = Transform.LocalScale;
        m_IsResetTweening = true;
        m_Move = false;
        var value = 0f;
        return Tween.To(() => value, v =>
            {
                value = v;
                var x = Math.Clamp(v, 0f, 1f);
                ApplyScale(Vector3.Lerp(startScale, m_InitialScale, x));
                Transform.Position = Vector3.Lerp(startPos, m_InitialPos, x);
            }, 1f, ResetSeconds)
            .SetTarget(this);
    }

    /// <summary>Back to the starting view at once: running views stop, a glide stops.</summary>
    public void DoReset()
    {
        m_FocusTween?.Kill();
        m_ResetTween?.Kill();
        m_FocusTween = m_ResetTween = null;
        m_IsFocusTweening = m_IsResetTweening = false;
        m_Move = false;
        Transform.Position = m_InitialPos;
        ApplyScale(m_InitialScale);
    }

    // ---- screen to world -------------------------------------------------------------------------

    /// <summary>A length in screen pixels as world units at the depth of <paramref name="worldPos"/>; 0 without a camera.</summary>
    public static float ScreenSizeToWorldSize(float sizeInScreen, Camera? camera, Vector3 worldPos)
    {
        if (camera is null) return 0f;
        var viewZ = worldPos.Z - camera.Transform.Position.Z;
        return ScreenSizeToWorldSize(sizeInScreen, camera, viewZ);
    }

    /// <summary>
    /// A length in screen pixels as world units at a distance in front of the camera. The camera is orthographic, so
    /// the distance does not matter: orthographic size / (viewport height / 2) per pixel.
    /// </summary>
    public static float ScreenSizeToWorldSize(float sizeInScreen, Camera? camera, float cameraViewZ)
    {
        if (camera is null) return 0f;
        var h = camera.PixelHeight;
        if (h <= 0) return 0f;
        return camera.OrthographicSize / (h * 0.5f) * sizeInScreen;
    }
}
