using System.Globalization;
using System.Text.Json;

namespace Tintaro.ContentServer;

/// <summary>
/// What the server needs to run. Values come, later ones winning, from the game's "assets/config/app.json"
/// (the port of its apiHost, its salt and playerSecret: the game and the server share one source), the
/// "ContentServer" section of appsettings.json (or the command line), and the environment variables
/// TINTARO_SERVER_PORT, TINTARO_CONTENT_DIR, TINTARO_SALT, TINTARO_PLAYER_SECRET and TINTARO_PLAYER_DB.
/// The keys are never written to the log; <see cref="ToString"/> hides them.
/// </summary>
public sealed class ServerSettings
{
    public const int DefaultPort = 5080;

    /// <summary>The loopback port; 0 lets the system pick one (tests).</summary>
    public int Port { get; set; } = DefaultPort;

    /// <summary>The content folder: manifest, packages, previews, album and banner images.</summary>
    public string ContentDir { get; set; } = "";

    /// <summary>The API key of the header digest.</summary>
    public string Salt { get; set; } = "";

    /// <summary>The signing key of the player API's token.</summary>
    public string PlayerSecret { get; set; } = "";

    /// <summary>The SQLite file of the player data.</summary>
    public string DatabasePath { get; set; } = "";

    /// <summary>How far a signed request's time may lie from the server's clock.</summary>
    public TimeSpan TimestampWindow { get; set; } = TimeSpan.FromMinutes(5);

    /// <summary>The CDN root written into catalogue pages and image URLs; empty: this server's own "/cdn/".</summary>
    public string PublicCdnUrl { get; set; } = "";

    /// <summary>The clock (fixed in tests).</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    public override string ToString() => $"ServerSettings (port {Port}, content {ContentDir}, keys hidden)";

    /// <summary>Fails with a clear message when a value the server cannot run without is missing.</summary>
    public void Validate()
    {
        if (Port is < 0 or > 65535) throw new InvalidOperationException($"port {Port} is not 0..65535");
        if (string.IsNullOrEmpty(ContentDir)) throw new InvalidOperationException("no content folder (TINTARO_CONTENT_DIR)");
        if (string.IsNullOrEmpty(Salt)) throw new InvalidOperationException("no API key (salt in assets/config/app.json, or TINTARO_SALT)");
        if (string.IsNullOrEmpty(PlayerSecret))
            throw new InvalidOperationException("no player secret (playerSecret in assets/config/app.json, or TINTARO_PLAYER_SECRET)");
        if (string.IsNullOrEmpty(DatabasePath)) throw new InvalidOperationException("no player database path (TINTARO_PLAYER_DB)");
        if (TimestampWindow <= TimeSpan.Zero || TimestampWindow > TimeSpan.FromHours(1))
            throw new InvalidOperationException("the timestamp window must lie between 1 second and 1 hour");
    }

    /// <summary>Gathers the settings as the class summary describes.</summary>
    public static ServerSettings Resolve(IConfiguration configuration, Func<string, string?> environment)
    {
        var s = new ServerSettings();
        var repo = FindRepoRoot();
        if (repo is not null)
        {
            s.ContentDir = Path.Combine(repo, "content");
            ApplyAppConfig(s, Path.Combine(repo, "assets", "config", "app.json"));
        }

        var section = configuration.GetSection("ContentServer");
        Apply(s, name => section[name]);
        var appConfig = section["AppConfigPath"];
        if (!string.IsNullOrWhiteSpace(appConfig)) ApplyAppConfig(s, appConfig);

        Apply(s, name => name switch
        {
            "Port" => environment("TINTARO_SERVER_PORT"),
            "ContentDir" => environment("TINTARO_CONTENT_DIR"),
            "Salt" => environment("TINTARO_SALT"),
            "PlayerSecret" => environment("TINTARO_PLAYER_SECRET"),
            "DatabasePath" => environment("TINTARO_PLAYER_DB"),
            _ => null,
        });

        if (string.IsNullOrEmpty(s.DatabasePath))
            s.DatabasePath = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create),
                "tintaro", "content-server", "players.db");
        s.ContentDir = Path.GetFullPath(s.ContentDir);
        return s;
    }

    private static void Apply(ServerSettings s, Func<string, string?> read)
    {
        var port = Text(read("Port"));
        if (port is not null)
            s.Port = int.TryParse(port, NumberStyles.None, CultureInfo.InvariantCulture, out var p)
                ? p : throw new InvalidOperationException($"port \"{port}\" is not a number");
        s.ContentDir = Text(read("ContentDir")) ?? s.ContentDir;
        s.Salt = Text(read("Salt")) ?? s.Salt;
        s.PlayerSecret = Text(read("PlayerSecret")) ?? s.PlayerSecret;
        s.DatabasePath = Text(read("DatabasePath")) ?? s.DatabasePath;
        s.PublicCdnUrl = Text(read("PublicCdnUrl")) ?? s.PublicCdnUrl;
        var window = Text(read("TimestampWindowSeconds"));
        if (window is not null)
            s.TimestampWindow = int.TryParse(window, NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                ? TimeSpan.FromSeconds(w) : throw new InvalidOperationException($"TimestampWindowSeconds \"{window}\" is not a number");
    }

    /// <summary>Takes salt, playerSecret and the apiHost's port from the game's configuration file.</summary>
    private static void ApplyAppConfig(ServerSettings s, string file)
    {
        if (!File.Exists(file)) return;
        using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        var root = doc.RootElement;
        string? Read(string name) => root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
        s.Salt = Text(Read("salt")) ?? s.Salt;
        s.PlayerSecret = Text(Read("playerSecret")) ?? s.PlayerSecret;
        if (Uri.TryCreate(Read("apiHost"), UriKind.Absolute, out var api) && api.IsLoopback && !api.IsDefaultPort) s.Port = api.Port;
    }

    private static string? Text(string? s) => string.IsNullOrWhiteSpace(s) ? null : s.Trim();

    /// <summary>The repository folder (the one holding assets/config/app.json) above the program or the working folder.</summary>
    public static string? FindRepoRoot()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "assets", "config", "app.json"))) return dir.FullName;
        }
        return null;
    }
}
