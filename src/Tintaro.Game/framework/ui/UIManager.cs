using System.Collections;
using System.Numerics;
using Tintaro.Engine;
using Tintaro.Engine.UI;

namespace Tintaro.Game.Framework;

/// <summary>
/// The game's window manager. It owns the UI root (the UI camera and three screen canvases), makes
/// each window from its template on first use, keeps one window per class, puts windows under the
/// root of their layer above what that layer already shows, adds the masks they ask for, runs their
/// show and hide hooks and animations, and hands the back key to the top window.
/// <code>
/// UIManager.Instance!.ShowWindow&lt;SettingsView&gt;();
/// UIManager.Instance!.HideWindow&lt;SettingsView&gt;(true);
/// </code>
/// </summary>
public sealed class UIManager : BaseUIManager<UIManager>
{
    /// <summary>Per layer: its root object (made on first use) and its base drawing order.</summary>
    public sealed class WindowRootInfo
    {
        public Transform? root;
        public int startDepth;
    }

    public Transform? uiRootTrans;
    private Canvas? m_uiRootCanvas;
    private Canvas? m_secondCanvas;
    private Canvas? m_postcardCanvas;
    private UICamera? m_uiCamera;
    private readonly Dictionary<UIWindowType, WindowRootInfo> m_WindowRootDic = new();

    public Canvas? Root => m_uiRootCanvas;

    public UICamera? uiCamera => m_uiCamera;

    public Canvas? SecondCanvas
    {
        get => m_secondCanvas;
        set => m_secondCanvas = value;
    }

    public Canvas? PostcardCanvas => m_postcardCanvas;

    // ---- set-up --------------------------------------------------------------------------------

    protected override void OnInit()
    {
        UIRootTemplate.EnsureRegistered();
        if (uiRootTrans is null || uiRootTrans.IsDestroyed) uiRootTrans = FindUIRoot();
        if (uiRootTrans is null)
        {
            Log.Error("UIManager : Can not find UIRoot!");
            return;
        }

        var found = 0;
        for (var i = 0; i < uiRootTrans.ChildCount && found < 3; i++)
        {
            var canvas = uiRootTrans.GetChild(i).GameObject.GetComponent<Canvas>();
            if (canvas is null) continue;
            switch (found++)
            {
                case 0: m_uiRootCanvas = canvas; break;
                case 1: m_secondCanvas = canvas; break;
                default: m_postcardCanvas = canvas; break;
            }
        }
        if (m_uiRootCanvas is null) Log.Error("UIManager : Can not find Canvas Root!");

        var cameraChild = uiRootTrans.Find("UICamera");
        m_uiCamera = cameraChild?.GameObject.GetComponent<UICamera>() ??
                     uiRootTrans.GameObject.GetComponentInChildren<UICamera>(includeInactive: true);

        m_WindowRootDic.Clear();
        foreach (var type in Enum.GetValues<UIWindowType>())
            m_WindowRootDic[type] = new WindowRootInfo { startDepth = (int)type };

        if (m_uiRootCanvas is not null) AdoptWindowsInRoot();

        DontDestroyOnLoad(uiRootTrans.GameObject);
        DontDestroyOnLoad(GameObject);
    }

    private static Transform? FindUIRoot()
    {
        var named = GameObject.Find("UI Root");
        if (named is not null) return named.Transform;
        foreach (var canvas in Objects.FindObjectsOfType<Canvas>())
        {
            if (!canvas.IsRootCanvas || Array.IndexOf(UIResourceDefine.excludeTagsForUIRoot, canvas.GameObject.Tag) >= 0) continue;
            var parent = canvas.Transform.Parent;
            if (parent is not null) return parent;
        }
        var template = UIResourceManager.Instance?.Load<Template>(UIResourceDefine.UIRootPath);
        if (template is null) return null;
        var root = template.Instantiate();
        root.Name = "UI Root";
        return root.Transform;
    }

    /// <summary>Windows already under the root (placed in a scene) are taken in as if created.</summary>
    private void AdoptWindowsInRoot()
    {
        var windows = ListPool<BaseWindow>.Pop();
        UIHierarchy.CollectInChildren(uiRootTrans!.GameObject, windows, includeInactive: true);
        foreach (var window in windows)
        {
            window.Init();
            PlaceInLayer(window, resetPlacement: false);
            m_AllWindowsDic.Add(GenerateWindowId(window.GetType()), window);
            window.InitEnd();
            if (window.GameObject.ActiveSelf)
            {
                AdjustWindowDepth(window);
                AddColliderBgForWindow(window);
            }
        }
        ListPool<BaseWindow>.Push(windows);
    }

    // ---- layers --------------------------------------------------------------------------------

    protected override Transform? GetTargetWindowRoot(UIWindowType type)
    {
        if (!m_WindowRootDic.TryGetValue(type, out var info)) return null;
        if (info.root is not null && !info.root.IsDestroyed) return info.root;
        var canvas = type switch
        {
            UIWindowType.SpecialWindow or UIWindowType.Normal3 => m_secondCanvas,
            UIWindowType.postCard => m_postcardCanvas,
            _ => m_uiRootCanvas,
        };
        if (canvas is null) return null;
        var go = new GameObject(type + "Root", typeof(RectTransform)) { Layer = canvas.GameObject.Layer };
        var rt = (RectTransform)go.Transform;
        rt.SetParent(canvas.Transform, false);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.OffsetMin = Vector2.Zero;
        rt.OffsetMax = Vector2.Zero;
        rt.LocalScale = Vector3.One;
        rt.LocalRotation = Quaternion.Identity;
        info.root = rt;
        return rt;
    }

    protected override int GetTargetWindowBaseDepth(UIWindowType type) =>
        m_WindowRootDic.TryGetValue(type, out var info) ? info.startDepth : 1;

    /// <summary>The developer test panel never counts as the top window.</summary>
    protected override bool IsExcludedFromTop(BaseWindow window) => window.GetType().Name == "TestPanel";

    /// <summary>The root canvas's size in canvas units; the screen size when there is no root canvas.</summary>
    public Vector2 GetCanvasActiveSize()
    {
        if (m_uiRootCanvas is null || m_uiRootCanvas.IsDestroyed) return UIScreen.Size;
        var px = m_uiRootCanvas.PixelRect;
        var s = m_uiRootCanvas.ScaleFactor;
        return new Vector2(px.Width / s, px.Height / s);
    }

    // ---- typed operations ----------------------------------------------------------------------

    public TW? ShowWindow<TW>(UIWindowContextData? showData = null) where TW : BaseWindow => ShowWindow<TW>(true, showData);

    public TW? ShowWindow<TW>(bool animate, UIWindowContextData? showData = null) where TW : BaseWindow =>
        Base_ShowWindow(typeof(TW), animate, null, showData) as TW;

    public TW? ShowWindow<TW>(Action? onComplete, UIWindowContextData? showData = null) where TW : BaseWindow =>
        Base_ShowWindow(typeof(TW), true, onComplete, showData) as TW;

    public void HideWindow<TW>(bool animate = true, UIWindowContextData? hideData = null) where TW : BaseWindow =>
        Base_HideWindow(typeof(TW), animate, null, hideData);

    public void HideWindow<TW>(Action? onComplete, UIWindowContextData? hideData = null) where TW : BaseWindow =>
        Base_HideWindow(typeof(TW), true, onComplete, hideData);

    /// <summary>Hides the window; one frame after the hide completes, destroys it.</summary>
    public void HideWindowAndDestroy<TW>() where TW : BaseWindow =>
        HideWindow<TW>(() => StartRoutine(DestroyNextFrame(typeof(TW))));

    private IEnumerator DestroyNextFrame(Type type)
    {
        yield return null;
        Base_DestroyWindow(type);
    }

    public void DestroyWindow<TW>() where TW : BaseWindow => Base_DestroyWindow(typeof(TW));

    public bool IsWindowShown<TW>() where TW : BaseWindow => IsShown(typeof(TW));

    /// <summary>Makes the window, gives it its order and mask and deactivates it.</summary>
    public TW? PreLoadWindow<TW>() where TW : BaseWindow
    {
        var (window, ok) = PrepareToShowWindow(typeof(TW));
        if (ok && window is not null) window.GameObject.SetActive(false);
        return window as TW;
    }

    public void ResetWindow<TW>(UIWindowContextData? data) where TW : BaseWindow => FindWindow(typeof(TW))?.ResetWindow(data);

    /// <summary>Shows the window after <paramref name="delay"/> seconds of scaled game time.</summary>
    public void ShowWindowDelay<TW>(float delay, UIWindowContextData? showData = null) where TW : BaseWindow =>
        StartRoutine(ShowLater<TW>(Math.Max(0f, delay), showData));

    private IEnumerator ShowLater<TW>(float delay, UIWindowContextData? showData) where TW : BaseWindow
    {
        yield return FrameRoutines.WaitSeconds(delay, realtime: false);
        ShowWindow<TW>(showData);
    }

    /// <summary>
    /// The class's window: a registered one (shown first when it is hidden and <paramref name="autoShowIfNotShown"/>),
    /// or, with <paramref name="autoCreateIfNotExist"/>, a new one made and shown.
    /// </summary>
    public TW? GetWindow<TW>(bool autoCreateIfNotExist, bool autoShowIfNotShown) where TW : BaseWindow
    {
        var window = FindWindow(typeof(TW));
        if (window is not null)
        {
            if (!IsShown(typeof(TW)) && autoShowIfNotShown) return ShowWindow<TW>(showData: null);
            return window as TW;
        }
        return autoCreateIfNotExist ? ShowWindow<TW>(showData: null) : null;
    }

    // ---- untyped operations --------------------------------------------------------------------

    public BaseWindow? ShowWindow(Type type) => Base_ShowWindow(type, true, null, null);

    public void HideWindow(Type type) => Base_HideWindow(type, true, null, null);

    public void HideWindow(BaseWindow? window, bool animate, UIWindowContextData? hideData)
    {
        if (window is null) return;
        Base_HideWindow(window.GetType(), animate, null, hideData);
    }

    public void HideWindow(BaseWindow? window, Action? onComplete, UIWindowContextData? hideData)
    {
        if (window is null) return;
        Base_HideWindow(window.GetType(), true, onComplete, hideData);
    }

    public void DestroyWindow(BaseWindow? window)
    {
        if (window is null) return;
        Base_DestroyWindow(window.GetType());
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        m_WindowRootDic.Clear();
    }
}
