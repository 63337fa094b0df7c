using R3;
using Tintaro.Engine;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Colouring.Screens;

/// <summary>The scene's handle on the painting screen: opens, closes and reaches it.</summary>
public sealed class GamingUICtr : Behaviour
{
    public static GamingUICtr? Instance;

    public GamingUI? m_ui;
    /// <summary>While true, hints cost nothing for the rest of this painting screen.</summary>
    public bool isTempInfnite;
    /// <summary>The shared zoom value of the picture, handed to the painting screen.</summary>
    public FloatValue? scaleValue;

    public GamingUI? UI => m_ui;

    static GamingUICtr() => FrameworkReset.Register(static () => Instance = null);

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>Shows the painting screen when it is not open.</summary>
    public void ReopenView()
    {
        if (m_ui is not null && m_ui) return;
        m_ui = UIManager.Instance?.ShowWindow<GamingUI>();
    }

    /// <summary>Destroys the painting screen at once.</summary>
    public void CloseView()
    {
        UIManager.InstanceNotAutoCreate?.DestroyWindow<GamingUI>();
        m_ui = null;
    }

    public void QuitGame() => m_ui?.QuitGame();
}

/// <summary>A full-screen blocker that swallows every touch while the bucket animation runs.</summary>
public sealed class GamingUIMask : Behaviour
{
    public FloatValue? paintBacketAniValue;
    public EmptyRaycast? mask;

    private IDisposable? _subscription;
    private Sequence? _release;

    protected override void OnEnable()
    {
        if (paintBacketAniValue is null) return;
        paintBacketAniValue.prop.Value = 0f;
        if (mask is not null) mask.RaycastTarget = false;
        _subscription = paintBacketAniValue.prop.Where(static t => t > 0f).Subscribe(Block);
    }

    protected override void OnDisable()
    {
        _subscription?.Dispose();
        _subscription = null;
        _release?.Kill();
    }

    private void Block(float seconds)
    {
        if (mask is not null) mask.RaycastTarget = true;
        paintBacketAniValue!.prop.Value = 0f;
        _release?.Kill();
        _release = Tween.Sequence().AppendInterval(seconds).AppendCallback(() =>
        {
            if (mask is not null && mask) mask.RaycastTarget = false;
        }).SetTarget(this);
    }
}
