using Tintaro.Engine;
using Tintaro.Engine.UI;

namespace Tintaro.Game.Framework;

/// <summary>
/// The older manager of full-screen views: each view kind on a canvas of its own, ordered by sorting
/// order (the pop-up canvas stays at 100). It also loads main-menu pages and tool panels from their
/// templates and says which canvas shows real content on top.
/// </summary>
public sealed class ViewManager : Behaviour
{
    public const int PopCanvasOrder = 100;
    public const string ViewsFolder = "Prefabs/Views/";
    public const string ToolsFolder = "Prefabs/UITools/";
    public const string MainMenuPagesFolder = "Prefabs/Views/MainMenuPage/";

    static ViewManager() => FrameworkReset.Register(ResetStatics);

    public static ViewManager? Instance { get; private set; }

    /// <summary>The camera of all its canvases (set with the scene).</summary>
    public Tintaro.Engine.Rendering.Camera? cam;

    private readonly Dictionary<E_ViewType, Canvas> m_canvases = new();
    private readonly Dictionary<E_ViewType, BaseView> m_views = new();
    private E_ViewType m_openView;
    private E_ViewType m_lastMainView;

    public E_ViewType LastMainView => m_lastMainView;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    internal static void ResetStatics() => Instance = null;

    // ---- canvases ------------------------------------------------------------------------------

    /// <summary>The canvas of a view kind, made when missing.</summary>
    public GameObject GetCanvas(E_ViewType type)
    {
        if (m_canvases.TryGetValue(type, out var existing) && existing) return existing.GameObject;
        var go = new GameObject(type + "_canvas", typeof(RectTransform));
        go.Transform.SetParent(Transform, false);
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.SortingOrder = type == E_ViewType.PopWindowView ? PopCanvasOrder : GetLargestOrder() + 1;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = CanvasScaler.DefaultReferenceResolution;
        switch (type)
        {
            case E_ViewType.MainMenu:
                scaler.MatchWidthOrHeight = Flow.GameMode.IsBigScreen() ? 0.1f : 0f;
                break;
            case E_ViewType.GamingUI or E_ViewType.VictoryView or E_ViewType.PopWindowView:
                scaler.ScreenMatchMode = ScreenMatchMode.Expand;
                break;
            default:
                scaler.MatchWidthOrHeight = 0f;
                break;
        }
        go.AddComponent<UIRaycastTarget>();
        m_canvases[type] = canvas;
        return go;
    }

    /// <summary>The highest order among the view canvases (the pop-up canvas left out), at least 0.</summary>
    public int GetLargestOrder() => GetLargestOrder(null);

    private int GetLargestOrder(E_ViewType? except)
    {
        var max = 0;
        foreach (var (type, canvas) in m_canvases)
        {
            if (type == E_ViewType.PopWindowView || type == except || !canvas) continue;
            max = Math.Max(max, canvas.SortingOrder);
        }
        return max;
    }

    /// <summary>
    /// Brings a kind's canvas to the front (the pop-up canvas to 100) and shows it and its view. The
    /// canvas goes one above the others; its own order does not count, so a view opened after another
    /// sits exactly one above it and bringing the front canvas forward again leaves it where it is.
    /// </summary>
    public void PopToFront(E_ViewType type)
    {
        if (!m_canvases.TryGetValue(type, out var canvas) || !canvas) return;
        canvas.SortingOrder = type == E_ViewType.PopWindowView ? PopCanvasOrder : GetLargestOrder(except: type) + 1;
        canvas.GameObject.SetActive(true);
        if (m_views.TryGetValue(type, out var view) && view) view.GameObject.SetActive(true);
    }

    /// <summary>Moves every view canvas down so the lowest order of all canvases becomes 0.</summary>
    public void ResetOrder()
    {
        if (m_canvases.Count == 0) return;
        var low = int.MaxValue;
        foreach (var canvas in m_canvases.Values)
            if (canvas) low = Math.Min(low, canvas.SortingOrder);
        if (low == int.MaxValue) return;
        foreach (var (type, canvas) in m_canvases)
            if (type != E_ViewType.PopWindowView && canvas) canvas.SortingOrder -= low;
    }

    // ---- views ---------------------------------------------------------------------------------

    public BaseView OpenView(E_ViewType type)
    {
        ResetOrder();
        BaseView view;
        if (m_views.TryGetValue(type, out var existing) && existing)
        {
            PopToFront(type);
            view = existing;
        }
        else
        {
            var canvas = GetCanvas(type);
            PopToFront(type);
            var go = ResourceManager.LoadSceneObject(ViewsFolder + type, canvas.Transform);
            go.Name = type.ToString();
            view = go.GetComponent<BaseView>() ?? go.AddComponent<BaseView>();
            view.OnOpen();
            m_views[type] = view;
        }
        if (type is not (E_ViewType.GamingUI or E_ViewType.VictoryView or E_ViewType.PopWindowView or E_ViewType.AchievementView))
            m_lastMainView = type;
        m_openView = type;
        ViewManagerEvent.OnViewHierarchyChange.Invoke();
        return view;
    }

    public void HideView(E_ViewType type)
    {
        if (m_views.TryGetValue(type, out var view) && view) view.GameObject.SetActive(false);
        ViewManagerEvent.OnViewHierarchyChange.Invoke();
    }

    public void CloseView(E_ViewType type)
    {
        if (m_views.TryGetValue(type, out var view))
        {
            if (view) view.OnClose();
            m_views.Remove(type);
            if (m_canvases.TryGetValue(type, out var canvas))
            {
                if (canvas) Destroy(canvas.GameObject);
                m_canvases.Remove(type);
            }
        }
        ViewManagerEvent.OnViewHierarchyChange.Invoke();
    }

    public BaseView ReopenView(E_ViewType type)
    {
        CloseView(type);
        return OpenView(type);
    }

    /// <summary>Whether the kind's canvas exists and has the largest order of all.</summary>
    public bool IsViewShowing(E_ViewType type)
    {
        if (!m_canvases.TryGetValue(type, out var canvas) || !canvas) return false;
        foreach (var other in m_canvases.Values)
            if (other && other.SortingOrder > canvas.SortingOrder) return false;
        return true;
    }

    public E_ViewType GetOpenType() => m_openView;

    public GameObject OpenViewTool(E_viewToolType type, Transform? parent) => ResourceManager.LoadSceneObject(ToolsFolder + type, parent);

    public GameObject OpenViewMainMenuPage(E_mainMenuPageType pageType, Transform? parent) =>
        ResourceManager.LoadSceneObject(MainMenuPagesFolder + pageType, parent);

    /// <summary>
    /// The object of the highest-ordered canvas that shows real content (more than one child, or one
    /// that is not a particle effect), ties to the first registered; the first canvas when none does,
    /// the manager's own object when there are none.
    /// </summary>
    public GameObject GetUperCanvas(List<E_ViewType>? exceptType)
    {
        if (m_canvases.Count == 0) return GameObject;
        Canvas? answer = null;
        var best = -1;
        foreach (var (type, canvas) in m_canvases)
        {
            if (!canvas) continue;
            answer ??= canvas;
            if (canvas.SortingOrder <= best) continue;
            if (exceptType is not null && exceptType.Contains(type)) continue;
            var t = canvas.Transform;
            var qualifies = t.ChildCount > 1 || (t.ChildCount == 1 && t.GetChild(0).GameObject.GetComponent<IParticleEffect>() is null);
            if (!qualifies) continue;
            answer = canvas;
            best = canvas.SortingOrder;
        }
        return answer?.GameObject ?? GameObject;
    }

    /// <summary>
    /// Points the canvases at <see cref="cam"/> after a scene change. Our canvases draw over the screen
    /// whatever camera there is, so this only drops canvases that went with the old scene.
    /// </summary>
    public void UpdateCamera()
    {
        var gone = ListPool<E_ViewType>.Pop();
        foreach (var (type, canvas) in m_canvases)
            if (!canvas) gone.Add(type);
        foreach (var type in gone) m_canvases.Remove(type);
        ListPool<E_ViewType>.Push(gone);
    }

    public void ShowNativeBanner() { }

    public void RemoveNativeBanner() { }

    public BaseView? OpenRecentMainView() => null;

    internal IReadOnlyDictionary<E_ViewType, Canvas> Canvases => m_canvases;
}

/// <summary>Marks a particle effect object (effects on a canvas do not count as its content).</summary>
public interface IParticleEffect
{
}
