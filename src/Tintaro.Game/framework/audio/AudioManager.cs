using Tintaro.Engine;

namespace Tintaro.Game.Framework;

/// <summary>The short sound effects of the game.</summary>
public enum E_audioEffectType
{
    ClickEffect = 0,
    PaintEffect = 1,
    ErrorEffect = 2,
    WinEffect = 3,
    OverOneColorEffect = 4,
}

/// <summary>
/// The sound and haptics switches and the effect player. The switches are stored settings; until clips are
/// bundled, played effects and haptic pulses are only counted (<see cref="PlayedEffects"/>, <see cref="VibrationCount"/>).
/// </summary>
public sealed class AudioManager : PlainSingleton<AudioManager>
{
    public const string MuteBgmKey = "AUDIO_MUTE_BGM";
    public const string MuteEffectKey = "AUDIO_MUTE_EFFECT";
    public const string MuteVibrationKey = "AUDIO_MUTE_VIBRATION";

    public bool m_isMuteBGM;
    public bool m_isMuteEffect;
    private bool _muteVibration;
    private readonly List<E_audioEffectType> _played = new();

    public AudioManager()
    {
        LoadBGMVolumn();
        LoadEffectVolumn();
        LoadVibration();
    }

    public bool IsMuteVibration => _muteVibration;

    /// <summary>Effects played (not muted) in this run, in order.</summary>
    public IReadOnlyList<E_audioEffectType> PlayedEffects => _played;

    /// <summary>Haptic pulses given in this run.</summary>
    public int VibrationCount { get; private set; }

    public void LoadBGMVolumn() => m_isMuteBGM = Prefs.GetInt(MuteBgmKey, 0) == 1;
    public void LoadEffectVolumn() => m_isMuteEffect = Prefs.GetInt(MuteEffectKey, 0) == 1;
    public void LoadVibration() => _muteVibration = Prefs.GetInt(MuteVibrationKey, 0) == 1;

    public void PlayEffect(E_audioEffectType type)
    {
        if (m_isMuteEffect) return;
        _played.Add(type);
    }

    public void PlayVibration()
    {
        if (_muteVibration) return;
        VibrationCount++;
    }

    public void SetMuteBGM(bool mute) { m_isMuteBGM = mute; Store(MuteBgmKey, mute); }
    public void SetMuteEffect(bool mute) { m_isMuteEffect = mute; Store(MuteEffectKey, mute); }
    public void SetMuteVibration(bool mute) { _muteVibration = mute; Store(MuteVibrationKey, mute); }

    private static void Store(string key, bool mute)
    {
        Prefs.SetInt(key, mute ? 1 : 0);
        Prefs.Save();
    }
}

/// <summary>The music preference: which background tune plays and the switches the settings windows change.</summary>
public sealed class Musician : PlainSingleton<Musician>
{
    public const string MusicIdKey = "CURRENT_MUSIC_ID";
    /// <summary>Number of background tunes offered.</summary>
    public const int TuneCount = 4;

    /// <summary>The tune that plays.</summary>
    public int CurrentMusicID { get; private set; } = Math.Clamp(Prefs.GetInt(MusicIdKey, 0), 0, TuneCount - 1);

    /// <summary>How many times a tune was (re)started in this run.</summary>
    public int PlayCount { get; private set; }

    public void PlayMusic()
    {
        if (AudioManager.Instance.m_isMuteBGM) return;
        PlayCount++;
    }

    public void MuteMusic(bool mute)
    {
        AudioManager.Instance.SetMuteBGM(mute);
        if (!mute) PlayMusic();
    }

    public void MuteAudioEffect(bool mute) => AudioManager.Instance.SetMuteEffect(mute);

    public void MuteVibration(bool mute) => AudioManager.Instance.SetMuteVibration(mute);

    /// <summary>Plays tune <paramref name="id"/>, remembers and stores it; nothing for the current tune.</summary>
    public void ChangeMusic(int id)
    {
        if (id == CurrentMusicID || id < 0 || id >= TuneCount) return;
        CurrentMusicID = id;
        Prefs.SetInt(MusicIdKey, id);
        Prefs.Save();
        PlayMusic();
    }
}
