using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Tintaro.App;

/// <summary>
/// Frame times of a few ways of drawing the same scene, measured in one run: the modes take turns in short blocks
/// of frames (the first frames of each block are left out, so a switch is not counted), so a busy machine slows
/// every mode alike and the ratios between them hold even when the absolute times drift. A benchmark scene calls
/// <see cref="Tick"/> once a frame and draws in the mode <see cref="Mode"/> names; the interval between two ticks
/// is the frame drawn in between.
/// </summary>
internal sealed class AlternatingFrames
{
    private readonly string[] _names;
    private readonly int _block, _skip;
    private readonly List<double>[] _times;
    private long _last;
    private int _frameInBlock;

    public AlternatingFrames(string[] names, int block = 24, int skip = 4)
    {
        _names = names;
        _block = block;
        _skip = skip;
        _times = new List<double>[names.Length];
        for (var i = 0; i < names.Length; i++) _times[i] = new List<double>(4096);
    }

    /// <summary>The mode the coming frame draws in.</summary>
    public int Mode { get; private set; }

    /// <summary>True on the tick that starts a new block (the scene switches its drawing then).</summary>
    public bool Switched { get; private set; }

    /// <summary>Counts the frame just ended for the mode it was drawn in and picks the mode of the next one.</summary>
    public void Tick()
    {
        var now = Stopwatch.GetTimestamp();
        if (_last != 0 && _frameInBlock >= _skip) _times[Mode].Add((now - _last) * 1000.0 / Stopwatch.Frequency);
        _last = now;
        Switched = false;
        if (++_frameInBlock >= _block)
        {
            _frameInBlock = 0;
            Mode = (Mode + 1) % _names.Length;
            Switched = true;
        }
    }

    /// <summary>Frames measured in a mode.</summary>
    public int Count(int mode) => _times[mode].Count;

    /// <summary>The median frame of a mode (NaN before any).</summary>
    public double Median(int mode)
    {
        var t = _times[mode];
        if (t.Count == 0) return double.NaN;
        var s = t.ToArray();
        Array.Sort(s);
        return s.Length % 2 == 1 ? s[s.Length / 2] : 0.5 * (s[s.Length / 2 - 1] + s[s.Length / 2]);
    }

    /// <summary>The mean frame of a mode (NaN before any).</summary>
    public double Mean(int mode) => _times[mode].Count == 0 ? double.NaN : _times[mode].Average();

    /// <summary>One line per mode: median, mean and frame count.</summary>
    public string Table()
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        for (var i = 0; i < _names.Length; i++)
            sb.AppendLine(string.Format(inv, "[bench]   {0,-34} median {1,6:F2} ms, mean {2,6:F2} ms over {3} frames", _names[i], Median(i), Mean(i), Count(i)));
        return sb.ToString().TrimEnd();
    }

    /// <summary>"figure (goal …; met/NOT met)".</summary>
    public static string Verdict(double figure, double goal, string unit, bool lowerIsBetter = true)
    {
        var met = lowerIsBetter ? figure <= goal : figure >= goal;
        return string.Format(CultureInfo.InvariantCulture, "{0:F2}{1} (goal {2} {3:F2}{1}: {4})", figure, unit, lowerIsBetter ? "≤" : "≥", goal, met ? "met" : "NOT met");
    }
}
