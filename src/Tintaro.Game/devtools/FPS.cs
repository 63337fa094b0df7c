using Tintaro.Engine;

namespace Tintaro.Game.Devtools;

/// <summary>
/// The frame-rate meter: <see cref="m_Fps"/> is the frames per second measured over the last half second of
/// unscaled time. One meter runs for the whole run, created on first use.
/// </summary>
public sealed class FPS : Behaviour
{
    public const float SampleSeconds = 0.5f;

    private static FPS? _instance;

    /// <summary>The measured frames per second (60 until the first sample is in).</summary>
    public float m_Fps = 60f;

    private int _frames;
    private float _elapsed;

    /// <summary>The meter, or none when the world is shutting down.</summary>
    public static FPS? Instance
    {
        get
        {
            if (_instance is { IsDestroyed: false }) return _instance;
            if (EngineLoop.IsQuitting) return null;
            var go = new GameObject("[FPS]");
            DontDestroyOnLoad(go);
            _instance = go.AddComponent<FPS>();
            return _instance;
        }
    }

    protected override void Update()
    {
        _frames++;
        _elapsed += Time.UnscaledDeltaTime;
        if (_elapsed < SampleSeconds) return;
        m_Fps = _frames / _elapsed;
        _frames = 0;
        _elapsed = 0f;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }
}
