using System.Runtime.ExceptionServices;
using System.Text;
using Newtonsoft.Json;
using Tintaro.Engine;

namespace Tintaro.Game.Data.Server;

/// <summary>
/// Shared rules of the catalogue requests: how many run at once, and which failures are the expected
/// ones of a network catalogue (a dead or slow server, an answer that does not read, a disk that does not
/// write) as opposed to faults in the game itself, which must be seen in the log with their stack.
/// </summary>
public static class CatalogueFetch
{
    /// <summary>Requests of one list family in flight at once.</summary>
    public const int Parallel = 4;

    /// <summary>
    /// Runs <paramref name="fetch"/> for every item, at most <paramref name="parallel"/> at once, and gives the
    /// answers in item order. The first failure stops further requests; once the running ones have ended it
    /// is passed on. Awaits resume on the caller's context, like the plain awaits they replace.
    /// </summary>
    public static async Task<TResult[]> ForEachAsync<T, TResult>(IReadOnlyList<T> items, Func<T, Task<TResult>> fetch, int parallel = Parallel)
    {
        var results = new TResult[items.Count];
        if (items.Count == 0) return results;
        var next = -1;
        Exception? failure = null;

        async Task Worker()
        {
            while (Volatile.Read(ref failure) is null)
            {
                var i = Interlocked.Increment(ref next);
                if (i >= items.Count) return;
                try
                {
                    results[i] = await fetch(items[i]);
                }
                catch (Exception e)
                {
                    Interlocked.CompareExchange(ref failure, e, null);
                    return;
                }
            }
        }

        var workers = new Task[Math.Clamp(parallel, 1, items.Count)];
        for (var w = 0; w < workers.Length; w++) workers[w] = Worker();
        await Task.WhenAll(workers);
        if (failure is not null) ExceptionDispatchInfo.Throw(failure);
        return results;
    }

    /// <summary>
    /// The failures a catalogue request may meet in normal life: the request failed or timed out
    /// (<see cref="ContentRequestException"/>, <see cref="SignedRequestException"/>), the answer did not read
    /// (<see cref="EngineJsonException"/>, <see cref="JsonException"/>, <see cref="InvalidDataException"/>,
    /// bad text), or a cache file could not be written (<see cref="IOException"/>,
    /// <see cref="UnauthorizedAccessException"/>).
    /// </summary>
    public static bool IsExpected(Exception e) => e is ContentRequestException or SignedRequestException
        or EngineJsonException or JsonException or InvalidDataException or DecoderFallbackException or FormatException
        or IOException or UnauthorizedAccessException or TimeoutException;

    /// <summary>
    /// Awaits a step whose expected failures leave the cached data as it is: those are logged as a
    /// warning, anything else as an error with its stack. Never fails.
    /// </summary>
    public static async Task Tolerate(Func<Task> step, string what)
    {
        try
        {
            await step();
        }
        catch (Exception e) when (IsExpected(e))
        {
            Log.Warning($"{what}: {e.Message}");
        }
        catch (Exception e)
        {
            Log.Exception(e, what);
        }
    }
}
