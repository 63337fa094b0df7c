using Tintaro.Engine;

namespace Tintaro.Game.Framework;

/// <summary>
/// A scene component that exists once. The first read of <see cref="Instance"/> finds the component
/// in the loaded scenes or makes an object "(singleton) Full.Type.Name" for it; either way the object
/// is kept across scene loads. Once the instance is destroyed (shutdown) the accessor answers null
/// for the rest of the process, so quit and destroy handlers must test the result.
/// </summary>
public abstract class ComponentSingleton<T> : Behaviour where T : ComponentSingleton<T>, new()
{
    private static T? _instance;
    private static readonly object _lock = new();
    private static bool applicationIsQuitting;

    static ComponentSingleton() => FrameworkReset.Register(ResetStatics);

    public static T? Instance
    {
        get
        {
            if (applicationIsQuitting) return null;
            lock (_lock)
            {
                if (_instance is not null && _instance.IsDestroyed) _instance = null;
                if (_instance is null)
                {
                    var found = Objects.FindObjectOfType<T>();
                    if (found is not null)
                    {
                        _instance = found;
                        DontDestroyOnLoad(found.GameObject);
                    }
                    else
                    {
                        // No new objects once shutdown has begun: they would outlive the world.
                        if (EngineLoop.IsQuitting) return null;
                        var go = new GameObject("(singleton) " + typeof(T).FullName);
                        var created = go.AddComponent<T>();
                        _instance ??= created;
                        DontDestroyOnLoad(go);
                    }
                }
                return _instance;
            }
        }
    }

    /// <summary>Whether the instance exists now (never creates it).</summary>
    public static bool HasInstance => !applicationIsQuitting && _instance is not null && !_instance.IsDestroyed;

    protected override void OnDestroy()
    {
        // Only the instance's own end closes the door; a stray second copy (say, one placed in a
        // scene that is being unloaded) must not take the real manager down with it.
        if (ReferenceEquals(_instance, this))
        {
            applicationIsQuitting = true;
            _instance = null;
        }
        OnSingletonDestory();
    }

    /// <summary>Unsubscribe or save here; runs when this component is destroyed.</summary>
    protected virtual void OnSingletonDestory() { }

    private static void ResetStatics()
    {
        lock (_lock)
        {
            _instance = null;
            applicationIsQuitting = false;
        }
    }
}

/// <summary>
/// Base of the framework's own managers (window manager, UI resource loader, texture cache).
/// The first read of <see cref="Instance"/> finds the component or makes an object "[TypeName]"
/// and runs <see cref="OnInit"/> once. A component placed in a scene registers itself when it is
/// created. The base does not keep the object across scene loads; managers that must survive mark
/// their own object. Once destroyed, it is never made again.
/// </summary>
public abstract class FrameworkSingleton<T> : Behaviour where T : FrameworkSingleton<T>, new()
{
    private static T? _instance;
    private static bool _isDestroyed;
    private bool _IsSingletonInit;

    static FrameworkSingleton() => FrameworkReset.Register(ResetStatics);

    public static T? Instance
    {
        get
        {
            if (_isDestroyed) return null;
            if (_instance is not null && _instance.IsDestroyed) _instance = null;
            if (_instance is null)
            {
                var found = Objects.FindObjectOfType<T>();
                if (found is not null)
                {
                    _instance = found;
                    found.Init();
                }
                else
                {
                    if (EngineLoop.IsQuitting) return null;
                    var go = new GameObject("[" + typeof(T).Name + "]");
                    var created = go.AddComponent<T>();
                    if (_instance is null)
                    {
                        _instance = created;
                        created.Init();
                    }
                }
            }
            return _instance;
        }
    }

    /// <summary>The instance if there is one; never searches or creates.</summary>
    public static T? InstanceNotAutoCreate => _instance is not null && !_instance.IsDestroyed ? _instance : null;

    /// <summary>Creation hook. Overrides call the base first.</summary>
    protected override void Awake()
    {
        if (_instance is null || _instance.IsDestroyed)
        {
            _instance = (T)this;
            Init();
        }
    }

    /// <summary>Destruction hook. Overrides call the base first.</summary>
    protected override void OnDestroy()
    {
        _IsSingletonInit = false;
        if (ReferenceEquals(_instance, this))
        {
            _isDestroyed = true;
            _instance = null;
        }
    }

    /// <summary>Runs <see cref="OnInit"/> the first time it is called on this object.</summary>
    public void Init()
    {
        if (_IsSingletonInit) return;
        _IsSingletonInit = true;
        OnInit();
    }

    protected virtual void OnInit() { }

    private static void ResetStatics()
    {
        _instance = null;
        _isDestroyed = false;
    }
}

/// <summary>A plain object made on first access, with a one-time <see cref="OnInit"/>.</summary>
public abstract class Singleton<T> where T : Singleton<T>, new()
{
    private static T? _instance;
    private static readonly object _lock = new();
    private bool _IsSingletonInit;

    static Singleton() => FrameworkReset.Register(ResetStatics);

    public static T Instance
    {
        get
        {
            lock (_lock)
            {
                if (_instance is null)
                {
                    _instance = new T();
                    _instance.Init();
                }
                return _instance;
            }
        }
    }

    public static T? InstanceNotAutoCreate => _instance;

    public void Init()
    {
        if (_IsSingletonInit) return;
        _IsSingletonInit = true;
        OnInit();
    }

    protected virtual void OnInit() { }

    private static void ResetStatics()
    {
        lock (_lock) _instance = null;
    }
}

/// <summary>A plain rule or utility object made on first access; set-up goes in its constructor.</summary>
public abstract class PlainSingleton<T> where T : class, new()
{
    private static T? m_instance;

    static PlainSingleton() => FrameworkReset.Register(static () => m_instance = null);

    public static T Instance => m_instance ??= new T();
}

/// <summary>Base of the game's data models, made on first access and reached as <c>Model&lt;T&gt;.Instance</c>.</summary>
public abstract class Model<T> where T : class, new()
{
    private static T? m_instance;

    static Model() => FrameworkReset.Register(static () => m_instance = null);

    public static T Instance => m_instance ??= new T();

    /// <summary>Makes <paramref name="value"/> the live instance (a built-in asset's run-time copy at start-up).</summary>
    protected static T Install(T value) => m_instance = value ?? throw new ArgumentNullException(nameof(value));
}
