/*
 * Exercises AudioSource, AudioClip and AudioSystem under four conditions: no backend chosen by the
 * test, a factory that returns null, a recording backend, and a backend whose loads fail. The
 * constructor builds a temporary asset folder and points the static Resources.AssetsRoot and
 * Log.LineWritten at this instance; Dispose undoes both. Each test opens a HeadlessHost first,
 * then sets AudioSystem.BackendFactory if it needs one, and only then loads clips and plays them.
 * Results are checked through the source's logical state, the ordered call list of FakeBackend, or
 * the captured log lines.
 */
using Tintaro.Engine.Audio;
using Tintaro.Engine.Hosting;

namespace Tintaro.Engine.Tests;

/// <summary>
/// xUnit builds a new instance for each test, so the constructor and Dispose bracket every single
/// test and no captured line carries over to the next.
/// </summary>
public sealed class AudioTests : IDisposable
{
    /// <summary>
    /// The GUID gives each instance its own folder, which matters because Dispose deletes it
    /// recursively.
    /// </summary>
    private readonly string _assets = Path.Combine(Path.GetTempPath(), "tintaro-audio-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initialisers run before the constructor body, so this still sees the root that was in
    /// force before the test replaced it.
    /// </summary>
    private readonly string _oldRoot = Resources.AssetsRoot;
    private readonly List<string> _lines = new();

    public AudioTests()
    {
        Directory.CreateDirectory(Path.Combine(_assets, "music"));
        Directory.CreateDirectory(Path.Combine(_assets, "sounds"));
        // Three bytes are not playable audio. Only the file's presence counts, because FakeBackend
        // makes its handles from the file name and opens nothing.
        File.WriteAllBytes(Path.Combine(_assets, "music", "theme.ogg"), [1, 2, 3]);
        File.WriteAllBytes(Path.Combine(_assets, "sounds", "tap.wav"), [1, 2, 3]);
        Resources.AssetsRoot = _assets;
        Log.LineWritten += OnLine;
    }

    public void Dispose()
    {
        // The event is static: a handler left behind would keep this instance alive and go on
        // collecting lines from later tests.
        Log.LineWritten -= OnLine;
        // Restored before the folder is deleted, so the static root does not point at a missing
        // directory.
        Resources.AssetsRoot = _oldRoot;
        Directory.Delete(_assets, true);
    }

    private void OnLine(LogLevel level, string message)
    {
        // Other engine messages are dropped, since the tests count lines exactly. The match is
        // case-sensitive.
        if (message.StartsWith("audio", StringComparison.Ordinal)) lock (_lines) _lines.Add(message);
    }

    /// <summary>Records what the audio code asks of the device; sounds "play" until stopped.</summary>
    private sealed class FakeBackend : IAudioBackend
    {
        /// <summary>
        /// An ordered transcript; tests compare it whole, so an extra or reordered device call
        /// fails them.
        /// </summary>
        public readonly List<string> Calls = new();
        /// <summary>
        /// Handles leave this set only through a stop. Pausing does not remove them, so the fake
        /// still reports a paused sound as playing and AudioSource must track the pause itself.
        /// </summary>
        public readonly HashSet<string> Playing = new();
        /// <summary>
        /// Loads are still recorded when this is set, but they return null.
        /// </summary>
        public bool FailLoads;

        /// <summary>
        /// The handle is a plain string such as "S:tap.wav"; the prefix tells effects from music
        /// ("M:") in the transcript.
        /// </summary>
        public object? LoadSound(string file) { Calls.Add($"load-sound {Path.GetFileName(file)}"); return FailLoads ? null : "S:" + Path.GetFileName(file); }
        public object? LoadMusic(string file) { Calls.Add($"load-music {Path.GetFileName(file)}"); return FailLoads ? null : "M:" + Path.GetFileName(file); }
        public void Unload(object handle) => Calls.Add($"unload {handle}");
        public float Length(object handle) => 2.5f;
        /// <summary>
        /// Only a sound that is not a one-shot enters Playing. The returned voice is 1 or 0, and
        /// the other methods here ignore it. The 0.## format rounds away float noise, so 0.4 × 0.5
        /// is recorded as 0.2.
        /// </summary>
        public int PlaySound(object sound, float volume, bool oneShot)
        {
            Calls.Add($"play {sound} {volume:0.##}{(oneShot ? " one-shot" : "")}");
            if (!oneShot) Playing.Add((string)sound);
            return oneShot ? 1 : 0;
        }
        public void StopSound(object sound, int voice) { Calls.Add($"stop {sound}"); Playing.Remove((string)sound); }
        public void PauseSound(object sound, int voice) => Calls.Add($"pause {sound}");
        public void ResumeSound(object sound, int voice) => Calls.Add($"resume {sound}");
        public bool IsSoundPlaying(object sound, int voice) => Playing.Contains((string)sound);
        public void SetSoundVolume(object sound, int voice, float volume) => Calls.Add($"volume {sound} {volume:0.##}");
        public void PlayMusic(object music, bool loop, float volume) { Calls.Add($"play {music} {volume:0.##}{(loop ? " loop" : "")}"); Playing.Add((string)music); }
        public void StopMusic(object music) { Calls.Add($"stop {music}"); Playing.Remove((string)music); }
        public void PauseMusic(object music) => Calls.Add($"pause {music}");
        public void ResumeMusic(object music) => Calls.Add($"resume {music}");
        public bool IsMusicPlaying(object music) => Playing.Contains((string)music);
        public void SetMusicVolume(object music, float volume) => Calls.Add($"volume {music} {volume:0.##}");
        public void UpdateMusic(object music) => Calls.Add($"update {music}");
        public void SetMasterVolume(float volume) => Calls.Add($"master {volume:0.##}");
        public void Close() => Calls.Add("close");
    }

    private static AudioSource NewSource() => new GameObject("speaker").AddComponent<AudioSource>();

    [Fact]
    public void HeadlessAudioIsSilentSaysSoOnceAndKeepsLogicalState()
    {
        using var host = new HeadlessHost();
        var music = AudioClip.Load("music/theme");
        var tap = Resources.Load<AudioClip>("sounds/tap");
        Assert.NotNull(music);
        Assert.NotNull(tap);
        Assert.True(music.Streamed);
        Assert.False(tap.Streamed);
        // A missing file gives null, and the single-line check at the end shows that it adds no
        // line starting with "audio".
        Assert.Null(AudioClip.Load("sounds/missing"));

        var src = NewSource();
        src.Clip = music;
        src.Loop = true;
        src.Play();
        host.Step(3);
        Assert.True(src.IsPlaying); // a silent loop keeps "playing" until stopped
        src.Pause();
        Assert.False(src.IsPlaying);
        src.UnPause();
        Assert.True(src.IsPlaying);
        // With no device, a one-shot and a volume change must still be accepted without an
        // exception or a second log line.
        src.PlayOneShot(tap, 0.5f);
        src.Volume = 0.3f;
        src.Stop();
        Assert.False(src.IsPlaying);

        src.Clip = tap;
        src.Loop = false;
        src.Play();
        Assert.False(src.IsPlaying); // a silent effect is over at once
        Assert.False(AudioSystem.IsAvailable);
        // The length is 0 here because no device has measured the clip; with FakeBackend the same
        // property gives 2.5.
        Assert.Equal(0f, tap.Length);

        Assert.Single(_lines);
        Assert.Contains("silent", _lines[0]);
    }

    [Fact]
    public void NoSoundDeviceIsSilentWithOneLine()
    {
        using var host = new HeadlessHost();
        // Set before any clip is loaded or played. Null stands for a machine on which no device
        // opens.
        AudioSystem.BackendFactory = () => null;
        var src = NewSource();
        src.Clip = AudioClip.Load("sounds/tap");
        // Six play requests over three frames must still give one log line, so the failed opening
        // has to be remembered rather than reported on each attempt.
        for (var i = 0; i < 3; i++)
        {
            src.Play();
            src.PlayOneShot(src.Clip);
            host.Step();
        }
        Assert.False(AudioSystem.IsAvailable);
        Assert.Equal(["audio: no sound device answered; audio is silent"], _lines);
    }

    [Fact]
    public void SourcesDriveTheDevice()
    {
        using var host = new HeadlessHost();
        var fake = new FakeBackend();
        AudioSystem.BackendFactory = () => fake;
        var music = AudioClip.Load("music/theme")!;
        var tap = AudioClip.Load("sounds/tap")!;

        var src = NewSource();
        src.Clip = music;
        src.Loop = true;
        src.Volume = 0.8f;
        src.Play();
        // Two steps account for the two "update" entries expected below.
        host.Step(2);
        // Reaches the playing music at once, without waiting for a step.
        src.Volume = 0.4f;
        // The one-shot scale multiplies the source volume: 0.4 × 0.5 = 0.2 here, and 0.4 × 1 = 0.4
        // for the next call.
        src.PlayOneShot(tap, 0.5f);
        src.PlayOneShot(tap); // the decoded effect is loaded once
        Assert.True(src.IsPlaying);
        src.GameObject.SetActive(false); // disabling stops it
        host.Step();
        Assert.False(src.IsPlaying);

        Assert.Equal(
        [
            "master 1",
            "load-music theme.ogg", "play M:theme.ogg 0.8 loop",
            "update M:theme.ogg", "update M:theme.ogg",
            "volume M:theme.ogg 0.4",
            "load-sound tap.wav", "play S:tap.wav 0.2 one-shot", "play S:tap.wav 0.4 one-shot",
            "stop M:theme.ogg",
        ], fake.Calls);

        // A non-looping effect plays from memory and reports the device's state.
        fake.Calls.Clear();
        // Enabling the source again does not restart the music: the first call recorded after the
        // clear is the explicit Play below. No load is recorded either, as the effect's handle is
        // kept from the one-shots.
        src.GameObject.SetActive(true);
        src.Clip = tap;
        src.Loop = false;
        src.Play();
        Assert.True(src.IsPlaying);
        src.Pause();
        src.UnPause();
        Assert.Equal(2.5f, tap.Length);
        Assert.Equal(["play S:tap.wav 0.4", "pause S:tap.wav", "resume S:tap.wav"], fake.Calls);

        // A new world closes the device and frees what was loaded.
        fake.Calls.Clear();
        // Creating the second host is what triggers the clean-up, while the first is still in
        // scope. Contains is used because the order of closing and unloading is not fixed by this
        // test.
        using var next = new HeadlessHost();
        Assert.Contains("close", fake.Calls);
        Assert.Contains("unload M:theme.ogg", fake.Calls);
        Assert.Contains("unload S:tap.wav", fake.Calls);
    }

    [Fact]
    public void AFileTheDeviceCannotReadIsLoggedOnceAndStaysQuiet()
    {
        using var host = new HeadlessHost();
        var fake = new FakeBackend { FailLoads = true };
        AudioSystem.BackendFactory = () => fake;
        var src = NewSource();
        src.Clip = AudioClip.Load("sounds/tap");
        src.Play();
        src.Play();
        Assert.False(src.IsPlaying);
        // Two plays, one load attempt: the failure is remembered for the clip. The filter leaves
        // out calls such as "master 1".
        Assert.Equal(["load-sound tap.wav"], fake.Calls.Where(c => c.StartsWith("load")));
        Assert.Single(_lines, l => l.Contains("could not load"));
    }
}
