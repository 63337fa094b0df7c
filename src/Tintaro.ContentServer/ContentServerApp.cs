/*
 * Wires the whole server in one pass: it checks the settings, sets up Kestrel and logging, loads
 * the catalog, opens the player store and maps the routes. Build returns an app that is not
 * started yet, so the caller starts it and only then may ask BoundAddress for the address. One
 * PlayerStore instance is handed to the content, player and identity routes, and it is disposed
 * when the app has stopped.
 */
using System.Net;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;

namespace Tintaro.ContentServer;

/// <summary>
/// Builds the server: Kestrel on 127.0.0.1 only, the request log, the content API and the player API under
/// "/prod/tintaro/", the CDN paths under "/cdn/", and "/health". Tests build it with their own settings and
/// port 0, start it, and read the bound address from <see cref="BoundAddress"/>.
/// </summary>
public static class ContentServerApp
{
    public static WebApplication Build(ServerSettings settings, string[]? args = null, Action<ILoggingBuilder>? logging = null)
    {
        settings.Validate();
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = args ?? Array.Empty<string>(),
            ContentRootPath = AppContext.BaseDirectory,
            ApplicationName = typeof(ContentServerApp).Assembly.GetName().Name,
        });
        builder.WebHost.ConfigureKestrel(k =>
        {
            // Port 0 lets the system pick a free port, which is then known only through
            // BoundAddress.
            k.Listen(IPAddress.Loopback, settings.Port);
            k.AddServerHeader = false;
            // 8 << 20 is 8 MiB, equal to the multipart limit in FormBody; FormBody.Read turns the
            // exception for a larger body into a 413 answer.
            k.Limits.MaxRequestBodySize = 8 << 20;
            k.Limits.MaxRequestLineSize = 16 << 10;
        });
        builder.Services.Configure<FormOptions>(FormBody.Configure);
        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole(o =>
        {
            o.SingleLine = true;
            o.TimestampFormat = "HH:mm:ss ";
            o.IncludeScopes = false;
        });
        builder.Logging.SetMinimumLevel(LogLevel.Information);
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        // Runs after the defaults above, so a caller's providers, levels and filters are added to
        // them or can replace them.
        logging?.Invoke(builder.Logging);

        var app = builder.Build();
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Tintaro.ContentServer");

        var catalog = ContentCatalog.Load(settings.ContentDir, settings.Clock.GetUtcNow());
        if (!File.Exists(Path.Combine(settings.ContentDir, ContentCatalog.ManifestName)))
            log.LogWarning("no {Manifest} in {Folder}: every list is empty", ContentCatalog.ManifestName, settings.ContentDir);
        else
            log.LogInformation("{Pictures} pictures, {Albums} albums from {Folder}", catalog.Pictures.Count, catalog.Albums.Count, settings.ContentDir);
        if (catalog.MissingFiles.Count > 0)
            log.LogWarning("{Count} files named by the manifest are missing, e.g. {First}", catalog.MissingFiles.Count, catalog.MissingFiles[0]);

        var store = new PlayerStore(settings.DatabasePath, settings.Clock);
        app.Lifetime.ApplicationStopped.Register(store.Dispose);

        // Added ahead of the endpoints, so the middleware wraps their handling, the fallback
        // included.
        app.UseMiddleware<RequestLog>();
        app.MapGet("/health", () => Results.Text("ok", "text/plain"));
        var api = app.MapGroup(ContentApi.Base);
        ContentApi.Map(api, settings, catalog, store);
        PlayerApi.Map(api, settings, store);
        IdentityProvider.Map(app, settings, store);
        new CdnFiles(settings.ContentDir).Map(app);
        // A fallback has the lowest route priority, so it never takes a request that one of the
        // routes above matches.
        app.MapFallback(() => Responses.Error(StatusCodes.Status404NotFound, "not found"));
        return app;
    }

    /// <summary>The address the started server listens on ("http://127.0.0.1:port").</summary>
    public static string BoundAddress(WebApplication app)
    {
        // The server fills this list when it binds, with the real port in place of 0; before that
        // it is empty or absent, which leads to the exception.
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses;
        return addresses?.FirstOrDefault() ?? throw new InvalidOperationException("the server is not started");
    }
}
