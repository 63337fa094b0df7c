using System.Numerics;
using Tintaro.Engine;
using Tintaro.Engine.UI;

namespace Tintaro.Game.Framework;

/// <summary>Shows objects by its toggle's state and turns the quick tweens of others forward (on) or back (off).</summary>
public sealed class ToggleView : Behaviour
{
    public GameObject[]? showIsOn;
    public GameObject[]? showIsOff;
    public GameObject[]? uiTweenObjs;
    private readonly List<UIQuickTween> uiTweens = new();
    private Toggle? toggle;

    protected override void Awake()
    {
        toggle = GameObject.GetComponent<Toggle>();
        if (uiTweenObjs is null) return;
        foreach (var go in uiTweenObjs)
            if (go is not null) uiTweens.AddRange(go.GetComponents<UIQuickTween>());
    }

    protected override void Start()
    {
        if (toggle is null) return;
        Apply(toggle.IsOn);
        toggle.OnValueChanged.AddListener(Apply);
    }

    public void Apply(bool on)
    {
        if (showIsOn is not null)
            foreach (var go in showIsOn) go?.SetActive(on);
        if (showIsOff is not null)
            foreach (var go in showIsOff) go?.SetActive(!on);
        foreach (var tween in uiTweens)
        {
            if (on) tween.TurnForWardTW(true);
            else if (tween.CurrentTween is not null) tween.TurnForWardTW(false);
        }
    }

    protected override void OnDestroy()
    {
        toggle?.OnValueChanged.RemoveListener(Apply);
        Tweens.Kill(GameObject.InstanceId);
    }
}

/// <summary>Passes a click on to the first thing under the pointer that is not itself, then runs its callback.</summary>
public sealed class ClickPass : Behaviour, IPointerClickHandler
{
    public Action? curClickCallBack;
    private readonly List<RaycastResult> _hits = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        EventSystem.RaycastAll(eventData.Position, _hits);
        foreach (var hit in _hits)
        {
            if (ReferenceEquals(hit.GameObject, GameObject)) continue;
            ExecuteEvents.ExecuteHierarchy(hit.GameObject, eventData, ExecuteEvents.PointerClickHandler);
            break;
        }
        _hits.Clear();
        curClickCallBack?.Invoke();
    }
}

public enum EBtnClickType
{
    None = 0,
    Scale = 1,
    Pos = 2,
}

/// <summary>A button that squashes while pressed and springs back when released (real time), and raises its click.</summary>
public sealed class UI_Btn : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public Vector3 _downScale = new(1.05f, 0.87f, 1f);
    public Vector3 _upScale = Vector3.One;
    public float _aniDownTime = 0.1f;
    public float _aniUpTime = 0.1f;
    public EBtnClickType eBtnClickType = EBtnClickType.Scale;
    public Transform? _targetTran;
    public readonly UIEvent _onClick = new();

    protected override void Awake() => _targetTran ??= Transform;

    public void InitBtnData()
    {
        if (_targetTran is not null) _targetTran.LocalScale = _upScale;
    }

    public void OnPointerDown(PointerEventData eventData) => ScaleTo(_downScale, _aniDownTime);

    public void OnPointerUp(PointerEventData eventData) => ScaleTo(_upScale, _aniUpTime);

    public void OnPointerClick(PointerEventData eventData) => _onClick.Invoke();

    private void ScaleTo(Vector3 scale, float seconds)
    {
        if (eBtnClickType != EBtnClickType.Scale || _targetTran is null) return;
        _targetTran.DOKill();
        _targetTran.DOScale(scale, seconds).SetUpdate(true);
    }
}

/// <summary>Each time it is enabled, moves its object to the second place among its siblings.</summary>
public sealed class SetTransformSibling : Behaviour
{
    protected override void OnEnable() => Transform.SetSiblingIndex(1);
}
