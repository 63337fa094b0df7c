using System.Buffers.Binary;

namespace Tintaro.Game.Framework;

/// <summary>
/// Makes the game's sounds in code: short effects under 0.4 s (a soft pop, a tick, a swish, a colour chime, a finish
/// chime) and three quiet background tunes that loop without a seam. Everything is mono, 16-bit, at
/// <see cref="SampleRate"/>, and kept well below full scale so the game stays gentle on the ear.
/// Pure functions: safe on any thread.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 22050;

    /// <summary>The file names (without ".wav") of the effects and tunes, by what they are for.</summary>
    public static readonly IReadOnlyList<string> EffectNames = new[] { "tick", "pop", "swish", "chime", "finish" };
    public static readonly IReadOnlyList<string> TuneNames = new[] { "music1", "music2", "music3" };

    /// <summary>The samples (−1..1) of a named sound; null for a name that is not ours.</summary>
    public static float[]? Make(string name) => name switch
    {
        "tick" => Tick(),
        "pop" => Pop(),
        "swish" => Swish(),
        "chime" => Chime(new[] { 1046.50f, 1567.98f }, 0.05f, 0.32f, 0.15f),
        "finish" => Chime(new[] { 523.25f, 659.25f, 783.99f, 1046.50f }, 0.025f, 0.3f, 0.18f),
        "music1" => Tune(Tunes[0]),
        "music2" => Tune(Tunes[1]),
        "music3" => Tune(Tunes[2]),
        _ => null,
    };

    // ---- effects ------------------------------------------------------------------------------------

    /// <summary>A soft wooden tick: a short damped sine with a tiny noise edge.</summary>
    private static float[] Tick()
    {
        var n = Samples(0.06f);
        var s = new float[n];
        var rng = new Random(7);
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)SampleRate;
            var env = MathF.Exp(-t * 90f);
            s[i] = 0.22f * env * (MathF.Sin(2 * MathF.PI * 1800f * t) * 0.8f + ((float)rng.NextDouble() * 2 - 1) * 0.2f * MathF.Exp(-t * 400f));
        }
        return Fade(s, 0.002f, 0.01f);
    }

    /// <summary>A soft bubble pop: a sine whose pitch falls quickly, with a fast decay.</summary>
    private static float[] Pop()
    {
        var n = Samples(0.09f);
        var s = new float[n];
        double phase = 0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)SampleRate;
            var freq = 420f + 900f * MathF.Exp(-t * 60f);
            phase += 2 * Math.PI * freq / SampleRate;
            var env = (1 - MathF.Exp(-t * 900f)) * MathF.Exp(-t * 45f);
            s[i] = 0.26f * env * (float)Math.Sin(phase);
        }
        return Fade(s, 0.001f, 0.015f);
    }

    /// <summary>A short airy swish: band-limited noise swelling and falling.</summary>
    private static float[] Swish()
    {
        var n = Samples(0.25f);
        var s = new float[n];
        var rng = new Random(11);
        float lp = 0, lp2 = 0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)n;
            var noise = (float)rng.NextDouble() * 2 - 1;
            var cut = 0.05f + 0.25f * MathF.Sin(MathF.PI * t);
            lp += cut * (noise - lp);
            lp2 += cut * (lp - lp2);
            s[i] = 0.5f * MathF.Sin(MathF.PI * t) * MathF.Sin(MathF.PI * t) * (lp - lp2 * 0.5f);
        }
        return Normalise(Fade(s, 0.005f, 0.02f), 0.14f);
    }

    /// <summary>Bell-like notes struck one after another <paramref name="step"/> seconds apart, each ringing <paramref name="ring"/> seconds.</summary>
    private static float[] Chime(float[] notes, float step, float ring, float peak)
    {
        var s = new float[Samples(step * (notes.Length - 1) + ring)];
        for (var k = 0; k < notes.Length; k++)
        {
            var start = Samples(step * k);
            var len = Samples(ring);
            for (var i = 0; i < len && start + i < s.Length; i++)
            {
                var t = i / (float)SampleRate;
                var env = (1 - MathF.Exp(-t * 400f)) * MathF.Exp(-t * 9f);
                var f = notes[k];
                s[start + i] += env * (MathF.Sin(2 * MathF.PI * f * t) + 0.25f * MathF.Sin(2 * MathF.PI * 2 * f * t) * MathF.Exp(-t * 8f)
                                       + 0.1f * MathF.Sin(2 * MathF.PI * 3.01f * f * t) * MathF.Exp(-t * 14f));
            }
        }
        return Normalise(Fade(s, 0.001f, 0.05f), peak);
    }

    // ---- tunes --------------------------------------------------------------------------------------

    /// <summary>A tune: tempo, the chords of its bars (MIDI notes, one chord a bar) and a melody in eighths (0 = rest).</summary>
    private sealed record TuneScore(float Bpm, int[][] Chords, int[] Melody, float Brightness);

    private static readonly TuneScore[] Tunes =
    {
        // C major, I–vi–IV–V, a calm stepwise melody.
        new(76, new[] { new[] { 48, 55, 64 }, new[] { 45, 52, 60 }, new[] { 41, 57, 60 }, new[] { 43, 55, 62 },
                        new[] { 48, 55, 64 }, new[] { 45, 52, 60 }, new[] { 41, 57, 60 }, new[] { 43, 55, 59 } },
            new[] { 72, 0, 76, 0, 79, 0, 76, 0,  72, 0, 74, 0, 76, 0, 0, 0,  77, 0, 76, 0, 74, 0, 72, 0,  74, 0, 0, 0, 71, 0, 0, 0,
                    72, 0, 76, 0, 79, 0, 81, 0,  79, 0, 76, 0, 72, 0, 0, 0,  77, 0, 76, 0, 74, 0, 71, 0,  72, 0, 0, 0, 0, 0, 0, 0 }, 0.35f),
        // F major, gentle waltz-like pentatonic line.
        new(70, new[] { new[] { 41, 53, 57 }, new[] { 38, 50, 57 }, new[] { 46, 53, 58 }, new[] { 36, 52, 55 },
                        new[] { 41, 53, 57 }, new[] { 38, 50, 57 }, new[] { 46, 50, 58 }, new[] { 36, 48, 55 } },
            new[] { 69, 0, 72, 0, 74, 0, 0, 0,  72, 0, 69, 0, 67, 0, 0, 0,  65, 0, 67, 0, 69, 0, 72, 0,  67, 0, 0, 0, 0, 0, 0, 0,
                    69, 0, 72, 0, 77, 0, 0, 0,  74, 0, 72, 0, 69, 0, 0, 0,  70, 0, 69, 0, 67, 0, 65, 0,  65, 0, 0, 0, 0, 0, 0, 0 }, 0.25f),
        // A minor to C, soft and airy.
        new(80, new[] { new[] { 45, 57, 64 }, new[] { 41, 57, 60 }, new[] { 48, 55, 64 }, new[] { 43, 55, 62 },
                        new[] { 45, 57, 64 }, new[] { 41, 57, 60 }, new[] { 43, 55, 62 }, new[] { 40, 56, 59 } },
            new[] { 76, 0, 0, 0, 72, 0, 74, 0,  76, 0, 77, 0, 76, 0, 0, 0,  79, 0, 0, 0, 76, 0, 74, 0,  74, 0, 0, 0, 71, 0, 0, 0,
                    76, 0, 0, 0, 72, 0, 69, 0,  72, 0, 74, 0, 72, 0, 0, 0,  71, 0, 72, 0, 74, 0, 76, 0,  76, 0, 0, 0, 0, 0, 0, 0 }, 0.3f),
    };

    /// <summary>
    /// Renders a tune as one loop: soft pad chords, a plucked bass on the beats and a bell melody. Notes that ring
    /// past the end wrap around to the start, so the loop has no seam.
    /// </summary>
    private static float[] Tune(TuneScore score)
    {
        var beat = 60f / score.Bpm;
        var bar = beat * 4;
        var length = Samples(bar * score.Chords.Length);
        var mix = new float[length];

        for (var b = 0; b < score.Chords.Length; b++)
        {
            var chord = score.Chords[b];
            var start = Samples(b * bar);
            // Pad: the upper chord notes held for the bar with a slow swell.
            for (var k = 1; k < chord.Length; k++)
                AddNote(mix, start, Freq(chord[k]), bar * 1.15f, 0.045f, attack: 0.35f, decay: 1.2f, harmonics: 0.15f);
            // Bass: the root on beats one and three.
            AddNote(mix, start, Freq(chord[0]), beat * 1.8f, 0.09f, attack: 0.01f, decay: 2.2f, harmonics: 0.3f);
            AddNote(mix, start + Samples(2 * beat), Freq(chord[0] + 7), beat * 1.6f, 0.05f, attack: 0.01f, decay: 2.6f, harmonics: 0.3f);
        }
        var eighth = beat / 2;
        for (var i = 0; i < score.Melody.Length; i++)
        {
            if (score.Melody[i] == 0) continue;
            AddNote(mix, Samples(i * eighth), Freq(score.Melody[i]), beat * 2.2f, 0.07f, attack: 0.006f, decay: 2.8f, harmonics: score.Brightness);
        }
        return Normalise(mix, 0.22f);
    }

    private static void AddNote(float[] mix, int start, float freq, float seconds, float gain, float attack, float decay, float harmonics)
    {
        var n = Samples(seconds);
        var release = Math.Min(n, Samples(0.25f));
        var w = 2 * MathF.PI * freq / SampleRate;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)SampleRate;
            var env = MathF.Min(1f, t / attack) * MathF.Exp(-t * decay);
            if (i > n - release) env *= (n - i) / (float)release;
            var v = MathF.Sin(w * i) + harmonics * MathF.Sin(2 * w * i) + harmonics * 0.4f * MathF.Sin(3 * w * i);
            mix[(start + i) % mix.Length] += gain * env * v;
        }
    }

    private static float Freq(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    // ---- helpers ------------------------------------------------------------------------------------

    private static int Samples(float seconds) => Math.Max(1, (int)MathF.Round(seconds * SampleRate));

    private static float[] Fade(float[] s, float fadeIn, float fadeOut)
    {
        var a = Math.Min(s.Length, Samples(fadeIn));
        var b = Math.Min(s.Length, Samples(fadeOut));
        for (var i = 0; i < a; i++) s[i] *= i / (float)a;
        for (var i = 0; i < b; i++) s[s.Length - 1 - i] *= i / (float)b;
        return s;
    }

    private static float[] Normalise(float[] s, float peak)
    {
        var max = 0f;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max <= 0) return s;
        var k = peak / max;
        for (var i = 0; i < s.Length; i++) s[i] *= k;
        return s;
    }

    /// <summary>The samples as a 16-bit mono PCM wave file.</summary>
    public static byte[] ToWav(ReadOnlySpan<float> samples)
    {
        var data = samples.Length * 2;
        var bytes = new byte[44 + data];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + data);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], data);
        for (var i = 0; i < samples.Length; i++)
        {
            var v = (short)Math.Clamp((int)MathF.Round(samples[i] * 32767f), short.MinValue, short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + 2 * i)..], v);
        }
        return bytes;
    }

    /// <summary>Reads back a wave file written by <see cref="ToWav"/>; null when it is not one.</summary>
    public static float[]? FromWav(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 44 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes.Slice(8, 4).SequenceEqual("WAVE"u8)) return null;
        if (BinaryPrimitives.ReadInt16LittleEndian(bytes[20..]) != 1 || BinaryPrimitives.ReadInt16LittleEndian(bytes[22..]) != 1
            || BinaryPrimitives.ReadInt16LittleEndian(bytes[34..]) != 16) return null;
        var data = BinaryPrimitives.ReadInt32LittleEndian(bytes[40..]);
        if (data < 0 || 44 + data > bytes.Length) return null;
        var s = new float[data / 2];
        for (var i = 0; i < s.Length; i++) s[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes[(44 + 2 * i)..]) / 32767f;
        return s;
    }
}
