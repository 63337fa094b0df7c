using System.Globalization;
using System.Text;

namespace Tintaro.Engine;

/// <summary>
/// Developer probe, on with TINTARO_ALLOC_PROBE=1: counts the bytes the main thread allocates in each frame
/// system, in each behaviour type's Update, LateUpdate, OnEnable and OnDisable, in UI event listeners, timer
/// callbacks and frame waits, so a benchmark can say where a frame's garbage comes from (the library benchmark
/// prints it per pass). Brackets nest: a listener's bytes also count for the system it ran in. Off, each place
/// costs one test of a read-only flag. Main thread only.
/// </summary>
public static class AllocationProbe
{
    public static readonly bool Enabled = Environment.GetEnvironmentVariable("TINTARO_ALLOC_PROBE") == "1";

    private static readonly Dictionary<string, (long bytes, long calls)> Places = new();
    private static readonly Dictionary<object, string> Names = new();
    private static readonly Dictionary<(Type, bool), string> UpdateNames = new();

    /// <summary>The main thread's allocation count: the start of a bracket.</summary>
    public static long Now => GC.GetAllocatedBytesForCurrentThread();

    /// <summary>Counts a call of <paramref name="place"/> and what it allocated since <paramref name="since"/>.</summary>
    public static void Add(string place, long since)
    {
        var bytes = GC.GetAllocatedBytesForCurrentThread() - since;
        Places.TryGetValue(place, out var v);
        Places[place] = (v.bytes + Math.Max(0, bytes), v.calls + 1);
    }

    /// <summary>As <see cref="Add(string, long)"/> for a place named once by <paramref name="name"/> (the naming not counted).</summary>
    public static void Add<T>(T place, Func<T, string> name, long since) where T : class
    {
        var bytes = GC.GetAllocatedBytesForCurrentThread() - since;
        if (!Names.TryGetValue(place, out var key)) Names[place] = key = name(place);
        Add(key, GC.GetAllocatedBytesForCurrentThread() - bytes);
    }

    /// <summary>Counts against a behaviour type's Update (LateUpdate with <paramref name="late"/>).</summary>
    public static void Add(Type type, bool late, long since)
    {
        var bytes = GC.GetAllocatedBytesForCurrentThread() - since;
        if (!UpdateNames.TryGetValue((type, late), out var key)) UpdateNames[(type, late)] = key = type.Name + (late ? ".LateUpdate" : ".Update");
        Add(key, GC.GetAllocatedBytesForCurrentThread() - bytes);
    }

    /// <summary>For a bracket put in by hand while hunting: counts since <paramref name="at"/> and starts it again.</summary>
    public static void Step(string place, ref long at)
    {
        if (!Enabled) return;
        Add(place, at);
        at = Now;
    }

    /// <summary>The places that allocated, most first, in bytes per frame over <paramref name="frames"/>; then starts again.</summary>
    public static string Drain(int frames)
    {
        var sb = new StringBuilder();
        foreach (var (place, (bytes, calls)) in Places.Where(p => p.Value.bytes > 0).OrderByDescending(p => p.Value.bytes))
            sb.Append("  ").Append(place).Append(": ")
                .Append((bytes / (double)Math.Max(1, frames)).ToString("F1", CultureInfo.InvariantCulture))
                .Append(" bytes a frame in ").Append(calls.ToString(CultureInfo.InvariantCulture)).AppendLine(" calls");
        Places.Clear();
        return sb.ToString();
    }
}
