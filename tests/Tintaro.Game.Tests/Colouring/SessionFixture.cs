using Tintaro.Game.Flow;

namespace Tintaro.Game.Tests.Colouring;

/// <summary>Shared pieces of the colouring-session tests.</summary>
internal static class SessionFixture
{
    /// <summary>Makes sure the game's scenes are registered (a world reset may have cleared the factories).</summary>
    public static void RegisterScenes() => FlowScenes.Register();

    /// <summary>A file of the checkout (found from the test's folder upwards).</summary>
    public static string RepoFile(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, relative);
            if (File.Exists(Path.Combine(dir.FullName, "content", "manifest.json")) && File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException("sample content not found", relative);
    }
}
