using Tintaro.Engine;
using Tintaro.Engine.Rendering;

namespace Tintaro.Game.Colouring.Screens;

/// <summary>
/// The colouring camera: on screens narrower than the design aspect it widens its view so the design width stays
/// visible.
/// </summary>
public sealed class PaintCameraCtrl : Behaviour
{
    public float designWidth = 1080f;
    public float designHeight = 1920f;

    private Camera? m_Camera;
    private float m_InitialSize;

    public Camera? paintCamera => m_Camera;

    /// <summary>The orthographic size after adaptation.</summary>
    public float initialSize => m_InitialSize;

    protected override void Awake()
    {
        m_Camera = GetComponent<Camera>();
        AdaptScreen();
    }

    protected override void Start()
    {
        if (m_Camera is not null) m_InitialSize = m_Camera.OrthographicSize;
    }

    /// <summary>Multiplies the orthographic size by design aspect / screen aspect when the screen is narrower.</summary>
    public void AdaptScreen()
    {
        if (m_Camera is null || designHeight <= 0) return;
        var size = m_Camera.TargetSize;
        if (size.X <= 0 || size.Y <= 0) return;
        var d = designWidth / designHeight;
        var s = size.X / size.Y;
        if (s < d) m_Camera.OrthographicSize *= d / s;
    }

    public void UpdateShaderParams() { }

    public void ResetCamera() { }
}
