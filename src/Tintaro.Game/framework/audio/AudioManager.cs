using Tintaro.Engine;

namespace Tintaro.Game.Framework;

/// <summary>The background music tracks.</summary>
public enum E_bgmType
{
    music1 = 0,
    music2 = 1,
    music3 = 2,
}

/// <summary>The short sound effects.</summary>
public enum E_audioEffectType
{
    /// <summary>A soft tick (the end of a jigsaw).</summary>
    click = 0,
    /// <summary>A soft pop (a region filled by a tap).</summary>
    click1 = 1,
    /// <summary>A swish (a window sliding in).</summary>
    popView = 2,
    /// <summary>The finish chime (a finished picture).</summary>
    WinEffect = 3,
    /// <summary>The colour chime (a palette colour chosen).</summary>
    OverOneColorEffect = 4,
}

/// <summary>A music track of the clip table: its type and the sound's path.</summary>
[Serializable]
public sealed class BGMClips
{
    public E_bgmType m_type;
    public string m_clipPath = "";
}

/// <summary>An effect of the clip table: its type and the sound.</summary>
[Serializable]
public sealed class EffectClips
{
    public E_audioEffectType m_type;
    public string m_clip = "";
}

/// <summary>Names of sounds for a general sound player the game does not use.</summary>
public static class SoundDefine
{
    public const string Explosion = "Audios/explosion";
    public const string Shoot = "Audios/shoot";
}

/// <summary>
/// The music, the sound effects and the haptic pulse, each with a stored on/off switch (1 on, 0 off, also under
/// the "MUTE" keys), and the two stored volumes. Music and effects play through <see cref="Device"/>; without a
/// sound device everything is silent and nothing fails.
/// </summary>
public sealed class AudioManager : ComponentSingleton<AudioManager>
{
    public const string BgmVolumeKey = "BGMVOLUMN";
    public const string EffectVolumeKey = "EFFECTVOLUMN";
    public const string MuteBgmKey = "MUTE_BGM";
    public const string MuteEffectKey = "MUTE_EFFECT";
    public const string MuteVibrationKey = "MUTE_VIBRATION";

    public bool m_isMuteBGM;
    public bool m_isMuteEffect;
    private IAudioDevice? _device;

    /// <summary>The clip tables: the three tunes and the five effects of <see cref="SoundSynth"/>.</summary>
    public BGMClips[] m_BGMClips =
    {
        new() { m_type = E_bgmType.music1, m_clipPath = "music1" },
        new() { m_type = E_bgmType.music2, m_clipPath = "music2" },
        new() { m_type = E_bgmType.music3, m_clipPath = "music3" },
    };

    public EffectClips[] m_effectClips =
    {
        new() { m_type = E_audioEffectType.click, m_clip = "tick" },
        new() { m_type = E_audioEffectType.click1, m_clip = "pop" },
        new() { m_type = E_audioEffectType.popView, m_clip = "swish" },
        new() { m_type = E_audioEffectType.WinEffect, m_clip = "finish" },
        new() { m_type = E_audioEffectType.OverOneColorEffect, m_clip = "chime" },
    };

    public readonly Dictionary<E_bgmType, string> m_bgms = new();
    public readonly Dictionary<E_audioEffectType, string> m_effects = new();
    public float m_BgmVolumns = 1f;
    public float m_effectVolumns = 1f;
    public bool IsVibration = true;

    /// <summary>Makes the device of a new manager; tests put a recording device here before the manager exists.</summary>
    public static Func<GameObject, IAudioDevice> DeviceFactory { get; set; } = DefaultDevice;

    static AudioManager() => FrameworkReset.Register(static () => DeviceFactory = DefaultDevice);

    private static IAudioDevice DefaultDevice(GameObject owner) => new EngineAudioDevice(owner);

    /// <summary>Where sound goes: the engine's audio sources unless <see cref="DeviceFactory"/> says otherwise.</summary>
    public IAudioDevice Device => _device ??= DeviceFactory(GameObject);

    public bool IsMuteMusic => m_isMuteBGM;
    public bool IsMuteEffect => m_isMuteEffect;
    public bool IsMuteVibration => !IsVibration;

    protected override void Awake()
    {
        foreach (var c in m_BGMClips) m_bgms.TryAdd(c.m_type, c.m_clipPath);
        foreach (var c in m_effectClips) m_effects.TryAdd(c.m_type, c.m_clip);
        // The stored volumes and switches; the music stays off until a track is put on.
        LoadBGMVolumn();
        LoadEffectVolumn();
        LoadVibration();
    }

    /// <summary>Plays an effect once at the effect volume, unless effects are off or the type has no sound.</summary>
    public void PlayEffect(E_audioEffectType type)
    {
        if (m_isMuteEffect || !m_effects.TryGetValue(type, out var clip) || string.IsNullOrEmpty(clip)) return;
        Device.PlayEffect(clip, m_effectVolumns);
    }

    /// <summary>Plays the track on the source (looping) at the music volume, when music is on.</summary>
    public void PlayBGM()
    {
        if (m_isMuteBGM) return;
        Device.MusicVolume = m_BgmVolumns;
        Device.PlayMusic();
    }

    /// <summary>Puts the track of <paramref name="type"/> on and plays it, then applies the music switch again.</summary>
    public void ChangeBgm(E_bgmType type)
    {
        if (!m_bgms.TryGetValue(type, out var path) || string.IsNullOrEmpty(path)) return;
        if (Device.SetMusic(path)) Device.PlayMusic();
        MuteBGM(m_isMuteBGM);
    }

    public void MuteBGM(bool isMute)
    {
        Store(MuteBgmKey, isMute);
        if (isMute) Device.StopMusic();
        else Device.PlayMusic();
        m_isMuteBGM = isMute;
    }

    public void MuteEffect(bool isMute)
    {
        Store(MuteEffectKey, isMute);
        m_isMuteEffect = isMute;
    }

    public void MuteVibration(bool mute)
    {
        IsVibration = !mute;
        Store(MuteVibrationKey, mute);
    }

    /// <summary>Sets and stores the music volume (0..1; other values are ignored) and marks music as on.</summary>
    public void SetBGMVolumn(float volume)
    {
        if (!(volume >= 0f && volume <= 1f)) return;
        Device.MusicVolume = volume;
        m_BgmVolumns = volume;
        Prefs.SetFloat(BgmVolumeKey, volume);
        Prefs.Save();
        m_isMuteBGM = false;
    }

    /// <summary>Sets and stores the effect volume (0..1; other values are ignored) and marks effects as on.</summary>
    public void SetEffectVolumn(float volume)
    {
        if (!(volume >= 0f && volume <= 1f)) return;
        m_effectVolumns = volume;
        Prefs.SetFloat(EffectVolumeKey, volume);
        Prefs.Save();
        m_isMuteEffect = false;
    }

    public void LoadBGMVolumn()
    {
        m_BgmVolumns = Clamp01(Prefs.GetFloat(BgmVolumeKey, 1f));
        Device.MusicVolume = m_BgmVolumns;
        MuteBGM(Prefs.GetInt(MuteBgmKey, 1) != 1);
    }

    public void LoadEffectVolumn()
    {
        m_effectVolumns = Clamp01(Prefs.GetFloat(EffectVolumeKey, 1f));
        MuteEffect(Prefs.GetInt(MuteEffectKey, 1) != 1);
    }

    public void LoadVibration() => MuteVibration(Prefs.GetInt(MuteVibrationKey, 1) != 1);

    /// <summary>One haptic pulse, when haptics are on.</summary>
    public void PlayVibration()
    {
        if (IsVibration) Device.Pulse();
    }

    public void PauseBGM() => Device.PauseMusic();

    public void ResumeBGM() => Device.ResumeMusic();

    // A stored value that is not a number or lies outside 0..1 (a damaged settings file) plays at full volume
    // or silence rather than failing.
    private static float Clamp01(float v) => float.IsNaN(v) ? 1f : Math.Clamp(v, 0f, 1f);

    private static void Store(string key, bool mute)
    {
        var value = mute ? 0 : 1;
        if (Prefs.HasKey(key) && Prefs.GetInt(key, value) == value) return;
        Prefs.SetInt(key, value);
        Prefs.Save();
    }
}

/// <summary>
/// The player's music choice ("MusicName", a track of <see cref="E_bgmType"/>) and the object through which
/// windows change the sound switches.
/// </summary>
public sealed class Musician : ComponentSingleton<Musician>
{
    public const string MusicIdKey = "MusicName";

    /// <summary>Number of background tunes offered.</summary>
    public static readonly int TuneCount = Enum.GetValues<E_bgmType>().Length;

    /// <summary>The chosen track.</summary>
    public int CurrentMusicID { get; private set; }

    protected override void OnEnable()
    {
        var stored = Prefs.GetInt(MusicIdKey, 0);
        CurrentMusicID = stored >= 0 && stored < TuneCount ? stored : 0;
    }

    public void SaveData()
    {
        Prefs.SetInt(MusicIdKey, CurrentMusicID);
        Prefs.Save();
    }

    /// <summary>Puts the chosen track on; it plays unless music is off.</summary>
    public void PlayMusic() => AudioManager.Instance?.ChangeBgm((E_bgmType)CurrentMusicID);

    /// <summary>Plays track <paramref name="type"/> and keeps the choice; the current track does nothing.</summary>
    public void ChangeMusic(int type)
    {
        if (type == CurrentMusicID || type < 0 || type >= TuneCount) return;
        AudioManager.Instance?.ChangeBgm((E_bgmType)type);
        CurrentMusicID = type;
        SaveData();
    }

    public void MuteMusic(bool mute) => AudioManager.Instance?.MuteBGM(mute);

    public void MuteAudioEffect(bool mute) => AudioManager.Instance?.MuteEffect(mute);

    public void MuteVibration(bool mute) => AudioManager.Instance?.MuteVibration(mute);
}
