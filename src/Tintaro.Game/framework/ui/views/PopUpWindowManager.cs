using Tintaro.Engine;
using Tintaro.Engine.UI;

namespace Tintaro.Game.Framework;

/// <summary>
/// The older pop-up manager: pop-ups loaded onto one of the view manager's canvases (the pop-up canvas
/// in practice), one object per pop-up kind.
/// </summary>
public sealed class PopUpWindowManager : Behaviour
{
    public const string PopUpsFolder = "Prefabs/PopUpWindows/";

    static PopUpWindowManager() => FrameworkReset.Register(static () => Instance = null);

    public static PopUpWindowManager? Instance { get; private set; }

    private readonly Dictionary<E_popWindowType, GameObject> m_popWindows = new();

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>Opens a pop-up of a kind on a view's canvas (replacing an open one of that kind); <paramref name="IsInLast"/> puts it below the others.</summary>
    public GameObject PopWindow(E_popWindowType type, E_ViewType attachedView, bool IsInLast)
    {
        if (m_popWindows.ContainsKey(type)) CloseWindow(type);
        var views = ViewManager.Instance ?? throw new InvalidOperationException("no ViewManager in the scene");
        var parent = views.GetCanvas(attachedView);
        views.PopToFront(E_ViewType.PopWindowView);
        var go = ResourceManager.LoadSceneObject(PopUpsFolder + type, parent.Transform);
        if (IsInLast) go.Transform.SetAsFirstSibling();
        go.GetComponent<BaseView>()!.OnOpen();
        m_popWindows[type] = go;
        ViewManagerEvent.OnViewHierarchyChange.Invoke();
        return go;
    }

    public void CloseWindow(E_popWindowType type) => PopUpWindows.Close(m_popWindows, type);

    /// <summary>True when no pop-up is open or every open one is of a listed kind.</summary>
    public bool IsOnlyContainsType(List<E_popWindowType>? pTypes)
    {
        foreach (var type in m_popWindows.Keys)
            if (pTypes is null || !pTypes.Contains(type)) return false;
        return true;
    }

    /// <summary>True when at least one open pop-up is of a listed kind.</summary>
    public bool IsContainsTypes(List<E_popWindowType>? pTypes)
    {
        if (pTypes is null) return false;
        foreach (var type in m_popWindows.Keys)
            if (pTypes.Contains(type)) return true;
        return false;
    }

    public bool IsPopUpWindow(E_popWindowType type) => m_popWindows.ContainsKey(type);

    internal int OpenCount => m_popWindows.Count;
}

/// <summary>Pop-ups that carry their own overlay canvas (order 200), under this manager's object.</summary>
public sealed class StaticPopUpWindowManager : ComponentSingleton<StaticPopUpWindowManager>
{
    private readonly Dictionary<E_popWindowType, GameObject> m_popWindows = new();

    public GameObject PopWindow(E_popWindowType type, E_ViewType attachedView)
    {
        _ = attachedView;
        if (m_popWindows.ContainsKey(type)) CloseWindow(type);
        var go = ResourceManager.LoadSceneObject(PopUpWindowManager.PopUpsFolder + type, Transform);
        var canvas = go.GetOrAddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        canvas.OverrideSorting = true;
        canvas.SortingOrder = 200;
        var scaler = go.GetOrAddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = CanvasScaler.DefaultReferenceResolution;
        scaler.ScreenMatchMode = ScreenMatchMode.Expand;
        go.GetOrAddComponent<UIRaycastTarget>();
        go.GetComponent<BaseView>()!.OnOpen();
        m_popWindows[type] = go;
        ViewManagerEvent.OnViewHierarchyChange.Invoke();
        return go;
    }

    public void CloseWindow(E_popWindowType type) => PopUpWindows.Close(m_popWindows, type);

    public bool IsPopUpWindow(E_popWindowType type) => m_popWindows.ContainsKey(type);
}

internal static class PopUpWindows
{
    public static void Close(Dictionary<E_popWindowType, GameObject> open, E_popWindowType type)
    {
        if (open.Remove(type, out var go) && go) go.GetComponent<BaseView>()?.OnClose();
        ViewManagerEvent.OnViewHierarchyChange.Invoke();
    }
}
