namespace Tintaro.Game.Analytics;

// The custom dimensions the login statistics set; kept for this run, nothing leaves the device.
public static partial class StatisticManager
{
    /// <summary>The custom dimensions set in this run (number → text).</summary>
    public static IReadOnlyDictionary<int, string> CustomDimensionsSet => DimensionStore.Values;

    private static Dictionary<int, string> CustomDimensions => DimensionStore.Values;

    private static class DimensionStore
    {
        internal static readonly Dictionary<int, string> Values = new();

        static DimensionStore() => Framework.FrameworkReset.Register(Values.Clear);
    }
}
