namespace Tintaro.Engine.Audio;

/// <summary>What the audio code needs of a sound device; raylib's lives in the backend folder.</summary>
internal interface IAudioBackend
{
    /// <summary>A fully decoded effect; null when the file can't be read.</summary>
    object? LoadSound(string file);

    /// <summary>A streamed track; null when the file can't be read.</summary>
    object? LoadMusic(string file);

    void Unload(object handle);

    float Length(object handle);

    /// <summary>Plays a sound. Voice 0 is the clip's own (restarts it); one-shots get a free extra voice.</summary>
    int PlaySound(object sound, float volume, bool oneShot);
    void StopSound(object sound, int voice);
    void PauseSound(object sound, int voice);
    void ResumeSound(object sound, int voice);
    bool IsSoundPlaying(object sound, int voice);
    void SetSoundVolume(object sound, int voice, float volume);

    void PlayMusic(object music, bool loop, float volume);
    void StopMusic(object music);
    void PauseMusic(object music);
    void ResumeMusic(object music);
    bool IsMusicPlaying(object music);
    void SetMusicVolume(object music, float volume);
    /// <summary>Feeds the stream; called every frame while the track plays.</summary>
    void UpdateMusic(object music);

    void SetMasterVolume(float volume);

    void Close();
}

/// <summary>
/// The sound device. Opened on first use when the window host runs; under the headless host, or when
/// no sound device answers, every call is a silent no-op and one log line says so.
/// </summary>
public static class AudioSystem
{
    private static IAudioBackend? _backend;
    private static bool _tried;
    private static bool _silenceLogged;
    private static float _master = 1f;
    private static readonly List<AudioSource> Streaming = new();
    private static readonly List<AudioClip> Loaded = new();

    /// <summary>Opens the device; set by the window host. Null (headless): audio stays silent.</summary>
    internal static Func<IAudioBackend?>? BackendFactory { get; set; }

    /// <summary>Whether sound actually comes out (opens the device on first ask).</summary>
    public static bool IsAvailable => Backend is not null;

    /// <summary>Overall volume, 0..1.</summary>
    public static float MasterVolume
    {
        get => _master;
        set
        {
            _master = Math.Clamp(value, 0f, 1f);
            _backend?.SetMasterVolume(_master);
        }
    }

    /// <summary>The open device, without trying to open one.</summary>
    internal static IAudioBackend? Current => _backend;

    internal static IAudioBackend? Backend
    {
        get
        {
            if (_backend is not null || _tried) return _backend;
            _tried = true;
            try { _backend = BackendFactory?.Invoke(); }
            catch (Exception e)
            {
                Log.Exception(e, "opening the sound device");
                _backend = null;
            }
            if (_backend is null)
            {
                if (!_silenceLogged)
                {
                    _silenceLogged = true;
                    Log.Info(BackendFactory is null ? "audio: no sound device (headless); audio is silent"
                                                    : "audio: no sound device answered; audio is silent");
                }
            }
            else
            {
                _backend.SetMasterVolume(_master);
            }
            return _backend;
        }
    }

    internal static void TrackLoaded(AudioClip clip)
    {
        if (!Loaded.Contains(clip)) Loaded.Add(clip);
    }

    internal static void Untrack(AudioClip clip) => Loaded.Remove(clip);

    internal static void StartStreaming(AudioSource s)
    {
        if (!Streaming.Contains(s)) Streaming.Add(s);
    }

    internal static void StopStreaming(AudioSource s) => Streaming.Remove(s);

#pragma warning disable CA2255 // registering with the frame loop when the engine loads is the point
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void RegisterSystem() =>
        EngineLoop.Register(new FrameSystem("engine.audio", FramePhase.LateUpdate, 1000, Tick, Reset));
#pragma warning restore CA2255

    private static void Tick()
    {
        if (_backend is null) return;
        for (var i = Streaming.Count - 1; i >= 0; i--) Streaming[i].FeedStream(_backend);
    }

    /// <summary>Closes the device and forgets every clip's sound data (a new world starts silent).</summary>
    internal static void Shutdown()
    {
        Streaming.Clear();
        foreach (var clip in Loaded.ToArray()) clip.ReleaseNative();
        Loaded.Clear();
        if (_backend is not null)
        {
            try { _backend.Close(); }
            catch (Exception e) { Log.Exception(e, "closing the sound device"); }
        }
        _backend = null;
        _tried = false;
    }

    private static void Reset()
    {
        Shutdown();
        BackendFactory = null;
        _master = 1f;
        _silenceLogged = false;
    }
}
