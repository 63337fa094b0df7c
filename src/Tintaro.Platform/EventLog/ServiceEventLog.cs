using System.Globalization;
using System.Text;
using System.Threading.Channels;
using Newtonsoft.Json;

namespace Tintaro.Platform.EventLog;

/// <summary>One call made to an outside service, as the stand-in saw it.</summary>
/// <param name="Service">The service: "mediation", "native", "firebase", "remoteconfig", "messaging", "appsflyer", "thinkingdata".</param>
/// <param name="Call">The call, named like the SDK's own ("LogEvent", "SendEvent", "Track", "UserSet", ...).</param>
/// <param name="Name">The event or ad unit the call is about; empty when it has none.</param>
/// <param name="Fields">The call's arguments; values are text, numbers, booleans, lists or nested dictionaries.</param>
public sealed record ServiceCall(DateTime UtcTime, string Service, string Call, string Name, IReadOnlyDictionary<string, object?> Fields);

/// <summary>
/// The record of every call the game made to the outside services: each call is one JSON line in
/// "events.jsonl" in the data folder, so a developer can see what the game reported. The caller only
/// queues the call; a worker on the thread pool formats and appends the lines. The latest
/// <see cref="KeptInMemory"/> calls are also kept in memory.
/// </summary>
public sealed class ServiceEventLog : IDisposable
{
    public const string FileName = "events.jsonl";

    /// <summary>How many of the latest calls <see cref="Recent"/> keeps.</summary>
    public const int KeptInMemory = 4096;

    private readonly Channel<ServiceCall> _queue = Channel.CreateUnbounded<ServiceCall>(new UnboundedChannelOptions { SingleReader = true });
    private readonly LinkedList<ServiceCall> _recent = new();
    private readonly object _recentGate = new();
    private readonly Task _writer;
    private long _queued;
    private long _written;

    /// <param name="path">The log file; none keeps the calls in memory only.</param>
    public ServiceEventLog(string? path)
    {
        Path = path;
        _writer = path is null ? DrainWithoutFile() : Task.Run(() => WriteLoop(path));
    }

    /// <summary>A log in the data folder's "events.jsonl".</summary>
    public static ServiceEventLog InFolder(string folder) => new(System.IO.Path.Combine(folder, FileName));

    /// <summary>A log that keeps calls in memory only.</summary>
    public static ServiceEventLog InMemory() => new(null);

    public string? Path { get; }

    /// <summary>
    /// A log file larger than this when the log first writes is kept as "events.1.jsonl" (replacing an older
    /// one) and a new file is begun, so the record of many runs stays bounded.
    /// </summary>
    public long MaxFileBytes { get; init; } = 8 * 1024 * 1024;

    private bool _rotationChecked;

    /// <summary>Lines that could not be written (the file could not be opened or written).</summary>
    public long WriteFailures => Interlocked.Read(ref _writeFailures);

    private long _writeFailures;

    /// <summary>Records one call. Cheap and safe from any thread.</summary>
    public void Record(string service, string call, string name, IReadOnlyDictionary<string, object?>? fields = null)
    {
        var entry = new ServiceCall(DateTime.UtcNow, service, call, name ?? "", fields ?? Empty);
        lock (_recentGate)
        {
            _recent.AddLast(entry);
            if (_recent.Count > KeptInMemory) _recent.RemoveFirst();
        }
        Interlocked.Increment(ref _queued);
        _queue.Writer.TryWrite(entry);
    }

    private static readonly IReadOnlyDictionary<string, object?> Empty = new Dictionary<string, object?>();

    /// <summary>The latest calls, oldest first.</summary>
    public IReadOnlyList<ServiceCall> Recent
    {
        get { lock (_recentGate) return _recent.ToArray(); }
    }

    /// <summary>Waits until every call recorded so far has reached the file; false when that took longer than the timeout.</summary>
    public bool Flush(TimeSpan timeout)
    {
        var target = Interlocked.Read(ref _queued);
        return SpinWait.SpinUntil(() => Interlocked.Read(ref _written) >= target, timeout);
    }

    public void Dispose()
    {
        _queue.Writer.TryComplete();
        try { _writer.Wait(TimeSpan.FromSeconds(2)); }
        catch (AggregateException) { }
    }

    private async Task DrainWithoutFile()
    {
        await foreach (var _ in _queue.Reader.ReadAllAsync().ConfigureAwait(false)) Interlocked.Increment(ref _written);
    }

    private async Task WriteLoop(string path)
    {
        var batch = new StringBuilder();
        while (await _queue.Reader.WaitToReadAsync().ConfigureAwait(false))
        {
            batch.Clear();
            var n = 0;
            while (_queue.Reader.TryRead(out var entry))
            {
                n++;
                try { batch.Append(Format(entry)).Append('\n'); }
                catch (JsonException) { Interlocked.Increment(ref _writeFailures); }
            }
            if (!_rotationChecked)
            {
                _rotationChecked = true;
                RotateIfLarge(path, MaxFileBytes);
            }
            if (!Append(path, batch)) Interlocked.Add(ref _writeFailures, n);
            Interlocked.Add(ref _written, n);
        }
    }

    /// <summary>The name the previous log keeps after <see cref="MaxFileBytes"/> was passed.</summary>
    public static string PreviousPath(string path) =>
        System.IO.Path.Combine(System.IO.Path.GetDirectoryName(path) ?? "", System.IO.Path.GetFileNameWithoutExtension(path) + ".1" + System.IO.Path.GetExtension(path));

    private static void RotateIfLarge(string path, long maxBytes)
    {
        try
        {
            var file = new FileInfo(path);
            if (file.Exists && file.Length > maxBytes) File.Move(path, PreviousPath(path), overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Keep appending to the large file rather than lose lines.
        }
    }

    /// <summary>
    /// Appends the lines and closes the file again, so another log on the same file (a later run, or a second
    /// process) never finds it locked. A last line cut off by a crash is ended first, so the next line stays whole.
    /// </summary>
    private static bool Append(string path, StringBuilder lines)
    {
        if (lines.Length == 0) return true;
        try
        {
            var folder = System.IO.Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            using var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
            var needsNewLine = false;
            if (stream.Length > 0)
            {
                stream.Seek(-1, SeekOrigin.End);
                needsNewLine = stream.ReadByte() != '\n';
            }
            stream.Seek(0, SeekOrigin.End);
            using var writer = new StreamWriter(stream, new UTF8Encoding(false));
            if (needsNewLine) writer.Write('\n');
            writer.Write(lines);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>One call as a JSON object on one line.</summary>
    public static string Format(ServiceCall entry)
    {
        var text = new StringWriter(CultureInfo.InvariantCulture);
        using (var json = new JsonTextWriter(text) { Formatting = Formatting.None })
        {
            json.WriteStartObject();
            json.WritePropertyName("time");
            json.WriteValue(entry.UtcTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            json.WritePropertyName("service");
            json.WriteValue(entry.Service);
            json.WritePropertyName("call");
            json.WriteValue(entry.Call);
            if (entry.Name.Length > 0)
            {
                json.WritePropertyName("name");
                json.WriteValue(entry.Name);
            }
            if (entry.Fields.Count > 0)
            {
                json.WritePropertyName("args");
                WriteValue(json, entry.Fields);
            }
            json.WriteEndObject();
        }
        return text.ToString();
    }

    private static void WriteValue(JsonTextWriter json, object? value)
    {
        switch (value)
        {
            case null:
                json.WriteNull();
                break;
            case string s:
                json.WriteValue(s);
                break;
            case bool b:
                json.WriteValue(b);
                break;
            case DateTime d:
                json.WriteValue(d.ToString("yyyy-MM-dd'T'HH:mm:ss.fff", CultureInfo.InvariantCulture));
                break;
            case Enum e:
                json.WriteValue(e.ToString());
                break;
            case int or long or short or byte or uint or ulong:
                json.WriteValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            case float f when float.IsFinite(f):
                json.WriteValue(double.Parse(f.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture));
                break;
            case double d2 when double.IsFinite(d2):
                json.WriteValue(d2);
                break;
            case decimal m:
                json.WriteValue(m);
                break;
            case float or double:
                json.WriteValue(Convert.ToString(value, CultureInfo.InvariantCulture));
                break;
            case IEnumerable<KeyValuePair<string, object?>> map:
                json.WriteStartObject();
                foreach (var (k, v) in map) { json.WritePropertyName(k); WriteValue(json, v); }
                json.WriteEndObject();
                break;
            case IEnumerable<KeyValuePair<string, string>> textMap:
                json.WriteStartObject();
                foreach (var (k, v) in textMap) { json.WritePropertyName(k); json.WriteValue(v); }
                json.WriteEndObject();
                break;
            case System.Collections.IEnumerable list:
                json.WriteStartArray();
                foreach (var item in list) WriteValue(json, item);
                json.WriteEndArray();
                break;
            default:
                json.WriteValue(Convert.ToString(value, CultureInfo.InvariantCulture));
                break;
        }
    }
}
