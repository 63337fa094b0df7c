using Tintaro.Engine;

namespace Tintaro.Game.Analytics;

/// <summary>
/// The analytics facade. Until the analytics services are wired in, events are kept in
/// <see cref="Sent"/> and written to the debug log.
/// </summary>
public static class StatisticManager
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

    private static void Record(string service, string name, Dictionary<string, string> parameters)
    {
        SentList.Add(new SentEvent(service, name, parameters));
        Log.Debug($"[stat] {service} {name}");
    }

    internal static void ResetForTests() => SentList.Clear();
}
