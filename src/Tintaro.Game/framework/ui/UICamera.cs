using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.Rendering;

namespace Tintaro.Game.Framework;

/// <summary>
/// The camera object inside the UI root. Every drawn frame it raises <see cref="onPreRenderCallback"/>
/// just before the UI is drawn; with <see cref="usePostprocessRT"/> on it points the camera at a
/// screen-sized render target and, after drawing, hands that target to <see cref="onPostprocessCallback"/>
/// and publishes it as the global UI texture <see cref="PostprocessTextureName"/>.
/// </summary>
public sealed class UICamera : Behaviour
{
    public const string PostprocessTextureName = "_UIPostprocessTex";

    private static readonly List<UICamera> Live = new();
    private static readonly List<UICamera> Pass = new();

#pragma warning disable CA2255 // the UI camera plugs into the frame loop when the game loads
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterFrameSystems()
    {
        // Canvases draw at order 100 of the render phase: the hooks sit just before and after them.
        EngineLoop.Register(new FrameSystem("game.ui-camera.pre", FramePhase.Render, 90, PreRenderAll, ResetStatics));
        EngineLoop.Register(new FrameSystem("game.ui-camera.post", FramePhase.Render, 110, PostRenderAll));
    }

    private Camera? m_CurrentCamera;
    private bool m_UsePostprocessRT;
    private int m_LastScreenWidth, m_LastScreenHeight;
    private RenderTarget? m_CameraRT;

    public event Action<UICamera>? onPreRenderCallback;
    public event Action<RenderTarget>? onPostprocessCallback;

    /// <summary>The render target last published under <see cref="PostprocessTextureName"/>, or null.</summary>
    public static RenderTarget? GlobalPostprocessTexture { get; private set; }

    public bool usePostprocessRT
    {
        get => m_UsePostprocessRT;
        set
        {
            if (m_UsePostprocessRT == value) return;
            m_UsePostprocessRT = value;
            if (!value) GlobalPostprocessTexture = null;
        }
    }

    /// <summary>The camera it drives: the one set up with it, else the camera on its own object (taken when created).</summary>
    public Camera? currentCamera
    {
        get => m_CurrentCamera;
        set => m_CurrentCamera = value;
    }

    /// <summary>The render target the UI is drawn into while post-processing is on.</summary>
    public RenderTarget? CameraTarget => m_CameraRT;

    public int LastScreenWidth => m_LastScreenWidth;
    public int LastScreenHeight => m_LastScreenHeight;

    protected override void Awake()
    {
        m_CurrentCamera ??= GameObject.GetComponent<Camera>();
        Live.Add(this);
    }

    protected override void Start() => RememberScreen();

    private void RememberScreen()
    {
        var size = Tintaro.Engine.UI.UIScreen.Size;
        m_LastScreenWidth = (int)size.X;
        m_LastScreenHeight = (int)size.Y;
    }

    /// <summary>The work just before the UI is drawn (called by the frame, or by tests).</summary>
    public void PreRender()
    {
        onPreRenderCallback?.Invoke(this);
        if (!m_UsePostprocessRT) return;
        if (m_CameraRT is null)
        {
            RememberScreen();
            m_CameraRT = new RenderTarget(Math.Max(1, m_LastScreenWidth), Math.Max(1, m_LastScreenHeight)) { Name = "UI post-process" };
        }
        if (m_CurrentCamera is not null && m_CurrentCamera) m_CurrentCamera.TargetTexture = m_CameraRT;
    }

    /// <summary>The work just after the UI is drawn.</summary>
    public void PostRender()
    {
        if (!m_UsePostprocessRT || m_CameraRT is null) return;
        onPostprocessCallback?.Invoke(m_CameraRT);
        GlobalPostprocessTexture = m_CameraRT;
    }

    protected override void OnDestroy()
    {
        Live.Remove(this);
        if (m_CameraRT is not null)
        {
            if (ReferenceEquals(GlobalPostprocessTexture, m_CameraRT)) GlobalPostprocessTexture = null;
            GraphicsDevice.Current?.ReleaseTexture(m_CameraRT);
            m_CameraRT = null;
        }
    }

    private static void PreRenderAll()
    {
        Pass.Clear();
        Pass.AddRange(Live);
        foreach (var c in Pass)
            if (c.IsActiveAndEnabled) Call(c, static x => x.PreRender());
        Pass.Clear();
    }

    private static void PostRenderAll()
    {
        Pass.Clear();
        Pass.AddRange(Live);
        foreach (var c in Pass)
            if (c.IsActiveAndEnabled) Call(c, static x => x.PostRender());
        Pass.Clear();
    }

    private static void Call(UICamera c, Action<UICamera> work)
    {
        try { work(c); }
        catch (Exception e) { Log.Exception(e, "UI camera"); }
    }

    private static void ResetStatics()
    {
        Live.Clear();
        Pass.Clear();
        GlobalPostprocessTexture = null;
    }
}
