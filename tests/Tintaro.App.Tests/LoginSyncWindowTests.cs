using System.Globalization;
using Tintaro.Game.Colouring.Screens;
using Tintaro.Game.DevTools;

namespace Tintaro.App.Tests;

/// <summary>
/// The social login in a window against the local content server, on two data folders: a picture finished on
/// the first, the login from the profile header of My works (the login offer, the identity provider's name
/// window, the waiting cover, the "success" toast, the header with name, level and finished count); then a
/// fresh second folder logs in with the same name and the finished picture arrives there; then it logs out.
/// </summary>
public sealed class LoginSyncWindowTests
{
    private const float MyTabX = 403, MyTabY = 976;
    private const string Name = "Ann Window";

    private static Dictionary<string, string> Env(int port) => new()
    {
        ["TINTARO_API_HOST"] = $"http://127.0.0.1:{port}",
        ["TINTARO_CDN_HOST"] = $"http://127.0.0.1:{port}/cdn",
        ["TINTARO_GRAPH_HOST"] = $"http://127.0.0.1:{port}/graph",
        [GameSceneReport.EnvName] = "1",
        [ScreenReport.EnvName] = "1",
    };

    /// <summary>A button by its name (and caption), in whatever window holds it.</summary>
    private static ScreenItem Btn(FinishRoadWindowTests.Game game, string name, string? caption = null) =>
        game.WaitForItem(i => i.kind == "button" && i.name == name && (caption is null || i.caption == caption), $"button {name} {caption}");

    /// <summary>From the My tab: the header's button, the login offer, the name typed in the provider's window.</summary>
    private static void LogIn(FinishRoadWindowTests.Game game, string dir, string shot)
    {
        game.Tap(MyTabX, MyTabY);
        game.Tap(Btn(game, "FbLoginBtn"));
        game.Tap(game.Button("Panel_LoginView", "FbBtn"));
        var login = Btn(game, "Login", "Log in");
        game.Tap(login.x, login.y - 97); // the name field above the button
        AppProcess.XDoTool("type", "--window", game.Window, "--delay", "40", Name);
        Thread.Sleep(300);
        using (game.Capture(Path.Combine(dir, shot + "-name.png"))) { }
        game.Tap(login);
        game.WaitFor("[login] logged in and synced", 1, 30);
        Thread.Sleep(200);
        using (game.Capture(Path.Combine(dir, shot + "-synced.png"))) { }
        Thread.Sleep(1800); // the toast has gone: the header shows name, level and finished count
        using (game.Capture(Path.Combine(dir, shot + "-header.png"))) { }
    }

    [WindowFact]
    public void PicturesFinishedOnOneDataFolderArriveOnASecondAfterTheLoginAndLogOutEndsIt()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tintaro-login-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var port = GameWindow.FreePort();
        using var server = GameWindow.StartServer(port, dir);
        FinishRoadWindowTests.Game? game = null;
        try
        {
            // The first folder: a picture finished by tapping its regions, back to the library, then the login.
            var first = Path.Combine(dir, "first");
            game = new FinishRoadWindowTests.Game(dir, first, Env(port));
            game.WaitFor("[library] the gallery shows its first preview");
            var visits = 0;
            var picture = FinishRoadWindowTests.EnterFromLibrary(game, first, FinishRoadWindowTests.FirstPicture, ref visits);
            FinishRoadWindowTests.Finish(game, picture);
            game.WaitFor($"[victory] opened picture {FinishRoadWindowTests.FirstPicture}", 1, 30);
            game.Tap(game.Button("VictoryView", "Continue"));
            game.WaitFor($"[session] back in the library from picture {FinishRoadWindowTests.FirstPicture}");
            LogIn(game, dir, "1-first");
            Assert.Contains("[login] the waiting cover is shown", game.Output);
            var id = File.ReadAllText(Path.Combine(first, "prefs.json"));
            Assert.Contains(Name, id);
            game.Dispose();
            game = null;

            // The second folder starts fresh: nothing finished until the login brings the first folder's picture.
            var second = Path.Combine(dir, "second");
            game = new FinishRoadWindowTests.Game(dir, second, Env(port));
            game.WaitFor("[library] the gallery shows its first preview");
            var record = Path.Combine(second, "ServerPlayerPicInfo.json");
            Assert.DoesNotContain($"\"{FinishRoadWindowTests.FirstPicture}\"", File.Exists(record) ? File.ReadAllText(record) : "");
            LogIn(game, dir, "2-second");
            Assert.Contains($"\"{FinishRoadWindowTests.FirstPicture.ToString(CultureInfo.InvariantCulture)}\"", File.ReadAllText(record));
            var avatars = Directory.GetFiles(Path.Combine(second, "IconFB"), "*.png");
            Assert.Single(avatars);
            Assert.Matches("^[0-9]+\\.png$", Path.GetFileName(avatars[0]));

            // Log out from the header: the question, "Log out"; the header offers the login again.
            game.Tap(Btn(game, "FbLoginBtn", "Log out"));
            game.Tap(game.Button("Panel_LoginConfirm", "LoginOut"));
            Btn(game, "FbLoginBtn", "Log in to sync");
            using (game.Capture(Path.Combine(dir, "3-logged-out.png"))) { }
            Assert.False(File.Exists(avatars[0]), "the avatar is removed at log-out");
            Assert.Contains($"\"{FinishRoadWindowTests.FirstPicture.ToString(CultureInfo.InvariantCulture)}\"", File.ReadAllText(record));
            Assert.DoesNotContain("[error]", game.Output);
        }
        finally
        {
            var keep = Environment.GetEnvironmentVariable("TINTARO_KEEP_SHOTS");
            if (!string.IsNullOrEmpty(keep))
            {
                Directory.CreateDirectory(keep);
                foreach (var f in Directory.GetFiles(dir, "*.png")) File.Copy(f, Path.Combine(keep, "login-" + Path.GetFileName(f)), true);
                if (game is not null) File.WriteAllText(Path.Combine(keep, "login-output.txt"), game.Output);
            }
            game?.Dispose();
            server.Kill(true);
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
