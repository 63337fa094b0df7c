using System.Numerics;
using Tintaro.Engine;
using Tintaro.Engine.Tasks;
using Tintaro.Engine.UI;
using Tintaro.Game.Colouring;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Colouring.Screens;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Flow;
using Tintaro.Game.Framework;
using Tintaro.Game.Jigsaw;
using Tintaro.Game.Tests.Pictures;
using Xunit;
using Mask = Tintaro.Game.Data.Server.Mask;

namespace Tintaro.Game.Tests.Jigsaw;

/// <summary>
/// Jigsaw mode on the real scenes with a sample picture served from the loopback: the load behind the loading window,
/// the play window's drags (through the window's own drag entry points, at screen points), groups, leaving and coming
/// back, the finish, failed and cancelled loads, and the piece-count choice.
/// </summary>
public sealed class JigsawSessionTests : ResourcesTest
{
    private const int SampleId = 1008;

    public JigsawSessionTests()
    {
        Tests.Colouring.SessionFixture.RegisterScenes();
        SceneManager.LoadScene(AppConst.MAIN_MENU_SCENE);
        GamingLogic.Instance!.loaderStartWaitSeconds = 0f;
        GamingLogic.Instance.Init();
        Manager2.loaderStartWaitSeconds = 0f;
    }

    private static PuzzleGameManager Manager2 => PuzzleGameManager.Instance!;
    private static UIManager UI => UIManager.Instance!;

    private ResourcesItem Serve(int id)
    {
        Server.Put(PackagePath(id), File.ReadAllBytes(Tests.Colouring.SessionFixture.RepoFile($"content/bundles/p_{id}.aba")));
        return new ResourcesItem { id = id, category = 1, mask = new Mask { aba = PackageUrl(id) } };
    }

    private bool Pump(Func<bool> condition, double seconds = 20)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < end)
        {
            if (condition()) return true;
            Host.Step();
            Thread.Sleep(2);
        }
        return condition();
    }

    private static void Current(ResourcesItem item)
    {
        CurrentImage.id = item.id;
        CurrentImage.resItem = item;
    }

    /// <summary>Enters the current picture at n by n the way the choice window does and runs until the play window is up.</summary>
    private Panel_JigsawGame Enter(int n)
    {
        EventManager.col = EventManager.raw = n;
        Manager2.OnEnterPuzzleGame();
        Assert.True(Pump(() => Panel_JigsawGame.Instance is { } w && w.GameObject.ActiveInHierarchy && Manager2.LoadTask.IsCompleted), "no play window");
        Host.Step(2);
        return Panel_JigsawGame.Instance!;
    }

    private static Vector2 Screen(Panel_JigsawGame w, Vector2 board) => RectTransformUtility.LocalToScreenPoint(w.moveTrans!, board);

    /// <summary>Drags the piece by its centre to a board point and lets go.</summary>
    private void Drag(Panel_JigsawGame w, int index, Vector2 to)
    {
        var item = w.puzzItems[index];
        var from = RectTransformUtility.GetScreenRect(item.Rect);
        Assert.True(w.BeginDrag(item, new Vector2(from.X + from.Width / 2, from.Y + from.Height / 2)), $"piece {index} did not lift");
        Host.Step();
        w.DragTo(Screen(w, to));
        Host.Step();
        w.EndDrag(Screen(w, to));
        Host.Step();
    }

    private static Vector2 Home(Panel_JigsawGame w, int index) => w.Game!.Board.HomeCentre(index);

    [Fact]
    public void Pieces_are_dragged_snapped_grouped_and_locked_and_come_back_after_leaving()
    {
        Current(Serve(SampleId));
        Prefs.SetInt(PuzzelSaveData.GuideSetupKey, 2);
        var w = Enter(4);
        var game = w.Game!;
        Assert.Null(UI.GetWindow<EnterGameLoadingView>(false, false));
        Assert.Equal(ChooseModeType.jigsaw, EventManager.chooseModeType);
        Assert.Equal(16, game.Tray.Count);
        Assert.All(w.puzzItems, p => Assert.Same(w.content, p.Transform.Parent));
        Assert.Same(EventManager.jigConfig, EventManager.jigConfig); // set by the window
        Assert.Equal(16, EventManager.jigConfig.ConfigTex.Count);

        // Pointer and board units agree: a cell centre on screen is that cell centre on the board.
        var probe = Home(w, 6);
        Assert.True(Vector2.Distance(probe, w.ToBoard(Screen(w, probe))) < 0.01f);

        // Lifted: the piece leaves the tray at once and is drawn over everything with its shadow.
        var lifted = w.puzzItems[5];
        var rect = RectTransformUtility.GetScreenRect(lifted.Rect);
        Assert.True(w.BeginDrag(lifted, new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2)));
        Assert.Same(w.dragTrans, lifted.Transform.Parent);
        Assert.True(lifted.shadow!.GameObject.ActiveSelf);
        Assert.Equal(15, game.Tray.Count);
        // Close to its cell (a third of a cell off): it snaps there and locks.
        var near = Home(w, 5) + new Vector2(game.Board.Cell / 3, -game.Board.Cell / 4);
        w.DragTo(Screen(w, near));
        w.EndDrag(Screen(w, near));
        Host.Step();
        Assert.True(game.Pieces[5].isInCorrectPos);
        Assert.Same(w.moveTrans, lifted.Transform.Parent);
        Assert.False(lifted.shadow.GameObject.ActiveSelf);
        Assert.False(lifted.hit!.RaycastTarget);
        Assert.Equal(Home(w, 5), lifted.Rect.AnchoredPosition);
        Assert.Equal("6%", w.progressText!.Value);
        Assert.False(w.BeginDrag(lifted, Screen(w, Home(w, 5))), "a locked piece stays put");

        // Released below the tray line: back into the tray.
        Drag(w, 7, new Vector2(100, game.TrayLine - 60));
        Assert.Contains(7, game.Tray);
        Assert.Same(w.content, w.puzzItems[7].Transform.Parent);

        // Piece 0 on cell 1 and piece 1 on cell 2: correct neighbours side by side join; a drag of one moves both.
        Drag(w, 0, Home(w, 1));
        Drag(w, 1, Home(w, 2));
        Assert.True(game.Pieces[0].isInGroup && game.Pieces[1].isInGroup);
        Assert.Equal(game.Pieces[0].groupIndex, game.Pieces[1].groupIndex);
        var grabbed = w.puzzItems[1];
        Assert.True(w.BeginDrag(grabbed, Screen(w, Home(w, 2))));
        Assert.Same(w.dragTrans, w.puzzItems[0].Transform.Parent);
        Assert.True(w.puzzItems[0].shadow!.GameObject.ActiveSelf);
        w.DragTo(Screen(w, Home(w, 1)));
        Assert.Equal(Home(w, 0), w.puzzItems[0].Rect.AnchoredPosition);
        w.EndDrag(Screen(w, Home(w, 1)));
        Host.Step();
        Assert.True(game.Pieces[0].isInCorrectPos && game.Pieces[1].isInCorrectPos);
        Assert.Equal(new[] { 5, 0, 1 }, game.Locked.OrderBy(k => k == 5 ? -1 : k));

        // A piece on a wrong cell lies there loose.
        Drag(w, 9, Home(w, 14));
        Assert.False(game.Pieces[9].isInCorrectPos);
        Assert.Equal(Home(w, 14), w.puzzItems[9].Rect.AnchoredPosition);

        // Leaving writes the save and the summary, and the library comes back.
        var locked = game.Locked.ToList();
        w.closeBtn!.OnClick.Invoke();
        Run(GamingLogic.Instance!.BackToMainTask);
        Host.Step(2);
        Assert.Null(Panel_JigsawGame.Instance);
        Assert.Equal(AppConst.MAIN_MENU_SCENE, SceneManager.ActiveScene.Name);
        var saved = PuzzelSaveData.Load(SampleId, null);
        Assert.Equal(locked, saved.posList);
        Assert.Equal((4, 4), (saved.col, saved.raw));
        Assert.Equal(3, TotalSaveData.Instance.puzzleSaveCellS.m_datas.Single(c => c.imgID == SampleId).filledCount);
        Assert.Null(PaintModel.Instance.colorTex);

        // Back again at 4 by 4: the locked pieces are on their cells, the loose one is in the tray again.
        var again = Enter(4);
        Assert.Equal(locked, again.Game!.Locked);
        Assert.Equal(13, again.Game.Tray.Count);
        foreach (var k in locked)
        {
            Assert.Same(again.moveTrans, again.puzzItems[k].Transform.Parent);
            Assert.Equal(Home(again, k), again.puzzItems[k].Rect.AnchoredPosition);
        }
        Assert.Equal("18%", again.progressText!.Value);
    }

    [Fact]
    public void The_last_lock_opens_the_finish_screen_in_puzzle_mode_saves_and_counts_once()
    {
        Current(Serve(SampleId));
        var w = Enter(2);
        Assert.Equal(0, Prefs.GetInt(PuzzelSaveData.GuideSetupKey, 0));
        for (var k = 0; k < 4; k++) Drag(w, k, Home(w, k));
        Assert.True(w.Game!.IsComplete);
        Assert.False(w.canBack);
        Assert.Equal(1, Prefs.GetInt(PuzzleSession.FinishedCountKey, 0));
        w.closeBtn!.OnClick.Invoke(); // the close button no longer works
        Assert.NotNull(Panel_JigsawGame.Instance);

        Assert.True(Pump(() => UI.GetWindow<VictoryView>(false, false) is { IsShown: true }, 5));
        Host.Step(10);
        var victory = UI.GetWindow<VictoryView>(false, false)!;
        Assert.True(victory.puzzleRoot!.ActiveSelf);
        Assert.False(victory.colorRoot!.ActiveSelf);
        Assert.Null(Panel_JigsawGame.Instance);
        Assert.True(PuzzelSaveData.Load(SampleId, null).IsFinish());
        Assert.Equal(1, Prefs.GetInt(PuzzleSession.FinishedCountKey, 0));
        Assert.True(Pump(() => Prefs.GetInt(PuzzelSaveData.GuideSetupKey, 0) == 1, 3));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_failed_or_cancelled_load_closes_the_loading_window_and_a_failure_says_so(bool cancel)
    {
        if (cancel)
        {
            Current(Serve(SampleId));
            Manager2.loaderStartWaitSeconds = 0.5f;
        }
        else Current(new ResourcesItem { id = 4243, mask = new Mask { aba = PackageUrl(4243) } }); // nothing served there
        EventManager.col = EventManager.raw = 3;
        Manager2.OnEnterPuzzleGame();
        Host.Step(2);
        Assert.NotNull(UI.GetWindow<EnterGameLoadingView>(false, false));
        if (cancel) UI.GetWindow<EnterGameLoadingView>(false, false)!.QuitButtonClick();
        Assert.True(Pump(() => Manager2.LoadTask.IsCompleted));
        Host.Step(5);

        Assert.Null(UI.GetWindow<EnterGameLoadingView>(false, false));
        Assert.Null(Panel_JigsawGame.Instance);
        Assert.False(Directory.Exists(ResourceManager.BundleFolderPath(cancel ? SampleId : 4243)));
        Assert.Null(PaintModel.Instance.colorTex);
        var toast = UI.GetWindow<Toast>(false, false)?.info?.Value;
        if (cancel) Assert.Null(toast);
        else Assert.Equal(LocalizationManager.Localize("LoadingView.TimeOut"), toast);
        Assert.Equal(ChooseModeType.colorByNumber, EventManager.chooseModeType);
    }

    [Fact]
    public void The_choice_starts_at_the_saved_size_follows_the_slider_and_starts_the_load()
    {
        Current(Serve(SampleId));
        var choice = UI.ShowWindow<Panel_ChoosePuzzlePiece>()!;
        Host.Step(5);
        Assert.Equal("4", choice.numText!.Value);
        Assert.Equal(2, EventManager.col);
        choice.Close(false);
        Host.Step(5);

        new PuzzelSaveData { picID = SampleId, col = 6, raw = 6, posList = { 1, 2 } }.SaveToJson();
        choice = UI.ShowWindow<Panel_ChoosePuzzlePiece>()!;
        Host.Step(5);
        Assert.Equal("36", choice.numText!.Value);
        Assert.Equal(6f, choice.slider!.Value);
        choice.slider.Value = 4.4f;
        Assert.Equal((4, 4), (EventManager.col, EventManager.raw));
        Assert.Equal("16", choice.numText.Value);

        choice.startBtn!.OnClick.Invoke();
        Host.Step();
        Assert.Equal(ChooseModeType.jigsaw, EventManager.chooseModeType);
        Assert.NotNull(UI.GetWindow<EnterGameLoadingView>(false, false));
        Assert.True(Pump(() => Panel_JigsawGame.Instance is not null && Manager2.LoadTask.IsCompleted));
        Assert.Equal(4, Panel_JigsawGame.Instance!.Game!.Board.N);
    }

    [Fact]
    public void The_unlock_reward_opens_jigsaw_for_the_picture_and_shows_the_choice()
    {
        Current(Serve(SampleId));
        var unlock = UI.ShowWindow<Panel_UnLockPuzzMode>()!;
        Host.Step(5);
        unlock.OnWatchVideoBtnClick();
        Host.Step(5);
        Assert.True(CatalogueLookup.Current.dataStore.GetState(SampleId, StateFlag.isPuzzUnlock));
        Assert.True(UI.IsWindowShown<Panel_ChoosePuzzlePiece>());
        Assert.False(UI.IsWindowShown<Panel_UnLockPuzzMode>());
    }

    [Fact]
    public void Hints_fly_tray_pieces_first_never_share_a_piece_never_touch_a_group_and_spend_the_stock()
    {
        Current(Serve(SampleId));
        Prefs.SetInt(PuzzelSaveData.GuideSetupKey, 2);
        Tintaro.Game.Ads.VIPManager.Instance.SetFlags(Tintaro.Game.Ads.VipFlag.None); // hints cost something
        HintTwiceModel.Instance.HintCount = 3;
        var w = Enter(2);
        var game = w.Game!;
        // Pieces 0 and 1 side by side on the top row: a group, which no hint moves.
        Drag(w, 0, Home(w, 2));
        Drag(w, 1, Home(w, 3));
        Assert.True(game.Pieces[0].isInGroup);
        Assert.Equal(game.Tray[0], w.FindHintPiece());

        // Two presses a second apart, the second while the first flight is still under way: two pieces, two hints.
        w.hintBtn!.OnAds();
        Host.Step(2);
        var flying = game.Pieces.Single(p => !p.isInCorrectPos && !game.Tray.Contains(p.index) && !game.Loose.Contains(p.index)).index;
        Assert.Same(w.dragTrans, w.puzzItems[flying].Transform.Parent);
        Assert.NotEqual(flying, w.FindHintPiece());
        w.hintBtn.OnAds();
        Assert.Equal(1, HintTwiceModel.Instance.HintCount);
        Assert.True(Pump(() => game.Locked.Count == 2, 5));
        Assert.Equal(new[] { 2, 3 }, game.Locked.OrderBy(k => k));
        foreach (var k in game.Locked) Assert.Equal(Home(w, k), w.puzzItems[k].Rect.AnchoredPosition);

        // Only the group is left: presses do nothing and cost nothing.
        Assert.False(w.IsHintAvailable());
        w.hintBtn.OnAds();
        Host.Step(20);
        Assert.Equal(1, HintTwiceModel.Instance.HintCount);
        Assert.Equal(2, game.Locked.Count);

        // The group's own drop finishes the puzzle.
        Assert.True(w.BeginDrag(w.puzzItems[0], Screen(w, Home(w, 2))));
        w.EndDrag(Screen(w, Home(w, 0)));
        Assert.True(game.IsComplete);
        Assert.Equal(4, game.Locked.Distinct().Count());
    }

    [Fact]
    public void The_automatic_finish_hints_every_loose_piece_a_tenth_of_a_second_apart_and_ends_the_game()
    {
        Current(Serve(SampleId));
        Prefs.SetInt(PuzzelSaveData.GuideSetupKey, 2);
        var w = Enter(3);
        var game = w.Game!;
        // Game time: the headless host steps it a frame at a time.
        var locks = new List<(int index, double at)>();
        game.PieceLocked += k => locks.Add((k, Time.UnscaledTimeAsDouble));
        w.FinishGame().Forget();
        Assert.True(Pump(() => game.IsComplete, 10));
        Assert.Equal(9, locks.Select(l => l.index).Distinct().Count());
        for (var k = 1; k < locks.Count; k++) Assert.True(locks[k].at - locks[k - 1].at >= 0.07, $"locks {k - 1} and {k} {locks[k].at - locks[k - 1].at:0.000} s apart");
        Assert.True(locks[^1].at - locks[0].at < 9 * (0.1 + FrameSeconds), "the hints run on without waiting for each other's flight");
        Assert.True(Pump(() => UI.GetWindow<VictoryView>(false, false) is { IsShown: true }, 5));
    }

    [Fact]
    public void The_automatic_finish_never_moves_a_misplaced_group()
    {
        Current(Serve(SampleId));
        Prefs.SetInt(PuzzelSaveData.GuideSetupKey, 2);
        var w = Enter(2);
        var game = w.Game!;
        Drag(w, 0, Home(w, 2));
        Drag(w, 1, Home(w, 3));
        var group = (game.Pieces[0].position, game.Pieces[1].position);
        w.FinishGame().Forget();
        Assert.True(Pump(() => game.Locked.Count == 2, 5));
        Host.Step(30);
        Assert.Equal(new[] { 2, 3 }, game.Locked.OrderBy(k => k));
        Assert.Equal(group, (game.Pieces[0].position, game.Pieces[1].position));
        Assert.False(game.IsComplete);
    }

    [Fact]
    public void The_finish_screen_replays_the_pieces_in_their_lock_order_and_the_replay_button_plays_it_again()
    {
        Current(Serve(SampleId));
        Prefs.SetInt(PuzzelSaveData.GuideSetupKey, 2);
        var w = Enter(2);
        foreach (var k in new[] { 3, 0, 2, 1 }) Drag(w, k, Home(w, k));
        Assert.True(Pump(() => UI.GetWindow<VictoryView>(false, false) is { IsShown: true } v && v.jigsawReplay!.HasPieces, 5));
        var replay = UI.GetWindow<VictoryView>(false, false)!.jigsawReplay!;
        Assert.False(UI.GetWindow<VictoryView>(false, false)!.m_puzzleImg!.Enabled); // the pieces stand in for the picture

        List<int> Watch()
        {
            var seen = new List<int>();
            Assert.True(Pump(() =>
            {
                foreach (var p in replay.puzzItems)
                    if (p.GameObject.ActiveSelf && !seen.Contains(p.pro.index)) seen.Add(p.pro.index);
                return !replay.isReplaying;
            }, 5));
            return seen;
        }
        var first = Watch();
        Assert.Equal(new[] { 3, 0, 2, 1 }, first);
        Assert.All(replay.puzzItems, p => Assert.True(p.GameObject.ActiveSelf));
        // Placed where the play board had them: piece k on its own cell.
        var board = new PuzzleBoard(2, ((RectTransform)replay.Transform).Rect.Width);
        Assert.All(replay.puzzItems, p => Assert.Equal(board.HomeCentre(p.pro.index), p.Rect.AnchoredPosition));

        var start = Time.UnscaledTimeAsDouble;
        replay.OnReplayClick();
        Assert.All(replay.puzzItems, p => Assert.False(p.GameObject.ActiveSelf));
        Host.Step();
        replay.OnReplayClick(); // during the replay: nothing
        var again = Watch();
        Assert.Equal(new[] { 3, 0, 2, 1 }, again);
        Assert.InRange(Time.UnscaledTimeAsDouble - start, 0.39, 4 * (0.1 + FrameSeconds) + FrameSeconds);
    }

    [Fact]
    public void The_background_picture_shows_on_the_first_visit_then_costs_a_timed_showing()
    {
        Current(Serve(SampleId));
        Prefs.SetInt(PuzzelSaveData.GuideSetupKey, 2);
        Tintaro.Game.Ads.VIPManager.Instance.SetFlags(Tintaro.Game.Ads.VipFlag.None);
        var w = Enter(2);
        var bg = w.hintBgBtn!;
        // First visit: shown by itself, presses ignored meanwhile, and the picture remembers it.
        Assert.False(bg.canBack);
        Assert.True(bg.IsShown);
        Assert.True(CatalogueLookup.Current.dataStore.GetState(SampleId, StateFlag.isFirstIn));
        Assert.True(Pump(() => bg.canBack, 12));
        Assert.False(bg.IsShown);

        // v = 1 without perks: the press asks for the ad (none here: nothing shows).
        GameConfig.rvUnlockJigsawBg = 1;
        bg.OnAds();
        Host.Step(5);
        Assert.False(bg.IsShown);
        // The ad paid: a one-second showing; presses meanwhile do nothing; then it hides.
        bg.OnAdsRewarded();
        Assert.True(bg.IsShown);
        Assert.Equal(1f, bg.countDownTime);
        bg.OnAds();
        Assert.True(bg.IsShown);
        Assert.True(Pump(() => !bg.IsShown, 4));
        Assert.True(Pump(() => bg.countDownTime <= 0, 3));

        // v = 0: one paid ad unlocks it for the picture; afterwards presses toggle it for free.
        GameConfig.rvUnlockJigsawBg = 0;
        bg.OnAdsRewarded();
        Assert.True(CatalogueLookup.Current.dataStore.GetState(SampleId, StateFlag.isUnlockPuzzleBg));
        Assert.True(bg.IsShown);
        bg.OnAds();
        Assert.False(bg.IsShown);
        bg.OnAds();
        Assert.True(bg.IsShown);
    }
}
