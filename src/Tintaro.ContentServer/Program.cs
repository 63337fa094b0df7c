namespace Tintaro.ContentServer;

/// <summary>
/// The local content server: the catalogue, the player API and the picture files for the game during
/// development and tests. Settings: see <see cref="ServerSettings"/> and this project's README.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        ServerSettings settings;
        WebApplication app;
        try
        {
            var configuration = new ConfigurationBuilder()
                .SetBasePath(AppContext.BaseDirectory)
                .AddJsonFile("appsettings.json", optional: true)
                .AddCommandLine(args)
                .Build();
            settings = ServerSettings.Resolve(configuration, Environment.GetEnvironmentVariable);
            app = ContentServerApp.Build(settings, args);
        }
        catch (Exception e) when (e is InvalidOperationException or ContentCatalogException or IOException or System.Text.Json.JsonException)
        {
            Console.Error.WriteLine("content server: " + e.Message);
            return 2;
        }
        try
        {
            app.Run();
        }
        catch (IOException e)
        {
            Console.Error.WriteLine("content server: " + e.Message); // the port is taken, most often
            return 2;
        }
        return 0;
    }
}
