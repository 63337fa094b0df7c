namespace Tintaro.Engine.Audio;

/// <summary>
/// Plays clips: <see cref="Play"/> for the source's own clip (music, a looping ambience, a voice line),
/// <see cref="PlayOneShot"/> for overlapping effects. A looping or <see cref="AudioClip.Streamed"/> clip
/// is streamed; others are decoded once and played from memory.
/// Without a sound device everything is silent: <see cref="IsPlaying"/> then stays true for a looping
/// play until stopped and is false at once for a non-looping one (a silent effect is over immediately).
/// Two sources playing the same clip share its voice (and its stream).
/// </summary>
public sealed class AudioSource : Behaviour
{
    private enum Mode { None, Sound, Music }

    private float _volume = 1f;
    private Mode _mode;
    private object? _handle;
    private int _voice;
    private bool _paused;
    private bool _silentLooping;

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    /// <summary>Plays <see cref="Clip"/> when the source is enabled.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>0..1; applied at once to what is playing.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            var backend = AudioSystem.Current;
            if (backend is null || _handle is null) return;
            if (_mode == Mode.Music) backend.SetMusicVolume(_handle, _volume);
            else if (_mode == Mode.Sound) backend.SetSoundVolume(_handle, _voice, _volume);
        }
    }

    public bool IsPaused => _paused;

    public bool IsPlaying
    {
        get
        {
            if (_paused || _mode == Mode.None) return false;
            var backend = AudioSystem.Current;
            if (backend is null || _handle is null) return _silentLooping;
            return _mode == Mode.Music ? backend.IsMusicPlaying(_handle) : backend.IsSoundPlaying(_handle, _voice);
        }
    }

    /// <summary>Starts <see cref="Clip"/> from the beginning (restarting it if it plays).</summary>
    public void Play()
    {
        Stop();
        var clip = Clip;
        if (clip is null || clip.IsDestroyed) return;
        var stream = Loop || clip.Streamed;
        _mode = stream ? Mode.Music : Mode.Sound;
        _silentLooping = Loop;
        var backend = AudioSystem.Backend;
        if (backend is null) return;
        if (stream)
        {
            _handle = clip.MusicHandle(backend);
            if (_handle is null) return;
            backend.PlayMusic(_handle, Loop, _volume);
            AudioSystem.StartStreaming(this);
        }
        else
        {
            _handle = clip.SoundHandle(backend);
            if (_handle is null) return;
            _voice = backend.PlaySound(_handle, _volume, oneShot: false);
        }
    }

    /// <summary>Plays an effect over whatever this source plays, at <see cref="Volume"/> × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || clip.IsDestroyed) return;
        var backend = AudioSystem.Backend;
        if (backend is null) return;
        var h = clip.SoundHandle(backend);
        if (h is not null) backend.PlaySound(h, Math.Clamp(_volume * volumeScale, 0f, 1f), oneShot: true);
    }

    public void Stop()
    {
        var backend = AudioSystem.Current;
        if (backend is not null && _handle is not null)
        {
            if (_mode == Mode.Music) backend.StopMusic(_handle);
            else if (_mode == Mode.Sound) backend.StopSound(_handle, _voice);
        }
        AudioSystem.StopStreaming(this);
        _mode = Mode.None;
        _handle = null;
        _paused = false;
        _silentLooping = false;
    }

    public void Pause()
    {
        if (_mode == Mode.None || _paused) return;
        _paused = true;
        var backend = AudioSystem.Current;
        if (backend is null || _handle is null) return;
        if (_mode == Mode.Music) backend.PauseMusic(_handle);
        else backend.PauseSound(_handle, _voice);
    }

    public void UnPause()
    {
        if (!_paused) return;
        _paused = false;
        var backend = AudioSystem.Current;
        if (backend is null || _handle is null) return;
        if (_mode == Mode.Music) backend.ResumeMusic(_handle);
        else backend.ResumeSound(_handle, _voice);
    }

    internal void FeedStream(IAudioBackend backend)
    {
        if (_mode != Mode.Music || _handle is null) return;
        backend.UpdateMusic(_handle);
        // A non-looping stream that reached its end is done.
        if (!_paused && !Loop && !backend.IsMusicPlaying(_handle)) AudioSystem.StopStreaming(this);
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && _mode == Mode.None) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();
}
