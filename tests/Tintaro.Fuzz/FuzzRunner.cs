using System.Diagnostics;
using System.Globalization;
using System.Text;
using Tintaro.Engine;
using Xunit.Abstractions;

namespace Tintaro.Fuzz;

/// <summary>What one case came to: the loader took the input, or refused it the documented way.</summary>
public enum Verdict { Accepted, Refused }

/// <summary>
/// One fuzz target: seed inputs, how to mutate them, the real loader to drive, the exceptions that count
/// as a clear refusal, and the most managed memory one case may allocate.
/// </summary>
public sealed class FuzzTarget
{
    public required string Name { get; init; }
    public required IReadOnlyList<byte[]> Seeds { get; init; }
    public Func<byte[], Random, IReadOnlyList<byte[]>, (byte[] input, string how)> Mutate { get; init; } = Mutator.Bytes;
    /// <summary>Drives the loader; a refusal is an exception of <see cref="Refusals"/> (or <see cref="Verdict.Refused"/>).</summary>
    public required Func<byte[], Verdict> Run { get; init; }
    public required Type[] Refusals { get; init; }
    public long MemoryBound { get; init; } = 256L << 20;
}

/// <summary>The settings of a run: from TINTARO_FUZZ_CASES and TINTARO_FUZZ_SEED, else 1,000 cases with seed 34.</summary>
public static class FuzzSettings
{
    public static int Cases => int.TryParse(Environment.GetEnvironmentVariable("TINTARO_FUZZ_CASES"), out var n) && n > 0 ? n : 1000;

    public static int Seed => int.TryParse(Environment.GetEnvironmentVariable("TINTARO_FUZZ_SEED"), out var n) ? n : 34;

    /// <summary>No case may take longer than this.</summary>
    public static readonly TimeSpan CaseTimeout = TimeSpan.FromSeconds(20);

    /// <summary>The working set may not grow by more than this over a target's run.</summary>
    public const long WorkingSetGrowthBound = 768L << 20;

    public static string RepoRoot
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Tintaro.sln"))) return dir.FullName;
            return Directory.GetCurrentDirectory();
        }
    }

    /// <summary>Where failing inputs and the summaries go (ignored by git).</summary>
    public static string ArtifactsDir => Path.Combine(RepoRoot, "artifacts", "fuzz");
}

/// <summary>Runs a target's cases and reports every fault: an undocumented exception, a stack in the error log, a hang, too much memory.</summary>
public static class FuzzRunner
{
    public sealed record Report(string Target, int Cases, int Accepted, int Refused, long MostBytes, List<string> Faults);

    public static Report Run(FuzzTarget target, ITestOutputHelper output, int? cases = null, int? seed = null)
    {
        var count = cases ?? FuzzSettings.Cases;
        var rng = new Random(HashCode.Combine(seed ?? FuzzSettings.Seed, StableHash(target.Name)));
        var faults = new List<string>();
        int accepted = 0, refused = 0;
        long most = 0;
        var mostHow = "";
        var stack = new List<string>();
        void Sink(LogLevel level, string text)
        {
            if (level >= LogLevel.Error && text.Contains("   at ", StringComparison.Ordinal)) lock (stack) stack.Add(text);
        }
        var consoleWas = Log.ConsoleEnabled;
        Log.ConsoleEnabled = false;
        Log.LineWritten += Sink;
        var startSet = Process.GetCurrentProcess().WorkingSet64;
        var clock = Stopwatch.StartNew();
        try
        {
            for (var i = 0; i < count; i++)
            {
                var seedInput = target.Seeds[rng.Next(target.Seeds.Count)];
                // One case in twenty runs a seed as it is: the loader must keep taking good input.
                var (input, how) = rng.Next(20) == 0 ? (seedInput, "seed") : target.Mutate(seedInput, rng, target.Seeds);
                lock (stack) stack.Clear();
                var before = GC.GetTotalAllocatedBytes(precise: false);
                string? fault = null;
                try
                {
                    if (target.Run(input) == Verdict.Accepted) accepted++;
                    else refused++;
                }
                catch (Exception e) when (IsRefusal(e, target.Refusals))
                {
                    refused++;
                }
                catch (Exception e)
                {
                    fault = e is TimeoutException ? $"no answer in {FuzzSettings.CaseTimeout.TotalSeconds} s: {e.Message}" : e.ToString();
                }
                var used = GC.GetTotalAllocatedBytes(precise: false) - before;
                if (used > most) (most, mostHow) = (used, how);
                if (fault is null && used > target.MemoryBound) fault = $"allocated {used >> 20} MB (bound {target.MemoryBound >> 20} MB)";
                lock (stack) if (fault is null && stack.Count > 0) fault = "an error with its stack was logged: " + stack[0];
                if (fault is null && i % 50 == 49)
                {
                    GC.Collect();
                    var grown = Process.GetCurrentProcess().WorkingSet64 - startSet;
                    if (grown > FuzzSettings.WorkingSetGrowthBound) fault = $"the working set grew by {grown >> 20} MB";
                }
                if (fault is not null)
                {
                    faults.Add($"case {i} ({how}): {fault}");
                    Keep(target.Name, i, input, how, fault);
                    if (faults.Count >= 20) break;
                }
            }
        }
        finally
        {
            Log.LineWritten -= Sink;
            Log.ConsoleEnabled = consoleWas;
        }
        var report = new Report(target.Name, count, accepted, refused, most, faults);
        var line = string.Format(CultureInfo.InvariantCulture, "{0}: {1} cases, {2} accepted, {3} refused, {4} faults, most memory by one case {5:0.0} MB ({7}), {6:0.0} s",
            target.Name, count, accepted, refused, faults.Count, most / 1048576.0, clock.Elapsed.TotalSeconds, mostHow.Length > 60 ? mostHow[..60] : mostHow);
        output.WriteLine(line);
        Console.WriteLine("[fuzz] " + line);
        try
        {
            Directory.CreateDirectory(FuzzSettings.ArtifactsDir);
            File.AppendAllText(Path.Combine(FuzzSettings.ArtifactsDir, "summary.txt"), DateTime.UtcNow.ToString("u", CultureInfo.InvariantCulture) + " seed " + (seed ?? FuzzSettings.Seed) + " " + line + "\n");
        }
        catch (IOException) { }
        return report;
    }

    /// <summary>Runs a target and fails the test with its first faults.</summary>
    public static void RunAndAssert(FuzzTarget target, ITestOutputHelper output)
    {
        var report = Run(target, output);
        Assert.True(report.Faults.Count == 0, $"{target.Name}: {report.Faults.Count} faults (inputs kept under {FuzzSettings.ArtifactsDir}):\n" + string.Join("\n", report.Faults.Take(5)));
    }

    /// <summary>Runs work on the thread pool and waits at most the case time-out for it.</summary>
    public static T Bounded<T>(Func<T> work)
    {
        var task = Task.Run(work);
        if (!task.Wait(FuzzSettings.CaseTimeout)) throw new TimeoutException("the loader did not return");
        return task.GetAwaiter().GetResult();
    }

    private static bool IsRefusal(Exception e, Type[] refusals)
    {
        if (e is AggregateException { InnerExceptions.Count: 1 } a) e = a.InnerExceptions[0];
        foreach (var t in refusals)
            if (t.IsInstanceOfType(e)) return true;
        return false;
    }

    private static void Keep(string target, int index, byte[] input, string how, string fault)
    {
        try
        {
            var folder = Path.Combine(FuzzSettings.ArtifactsDir, target);
            Directory.CreateDirectory(folder);
            var stem = Path.Combine(folder, $"seed{FuzzSettings.Seed}-case{index}");
            File.WriteAllBytes(stem + ".bin", input);
            File.WriteAllText(stem + ".txt", how + "\n" + fault + "\n", Encoding.UTF8);
        }
        catch (IOException) { }
    }

    private static int StableHash(string s)
    {
        var h = 17;
        foreach (var c in s) h = h * 31 + c;
        return h;
    }
}
