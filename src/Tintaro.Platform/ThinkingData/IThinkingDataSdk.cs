namespace Tintaro.Platform.ThinkingData;

/// <summary>An event whose properties a later report with the same id replaces.</summary>
public sealed record TDUpdatableEvent(string EventName, IReadOnlyDictionary<string, object?> Properties, string EventId);

/// <summary>The automatic events of the product-analytics service (bit set).</summary>
[Flags]
public enum TDAutoTrackEvents
{
    None = 0,
    AppStart = 1,
    AppEnd = 2,
    AppCrash = 16,
    AppInstall = 32,
}

/// <summary>
/// The product-analytics service: events with value properties, super properties added to every event,
/// first-time events, updatable events and profile operations. Calls may throw.
/// </summary>
public interface IThinkingDataSdk
{
    /// <summary>The per-install id of the device as the service sees it (random, not the hardware's).</summary>
    string DeviceId { get; }
    /// <summary>The player's pseudonymous id in the service.</summary>
    string DistinctId { get; }
    void SetSuperProperties(IReadOnlyDictionary<string, object?> properties);
    /// <summary>Properties computed at each event.</summary>
    void SetDynamicSuperProperties(Func<IReadOnlyDictionary<string, object?>> properties);
    void EnableAutoTrack(TDAutoTrackEvents events);
    void Track(string eventName, IReadOnlyDictionary<string, object?>? properties);
    /// <summary>Tracked once per <paramref name="firstCheckId"/> for the whole installation.</summary>
    void TrackFirst(string eventName, IReadOnlyDictionary<string, object?> properties, string firstCheckId);
    void TrackUpdatable(TDUpdatableEvent updatable);
    void UserSet(IReadOnlyDictionary<string, object?> properties);
    void UserSetOnce(IReadOnlyDictionary<string, object?> properties);
    void UserAdd(IReadOnlyDictionary<string, object?> properties);
    void UserAppend(IReadOnlyDictionary<string, object?> properties);
    void UserUnset(IReadOnlyList<string> propertyNames);
    void UserDelete();
}
