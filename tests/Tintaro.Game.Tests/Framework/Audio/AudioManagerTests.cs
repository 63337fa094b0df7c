/*
 * Tests music, effects and vibration through Musician and AudioManager, from the stored settings
 * to what reaches the sound device. Each test first creates a headless host, and nearly all then
 * install a recording device whose track, starts, effects and pulses are compared with Prefs.
 * Settings meant to be found as stored are written before either manager is first accessed. The
 * last audio test leaves the recorder out to exercise the real device and the sound files, and the
 * second class works the same settings through the music window.
 */
using Tintaro.Engine;
using Tintaro.Engine.Hosting;
using Tintaro.Game.Framework;
using Xunit;

namespace Tintaro.Game.Tests.Framework.Audio;

public sealed class AudioManagerTests : FrameworkTest
{
    [Fact]
    public void Music_stored_off_loads_the_track_silently_and_switching_it_on_plays_it_from_the_start()
    {
        using var host = new HeadlessHost();
        var device = RecordingAudioDevice.Install();
        // The stored value runs opposite to the key's name: 0 means muted and 1 means sounding, as
        // the checks on IsMuteMusic and on the value after each switch show.
        Prefs.SetInt(AudioManager.MuteBgmKey, 0);
        // Tune ids count from 0 while track names count from 1, so id 2 loads "music3".
        Prefs.SetInt(Musician.MusicIdKey, 2);

        Musician.Instance!.PlayMusic(); // what start-up does once localisation is ready

        Assert.Equal("music3", device.Track);
        Assert.False(device.Playing);
        Assert.True(AudioManager.Instance!.IsMuteMusic);

        // The count is compared with its value just before the switch, so the test does not depend
        // on whether the silent load counted as a start.
        var starts = device.Starts;
        Musician.Instance.MuteMusic(false);
        Assert.True(device.Audible);
        Assert.Equal(starts + 1, device.Starts);
        Assert.Equal(1, Prefs.GetInt(AudioManager.MuteBgmKey));

        Musician.Instance.MuteMusic(true);
        Assert.False(device.Playing);
        Assert.Equal(0, Prefs.GetInt(AudioManager.MuteBgmKey));
    }

    [Fact]
    public void Music_on_by_default_plays_the_first_track_and_a_tune_change_switches_without_restarting_the_same_one()
    {
        using var host = new HeadlessHost();
        var device = RecordingAudioDevice.Install();
        Musician.Instance!.PlayMusic();
        Assert.Equal("music1", device.Track);
        Assert.True(device.Audible);

        var starts = device.Starts;
        // Tune 0 is already playing by default. Choosing it must neither restart the track nor
        // store an id, so the key stays absent.
        Musician.Instance.ChangeMusic(0);
        Assert.Equal(starts, device.Starts);
        Assert.False(Prefs.HasKey(Musician.MusicIdKey));

        Musician.Instance.ChangeMusic(1);
        Assert.Equal("music2", device.Track);
        Assert.True(device.Audible);
        Assert.Equal(1, Musician.Instance.CurrentMusicID);
        Assert.Equal(1, Prefs.GetInt(Musician.MusicIdKey));

        // An id outside the list is ignored and leaves the current track in place.
        Musician.Instance.ChangeMusic(7); // no such tune
        Assert.Equal("music2", device.Track);

        // A tune chosen while music is off is kept but stays silent.
        Musician.Instance.MuteMusic(true);
        Musician.Instance.ChangeMusic(2);
        Assert.Equal("music3", device.Track);
        Assert.False(device.Playing);
    }

    /// <summary>
    /// The rows cover all four combinations of the two switches. With effects off and haptics on,
    /// for example, no sound but one pulse is expected, so neither switch may silence the other's
    /// output.
    /// </summary>
    [Theory]
    [InlineData(false, false, 1, 1)]
    [InlineData(true, false, 0, 1)]
    [InlineData(false, true, 1, 0)]
    [InlineData(true, true, 0, 0)]
    public void Choosing_a_colour_sounds_and_pulses_on_their_own_switches(bool effectsOff, bool hapticsOff, int sounds, int pulses)
    {
        using var host = new HeadlessHost();
        var device = RecordingAudioDevice.Install();
        var audio = AudioManager.Instance!;
        Musician.Instance!.MuteAudioEffect(effectsOff);
        Musician.Instance.MuteVibration(hapticsOff);

        audio.PlayVibration();
        audio.PlayEffect(E_audioEffectType.OverOneColorEffect);

        Assert.Equal(sounds, device.Effects.Count);
        Assert.Equal(pulses, device.Pulses);
        // As with the music, 0 is stored for off and 1 for on, the reverse of the argument passed
        // to the mute methods.
        Assert.Equal(effectsOff ? 0 : 1, Prefs.GetInt(AudioManager.MuteEffectKey));
        Assert.Equal(hapticsOff ? 0 : 1, Prefs.GetInt(AudioManager.MuteVibrationKey));
        Assert.Equal(hapticsOff, audio.IsMuteVibration);
    }

    [Fact]
    public void Each_effect_has_its_own_sound_at_the_effect_volume()
    {
        using var host = new HeadlessHost();
        var device = RecordingAudioDevice.Install();
        Prefs.SetFloat(AudioManager.EffectVolumeKey, 0.4f);
        var audio = AudioManager.Instance!;
        // Enum.GetValues returns the values in numeric order, so the expected clips follow the
        // enum's numbering. A new member or a renumbering changes this list.
        foreach (var type in Enum.GetValues<E_audioEffectType>()) audio.PlayEffect(type);
        // A number with no enum member must add no sound and must not throw; the list below still
        // has five entries.
        audio.PlayEffect((E_audioEffectType)99);

        Assert.Equal(new[] { "tick", "pop", "swish", "finish", "chime" }, device.Effects.Select(e => e.clip));
        Assert.All(device.Effects, e => Assert.Equal(0.4f, e.volume));
        Assert.Equal(1f, device.MusicVolume); // the effect volume never moves the music's
    }

    [Fact]
    public void Volumes_outside_zero_to_one_are_ignored_and_zero_silences_the_music()
    {
        using var host = new HeadlessHost();
        var device = RecordingAudioDevice.Install();
        var audio = AudioManager.Instance!;
        Musician.Instance!.PlayMusic();

        // Bad volumes are rejected, not clamped: both stay at 1 and no key is written. NaN needs
        // its own case because every ordered comparison with it is false, so a test for "below 0
        // or above 1" would let it through.
        audio.SetBGMVolumn(1.5f);
        audio.SetBGMVolumn(float.NaN);
        audio.SetEffectVolumn(-0.1f);
        Assert.Equal(1f, audio.m_BgmVolumns);
        Assert.Equal(1f, audio.m_effectVolumns);
        Assert.False(Prefs.HasKey(AudioManager.BgmVolumeKey));
        Assert.False(Prefs.HasKey(AudioManager.EffectVolumeKey));

        audio.SetBGMVolumn(0f);
        Assert.Equal(0f, device.MusicVolume);
        Assert.False(device.Audible);
        // The default of 1 makes the check meaningful: if 0 had not been stored, this would read 1
        // and fail.
        Assert.Equal(0f, Prefs.GetFloat(AudioManager.BgmVolumeKey, 1f));
    }

    [Fact]
    public void Pause_and_resume_keep_the_track_where_it_stands()
    {
        using var host = new HeadlessHost();
        var device = RecordingAudioDevice.Install();
        Musician.Instance!.PlayMusic();
        // An unchanged number of starts proves that the resume continued the track instead of
        // playing it again.
        var starts = device.Starts;
        AudioManager.Instance!.PauseBGM();
        Assert.False(device.Audible);
        AudioManager.Instance.ResumeBGM();
        Assert.True(device.Audible);
        Assert.Equal(starts, device.Starts);
    }

    [Fact]
    public void Without_a_sound_device_the_real_device_stays_silent_and_the_sounds_get_written_once()
    {
        // No recorder is installed here, so the calls go to the real device on a machine that may
        // have no sound output.
        using var host = new HeadlessHost();
        Musician.Instance!.PlayMusic();
        // The library gets ready in real time without any frames being run, so the wait uses a
        // stopwatch and Sleep rather than host steps.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!SoundLibrary.IsReady && clock.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(10);
        Assert.True(SoundLibrary.IsReady);
        host.Step(2); // the pending track goes on the source
        var audio = AudioManager.Instance!;
        // These calls have no result to compare; they pass if none of them throws on the real
        // device.
        audio.PlayEffect(E_audioEffectType.click1);
        audio.PlayVibration();
        Musician.Instance.MuteMusic(true);
        Musician.Instance.MuteMusic(false);
        Musician.Instance.ChangeMusic(1);
        host.Step(2);

        foreach (var name in SoundSynth.EffectNames.Concat(SoundSynth.TuneNames))
            Assert.True(File.Exists(SoundLibrary.PathOf(name)), name);
        // WriteAll returns how many files it wrote. All of them exist by now, so a second pass
        // must give 0.
        Assert.Equal(0, SoundLibrary.WriteAll(SoundLibrary.Folder)); // kept: nothing written again
    }
}

/// <summary>
/// Goes through the window's toggles instead of the managers' methods, so it also covers how the
/// controls are wired to the settings.
/// </summary>
public sealed class MusicianViewTests : FrameworkTest
{
    [Fact]
    public void The_music_window_shows_the_stored_choice_and_changes_the_tune_without_restarting_the_current_one()
    {
        using var host = new HeadlessHost();
        var device = RecordingAudioDevice.Install();
        // Id 1 should light the second of the three tune entries, and the 0 stored for vibration
        // should show its toggle as off.
        Prefs.SetInt(Musician.MusicIdKey, 1);
        Prefs.SetInt(AudioManager.MuteVibrationKey, 0);
        Musician.Instance!.PlayMusic();
        // The older view manager's tests put a bare view under the same path.
        Resources.RegisterTemplate(MusicianView.Path, MusicianView.BuildTemplate);
        var view = UIManager.Instance!.ShowWindow<MusicianView>()!;
        host.StepSeconds(0.6f);
        Assert.True(view.musicToggle!.IsOn);
        Assert.False(view.vibrationToggle!.IsOn);
        Assert.True(view.sounds[1].IsOn);
        Assert.Equal(3, view.sounds.Count);

        var starts = device.Starts;
        // Pressing the entry that is already lit chooses the current tune again, which must not
        // start the track anew.
        view.sounds[1].Press();
        Assert.Equal(starts, device.Starts);
        view.sounds[2].Press();
        Assert.Equal("music3", device.Track);
        Assert.Equal(2, Prefs.GetInt(Musician.MusicIdKey));
        // A press flips the toggle; it was on, so the music stops.
        view.musicToggle.Press();
        Assert.False(device.Playing);

        view.closeBtn!.Press();
        // Closing is given 0.8 s of host time before the window is expected to be gone.
        host.StepSeconds(0.8f);
        Assert.False(UIManager.Instance.IsWindowShown<MusicianView>());
    }
}
