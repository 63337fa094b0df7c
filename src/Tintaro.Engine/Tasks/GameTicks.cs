namespace Tintaro.Engine.Tasks;

/// <summary>
/// The loop's two clocks as <see cref="TimeSpan"/> ticks (100 ns), rounded to the nearest tick. Every
/// delay and timer in the engine, tasks and reactive streams alike, compares these same ticks, so they
/// all agree on the frame in which a due time is reached: the first frame whose clock (as of the start
/// of that frame) is at or past it.
/// </summary>
internal static class GameTicks
{
    public static long FromSeconds(double seconds) => (long)Math.Round(seconds * TimeSpan.TicksPerSecond);

    /// <summary>Scaled time since the world started (frozen while the time scale is 0).</summary>
    public static long Scaled => FromSeconds(Time.ScaledTimeAsDouble);

    /// <summary>Unscaled time since the world started: real seconds as the loop counted them.</summary>
    public static long Unscaled => FromSeconds(Time.UnscaledTimeAsDouble);

    public static long Now(bool unscaled) => unscaled ? Unscaled : Scaled;

    /// <summary>A delay in ticks, never negative; a float such as 1.4f counts as exactly 1.4 s.</summary>
    public static long Duration(double seconds)
    {
        if (!(seconds > 0)) return 0; // also NaN
        return seconds >= MaxSeconds ? long.MaxValue / 2 : FromSeconds(seconds);
    }

    private static readonly double MaxSeconds = TimeSpan.MaxValue.TotalSeconds / 4;
}
