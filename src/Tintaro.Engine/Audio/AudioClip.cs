namespace Tintaro.Engine.Audio;

/// <summary>
/// A sound file from the assets folder (.ogg, .wav or .mp3). Its sound data loads on first play:
/// fully decoded for effects, streamed for music (<see cref="Streamed"/>). Load with
/// <c>Resources.Load&lt;AudioClip&gt;("sounds/tap")</c> or <see cref="Load"/>.
/// </summary>
public sealed class AudioClip : EngineObject
{
    private object? _sound;
    private object? _music;
    private bool _soundFailed, _musicFailed;

    public AudioClip(string name, string file)
    {
        Name = name;
        File = file;
        Streamed = name.StartsWith("music/", StringComparison.Ordinal);
    }

    /// <summary>Full path of the file.</summary>
    public string File { get; }

    /// <summary>Played as a stream (long music); default for clips under "music/". A looping source always streams.</summary>
    public bool Streamed { get; set; }

    /// <summary>Seconds; 0 while silent or not loaded.</summary>
    public float Length
    {
        get
        {
            var backend = AudioSystem.Backend;
            var h = _sound ?? _music ?? (backend is null ? null : (Streamed ? MusicHandle(backend) : SoundHandle(backend)));
            return backend is null || h is null ? 0f : backend.Length(h);
        }
    }

    public static AudioClip? Load(string path) => Resources.Load<AudioClip>(path);

#pragma warning disable CA2255 // registering when the engine assembly loads is the point
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void RegisterLoader() => Resources.RegisterLoader<AudioClip>(path =>
    {
        var file = Resources.ResolveFile(path, ".ogg", ".wav", ".mp3");
        return file is null ? null : new AudioClip(path, file);
    });
#pragma warning restore CA2255

    internal object? SoundHandle(IAudioBackend backend)
    {
        if (_sound is not null || _soundFailed || IsDestroyed) return _sound;
        _sound = backend.LoadSound(File);
        if (_sound is null) { _soundFailed = true; Log.Warning($"audio: could not load '{Name}' ({File})"); }
        else AudioSystem.TrackLoaded(this);
        return _sound;
    }

    internal object? MusicHandle(IAudioBackend backend)
    {
        if (_music is not null || _musicFailed || IsDestroyed) return _music;
        _music = backend.LoadMusic(File);
        if (_music is null) { _musicFailed = true; Log.Warning($"audio: could not stream '{Name}' ({File})"); }
        else AudioSystem.TrackLoaded(this);
        return _music;
    }

    internal void ReleaseNative()
    {
        var backend = AudioSystem.Current;
        if (backend is not null)
        {
            if (_sound is not null) backend.Unload(_sound);
            if (_music is not null) backend.Unload(_music);
        }
        _sound = _music = null;
        _soundFailed = _musicFailed = false;
    }

    internal override void DestroyNow()
    {
        if (IsDestroyed) return;
        ReleaseNative();
        AudioSystem.Untrack(this);
        IsDestroyed = true;
    }
}
