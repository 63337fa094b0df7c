using Tintaro.Engine;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Tests.Framework.Audio;

/// <summary>An audio device that keeps what was asked of it: the track on the source, whether and from where it plays.</summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    public readonly List<string> Calls = new();
    public readonly List<(string clip, float volume)> Effects = new();

    public string? Track { get; private set; }
    public bool Playing { get; private set; }
    public bool Paused { get; private set; }
    /// <summary>How many times the track was started from its beginning.</summary>
    public int Starts { get; private set; }
    public int Pulses { get; private set; }
    public float MusicVolume { get; set; } = 1f;

    /// <summary>Makes this the device of the next audio manager.</summary>
    public static RecordingAudioDevice Install()
    {
        var device = new RecordingAudioDevice();
        AudioManager.DeviceFactory = _ => device;
        return device;
    }

    public bool SetMusic(string clipPath)
    {
        Calls.Add("set " + clipPath);
        Playing = false;
        Track = clipPath;
        return true;
    }

    public void PlayMusic()
    {
        Calls.Add("play");
        if (Track is null) return;
        Playing = true;
        Paused = false;
        Starts++;
    }

    public void StopMusic()
    {
        Calls.Add("stop");
        Playing = false;
    }

    public void PauseMusic() => Paused = true;
    public void ResumeMusic() => Paused = false;

    public void PlayEffect(string clip, float volume) => Effects.Add((clip, volume));

    public void Pulse() => Pulses++;

    /// <summary>Whether music can be heard now.</summary>
    public bool Audible => Playing && !Paused && MusicVolume > 0;
}
