namespace Tintaro.Game.Framework;

/// <summary>
/// The window layers. Each value is the layer's base drawing order: a window of a later layer draws
/// above every window of an earlier one.
/// </summary>
public enum UIWindowType
{
    Bottom = 2,
    Fixed = 10,
    Normal = 100,
    Normal2 = 200,
    Normal3 = 250,
    Popup = 300,
    SpecialEffect = 400,
    Popup2 = 500,
    Popup3 = 600,
    postCard = 630,
    Popup4 = 650,
    Popup5 = 700,
    Popup6 = 750,
    SpecialWindow = 760,
    Top = 800,
    Top2 = 1000,
}

/// <summary>What sits behind a window.</summary>
public enum UIWindowBgMaskMode
{
    /// <summary>Nothing.</summary>
    None = 0,
    /// <summary>A fully transparent mask that only catches taps.</summary>
    Normal = 1,
    /// <summary>A black mask at <see cref="UIWindowProperty.bgMaskAlpha"/>.</summary>
    Black = 2,
}

/// <summary>A window's layer and mask settings, filled by its <c>OnInitProperty</c>.</summary>
public sealed class UIWindowProperty
{
    public UIWindowType windowType = UIWindowType.Normal;
    public UIWindowBgMaskMode bgMaskMode = UIWindowBgMaskMode.None;
    public float bgMaskAlpha = 0.6f;
    /// <summary>Kept when the manager destroys all windows.</summary>
    public bool dontDestroy;
    /// <summary>May become the top window and so receive the back key.</summary>
    public bool allowBecomeTopWindow = true;
}

/// <summary>Names the template a window class is built from, as a resource path.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class UIResPathAttribute : Attribute
{
    public UIResPathAttribute(string path) => this.path = path;

    public string path { get; }
}

/// <summary>Settings of the window manager's resource lookups.</summary>
public static class UIResourceDefine
{
    /// <summary>Window template paths come from <see cref="UIResPathAttribute"/>.</summary>
    public static bool usePathAttribute = true;

    /// <summary>Canvases with these tags are never taken as the UI root.</summary>
    public static string[] excludeTagsForUIRoot = Array.Empty<string>();

    public const string UIRootPath = "UI/Prefabs/Common/UI Root";
}

/// <summary>A drawable that is not a canvas but takes part in a window's drawing order.</summary>
public interface IRenderOrder
{
    int sortingOrder { get; set; }
}

/// <summary>Windows that animate their own show and hide; each must call <c>onComplete</c> exactly once.</summary>
public interface IWindowAnimation
{
    void EnterAnimation(UIWindowContextData? showData, Action onComplete);

    void ExitAnimation(UIWindowContextData? hideData, Action onComplete);
}

/// <summary>A component that follows the life of the window it sits in.</summary>
public interface IWindowListener
{
    BaseWindow? window { get; set; }

    void OnWindowInit();
    void OnWindowInitEnd();
    void OnWindowBeforeShow(UIWindowContextData? showData);
    void OnWindowShow(UIWindowContextData? showData);
    void OnWindowAfterShow(UIWindowContextData? showData);
    void OnWindowBeforeHide(UIWindowContextData? hideData);
    void OnWindowHide(UIWindowContextData? hideData);
    void OnWindowAfterHide(UIWindowContextData? hideData);
    void OnWindowReset(UIWindowContextData? data);
}

/// <summary>Base of window listener components: every hook empty.</summary>
public abstract class WindowListener : Tintaro.Engine.Behaviour, IWindowListener
{
    public BaseWindow? window { get; set; }

    public virtual void OnWindowInit() { }
    public virtual void OnWindowInitEnd() { }
    public virtual void OnWindowBeforeShow(UIWindowContextData? showData) { }
    public virtual void OnWindowShow(UIWindowContextData? showData) { }
    public virtual void OnWindowAfterShow(UIWindowContextData? showData) { }
    public virtual void OnWindowBeforeHide(UIWindowContextData? hideData) { }
    public virtual void OnWindowHide(UIWindowContextData? hideData) { }
    public virtual void OnWindowAfterHide(UIWindowContextData? hideData) { }
    public virtual void OnWindowReset(UIWindowContextData? data) { }
}

/// <summary>
/// Puts an effect drawn by a world renderer (a particle effect) into its window's drawing order: the
/// order of the renderer on its own object, 0 when there is none.
/// </summary>
public sealed class UIEffectRenderOrder : Tintaro.Engine.Behaviour, IRenderOrder
{
    private Tintaro.Engine.Rendering.Renderer? _renderer;
    private bool _looked;

    private Tintaro.Engine.Rendering.Renderer? Target
    {
        get
        {
            if (!_looked)
            {
                _looked = true;
                _renderer = GameObject.GetComponent<Tintaro.Engine.Rendering.Renderer>();
            }
            return _renderer is not null && !_renderer.IsDestroyed ? _renderer : null;
        }
    }

    protected override void Awake() => _ = Target;

    public int sortingOrder
    {
        get => Target?.SortingOrder ?? 0;
        set
        {
            if (Target is { } r) r.SortingOrder = value;
        }
    }
}
