/*
 * Implements the analytics interface by turning calls into records in the service event log. Each
 * call passes Guard first, so a call that is told to fail changes no state and records nothing.
 * Track, TrackFirst and TrackUpdatable get their fields from Event, which merges the stored super
 * properties with the computed ones; the profile operations mostly go through Profile. With a data
 * folder, the device id and the first-check ids are kept in two files there and carry over to
 * later runs.
 */
using Tintaro.Platform.EventLog;
using Tintaro.Platform.Services;

namespace Tintaro.Platform.ThinkingData;

/// <summary>
/// The desktop stand-in of the product-analytics service. Its device id is a random id made once per
/// installation (kept in the data folder), and the distinct id is derived from it: neither says who the
/// player is. Tracks carry the super and dynamic super properties; every call is recorded in the event log,
/// and every call throws when told to fail.
/// </summary>
public sealed class StandInThinkingData : IThinkingDataSdk
{
    public const string Service = "thinkingdata";
    public const string IdFileName = "thinkingdata.id";

    private readonly ServiceEventLog _log;
    private readonly StandInOptions _options;
    private readonly string? _folder;
    /// <summary>
    /// Grows by merging and has no removal; keys are ordinal, so "Level" and "level" are two
    /// properties.
    /// </summary>
    private readonly Dictionary<string, object?> _super = new(StringComparer.Ordinal);
    private readonly HashSet<string> _firstChecks = new(StringComparer.Ordinal);
    private Func<IReadOnlyDictionary<string, object?>>? _dynamic;

    /// <param name="folder">Where the per-install id is kept; none makes a fresh one for this run.</param>
    public StandInThinkingData(ServiceEventLog log, StandInOptions options, string? folder)
    {
        _log = log;
        _options = options;
        _folder = folder;
        DeviceId = LoadOrMakeId(folder);
        // The device id has 32 hex digits on every path of LoadOrMakeId, so the slice is always in
        // range: an id starting "0123456789abcdef" gives "td-0123456789ab".
        DistinctId = "td-" + DeviceId[..12];
    }

    public string DeviceId { get; }
    public string DistinctId { get; }

    public void SetSuperProperties(IReadOnlyDictionary<string, object?> properties)
    {
        Guard();
        // A key set again takes the new value and other keys stay. The record below holds just
        // this call's properties, not the merged set.
        foreach (var (k, v) in properties) _super[k] = v;
        _log.Record(Service, "SetSuperProperties", "", new Dictionary<string, object?> { ["properties"] = Copy(properties) });
    }

    public void SetDynamicSuperProperties(Func<IReadOnlyDictionary<string, object?>> properties)
    {
        Guard();
        // Stored, not run: Event calls it for each tracked event, and an exception it throws
        // reaches the caller of that track.
        _dynamic = properties;
        _log.Record(Service, "SetDynamicSuperProperties", "");
    }

    public void EnableAutoTrack(TDAutoTrackEvents events)
    {
        Guard();
        // The flags are logged as one number, for example AppStart with AppEnd as 3.
        _log.Record(Service, "EnableAutoTrack", "", new Dictionary<string, object?> { ["events"] = (int)events });
    }

    public void Track(string eventName, IReadOnlyDictionary<string, object?>? properties)
    {
        Guard();
        _log.Record(Service, "Track", eventName, Event(properties));
    }

    public void TrackFirst(string eventName, IReadOnlyDictionary<string, object?> properties, string firstCheckId)
    {
        Guard();
        var fields = Event(properties);
        fields["first_check_id"] = firstCheckId;
        // A repeated id is still logged, marked as dropped, so the log shows the attempt.
        if (!FirstTime(firstCheckId)) fields["dropped"] = "already sent";
        _log.Record(Service, "TrackFirst", eventName, fields);
    }

    public void TrackUpdatable(TDUpdatableEvent updatable)
    {
        Guard();
        var fields = Event(updatable.Properties);
        // Replacement is not carried out here: two reports with one id give two records.
        fields["event_id"] = updatable.EventId;
        _log.Record(Service, "TrackUpdatable", updatable.EventName, fields);
    }

    public void UserSet(IReadOnlyDictionary<string, object?> properties) => Profile("UserSet", properties);
    public void UserSetOnce(IReadOnlyDictionary<string, object?> properties) => Profile("UserSetOnce", properties);
    public void UserAdd(IReadOnlyDictionary<string, object?> properties) => Profile("UserAdd", properties);
    public void UserAppend(IReadOnlyDictionary<string, object?> properties) => Profile("UserAppend", properties);

    public void UserUnset(IReadOnlyList<string> propertyNames)
    {
        Guard();
        _log.Record(Service, "UserUnset", "", new Dictionary<string, object?> { ["names"] = propertyNames.ToArray() });
    }

    public void UserDelete()
    {
        Guard();
        _log.Record(Service, "UserDelete", "");
    }

    /// <summary>
    /// The operation is logged by name and not applied, so UserAdd, for example, keeps no running
    /// total.
    /// </summary>
    private void Profile(string call, IReadOnlyDictionary<string, object?> properties)
    {
        Guard();
        _log.Record(Service, call, "", new Dictionary<string, object?> { ["properties"] = Copy(properties) });
    }

    private Dictionary<string, object?> Event(IReadOnlyDictionary<string, object?>? properties)
    {
        var fields = new Dictionary<string, object?>();
        if (properties is { Count: > 0 }) fields["properties"] = Copy(properties);
        // Works on a copy so that computed values do not stay in _super. With a stored level of 3
        // and a computed level of 4, the event carries 4 and the stored value remains 3.
        var super = new Dictionary<string, object?>(_super, StringComparer.Ordinal);
        if (_dynamic is not null)
        {
            foreach (var (k, v) in _dynamic()) super[k] = v;
        }
        if (super.Count > 0) fields["super"] = super;
        return fields;
    }

    private void Guard()
    {
        if (_options.ThinkingDataFails) throw new InvalidOperationException("the product-analytics service failed");
    }

    private bool FirstTime(string id)
    {
        // The file is read lazily, while the set is still empty; the Add below then fills it, so
        // later calls skip the read.
        if (_firstChecks.Count == 0 && _folder is not null) LoadFirstChecks();
        if (!_firstChecks.Add(id)) return false;
        if (_folder is not null)
        {
            // One id per line, as LoadFirstChecks reads them. If the write fails, the id is still
            // known for this run, but a later run may count it as new.
            try { File.AppendAllText(Path.Combine(_folder, IdFileName + ".first"), id + "\n"); }
            catch (IOException) { }
        }
        return true;
    }

    private void LoadFirstChecks()
    {
        try
        {
            var file = Path.Combine(_folder!, IdFileName + ".first");
            if (File.Exists(file)) foreach (var line in File.ReadAllLines(file)) if (line.Length > 0) _firstChecks.Add(line);
        }
        catch (IOException) { }
    }

    /// <summary>
    /// The record keeps its own dictionary, so later changes to the caller's do not alter it; the
    /// values themselves are shared.
    /// </summary>
    private static Dictionary<string, object?> Copy(IReadOnlyDictionary<string, object?> source) => new(source, StringComparer.Ordinal);

    private static string LoadOrMakeId(string? folder)
    {
        if (folder is null) return Guid.NewGuid().ToString("N");
        var file = Path.Combine(folder, IdFileName);
        try
        {
            if (File.Exists(file))
            {
                var text = File.ReadAllText(file).Trim();
                // Content that is not exactly 32 hex digits after trimming is replaced by a new id
                // and overwritten.
                if (text.Length == 32 && text.All(Uri.IsHexDigit)) return text;
            }
            var id = Guid.NewGuid().ToString("N");
            Directory.CreateDirectory(folder);
            File.WriteAllText(file, id);
            return id;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An unusable folder must not stop construction; the id then lasts for this run only.
            return Guid.NewGuid().ToString("N");
        }
    }
}
