/*
 * Drives UI motion from components on the objects that move: transform, size and colour tweens,
 * press squashes, shakes and a frame-stepped rise. General transform tweens go through one static
 * factory, which picks the call for a kind and anchor. Components that hold a tween either kill it
 * and build a new one for each play, or build one paused tween in Awake and run it forward and
 * back. Held tweens are killed on disable or destroy, so they stop writing to the object. The last
 * component uses no tween and moves its rect in Update, once Start has recorded its position.
 */
using System.Globalization;
using System.Numerics;
using Tintaro.Engine;
using Tintaro.Engine.UI;

namespace Tintaro.Game.Framework;

/// <summary>What a transform tween changes.</summary>
public enum ETweenType
{
    Rotate = 0,
    Scale = 1,
    Move = 2,
}

/// <summary>World or local values (a scale tween is always local).</summary>
public enum ETweenAnchor
{
    World = 0,
    Local = 1,
}

/// <summary>Builds the transform tweens the tween components share.</summary>
internal static class TransformTweenFactory
{
    /// <summary>A tween of the transform towards <paramref name="to"/>, or null for a type or anchor it does not know.</summary>
    public static Tween? To(Transform t, ETweenType type, ETweenAnchor anchor, Vector3 to, float duration)
    {
        // A move or rotation with an undefined anchor fails both guards and falls through to null,
        // while a scale matches whatever the anchor is. Only the target is given here, so a caller
        // that needs a fixed starting value must call Set first.
        switch (type)
        {
            case ETweenType.Move when anchor == ETweenAnchor.Local: return t.DOLocalMove(to, duration);
            case ETweenType.Move when anchor == ETweenAnchor.World: return t.DOMove(to, duration);
            case ETweenType.Rotate when anchor == ETweenAnchor.Local: return t.DOLocalRotate(to, duration);
            case ETweenType.Rotate when anchor == ETweenAnchor.World:
                var target = FromEuler(to);
                // Filled in by OnStart, so the turn begins at the rotation the transform has when
                // the tween starts, not when it is built. The default is all zeros, which is no
                // rotation, so OnStart has to run before the first value is applied.
                Quaternion from = default;
                // The shortest way from the rotation at the start to the target.
                return Tween.Value(0f, 1f, duration, k => t.Rotation = Quaternion.Slerp(from, target, k))
                    .OnStart(() => from = t.Rotation).SetTarget(t);
            case ETweenType.Scale: return t.DOScale(to, duration);
            default: return null;
        }
    }

    /// <summary>Puts the transform at a value at once; false for a type or anchor it does not know.</summary>
    public static bool Set(Transform t, ETweenType type, ETweenAnchor anchor, Vector3 value)
    {
        // Has the same cases as To, so false means that no tween can be built for the pair either,
        // and the transform is left untouched. A new tween type has to be added to both switches.
        switch (type)
        {
            case ETweenType.Move when anchor == ETweenAnchor.Local: t.LocalPosition = value; return true;
            case ETweenType.Move when anchor == ETweenAnchor.World: t.Position = value; return true;
            case ETweenType.Rotate when anchor == ETweenAnchor.Local: t.LocalEulerAngles = value; return true;
            case ETweenType.Rotate when anchor == ETweenAnchor.World: t.Rotation = FromEuler(value); return true;
            case ETweenType.Scale: t.LocalScale = value; return true;
            default: return false;
        }
    }

    /// <summary>The current value a tween of that kind would start from.</summary>
    public static Vector3 Get(Transform t, ETweenType type, ETweenAnchor anchor) => type switch
    {
        ETweenType.Move => anchor == ETweenAnchor.Local ? t.LocalPosition : t.Position,
        ETweenType.Rotate => anchor == ETweenAnchor.Local ? t.LocalEulerAngles : ToEuler(t.Rotation),
        _ => t.LocalScale,
    };

    /// <summary>
    /// The library call takes radians in the order Y, X, Z, hence the reordering: (0, 90, 0)
    /// becomes a yaw of about 1.571 with no pitch or roll.
    /// </summary>
    private static Quaternion FromEuler(Vector3 deg) =>
        Quaternion.CreateFromYawPitchRoll(deg.Y * MathF.PI / 180f, deg.X * MathF.PI / 180f, deg.Z * MathF.PI / 180f);

    /// <summary>Degrees about X, Y and Z of a rotation made as Z, then X, then Y (the transforms' order).</summary>
    private static Vector3 ToEuler(Quaternion q)
    {
        const float r2d = 180f / MathF.PI;
        // Rounding can push the sine just past 1 or -1, where Asin gives NaN, so it is clamped
        // first. Pitch comes out between -90 and 90 degrees, yaw and roll between -180 and 180, so
        // angles read back can differ from those that were set: a yaw of 200 returns as -160.
        var pitch = MathF.Asin(Math.Clamp(2f * (q.W * q.X - q.Y * q.Z), -1f, 1f));
        // A turn of 90 degrees about Y has W and Y near 0.7071, which makes this Atan2(1, 0), or
        // 90 degrees.
        var yaw = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
        var roll = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        return new Vector3(pitch * r2d, yaw * r2d, roll * r2d);
    }
}

/// <summary>
/// A two-state tween of its own transform between <see cref="_startValue"/> and <see cref="_endValue"/>
/// that can be turned forward and back (a toggle's view drives it). <see cref="TweenState"/> is 1 at the
/// start value and 2 at the end value.
/// </summary>
public sealed class UIQuickTween : Behaviour
{
    public float durationTime = 2f;
    /// <summary>Easing towards the end value; null is the library's default.</summary>
    public Func<float, float>? _aniCur;
    /// <summary>Easing back towards the start value.</summary>
    public Func<float, float>? _aniForwardCur;
    public ETweenType _type;
    public ETweenAnchor _anchor;
    public Vector3 _endValue;
    public Vector3 _startValue;
    public int _loop = 1;
    public LoopType _loopType;
    public bool _isAwwake = true;
    private Tween? _tweener;
    /// <summary>
    /// Changed in this class only by the completion callbacks that TurnForWardTW passes, so during
    /// a turn it still names the side being left. Direct calls to Playwards or PlayBackwards do not
    /// change it unless their callback does.
    /// </summary>
    public int TweenState = 1;

    public Tween? CurrentTween => _tweener;

    /// <summary>
    /// Tweens from wherever the transform is now, without first jumping to the opposite value.
    /// isStart only selects the easing; the direction comes from the value passed in.
    /// </summary>
    private void InvokeTween(bool isStart, Vector3 value, Action? callBack)
    {
        var tween = TransformTweenFactory.To(Transform, _type, _anchor, value, durationTime);
        // An unknown type or anchor leaves _tweener as it was, and the callback is never attached.
        if (tween is null) return;
        var curve = isStart ? _aniCur : _aniForwardCur;
        if (curve is not null) tween.SetEase(curve);
        tween.SetLoops(_loop, _loopType);
        if (callBack is not null) tween.OnComplete(callBack);
        _tweener = tween;
    }

    public void Playwards(Action? callBack)
    {
        // The old tween goes first, so that two tweens do not write the same property in the same
        // frame.
        _tweener?.Kill();
        InvokeTween(true, _endValue, callBack);
    }

    public void PlayBackwards(Action? callBack)
    {
        _tweener?.Kill();
        InvokeTween(false, _startValue, callBack);
    }

    /// <summary>Turns towards the end (true) or the start (false); a play running the other way is reversed in place.</summary>
    public void TurnForWardTW(bool isForward)
    {
        if (_tweener is null)
        {
            Playwards(() => TweenState = 2);
            return;
        }
        if (_tweener.IsActive && _tweener.IsPlaying)
        {
            // Mid-play, the state shows which way the tween was built: 1 for towards the end, 2
            // for towards the start. Running it backwards returns it to where it began, which is
            // the side the state already names, so the state needs no update. A request for the
            // direction it was built for changes nothing.
            if ((isForward && TweenState == 2) || (!isForward && TweenState == 1)) _tweener.PlayBackwards();
            return;
        }
        // With nothing playing, the state alone decides, and asking for the side already reached
        // does nothing.
        if (isForward)
        {
            if (TweenState == 1) Playwards(() => TweenState = 2);
        }
        else if (TweenState == 2)
        {
            PlayBackwards(() => TweenState = 1);
        }
    }

    protected override void OnEnable()
    {
        // Runs at each enable, not just the first, and passes no callback, so TweenState stays as
        // it is.
        if (_isAwwake) InvokeTween(true, _endValue, null);
    }

    protected override void OnDisable() => _tweener?.Kill();
}

/// <summary>A slide of its rect by <see cref="moveValue"/> in a direction, replayed forward and back.</summary>
public sealed class UIMoveTween : Behaviour
{
    public enum Direction
    {
        left = 0,
        right = 1,
        top = 2,
        bottom = 3,
    }

    public Direction currentDirection = Direction.top;
    public float moveValue = 100f;
    public float durationTime = 2f;
    public Ease animationEase = Ease.InSine;
    public Vector3 startPostion;
    private Sequence? _sequence;

    protected override void Awake() => Build();

    /// <summary>Prepares the paused sequence from where the rect is now (done when the component is created).</summary>
    public void Build()
    {
        // The sequence is not auto-killed, so an earlier one has to be removed by its id before a
        // rebuild, or both would stay registered under that id.
        if (_sequence is not null) Tweens.Kill(InstanceId);
        if (Transform is not RectTransform rt) return;
        var p = rt.AnchoredPosition;
        startPostion = new Vector3(p, 0f);
        // With moveValue 100 and a rect at (20, 50), left ends at (-80, 50), right at (120, 50),
        // top at (20, -50) and bottom at (20, 150).
        var to = currentDirection switch
        {
            Direction.left => new Vector2(p.X - moveValue, p.Y),
            Direction.right => new Vector2(p.X + moveValue, p.Y),
            Direction.top => new Vector2(p.X, p.Y - moveValue),
            _ => new Vector2(p.X, p.Y + moveValue),
        };
        // Auto-kill is off because a finished sequence must survive to be played back. The target
        // is an absolute position worked out here, so later changes to moveValue or
        // currentDirection count only after another Build.
        _sequence = Tween.Sequence()
            .Append(Tween.To(() => rt.AnchoredPosition, v => rt.AnchoredPosition = v, to, durationTime).SetTarget(rt))
            .SetEase(animationEase)
            .SetAutoKill(false)
            .SetId(InstanceId);
        _sequence.Pause();
    }

    public void PlayForwardMove(Action? callBack = null)
    {
        // Stays null when the transform is not a RectTransform, and the callback is then not run.
        if (_sequence is null) return;
        _sequence.PlayForward();
        if (callBack is not null) _sequence.OnComplete(callBack);
    }

    /// <summary>Plays back to the start; the callback runs when the start is reached.</summary>
    public void PlayBackwardMove(Action? callback = null)
    {
        if (_sequence is null) return;
        _sequence.PlayBackwards();
        if (callback is not null) _sequence.OnRewind(callback);
    }

    /// <summary>
    /// Only writes a log line; the sequence is not touched.
    /// </summary>
    public void PlayAnimaiton() => Log.Info("PlayAniamtion");

    protected override void OnDestroy()
    {
        Tweens.Kill(InstanceId);
        _sequence = null;
    }
}

/// <summary>A start-to-end tween of its own transform, played when created.</summary>
public sealed class UISampleTween : Behaviour
{
    public float durationTime = 2f;
    public ETweenType _type;
    public int _loop = 1;
    public LoopType _loopType;
    public ETweenAnchor _anchor;
    public Vector3 _startValue;
    public Vector3 _endValue;
    public Ease _aniEase = Ease.Unset;
    public bool _awake = true;
    private Tween? _tweener;

    public Tween? CurrentTween => _tweener;

    protected override void Start()
    {
        if (_awake) Playwards();
    }

    private void InvokeTween(Vector3 from, Vector3 to)
    {
        Log.Debug("UISampleTween loops " + _loop.ToString(CultureInfo.InvariantCulture));
        // The jump to the starting value comes before the tween is made, because the factory's
        // tween starts from the current value. If the jump is refused, no tween is built.
        if (!TransformTweenFactory.Set(Transform, _type, _anchor, from)) return;
        _tweener = TransformTweenFactory.To(Transform, _type, _anchor, to, durationTime)?.SetEase(_aniEase).SetLoops(_loop, _loopType);
    }

    public void Playwards()
    {
        _tweener?.Kill();
        InvokeTween(_startValue, _endValue);
    }

    public void PlayBackwards()
    {
        // The ends are swapped, so the transform jumps to _endValue and travels to _startValue,
        // whatever its position was.
        _tweener?.Kill();
        InvokeTween(_endValue, _startValue);
    }

    protected override void OnDisable() => _tweener?.Kill();
}

/// <summary>Like <see cref="UISampleTween"/>, with start and end read from two transforms at each start.</summary>
public sealed class UISampleTweenByTran : Behaviour
{
    public float durationTime = 2f;
    public ETweenType _type;
    public int _loop = 1;
    public LoopType _loopType;
    public ETweenAnchor _anchor;
    public Transform? _startValue;
    public Transform? _endValue;
    public Ease _aniEase = Ease.Unset;
    public bool _awake = true;
    private Tween? _tweener;

    public Tween? CurrentTween => _tweener;

    protected override void Start()
    {
        if (_awake) Playwards();
    }

    private void InvokeTween(Transform? from, Transform? to)
    {
        Log.Debug("UISampleTweenByTran loops " + _loop.ToString(CultureInfo.InvariantCulture));
        // A missing end leaves the transform where it is, but a tween that was running has already
        // been killed by the caller.
        if (from is null || to is null) return;
        // Both ends are copied as values, so moving the two transforms during a play does not bend
        // it. With the local anchor they are read relative to their own parents and applied
        // relative to this object's parent.
        var a = TransformTweenFactory.Get(from, _type, _anchor);
        var b = TransformTweenFactory.Get(to, _type, _anchor);
        if (!TransformTweenFactory.Set(Transform, _type, _anchor, a)) return;
        _tweener = TransformTweenFactory.To(Transform, _type, _anchor, b, durationTime)?.SetEase(_aniEase).SetLoops(_loop, _loopType);
    }

    public void Playwards()
    {
        _tweener?.Kill();
        InvokeTween(_startValue, _endValue);
    }

    public void PlayBackwards()
    {
        _tweener?.Kill();
        InvokeTween(_endValue, _startValue);
    }

    protected override void OnDisable() => _tweener?.Kill();
}

/// <summary>A colour tween of a graphic from <see cref="_startValue"/> to <see cref="_endValue"/>, played when created.</summary>
public sealed class UIColorTool : Behaviour
{
    public float durationTime = 2f;
    public int _loop = 1;
    public LoopType _loopType;
    public Color _startValue = Color.White;
    public Color _endValue = Color.White;
    public bool _awake = true;
    public Graphic? graphic;
    public Ease ease = Ease.Unset;
    private Tween? _tweener;

    public Tween? CurrentTween => _tweener;

    protected override void Start()
    {
        if (_awake) Playwards();
    }

    private void InvokeTween(Color from, Color to)
    {
        if (graphic is null) return;
        // The closures hold this local, so assigning another graphic during a play does not
        // redirect the running tween.
        var g = graphic;
        g.Color = from;
        _tweener = Tween.To(() => g.Color, c => g.Color = c, to, durationTime).SetEase(ease).SetLoops(_loop, _loopType).SetTarget(g);
    }

    public void Playwards()
    {
        _tweener?.Kill();
        InvokeTween(_startValue, _endValue);
    }

    public void PlayBackwards()
    {
        _tweener?.Kill();
        InvokeTween(_endValue, _startValue);
    }

    protected override void OnDisable() => _tweener?.Kill();
}

/// <summary>Grows a toggle's rect by <see cref="scaleValue"/> while it is on.</summary>
public sealed class ToggleTween : Behaviour
{
    public float scaleValue = 1.5f;
    public float durationTime = 0.1f;
    private Toggle? _toggle;
    private Tween? _tween;

    protected override void Awake()
    {
        _toggle = GameObject.GetComponent<Toggle>();
        if (_toggle is null)
        {
            // Without a toggle no tween is built either, and the null checks in the other methods
            // rely on that.
            Enabled = false;
            return;
        }
        var rt = (RectTransform)Transform;
        // The size is read once, here, and fixes both ends: a rect of 100 by 40 grows to 150 by 60
        // at the default scale. The cast above it requires a RectTransform and throws otherwise.
        var size = rt.SizeDelta;
        _tween = Tween.To(() => rt.SizeDelta, v => rt.SizeDelta = v, size * scaleValue, durationTime)
            .SetEase(Ease.Linear).SetAutoKill(false).SetTarget(rt);
        _tween.Pause();
    }

    protected override void Start()
    {
        if (_toggle is null) return;
        // Applies the toggle's present value before listening, since a toggle that is already on
        // raises no change event.
        PlayTweenAnimation(_toggle.IsOn);
        _toggle.OnValueChanged.AddListener(PlayTweenAnimation);
    }

    public void PlayTweenAnimation(bool isOn)
    {
        if (_tween is null) return;
        if (isOn) _tween.PlayForward();
        else _tween.PlayBackwards();
    }

    public Tween? CurrentTween => _tween;

    protected override void OnDestroy()
    {
        _toggle?.OnValueChanged.RemoveListener(PlayTweenAnimation);
        _tween?.Kill();
    }
}

/// <summary>A squash (or a grow that stays) when pressed, on real time; raises press and click events while usable.</summary>
public sealed class UITouchScale : Behaviour, IPointerDownHandler, IPointerClickHandler
{
    public Transform? target;
    public float changeScale = 0.14f;
    public bool animable = true;
    public bool canntRecovery;
    public Vector3 baseScale = Vector3.One;
    public Action? animComplete;
    private Button? m_btn;
    private Toggle? m_Toggle;
    private bool _ready;

    public event Action? onTouchDown;
    public event Action? onTouchClick;

    protected override void Start() => Ready();

    /// <summary>
    /// Called from Start and from each method that needs the target, because a press or a direct
    /// Anim call may come before Start. The flag makes the lookup happen once, so a target assigned
    /// later does not refresh the button and toggle.
    /// </summary>
    private void Ready()
    {
        if (_ready) return;
        _ready = true;
        target ??= Transform;
        m_btn = target.GameObject.GetComponent<Button>();
        m_Toggle = target.GameObject.GetComponent<Toggle>();
    }

    /// <summary>
    /// A button or toggle that does not exist on the target does not block; one that exists must be
    /// both interactable and enabled.
    /// </summary>
    public bool CheckEnable()
    {
        Ready();
        if (!IsActiveAndEnabled) return false;
        if (m_Toggle is not null && (!m_Toggle.Interactable || !m_Toggle.Enabled)) return false;
        if (m_btn is not null && (!m_btn.Interactable || !m_btn.Enabled)) return false;
        return true;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!CheckEnable()) return;
        // The press event is raised even when the animation is switched off.
        if (animable) Anim();
        onTouchDown?.Invoke();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (CheckEnable()) onTouchClick?.Invoke();
    }

    public Sequence? Anim(float during = 0.3f)
    {
        Ready();
        var t = target!;
        var seq = Tween.Sequence();
        if (canntRecovery)
        {
            // Starting from the base each time keeps repeated presses from adding up: with base 1
            // and change 0.14 the scale always ends at 1.14.
            t.LocalScale = baseScale;
            seq.Append(t.DOScale(baseScale * (1f + changeScale), during * 0.5f)).SetEase(Ease.InOutBounce);
        }
        else
        {
            var c = changeScale;
            float x = baseScale.X, y = baseScale.Y;
            // With one negative axis the X offsets change sign, so the squash still widens one
            // axis while it shortens the other. A base of (1, 1) goes to (1.14, 0.86) and then
            // (0.86, 1.14); a base of (-1, 1) goes to (-1.14, 0.86) and then (-0.86, 1.14).
            var mirrored = x * y <= 0;
            var first = mirrored ? new Vector3(x - c, y - c, 1f) : new Vector3(x + c, y - c, 1f);
            var second = mirrored ? new Vector3(x + c, y + c, 1f) : new Vector3(x - c, y + c, 1f);
            // The parts take a quarter, a quarter and a third of the time, so the default 0.3
            // seconds gives 0.075 + 0.075 + 0.1, or 0.25 seconds in all.
            seq.Append(t.DOScale(first, during / 4f))
               .Append(t.DOScale(second, during / 4f))
               .Append(t.DOScale(new Vector3(x, y, 1f), during / 3f));
        }
        // animComplete is read when the sequence ends, so a handler assigned during the animation
        // is still called.
        return seq.SetUpdate(true).SetTarget(t).OnComplete(() => animComplete?.Invoke());
    }
}

/// <summary>A looping shake of a rect's rotation while enabled.</summary>
public sealed class UIShakeTool : Behaviour
{
    public RectTransform? rectTrans;
    public Vector3 shakeStrenth = new(0, 0, 30);
    /// <summary>Easing of each swing.</summary>
    public Ease ease = Ease.InOutFlash;
    public float duration = 0.5f;
    public bool isLoop = true;
    public float interval = 0.5f;

    /// <summary>
    /// The shake is started and killed under this id, so rectTrans must be set before it is read
    /// and must stay the same object while the shake runs.
    /// </summary>
    private string AnimationId => rectTrans!.GameObject.InstanceId.ToString(CultureInfo.InvariantCulture);

    protected override void OnEnable()
    {
        if (rectTrans is null) return;
        Util.Utils.DoShakeAnimation(rectTrans, AnimationId, duration, shakeStrenth, ease, isLoop, interval);
    }

    protected override void OnDisable()
    {
        if (rectTrans is not null) Tweens.Kill(AnimationId);
    }

    protected override void OnDestroy()
    {
        if (rectTrans is not null) Tweens.Kill(AnimationId);
    }
}

/// <summary>A rise by <see cref="_moveValue"/> in fixed steps per frame, and an instant snap back.</summary>
public sealed class MoveTransformBottomToUp : Behaviour
{
    public RectTransform? _transform;
    public float _moveValue;
    public float _durationTime = 1f;
    private Vector2 _oldPosition;
    private Action? _forward;
    private Action? _backward;
    private bool _shouldMove;
    private bool _moveBack;
    private float _finalDistance;
    private float _deltaMoveDistance;
    private bool _started;

    public bool IsMoving => _shouldMove;

    protected override void Awake()
    {
        var frame = Time.DeltaTime > 0 ? Time.DeltaTime : 1f / 60f;
        // The number of frames is the duration over the frame time, so a move of 120 in 1 second
        // at 60 frames a second steps by 2. A duration of zero or less makes the whole move one
        // step. The step is not recalculated, so the real duration follows the actual frame rate.
        _deltaMoveDistance = _durationTime > 0 ? _moveValue / (_durationTime / frame) : _moveValue;
    }

    protected override void OnEnable() => _moveBack = false;

    protected override void Start()
    {
        // Update waits for this flag, so a play requested before Start is held until the resting
        // position is known.
        _started = true;
        _transform ??= Transform as RectTransform;
        if (_transform is null) return;
        _oldPosition = _transform.AnchoredPosition;
        _finalDistance = _oldPosition.Y + _moveValue;
    }

    /// <summary>The step each frame adds (from the move, the time and the frame time when created).</summary>
    public float Step => _deltaMoveDistance;

    public void PlayForwardMove(Action? callBack)
    {
        _shouldMove = true;
        _forward = callBack;
    }

    public void PlayBackwardMove(Action? callback)
    {
        _shouldMove = true;
        // Update checks this before the forward branch, so a pending snap back wins over a rise in
        // progress.
        _moveBack = true;
        _backward = callback;
    }

    public void PlayBackwardMoveImmidately()
    {
        if (_transform is not null) _transform.AnchoredPosition = _oldPosition;
    }

    protected override void Update()
    {
        if (!_shouldMove || !_started || _transform is null) return;
        if (_moveBack)
        {
            _transform.AnchoredPosition = _oldPosition;
            _shouldMove = false;
            _moveBack = false;
            var back = _backward;
            // Cleared before the call, so that a callback which starts another move can store a
            // new callback without losing it.
            _backward = null;
            back?.Invoke();
            return;
        }
        var p = _transform.AnchoredPosition;
        // The half step absorbs rounding in the summed positions. Rising from 0 to 120 by 2, the
        // test at 118 is 120 >= 119 and steps to 120; there it is 120 >= 121 and stops. The
        // callback thus runs one frame after the last step.
        if (_finalDistance >= p.Y + _deltaMoveDistance * 0.5f)
        {
            _transform.AnchoredPosition = new Vector2(p.X, p.Y + _deltaMoveDistance);
            return;
        }
        _shouldMove = false;
        var forward = _forward;
        _forward = null;
        forward?.Invoke();
    }

    protected override void OnDestroy()
    {
        _forward = _backward = null;
        _shouldMove = false;
    }
}
