using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Tintaro.Engine;

namespace Tintaro.Platform.RemoteConfig;

/// <summary>
/// A stand-in remote configuration service that serves the members of a JSON object file: a string value
/// as it is, a number or boolean as its JSON text, an object or array as compact JSON, null as absent.
/// The fetch reads the file on the thread pool after <see cref="FetchDelay"/>; tests can make the fetch or
/// the getter fail, or the fetch never finish.
/// </summary>
public sealed class FileRemoteConfigService : IRemoteConfigService
{
    /// <summary>The built-in file, under the assets folder.</summary>
    public const string AssetPath = "config/remote_config.json";

    /// <summary>Environment variable naming another file to serve.</summary>
    public const string PathVariable = "TINTARO_REMOTE_CONFIG";

    private readonly string? _path;
    private volatile IReadOnlyDictionary<string, string> _active = new Dictionary<string, string>();

    /// <param name="path">The JSON file to serve; none serves nothing.</param>
    public FileRemoteConfigService(string? path) => _path = path;

    /// <summary>The file named by $TINTARO_REMOTE_CONFIG, else the built-in asset.</summary>
    public static FileRemoteConfigService FromDefaultFile()
    {
        var fromEnv = Environment.GetEnvironmentVariable(PathVariable);
        return new FileRemoteConfigService(!string.IsNullOrWhiteSpace(fromEnv) ? fromEnv : Path.Combine(Resources.AssetsRoot, AssetPath));
    }

    /// <summary>How long the fetch takes; <see cref="Timeout.InfiniteTimeSpan"/> never finishes.</summary>
    public TimeSpan FetchDelay { get; set; } = TimeSpan.Zero;

    /// <summary>The fetch fails (no values become active).</summary>
    public bool FailFetch { get; set; }

    /// <summary>Every call of the getter throws.</summary>
    public bool FailGetter { get; set; }

    /// <summary>Fetches completed so far.</summary>
    public int FetchCount => Volatile.Read(ref _fetchCount);

    private int _fetchCount;

    public async Task FetchAndActivateAsync(CancellationToken cancellationToken = default)
    {
        await Task.Run(async () =>
        {
            if (FetchDelay != TimeSpan.Zero) await Task.Delay(FetchDelay, cancellationToken).ConfigureAwait(false);
            if (FailFetch) throw new IOException("remote configuration fetch failed");
            _active = Read(_path);
        }, cancellationToken).ConfigureAwait(false);
        Interlocked.Increment(ref _fetchCount);
    }

    public string GetValue(string key)
    {
        if (FailGetter) throw new InvalidOperationException("remote configuration getter failed");
        return _active.TryGetValue(key, out var v) ? v : "";
    }

    /// <summary>The values of a JSON object text, each as text.</summary>
    public static IReadOnlyDictionary<string, string> Parse(string json)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        // Dates stay text and decimals keep their digits: values are served as the file spells them.
        using var reader = new JsonTextReader(new StringReader(json)) { DateParseHandling = DateParseHandling.None, FloatParseHandling = FloatParseHandling.Decimal };
        var root = JObject.Load(reader);
        foreach (var (name, token) in root)
        {
            if (token is null) continue;
            switch (token.Type)
            {
                case JTokenType.Null:
                case JTokenType.Undefined:
                    break;
                case JTokenType.String:
                    values[name] = (string)token!;
                    break;
                case JTokenType.Object:
                case JTokenType.Array:
                    values[name] = token.ToString(Formatting.None);
                    break;
                case JTokenType.Boolean:
                    values[name] = (bool)token ? "true" : "false";
                    break;
                default:
                    values[name] = Convert.ToString(((JValue)token).Value, CultureInfo.InvariantCulture) ?? "";
                    break;
            }
        }
        return values;
    }

    private static IReadOnlyDictionary<string, string> Read(string? path)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path)) throw new FileNotFoundException("no remote configuration file", path);
        return Parse(File.ReadAllText(path));
    }
}
