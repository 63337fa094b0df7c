/*
 * Checks that SoundSynth makes usable sounds and that SoundLibrary stores them on disk. The synth
 * tests take each name through Make, ToWav and FromWav and measure the samples. The library tests
 * call WriteAll on a private temporary folder and count how many files it reports as written.
 */
using Tintaro.Game.Framework;
using Xunit;

namespace Tintaro.Game.Tests.Framework.Audio;

public sealed class SoundSynthTests
{
    /// <summary>
    /// Feeds two theories, so a name added to either list is tested without an edit here.
    /// </summary>
    public static TheoryData<string> Names()
    {
        var data = new TheoryData<string>();
        foreach (var n in SoundSynth.EffectNames.Concat(SoundSynth.TuneNames)) data.Add(n);
        return data;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_sound_is_a_readable_wave_and_quiet(string name)
    {
        var samples = SoundSynth.Make(name)!;
        var back = SoundSynth.FromWav(SoundSynth.ToWav(samples))!;
        Assert.Equal(samples.Length, back.Length);
        var peak = back.Max(MathF.Abs);
        Assert.InRange(peak, 0.05f, 0.35f);
        // Max ranks NaN below every number, so a stray NaN would pass the peak check unseen.
        Assert.All(back, v => Assert.False(float.IsNaN(v)));
    }

    [Theory]
    [InlineData("music1")]
    [InlineData("music2")]
    [InlineData("music3")]
    public void Tunes_loop_without_a_jump(string name)
    {
        var s = SoundSynth.Make(name)!;
        Assert.InRange(s.Length / (float)SoundSynth.SampleRate, 10f, 40f);
        // The step from the last sample back to the first is no larger than the tune's steps inside.
        var largest = 0f;
        for (var i = 1; i < s.Length; i++) largest = MathF.Max(largest, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(MathF.Abs(s[0] - s[^1]) <= largest, $"seam {MathF.Abs(s[0] - s[^1])} vs {largest}");
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Effects_are_short_and_start_and_end_in_silence(string name)
    {
        // Names also yields tunes, which may be long and loud at the ends, so they pass here
        // untested.
        if (SoundSynth.TuneNames.Contains(name)) return;
        var s = SoundSynth.Make(name)!;
        Assert.True(s.Length < 0.4f * SoundSynth.SampleRate, $"{s.Length / (float)SoundSynth.SampleRate} s");
        Assert.InRange(MathF.Abs(s[0]), 0f, 0.001f);
        Assert.InRange(MathF.Abs(s[^1]), 0f, 0.001f);
    }

    [Fact]
    public void Unknown_names_and_broken_files_give_nothing()
    {
        Assert.Null(SoundSynth.Make("thunder"));
        Assert.Null(SoundSynth.FromWav(new byte[10]));
        var wav = SoundSynth.ToWav(new float[] { 0.1f, 0.2f });
        // Byte 40 is the low byte of the data size in a standard 44-byte wave header; 0xFF claims
        // at least 255 bytes.
        wav[40] = 0xFF; // data size beyond the file
        Assert.Null(SoundSynth.FromWav(wav));
    }
}

public sealed class SoundLibraryTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tintaro-sounds-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder may never have been created; DirectoryNotFoundException is an IOException, so
        // that case is swallowed too.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Sounds_are_written_once_and_a_damaged_file_is_written_again()
    {
        var all = SoundSynth.EffectNames.Count + SoundSynth.TuneNames.Count;
        Assert.Equal(all, SoundLibrary.WriteAll(_dir));
        Assert.Equal(0, SoundLibrary.WriteAll(_dir));

        var pop = Path.Combine(_dir, "pop.wav");
        File.WriteAllBytes(pop, new byte[] { 1, 2, 3 }); // a cut-off write
        // Only the damaged file fails to read back as a wave, so the count is 1 and not the full
        // set.
        Assert.Equal(1, SoundLibrary.WriteAll(_dir));
        Assert.NotNull(SoundSynth.FromWav(File.ReadAllBytes(pop)));
        Assert.Empty(Directory.GetFiles(_dir, "*.part"));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_writes_nothing_and_does_not_fail()
    {
        // A plain file stands where the parent folder should be, so creating "sounds" below it
        // must fail.
        var file = Path.Combine(Path.GetTempPath(), "tintaro-not-a-folder-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(file, "x");
        try { Assert.Equal(0, SoundLibrary.WriteAll(Path.Combine(file, "sounds"))); }
        finally { File.Delete(file); }
    }
}
