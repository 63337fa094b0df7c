/*
 * Wraps raylib's audio calls behind IAudioBackend, handing callers opaque handles that are either
 * SoundData (decoded, several voices) or MusicData (streamed). TryCreate opens the device, a Load
 * method makes a handle, and that handle goes back into the Sound or Music methods until Unload
 * frees it. The Sound methods cast to SoundData and the Music methods to MusicData, so a handle of
 * the wrong kind throws. Music also needs UpdateMusic called regularly while it plays, which
 * AudioSystem does from its frame tick.
 */
using Tintaro.Engine.Audio;
using RL = Raylib_cs.Raylib;
using RlMusic = Raylib_cs.Music;
using RlSound = Raylib_cs.Sound;

namespace Tintaro.Engine.Backend;

/// <summary>Sound through raylib (miniaudio). Opened lazily by <see cref="AudioSystem"/> on first use.</summary>
internal sealed class RaylibAudioBackend : IAudioBackend
{
    // Extra voices a clip may grow for overlapping one-shots.
    private const int MaxVoices = 8;

    private sealed class SoundData
    {
        public RlSound Main;
        /// <summary>
        /// Aliases play Main's sample data with their own playback state; the list only grows until
        /// Unload, so voice numbers already handed out stay valid.
        /// </summary>
        public readonly List<RlSound> Aliases = new();
        public float Seconds;
    }

    private sealed class MusicData
    {
        /// <summary>
        /// A struct held in a class, so the Looping flag set in PlayMusic is still there when
        /// UpdateMusic passes it to raylib.
        /// </summary>
        public RlMusic Music;
    }

    private RaylibAudioBackend() { }

    /// <summary>Opens the default sound device; null when there is none.</summary>
    public static IAudioBackend? TryCreate()
    {
        RL.InitAudioDevice();
        if (!RL.IsAudioDeviceReady()) return null;
        return new RaylibAudioBackend();
    }

    public object? LoadSound(string file)
    {
        var s = RL.LoadSound(file);
        if (!RL.IsSoundValid(s)) return null;
        // Guards the division below against a zero rate; 88200 frames at 44100 give 2 seconds.
        var rate = s.Stream.SampleRate == 0 ? 44100u : s.Stream.SampleRate;
        return new SoundData { Main = s, Seconds = (float)s.FrameCount / rate };
    }

    public object? LoadMusic(string file)
    {
        var m = RL.LoadMusicStream(file);
        if (!RL.IsMusicValid(m)) return null;
        return new MusicData { Music = m };
    }

    public void Unload(object handle)
    {
        switch (handle)
        {
            case SoundData s:
                // Aliases go before Main because they borrow its sample data.
                foreach (var a in s.Aliases) RL.UnloadSoundAlias(a);
                s.Aliases.Clear();
                RL.UnloadSound(s.Main);
                break;
            case MusicData m:
                RL.UnloadMusicStream(m.Music);
                break;
        }
    }

    public float Length(object handle) => handle switch
    {
        SoundData s => s.Seconds,
        MusicData m => RL.GetMusicTimeLength(m.Music),
        _ => 0f,
    };

    /// <summary>
    /// Voice 0 is Main and voice n is Aliases[n - 1], so voice 3 reads index 2.
    /// </summary>
    private static RlSound Voice(SoundData s, int voice) => voice == 0 ? s.Main : s.Aliases[voice - 1];

    public int PlaySound(object sound, float volume, bool oneShot)
    {
        var s = (SoundData)sound;
        var voice = 0;
        if (oneShot)
        {
            // -1 means no idle alias found yet; if only the second of three is idle, i is 1 and
            // voice becomes 2.
            voice = -1;
            for (var i = 0; i < s.Aliases.Count; i++)
                if (!RL.IsSoundPlaying(s.Aliases[i])) { voice = i + 1; break; }
            if (voice < 0)
            {
                // Count is read after the add, so it is the new alias's voice number: with three
                // aliases, the fourth becomes voice 4.
                if (s.Aliases.Count < MaxVoices) { s.Aliases.Add(RL.LoadSoundAlias(s.Main)); voice = s.Aliases.Count; }
                else voice = 1; // all busy: restart the first extra voice
            }
        }
        var v = Voice(s, voice);
        RL.SetSoundVolume(v, volume);
        RL.PlaySound(v);
        return voice;
    }

    public void StopSound(object sound, int voice) => RL.StopSound(Voice((SoundData)sound, voice));
    public void PauseSound(object sound, int voice) => RL.PauseSound(Voice((SoundData)sound, voice));
    public void ResumeSound(object sound, int voice) => RL.ResumeSound(Voice((SoundData)sound, voice));
    public bool IsSoundPlaying(object sound, int voice) => RL.IsSoundPlaying(Voice((SoundData)sound, voice));
    public void SetSoundVolume(object sound, int voice, float volume) => RL.SetSoundVolume(Voice((SoundData)sound, voice), volume);

    public void PlayMusic(object music, bool loop, float volume)
    {
        var m = (MusicData)music;
        m.Music.Looping = loop;
        RL.SetMusicVolume(m.Music, volume);
        RL.PlayMusicStream(m.Music);
    }

    public void StopMusic(object music) => RL.StopMusicStream(((MusicData)music).Music);
    public void PauseMusic(object music) => RL.PauseMusicStream(((MusicData)music).Music);
    public void ResumeMusic(object music) => RL.ResumeMusicStream(((MusicData)music).Music);
    public bool IsMusicPlaying(object music) => RL.IsMusicStreamPlaying(((MusicData)music).Music);
    public void SetMusicVolume(object music, float volume) => RL.SetMusicVolume(((MusicData)music).Music, volume);
    public void UpdateMusic(object music) => RL.UpdateMusicStream(((MusicData)music).Music);

    public void SetMasterVolume(float volume) => RL.SetMasterVolume(volume);

    /// <summary>
    /// Handles must be unloaded first, as AudioSystem.Shutdown does by releasing its clips before
    /// this call.
    /// </summary>
    public void Close() => RL.CloseAudioDevice();
}
