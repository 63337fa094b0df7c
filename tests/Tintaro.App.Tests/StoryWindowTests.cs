using Tintaro.Game.Colouring.Screens;
using Tintaro.Game.DevTools;
using StoryGame = Tintaro.App.Tests.FinishRoadWindowTests.Game;

namespace Tintaro.App.Tests;

/// <summary>
/// A story album as a player meets it, in a real window against the local content server: the story "A Dog's Day"
/// opened from the Books tab, its chapters paged by swiping, each chapter played to the end (the album window comes
/// back in place of the finish screen, with the chapter's picture large), then the rating and the reward pop-ups once
/// the last chapter is done; back in the library a plain picture finished, whose finish screen's "Continue" brings the
/// rate-us prompt. TINTARO_KEEP_SHOTS=DIR keeps the captures.
/// </summary>
public sealed class StoryWindowTests
{
    private const string Story = "AlbumStoryClassifyViewNew";
    private static readonly int[] Chapters = { 1013, 1014, 1005 };
    private const int Plain = 1001; // "Sleepy Cat": 3 regions

    /// <summary>A drag; <paramref name="hold"/> keeps still before the release, so a list does not fling on past where the drag left it.</summary>
    private static void Drag(GameProcess game, float x, float y, float dx, float dy, bool hold = false)
    {
        AppProcess.XDoTool("mousemove", "--window", game.Window, GameWindow.S(x), GameWindow.S(y));
        AppProcess.XDoTool("mousedown", "1");
        for (var i = 1; i <= 12; i++)
        {
            AppProcess.XDoTool("mousemove", "--window", game.Window, GameWindow.S(x + dx * i / 12), GameWindow.S(y + dy * i / 12));
            Thread.Sleep(16);
        }
        if (hold)
        {
            Thread.Sleep(250);
            AppProcess.XDoTool("mousemove", "--window", game.Window, GameWindow.S(x + dx), GameWindow.S(y + dy));
            Thread.Sleep(100);
        }
        AppProcess.XDoTool("mouseup", "1");
        Thread.Sleep(700);
    }

    private static void Shot(StoryGame game, string dir, string name)
    {
        Thread.Sleep(250);
        using (game.Capture(Path.Combine(dir, name + ".png"))) { }
    }

    [WindowFact]
    public void A_story_is_paged_played_chapter_by_chapter_rated_and_rewarded_and_a_later_finish_asks_for_a_rating()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tintaro-story-" + Guid.NewGuid().ToString("N"));
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        var port = GameWindow.FreePort();
        using var server = GameWindow.StartServer(port, dir);
        var env = new Dictionary<string, string>
        {
            ["TINTARO_API_HOST"] = $"http://127.0.0.1:{port}",
            ["TINTARO_CDN_HOST"] = $"http://127.0.0.1:{port}/cdn",
            [GameSceneReport.EnvName] = "1",
            [ScreenReport.EnvName] = "1",
        };
        StoryGame? game = null;
        try
        {
            // The first start never syncs; the second one fetches the server's lists, the story among them.
            using (var first = new StoryGame(dir, data, env)) first.WaitFor("[library] the gallery shows its first preview");
            game = new StoryGame(dir, data, env);
            game.WaitFor("[library] the gallery shows its first preview");
            var end = DateTime.UtcNow.AddSeconds(40);
            while (!File.Exists(Path.Combine(data, "AlbumItem_111.json")) && DateTime.UtcNow < end) Thread.Sleep(200);
            Assert.True(File.Exists(Path.Combine(data, "AlbumItem_111.json")), "the story's list was not fetched:\n" + game.Output);
            Thread.Sleep(1500);

            // Books: the story's cover opens its chapter window on chapter 1, free to play.
            game.Tap(game.WaitForItem(i => i.kind == "button" && i.name == "Tab Books", "the Books tab"));
            game.WaitFor("[library] discover rows");
            Thread.Sleep(600);
            ScreenItem? cover = null;
            // Down the feed until the row shows; a fling that overshot it (a loaded machine) comes back up.
            for (var tries = 0; tries < 8 && cover is null; tries++)
            {
                cover = game.Screen().items.FirstOrDefault(i => i.hit && i.kind == "button" && i.name == "DiscoverViewAlbumsItemItem" && i.caption == "A Dog's Day");
                if (cover is null) Drag(game, 288, tries < 4 ? 820 : 300, 0, tries < 4 ? -420 : 420, hold: true);
                Thread.Sleep(400);
            }
            Shot(game, dir, "00-books");
            cover = game.WaitForItem(i => i.kind == "button" && i.name == "DiscoverViewAlbumsItemItem" && i.caption == "A Dog's Day", "the story's cover", 20);
            game.Tap(cover);
            game.WaitFor("[story] album 111 shown (Select): 0 of 3 chapters finished, chapter 1 FreeUnLock");
            game.Button(Story, "Play");
            Shot(game, dir, "01-story-chapter1");

            // Swiping pages through the chapters: later ones are locked until the one before is finished.
            var pager = game.WaitForItem(i => i.window == Story && i.kind == "button" && i.name == "Frame", "a chapter page");
            Drag(game, pager.x + 200, pager.y, -420, 10);
            game.WaitFor("[story] chapter 2 in view: Lock");
            Shot(game, dir, "02-story-chapter2-locked");
            Drag(game, pager.x + 200, pager.y, -420, -6);
            game.WaitFor("[story] chapter 3 in view: Lock");
            Drag(game, pager.x - 200, pager.y, 420, 0);
            Drag(game, pager.x - 200, pager.y, 420, 4);
            game.WaitFor("[story] chapter 1 in view: FreeUnLock");

            var visits = 0;
            for (var c = 0; c < Chapters.Length; c++)
            {
                game.Tap(game.Button(Story, "Play"));
                game.WaitFor("[session] game scene report written", ++visits, 60);
                var picture = FinishRoadWindowTests.ReadPicture(data);
                Assert.Equal(Chapters[c], picture.Report.picture.id);
                FinishRoadWindowTests.Finish(game, picture);
                // In place of the finish screen the album window shows the chapter's picture large.
                game.WaitFor($"[story] album 111 shown (Win): {c + 1} of 3 chapters finished", 1, 40);
                game.WaitForItem(i => i.window == Story && i.kind == "image" && i.name == "Picture" && i.w >= 300, "the finished chapter's picture");
                Assert.DoesNotContain("[victory] opened picture " + Chapters[c], game.Output);
                if (c == 0) Shot(game, dir, "03-story-chapter1-done");
                game.Tap(game.Button(Story, "Next"));
                if (c < Chapters.Length - 1) game.WaitFor($"[story] chapter {c + 2} in view: FreeUnLock");
            }

            // The last chapter done: the rating pop-up opens by itself, then the reward pop-up after it.
            game.WaitFor("[story] rating pop-up");
            var star = game.WaitForItem(i => i.window == "RateStoryView" && i.name == "Star4", "the fourth star");
            Shot(game, dir, "04-story-rating");
            game.Tap(star);
            game.Tap(game.Button("RateStoryView", "Commit"));
            game.WaitFor("[story] album rated 4");
            game.WaitFor("[story] reward pop-up");
            var chest = game.WaitForItem(i => i.window == "StoryRewardView" && i.name == "Box", "a chest");
            Shot(game, dir, "05-story-reward");
            game.Tap(chest);
            game.WaitFor("[story] chest ");
            Shot(game, dir, "06-story-chest-opened");
            game.Tap(game.Button("StoryRewardView", "Close"));
            Thread.Sleep(600);

            // Back to the library; a plain picture finished there brings the rate-us prompt after "Continue".
            game.Tap(game.Button(Story, "Back"));
            game.WaitFor("[story] album window closed");
            game.WaitFor("[session] back in the library", 1, 40);
            game.Tap(game.WaitForItem(i => i.kind == "button" && i.name.StartsWith("Tab ", StringComparison.Ordinal) && i.name.Contains("Gallery", StringComparison.Ordinal), "the Gallery tab"));
            Thread.Sleep(800);
            game.Tap(game.WaitForItem(i => i.kind == "button" && i.name == "Feature", "the featured tag"));
            Thread.Sleep(800);
            bool PlainShown() => game.Screen().items.Any(i => i.hit && i.kind == "cell" && i.id == Plain && i.preview);
            // Its preview may still be loading on a busy machine: wait for it where the tag opened before searching.
            for (var wait = DateTime.UtcNow.AddSeconds(8); DateTime.UtcNow < wait && !PlainShown();) Thread.Sleep(300);
            for (var tries = 0; tries < 16 && !PlainShown(); tries++)
            {
                Drag(game, 288, tries < 6 ? 800 : 300, 0, tries < 6 ? -360 : 360, hold: true); // down, then back up
                Thread.Sleep(600);
            }
            Shot(game, dir, "07-featured");
            var plain = FinishRoadWindowTests.EnterFromLibrary(game, data, Plain, ref visits);
            FinishRoadWindowTests.Finish(game, plain);
            game.WaitFor("[victory] replay done", 1, 40);
            Shot(game, dir, "08-finish");
            game.Tap(game.Button("VictoryView", "Continue"));
            game.WaitFor("[rate-us] prompt shown");
            var four = game.WaitForItem(i => i.window == "RateUsNoticeView" && i.name == "Star4", "a rate-us star");
            Shot(game, dir, "09-rate-us");
            game.Tap(four);
            game.Tap(game.Button("RateUsNoticeView", "Commit"));
            game.WaitFor("[victory] closed");
            Assert.DoesNotContain("[error]", game.Output);
        }
        finally
        {
            var keep = Environment.GetEnvironmentVariable("TINTARO_KEEP_SHOTS");
            if (!string.IsNullOrEmpty(keep))
            {
                Directory.CreateDirectory(keep);
                foreach (var f in Directory.GetFiles(dir, "*.png").Concat(Directory.GetFiles(dir, "*.json")))
                    File.Copy(f, Path.Combine(keep, "story-" + Path.GetFileName(f)), true);
                if (game is not null) File.WriteAllText(Path.Combine(keep, "story-output.txt"), game.Output);
            }
            game?.Dispose();
            server.Kill(true);
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
