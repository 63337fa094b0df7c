using Tintaro.Engine;
using Tintaro.Engine.Audio;
using Tintaro.Engine.Tasks;

namespace Tintaro.Game.Framework;

/// <summary>
/// What the audio manager plays through: one music track on a source (put on, played from its start, stopped,
/// paused, resumed, at a volume), effects played once over it, and the haptic pulse. The game's device is
/// <see cref="EngineAudioDevice"/>; tests put a recording one in its place.
/// </summary>
public interface IAudioDevice
{
    /// <summary>Puts the track named <paramref name="clipPath"/> on the source (looping); false when there is no such sound.</summary>
    bool SetMusic(string clipPath);

    /// <summary>Plays the source's track from its start.</summary>
    void PlayMusic();

    void StopMusic();
    void PauseMusic();
    void ResumeMusic();

    /// <summary>0..1.</summary>
    float MusicVolume { get; set; }

    /// <summary>Plays a sound once over whatever plays.</summary>
    void PlayEffect(string clip, float volume);

    /// <summary>One medium haptic pulse.</summary>
    void Pulse();
}

/// <summary>
/// The game's audio device: two engine audio sources on the audio manager's object (music, effects) over the
/// synthesised sounds of <see cref="SoundLibrary"/>. Until the sound files are written, a track put on the
/// source is remembered and starts, if it should be playing by then, when they are ready; effects asked for
/// before that are skipped. Without a sound device the engine keeps all of it silent. The desktop has no
/// haptics: a pulse does nothing.
/// </summary>
public sealed class EngineAudioDevice : IAudioDevice
{
    private readonly AudioSource _music;
    private readonly AudioSource _effects;
    private readonly Dictionary<string, AudioClip> _clips = new();
    private string? _pendingTrack;
    private bool _wantPlaying;
    private bool _waiting;
    private string? _loggedTrack;

    public EngineAudioDevice(GameObject owner)
    {
        _music = owner.AddComponent<AudioSource>();
        _music.Loop = true;
        _effects = owner.AddComponent<AudioSource>();
        SoundLibrary.EnsureWritten();
    }

    public float MusicVolume
    {
        get => _music.Volume;
        set => _music.Volume = value;
    }

    public bool SetMusic(string clipPath)
    {
        if (!SoundSynth.TuneNames.Contains(clipPath) && !SoundSynth.EffectNames.Contains(clipPath)) return false;
        _music.Stop();
        _wantPlaying = false;
        if (!SoundLibrary.IsReady)
        {
            _pendingTrack = clipPath;
            _music.Clip = null;
            WaitForSounds();
            return true;
        }
        _pendingTrack = null;
        _music.Clip = Clip(clipPath);
        return _music.Clip is not null;
    }

    public void PlayMusic()
    {
        _wantPlaying = true;
        if (_music.Clip is not null) Start();
    }

    private void Start()
    {
        _music.Play();
        var clip = _music.Clip!.Name;
        if (clip == _loggedTrack) return;
        _loggedTrack = clip;
        Log.Info(AudioSystem.IsAvailable ? $"[audio] music '{clip}' plays" : $"[audio] music '{clip}' is on (no sound device: silent)");
    }

    public void StopMusic()
    {
        _wantPlaying = false;
        _music.Stop();
    }

    public void PauseMusic() => _music.Pause();

    public void ResumeMusic() => _music.UnPause();

    public void PlayEffect(string clip, float volume)
    {
        if (!SoundLibrary.IsReady) return;
        var c = Clip(clip);
        if (c is not null) _effects.PlayOneShot(c, Math.Clamp(volume, 0f, 1f));
    }

    public void Pulse() { }

    private AudioClip? Clip(string name)
    {
        if (_clips.TryGetValue(name, out var clip) && !clip.IsDestroyed) return clip;
        var file = SoundLibrary.PathOf(name);
        if (!File.Exists(file)) return null;
        clip = new AudioClip(name, file);
        _clips[name] = clip;
        return clip;
    }

    private void WaitForSounds()
    {
        if (_waiting) return;
        var ready = SoundLibrary.Ready ?? SoundLibrary.EnsureWritten();
        _waiting = true;
        ready.ContinueWith(_ => MainThread.Post(OnSoundsReady), TaskScheduler.Default);
    }

    private void OnSoundsReady()
    {
        _waiting = false;
        if (!_music || _pendingTrack is not { } track) return;
        _pendingTrack = null;
        var play = _wantPlaying;
        _music.Clip = Clip(track);
        if (play && _music.Clip is not null) Start();
    }
}
