using Tintaro.Engine;

namespace Tintaro.Game.Analytics;

/// <summary>
/// The analytics facade. Until the analytics services are wired in, events are kept in
/// <see cref="Sent"/> and written to the debug log.
/// </summary>
public static partial class StatisticManager
{
    /// <summary>One event as it was handed to the facade.</summary>
    public sealed record SentEvent(string Service, string Name, IReadOnlyDictionary<string, string> Parameters);

    private static readonly List<SentEvent> SentList = new();

    /// <summary>The events handed over so far in this run.</summary>
    public static IReadOnlyList<SentEvent> Sent => SentList;

    /// <summary>An attribution event with text parameters.</summary>
    public static void SendAppsflyerStatistic(string name, Dictionary<string, string> parameters) =>
        Record("appsflyer", name, new Dictionary<string, string>(parameters));

    /// <summary>A Firebase event with one parameter named like the event; an empty value is sent as "__".</summary>
    public static void SendFireBaseStatistic(string name, string? value) =>
        Record("firebase", name, new Dictionary<string, string> { [name] = string.IsNullOrEmpty(value) ? "__" : value });

    /// <summary>A Firebase event with these parameters.</summary>
    public static void SendFireBaseStatisticForDic(string name, IReadOnlyDictionary<string, string> parameters) =>
        Record("firebase", name, new Dictionary<string, string>(parameters));

    /// <summary>A game-analytics (design) event with a number; nothing for an empty key.</summary>
    public static void SendGAStatistic(string key, double value)
    {
        if (string.IsNullOrEmpty(key)) return;
        Record("ga", key, new Dictionary<string, string> { ["value"] = value.ToString(System.Globalization.CultureInfo.InvariantCulture) });
    }

    /// <summary>A ThinkingData event with one parameter.</summary>
    public static void SendTAStatistic(string name, string parameter, object? value) =>
        Record("thinkingdata", name, new Dictionary<string, string> { [parameter] = Text(value) });

    /// <summary>A ThinkingData user property change; kind 0 sets the property to the value.</summary>
    public static void SendTAUserEvent(int kind, string property, object? value) =>
        Record("thinkingdata-user", property, new Dictionary<string, string> { ["kind"] = kind.ToString(System.Globalization.CultureInfo.InvariantCulture), [property] = Text(value) });

    /// <summary>The block of 500 ids that holds the id, as "low_high" (42 gives "1_500").</summary>
    public static string GetStatisticIdArea(int id)
    {
        var low = id / 500 * 500;
        return (low + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + "_" + (low + 500).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private static readonly HashSet<int> FunnelStagesSent = new();

    /// <summary>The tutorial funnel: stage 0 at the entry into a picture, 1 at a finish; each stage once per run.</summary>
    public static void SendFireBaseStatic(int stage)
    {
        if (!FunnelStagesSent.Add(stage)) return;
        Record("firebase", "tutorial_funnel", new Dictionary<string, string> { ["stage"] = stage.ToString(System.Globalization.CultureInfo.InvariantCulture) });
    }

    /// <summary>A colour-by-number picture event (the picture's properties are added once the service is wired in).</summary>
    public static void SendTANumberGameData(GameStaticState state, string eventName) =>
        Record("thinkingdata", eventName, new Dictionary<string, string> { ["state"] = state.ToString() });

    /// <summary>A loading watch event (the frame rate dropped while a picture loads), with the current frame rate and picture.</summary>
    public static void SendTALoadingEvent(LoadingWatchType type)
    {
        var fps = Devtools.FPS.Instance?.m_Fps ?? 0f;
        Record("thinkingdata", type.ToString(), new Dictionary<string, string>
        {
            ["fps"] = fps.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture),
            ["pic_id"] = Colouring.Engine.CurrentImage.id.ToString(System.Globalization.CultureInfo.InvariantCulture),
        });
    }

    private static string Text(object? value) => Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? "";

    private static void Record(string service, string name, Dictionary<string, string> parameters)
    {
        SentList.Add(new SentEvent(service, name, parameters));
        Log.Debug($"[stat] {service} {name}");
    }

    internal static void ResetForTests()
    {
        SentList.Clear();
        FunnelStagesSent.Clear();
    }
}

/// <summary>The moments of a colour-by-number visit that are reported.</summary>
public enum GameStaticState
{
    Enter = 0,
    Color = 1,
    Quit = 2,
    Complete = 3,
    Save = 4,
    LoadingComplete = 5,
}

/// <summary>What the loading watch reports.</summary>
public enum LoadingWatchType
{
    pic_fps_descend = 0,
}
