using System.Numerics;
using Tintaro.Engine;
using Tintaro.Engine.UI;

namespace Tintaro.Game.Framework;

/// <summary>What a touch report carries: the positions (screen pixels) and whether the finger moved since the last frame.</summary>
public readonly record struct TouchInfo(Vector2 currentPoint, Vector2 previousPoint, Vector2 firstPoint, bool isFirstPoint)
{
    /// <summary>False in the first frame; otherwise whether the finger moved by more than a hair (squared 0.001).</summary>
    public bool isMoved => !isFirstPoint && Vector2.DistanceSquared(currentPoint, previousPoint) > 0.001f;
}

public delegate void TouchDelegate(TouchInfo info);

/// <summary>
/// Follows one finger from the frame it touches the screen until it lifts, and reports begin, stay (every later
/// frame) and end. With <see cref="ignoredOnUI"/> a touch that begins over the UI is not followed. Other fingers are
/// ignored until the followed one lifts.
/// </summary>
public sealed class TouchDetector : Behaviour
{
    public bool ignoredOnUI = true;
    public TouchDelegate? onTouchBegin, onTouchStay, onTouchEnd;

    private bool m_HasTouched;
    private Touch m_currentTouch;
    private bool m_IsFirstPos = true;
    private Vector2 m_FirstPos, m_PreviousPos, m_CurrentPos;
    private bool m_IsInCallingEnd;
    private static TouchDetector? _main;

    /// <summary>The touches of this frame; the engine's input unless a test puts its own here.</summary>
    public static Func<IReadOnlyList<Touch>> Touches { get; set; } = EngineTouches;

    /// <summary>Whether the pointer with an id is over the UI; the event system unless a test says otherwise.</summary>
    public static Func<int, bool> PointerOverUI { get; set; } = static id => EventSystem.IsPointerOverUI(id);

    static TouchDetector() => FrameworkReset.Register(static () =>
    {
        _main = null;
        Touches = EngineTouches;
        PointerOverUI = static id => EventSystem.IsPointerOverUI(id);
    });

    private static readonly List<Touch> Frame = new();

    private static IReadOnlyList<Touch> EngineTouches()
    {
        Frame.Clear();
        for (var i = 0; i < Input.TouchCount; i++) Frame.Add(Input.GetTouch(i));
        return Frame;
    }

    /// <summary>The shared detector made by <see cref="CreateMain"/>; null before.</summary>
    public static TouchDetector? main => _main is { IsDestroyed: false } m ? m : null;

    public static void CreateMain()
    {
        if (main is not null) return;
        var go = new GameObject("[TouchDetector]");
        _main = go.AddComponent<TouchDetector>();
        DontDestroyOnLoad(go);
    }

    public bool IsTracking => m_HasTouched;

    public bool GetTouchInfo(out TouchInfo info)
    {
        if (!m_HasTouched)
        {
            info = default;
            return false;
        }
        info = Info();
        return true;
    }

    public void ForceEndTouch()
    {
        if (!m_HasTouched || m_IsInCallingEnd) return;
        ReportEnd();
        ResetData();
        m_HasTouched = false;
    }

    public static bool IsTouchAvailable(Touch touch) => touch.Phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary;

    public static bool IsTouchBegan(Touch touch) => touch.Phase == TouchPhase.Began;

    /// <summary>Whether the pointer is over a UI element (the position is not needed: the event system knows the pointer).</summary>
    public static bool IsScreenPointInUI(Vector2 position, int pointerId) => PointerOverUI(pointerId);

    public bool IsScreenPointInTouchRange(Vector2 position, int pointerId) => !(ignoredOnUI && IsScreenPointInUI(position, pointerId));

    public void SetBeginData(Vector2 position) => m_CurrentPos = m_PreviousPos = m_FirstPos = position;

    public void SetMoveData(Vector2 position, float deltaTime)
    {
        m_PreviousPos = m_CurrentPos;
        m_CurrentPos = position;
    }

    public void ResetData() => m_CurrentPos = Vector2.Zero;

    protected override void Update()
    {
        UpdateTouch(Time.DeltaTime);
        ReportBeginOrStay();
    }

    private void UpdateTouch(float deltaTime)
    {
        var touches = Touches();
        if (m_HasTouched)
        {
            var found = false;
            for (var i = 0; i < touches.Count; i++)
            {
                if (touches[i].FingerId != m_currentTouch.FingerId) continue;
                m_currentTouch = touches[i];
                found = true;
                break;
            }
            if (!found || !IsTouchAvailable(m_currentTouch))
            {
                ReportEnd();
                ResetData();
                m_HasTouched = false;
            }
            else
            {
                m_IsFirstPos = false;
                SetMoveData(m_currentTouch.Position, deltaTime);
                return;
            }
        }
        for (var i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (!IsTouchBegan(t) || !IsScreenPointInTouchRange(t.Position, t.FingerId)) continue;
            m_currentTouch = t;
            m_HasTouched = true;
            m_IsFirstPos = true;
            SetBeginData(t.Position);
            return;
        }
    }

    private void ReportBeginOrStay()
    {
        if ((onTouchBegin is null && onTouchStay is null) || !m_HasTouched) return;
        var info = Info();
        if (info.isFirstPoint) onTouchBegin?.Invoke(info);
        else onTouchStay?.Invoke(info);
    }

    private void ReportEnd()
    {
        if (onTouchEnd is null || m_IsInCallingEnd || !m_HasTouched) return;
        m_IsInCallingEnd = true;
        try { onTouchEnd(Info()); }
        finally { m_IsInCallingEnd = false; }
    }

    private TouchInfo Info() => new(m_CurrentPos, m_PreviousPos, m_FirstPos, m_IsFirstPos);

    protected override void OnDisable()
    {
        ResetData();
        m_HasTouched = false;
    }

    protected override void OnDestroy()
    {
        onTouchBegin = onTouchStay = onTouchEnd = null;
        if (ReferenceEquals(_main, this)) _main = null;
    }
}

/// <summary>A path of points kept on an object (a drawing aid).</summary>
public sealed class PathMark : Behaviour
{
    public Color pathColor = new(0, 1, 1, 1);
    public bool isLocal = true;
    public List<Vector3> nodesList = new();

    public Vector3[] GetPath() => nodesList.ToArray();
}
