using System.Globalization;
using Newtonsoft.Json.Linq;
using Tintaro.Engine;

namespace Tintaro.Game.Framework;

/// <summary>
/// Service addresses and shared keys, read once from "config/app.json" in the assets and then from
/// environment variables (TINTARO_API_HOST and so on), which win. The keys are secrets: nothing
/// here writes a value to the log, and <see cref="ToString"/> hides them.
/// </summary>
public sealed class AppConfig
{
    /// <summary>The port of the local content server that the built-in addresses point at.</summary>
    public const int LocalServerPort = 5080;

    public const string AssetPath = "config/app.json";

    public string ApiHost { get; private set; } = $"http://127.0.0.1:{LocalServerPort}";
    public string CdnHost { get; private set; } = $"http://127.0.0.1:{LocalServerPort}/cdn";
    public string GraphHost { get; private set; } = $"http://127.0.0.1:{LocalServerPort}/graph";
    public string StoreUrl { get; private set; } = $"http://127.0.0.1:{LocalServerPort}/store/apps/details";
    public string Salt { get; private set; } = "e331fd436ff57a7eefea4ebbb0f5cc06";
    public string PlayerSecret { get; private set; } = "dffec99ea995c3d8861b28b6c2a9b8bd";
    public string FeedbackEmail { get; private set; } = "feedback@tintaro.example";
    public string PackageId { get; private set; } = "com.tintaro.game";
    /// <summary>Bytes exchanged at each end of a stored image.</summary>
    public int ReverseLength { get; private set; } = 64;
    /// <summary>The record-file scrambling key; its low 16 bits are 1..0x03FF so scrambled text stays valid UTF-16.</summary>
    public int ScrambleKey { get; private set; } = 0x0159;

    private static AppConfig? _current;

    /// <summary>The configuration in force (loaded on first use).</summary>
    public static AppConfig Current => _current ??= Load(Resources.LoadText(AssetPath), Environment.GetEnvironmentVariable);

    internal static void ResetForTests() => _current = null;

    /// <summary>Built-in values, overlaid by the JSON text (when readable), overlaid by the environment.</summary>
    public static AppConfig Load(string? json, Func<string, string?> environment)
    {
        var c = new AppConfig();
        if (!string.IsNullOrWhiteSpace(json))
        {
            try
            {
                var o = JObject.Parse(json);
                c.Apply(name => o.TryGetValue(name, StringComparison.Ordinal, out var t) && t.Type != JTokenType.Null
                    ? Convert.ToString(((JValue)t).Value, CultureInfo.InvariantCulture) : null, "app.json");
            }
            catch (Exception e) when (e is Newtonsoft.Json.JsonException or InvalidCastException)
            {
                Log.Warning("app.json is not readable; built-in service settings are used");
            }
        }
        c.Apply(name => environment("TINTARO_" + ToEnvName(name)), "environment");
        return c;
    }

    private void Apply(Func<string, string?> read, string source)
    {
        ApiHost = Text(read("apiHost")) ?? ApiHost;
        CdnHost = Text(read("cdnHost")) ?? CdnHost;
        GraphHost = Text(read("graphHost")) ?? GraphHost;
        StoreUrl = Text(read("storeUrl")) ?? StoreUrl;
        Salt = Text(read("salt")) ?? Salt;
        PlayerSecret = Text(read("playerSecret")) ?? PlayerSecret;
        FeedbackEmail = Text(read("feedbackEmail")) ?? FeedbackEmail;
        PackageId = Text(read("packageId")) ?? PackageId;

        var reverse = Text(read("reverseLength"));
        if (reverse is not null)
        {
            if (int.TryParse(reverse, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0) ReverseLength = n;
            else Log.Warning($"reverseLength from {source} is not a positive integer; keeping the previous value");
        }

        var key = Text(read("scrambleKey"));
        if (key is not null)
        {
            if (TryParseKey(key, out var k) && (k & 0xFFFF) is >= 1 and <= 0x03FF) ScrambleKey = k;
            else Log.Warning($"scrambleKey from {source} must have its low 16 bits in 1..0x03FF; keeping the previous value");
        }
    }

    private static string? Text(string? s) => string.IsNullOrWhiteSpace(s) ? null : s.Trim();

    private static bool TryParseKey(string s, out int key)
    {
        if (s.StartsWith("0x", StringComparison.OrdinalIgnoreCase))
            return int.TryParse(s.AsSpan(2), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out key);
        return int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out key);
    }

    /// <summary>"apiHost" → "API_HOST".</summary>
    internal static string ToEnvName(string name)
    {
        var sb = new System.Text.StringBuilder(name.Length + 4);
        foreach (var ch in name)
        {
            if (char.IsUpper(ch) && sb.Length > 0) sb.Append('_');
            sb.Append(char.ToUpperInvariant(ch));
        }
        return sb.ToString();
    }

    public override string ToString() => "AppConfig (values hidden)";
}
