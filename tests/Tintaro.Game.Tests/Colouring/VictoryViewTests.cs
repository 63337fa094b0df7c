/*
 * Drives the finish screen in a headless host, from the replay of the colouring to the way back to
 * the library. A test puts a finished picture into the shared paint model and catalogue, sets the
 * static hooks it needs (gallery, share service, wheel, rating window), opens the view and then
 * steps frames by hand. Button actions that return a task are run by the host until they complete,
 * and their result is compared with the toast, the counters and the files on disk. The reward
 * tests record events in a list and compare their order as one joined string. Hooks and listeners
 * have to be in place before the step that uses them, since much of this state is static.
 */
using Tintaro.Game.Ads;
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.Hosting;
using Tintaro.Engine.Tasks;
using Tintaro.Game.Analytics;
using Tintaro.Game.Colouring;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Colouring.Screens;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;
using Tintaro.Game.Progression.LuckyWheel;
using Tintaro.Game.Progression.RateUs;
using Tintaro.Game.Tests.Framework;
using Tintaro.Game.Tests.Library;
using Tintaro.Platform.Gallery;
using Tintaro.Platform.Share;

namespace Tintaro.Game.Tests.Colouring;

public class VictoryViewTests : FrameworkTest
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so both steps run again before
    /// every theory row.
    /// </summary>
    public VictoryViewTests()
    {
        VIPManager.Instance.SetFlags(VipFlag.None); // a player without perks
        StatisticInfoModel.Instance.LoadStatisticData(); // the start-up step that lets the day's counters count
    }

    private const int Id = 7;
    private const int Side = 200;
    private static readonly Color32 Red = new(230, 40, 40, 255);
    /// <summary>
    /// Names of the steps in the order they happened. It starts empty for each case, because each
    /// case has its own instance.
    /// </summary>
    private readonly List<string> _road = new();

    /// <summary>
    /// A finished 200 × 200 picture of one colour with three regions (left, middle and right thirds of the
    /// mark image), all filled, in the colouring model; the catalogue holds it.
    /// </summary>
    private static void FinishedPicture(int regions = 3, bool colour = true)
    {
        // The catalogue is installed before the item is looked up by id, since the current
        // picture's item comes from it. Ids 8 and 9 give the catalogue further pictures; the
        // rating helper below marks all three as finished.
        RecommendFixture.Install(RecommendFixture.Pic(Id, "cat"), RecommendFixture.Pic(8, "dog"), RecommendFixture.Pic(9, "sea"));
        CurrentImage.id = Id;
        CurrentImage.resItem = SODataManager.Instance!.GetItemData(Id);
        EventManager.chooseModeType = ChooseModeType.colorByNumber;
        var model = PaintModel.Instance;
        var colourTex = new Texture2D(Side, Side);
        colourTex.Fill(Red);
        var mask = new Texture2D(Side, Side);
        mask.Fill(new Color32(0, 0, 0, 0));
        var mark = new Texture2D(Side, Side, TextureFormat.RGB24);
        // The green channel tells the regions apart. With 3 regions, x from 0 to 66 gives 8, 67 to
        // 133 gives 9 and 134 to 199 gives 10. With 100 regions each strip is 2 pixels wide and
        // the highest value is 107, which still fits a byte.
        var px = mark.GetPixels32();
        for (var y = 0; y < Side; y++)
            for (var x = 0; x < Side; x++)
                px[y * Side + x] = new Color32(1 + 8, (byte)(x * regions / Side + 8), 0, 255);
        mark.SetPixels32(px);
        // Passing null for the colour texture makes the case of a picture with nothing to save,
        // which the gallery test uses.
        model.InitTexture(colour ? colourTex : null, mask, mark);
        model.InitForTest(ColouringFixtures.Table(new[] { regions }));
        // The finish count equals the number of regions, so the model stands as completely filled
        // before the screen opens.
        model.SetFinishCount(regions);
    }

    /// <summary>
    /// Shows the finish screen and steps the host, 30 frames unless told otherwise, so the
    /// assertions meet a screen that has settled. A null open type leaves the key out of the window
    /// data, which is a different case from passing 0. A replay of few regions may be over by the
    /// time this returns.
    /// </summary>
    private VictoryView Open(HeadlessHost host, object? openType = null, int frames = 30)
    {
        var data = new UIWindowContextData();
        if (openType is not null) data[VictoryView.OpenTypeKey] = openType;
        var view = UIManager.Instance!.ShowWindow<VictoryView>(data)!;
        host.Step(frames);
        return view;
    }

    /// <summary>
    /// Has to be called before the screen starts to close, because events raised earlier are not
    /// recorded.
    /// </summary>
    private void WatchTheRoad()
    {
        EventManager.OnBackToMain += () => _road.Add("back");
        EventManager.OpenRewardWindow += () => _road.Add("rewards");
    }

    /// <summary>
    /// Counts the non-zero bytes of the replay's own fill record. The replay test relies on one
    /// region adding one to this number.
    /// </summary>
    private static int ReplayFilled()
    {
        var n = 0;
        foreach (var b in PaintModel.Instance.materialData.PlaySaveBytes) if (b != 0) n++;
        return n;
    }

    /// <summary>
    /// Gives null when no toast window is found, so a comparison with an expected message then
    /// fails instead of throwing.
    /// </summary>
    private static string? ToastText() => UIManager.Instance!.GetWindow<Toast>(false, false)?.info?.Value;

    // ---- showing ------------------------------------------------------------------------------------

    public static TheoryData<object?, ChooseModeType, bool, bool> Showings => new()
    {
        // openType, mode, colouring layout, replay
        { null, ChooseModeType.colorByNumber, true, true },
        { 0, ChooseModeType.colorByNumber, true, true },
        { 1, ChooseModeType.colorByNumber, false, false },
        { "1", ChooseModeType.jigsaw, false, false },
        { 0, ChooseModeType.jigsaw, true, true },
        { 0, ChooseModeType.colorByFree, true, false },
    };

    /// <summary>
    /// A missing open type behaves like 0 and shows the colouring layout, and type 1 shows the
    /// puzzle layout, also when it arrives as the string "1". The replay needs the colouring layout
    /// and a mode other than free colouring. Jigsaw mode with type 0 therefore still replays.
    /// </summary>
    [Theory]
    [MemberData(nameof(Showings))]
    public void TheOpenTypeAndModePickTheLayoutAndWhetherTheColouringReplays(object? openType, ChooseModeType mode, bool colouring, bool replay)
    {
        using var host = new HeadlessHost();
        // One region is filled per frame, so 100 regions keep the replay running past the 30
        // frames that Open steps. With 3 regions it would be over before IsReplaying is read.
        FinishedPicture(regions: 100);
        EventManager.chooseModeType = mode;
        var view = Open(host, openType);

        Assert.Equal(colouring, view.colorRoot!.ActiveSelf);
        Assert.Equal(!colouring, view.puzzleRoot!.ActiveSelf);
        Assert.Equal(replay, view.IsReplaying);
        // The remaining checks concern parts of the colouring layout, so a puzzle row ends here.
        if (!colouring) return;
        var free = mode == ChooseModeType.colorByFree;
        Assert.Equal(!free, view.replayBtn!.GameObject.ActiveSelf);
        Assert.Equal(!free, view.likeBtn!.GameObject.ActiveSelf);
        Assert.Equal(!free, view.m_resultImg!.GameObject.ActiveSelf);
        Assert.Equal(free, view.m_freeImg!.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheReplayStartsEmptyFillsOneRegionAFrameAndCanBeRestarted()
    {
        using var host = new HeadlessHost();
        FinishedPicture(regions: 3);
        // The window is shown directly rather than through Open, whose 30 frames would run past
        // the empty start and the three fills.
        var view = UIManager.Instance!.ShowWindow<VictoryView>(new UIWindowContextData { [VictoryView.OpenTypeKey] = 0 })!;
        host.Step(1);
        Assert.Equal(0, ReplayFilled());
        Assert.Same(PaintModel.Instance.materialData.playBackMat, view.m_resultImg!.Material);

        // The replay does not have to begin at once, so the test waits up to 120 frames for the
        // first region. The loop then reads before it steps, which gives 1, 2 and 3, and a second
        // 3 once nothing is left to fill.
        host.StepUntil(() => ReplayFilled() > 0, 120);
        var counts = new List<int>();
        for (var i = 0; i < 4; i++)
        {
            counts.Add(ReplayFilled());
            host.Step(1);
        }
        Assert.Equal(new[] { 1, 2, 3, 3 }, counts);
        host.Step(2);
        Assert.False(view.IsReplaying);
        Assert.Contains(LogLines, l => l.text.Contains("[victory] replay done"));

        // The replay button plays it again from an empty picture.
        view.PlayBack();
        // Two frames after the restart at most one region may be filled. A replay that kept its
        // old record would still show 3.
        host.Step(2);
        Assert.True(ReplayFilled() <= 1);
        Assert.True(view.IsReplaying);
    }

    /// <summary>
    /// A square picture fills 600 × 600. The 90 × 160 one is 663 high, and its width follows from
    /// the ratio: 663 × 90 / 160 = 372.9, given as 373. Without a texture the size passed in, 520 ×
    /// 520, comes back.
    /// </summary>
    [Theory]
    [InlineData(Side, Side, 600f, 600f)]
    [InlineData(90, 160, 373f, 663f)]
    [InlineData(0, 0, 520f, 520f)] // no colour image: the frame keeps its size
    public void TheFrameIsLargeAndSquareOrTall(int w, int h, float ew, float eh)
    {
        using var host = new HeadlessHost();
        var tex = w > 0 ? new Texture2D(w, h) : null;
        Assert.Equal(new System.Numerics.Vector2(ew, eh), VictoryView.FrameSize(tex, new System.Numerics.Vector2(520, 520)));
    }

    [Fact]
    public void TheFirstFinishOfAPictureIsCountedOnceAndToldToTheRatingPrompt()
    {
        using var host = new HeadlessHost();
        VictoryView.MarkFirstFinish(Id);
        // The session flag is lowered by hand between the two calls, so that a repeated finish of
        // picture 7 would be caught if it raised the flag again. Picture 8 is new, which raises
        // the flag and takes the count from 1 to 2.
        RateUsController.CurrentSessionVictory = false;
        VictoryView.MarkFirstFinish(Id);
        Assert.Equal(1, Prefs.GetInt("VictoryCount"));
        Assert.Equal("Victoryed", Prefs.GetString("PicId7"));
        Assert.False(RateUsController.CurrentSessionVictory);
        VictoryView.MarkFirstFinish(8);
        Assert.True(RateUsController.CurrentSessionVictory);
        Assert.Equal(2, Prefs.GetInt("VictoryCount"));
    }

    // ---- the reward sequence ------------------------------------------------------------------------

    private sealed class FakeWheel : ILuckyWheelView
    {
        public bool canShow = true;
        public bool IsWheelShowing { get; set; }
        public int starts;

        /// <summary>
        /// Counts the call even when it refuses to show, so a test can tell a wheel that was asked
        /// and declined from one that was never asked.
        /// </summary>
        public bool StartWheel()
        {
            starts++;
            IsWheelShowing = canShow;
            return canShow;
        }

        public void PlayWheelByAwardType(E_LuckyWheelAward award) { }
    }

    /// <summary>
    /// Stands for the rating prompt on screen. The sequence test destroys its game object to play
    /// the part of the player closing it.
    /// </summary>
    private sealed class FakeRateWindow : BaseWindow
    {
        protected override void OnInitProperty(ref UIWindowProperty property) => property.windowType = UIWindowType.Popup;
    }

    /// <summary>
    /// Makes the prompt due by marking the three catalogue pictures as finished, or keeps it away
    /// by storing that the player has already rated.
    /// </summary>
    private void RateUsDue(bool due)
    {
        if (!due)
        {
            Prefs.SetString(RateUsController.RatedKey, "yes");
            return;
        }
        foreach (var id in new[] { Id, 8, 9 }) ServerPlayerPicInfoModel.Instance.SetPicInfoState(id, PlayerPicInfoState.Finished);
    }

    /// <summary>
    /// The count of pictures filled today is set to 1 in both cases, so the IsWork switch alone
    /// decides whether the wheel is due.
    /// </summary>
    private static void WheelDue(bool due)
    {
        LuckyWheelData.Instance.IsWork = due;
        Prefs.SetInt(LuckyWheelData.FilledTodayKey(), 1);
    }

    /// <summary>
    /// NoView has no wheel view and no way to open one. CannotShow has a view whose start returns
    /// false. Vanishes starts properly but later stops showing without raising the close event.
    /// </summary>
    public enum Wheel { NotDue, Shows, NoView, CannotShow, Vanishes }

    public static TheoryData<bool, Wheel, string> Sequences => new()
    {
        // rate-us due, wheel, what happens in order
        { false, Wheel.NotDue, "back,rewards" },
        { true, Wheel.NotDue, "rate,rate closed,back,rewards" },
        { false, Wheel.Shows, "wheel,wheel closed,back,rewards" },
        { true, Wheel.Shows, "rate,rate closed,wheel,wheel closed,back,rewards" },
        // A due wheel that cannot be shown never keeps the screen open.
        { false, Wheel.NoView, "back,rewards" },
        { true, Wheel.CannotShow, "rate,rate closed,back,rewards" },
        { false, Wheel.Vanishes, "wheel,back,rewards" },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void ContinueRunsTheRatingPromptThenTheWheelThenReturnsToTheLibrary(bool rateDue, Wheel wheel, string expected)
    {
        using var host = new HeadlessHost();
        FinishedPicture();
        RateUsDue(rateDue);
        WheelDue(wheel != Wheel.NotDue);
        var fake = new FakeWheel { canShow = wheel != Wheel.CannotShow };
        // Rows with a view hand over the fake directly. The other row clears the opener instead,
        // so a due wheel finds nothing to show.
        if (wheel != Wheel.NoView) LuckyWheelPorter.View = fake;
        else LuckyWheelPorter.OpenView = null;
        FakeRateWindow? rateWindow = null;
        // The hook notes the call and returns a real window. The screen has to wait for as long as
        // that window exists.
        RateUsController.OpenRateWindow = () =>
        {
            _road.Add("rate");
            return rateWindow = new GameObject("rate us").AddComponent<FakeRateWindow>();
        };
        WatchTheRoad();
        var view = Open(host);

        view.continueBtn!.Press();
        host.Step(3);
        if (rateDue)
        {
            Assert.NotNull(rateWindow);
            Assert.True(view.isShowingRateUs);
            Assert.False(view.IsClosing);
            host.Step(30);
            Assert.False(view.IsClosing); // waits for the prompt
            _road.Add("rate closed");
            // Destroying the prompt is the signal to go on. The note "rate closed" is added just
            // before it, so anything the screen does in answer lands behind it in the list.
            EngineObject.Destroy(rateWindow!.GameObject);
            host.Step(3);
        }
        // The fake does not write to the list itself, so the test adds "wheel" here. It counts
        // only if the wheel was really started and could show, which leaves the NoView and
        // CannotShow rows without it.
        if (fake.starts > 0 && fake.canShow) _road.Add("wheel");
        if (wheel == Wheel.Shows)
        {
            host.Step(120);
            Assert.True(view.isShowingSpin);
            Assert.False(view.IsClosing); // the screen stays while the wheel is up
            // A second press while the wheel is up must not start another one, so the start count
            // stays at 1.
            view.continueBtn.Press();
            host.Step(3);
            Assert.Equal(1, fake.starts);
            _road.Add("wheel closed");
            // The wheel stops showing before the close event is raised, so whoever handles the
            // event already finds it gone.
            fake.IsWheelShowing = false;
            LuckyWheelEvent.OnCloseLuckyWheel.Invoke();
        }
        if (wheel == Wheel.Vanishes)
        {
            host.Step(10);
            Assert.False(view.IsClosing);
            fake.IsWheelShowing = false; // gone without its close event
            // With no close event the screen has to notice the loss itself. It goes on after
            // SpinLostSeconds without a showing wheel, and the extra 0.2 seconds carry the clock
            // safely past that limit.
            host.StepSeconds(VictoryView.SpinLostSeconds + 0.2f);
        }
        host.Step(30);

        // Assert.True is used for its message: on a failure it prints the recorded order and the
        // log lines, which show where the sequence stopped.
        Assert.True(expected == string.Join(",", _road), string.Join(",", _road) + "\n" + string.Join("\n", LogLines.Select(l => l.text)));
        Assert.True(view.IsDestroyed, "the finish screen is closed");
        // The analytics event belongs to a wheel that was seen, so it is expected for Shows and
        // Vanishes and absent when the wheel was due but could not appear.
        Assert.Equal(wheel is Wheel.Shows or Wheel.Vanishes, StatisticManager.Sent.Any(e => e.Name == "Wheel_show"));
    }

    /// <summary>
    /// Escape starts the sequence as the continue button does. The direct call to
    /// StartRewardSequence then comes while the first run is under way, and a second run would make
    /// the list read "back,rewards" twice.
    /// </summary>
    [Fact]
    public void TheBackKeyIsTheContinueButtonAndASecondPressDoesNotRunTheSequenceTwice()
    {
        using var host = new HeadlessHost();
        FinishedPicture();
        WatchTheRoad();
        var view = Open(host);
        var sim = new SimulatedInput();
        Input.Source = sim;
        sim.KeyDown(Key.Escape);
        host.Step(1);
        sim.KeyUp(Key.Escape);
        view.StartRewardSequence();
        host.Step(30);
        Assert.Equal("back,rewards", string.Join(",", _road));
        Assert.True(view.IsDestroyed);
    }

    [Fact]
    public void ALevelUpHoldsTheScreenOnlyWhileItIsShowing()
    {
        using var host = new HeadlessHost();
        FinishedPicture();
        GamingLogic.Instance!.isLevelUp = true;
        var showing = true;
        // The lambda captures the local variable, so setting it to false later changes what the
        // screen is told without replacing the hook.
        LevelUpWindow.IsShowing = () => showing;
        WatchTheRoad();
        var view = Open(host);

        // This close is held back: the screen is still there after 10 frames and no event was
        // raised. The caller has to ask again later, as the second CloseView does with isLevelUp
        // still set.
        view.CloseView();
        host.Step(10);
        Assert.False(view.IsDestroyed);
        Assert.Empty(_road);

        // The level-up mark alone (no level-up pop-up on screen) never blocks the way back.
        showing = false;
        view.CloseView();
        host.Step(30);
        Assert.True(view.IsDestroyed);
        Assert.Equal("back,rewards", string.Join(",", _road));
    }

    // ---- saving, sharing, wallpaper -----------------------------------------------------------------

    private string Pictures => Path.Combine(DataFolder, "pictures");

    /// <summary>
    /// Works writes into a real folder, Unwritable has a path that cannot be created, None has no
    /// plugin at all, and NoPicture has a plugin-independent failure because the model holds no
    /// colour texture.
    /// </summary>
    public enum Gallery { Works, Unwritable, None, NoPicture }

    [Theory]
    [InlineData(Gallery.Works, VictoryView.ActionResult.Done, "VictoryView.Save")]
    [InlineData(Gallery.Unwritable, VictoryView.ActionResult.Failed, "VictoryView.SaveFailed")]
    [InlineData(Gallery.None, VictoryView.ActionResult.Failed, "VictoryView.SaveFailed")]
    [InlineData(Gallery.NoPicture, VictoryView.ActionResult.NoPicture, "VictoryView.SaveFailed")]
    public void SavingToTheGalleryReportsWhatTheGalleryReallyDid(Gallery gallery, VictoryView.ActionResult expected, string toast)
    {
        using var host = new HeadlessHost();
        FinishedPicture(colour: gallery != Gallery.NoPicture);
        CatalogueLookup.Current.dataStore.SetState(Id, StateFlag.isRmWaterMark, true);
        switch (gallery)
        {
            case Gallery.Works:
                PaintPluginManager.Plugin = new DesktopGalleryPlugin(Pictures);
                break;
            case Gallery.Unwritable:
                // A plain file named "blocker" sits where the gallery path needs a folder, so
                // creating the folder below it fails on any platform.
                File.WriteAllText(Path.Combine(DataFolder, "blocker"), "x");
                PaintPluginManager.Plugin = new DesktopGalleryPlugin(Path.Combine(DataFolder, "blocker", "Tintaro"));
                break;
            case Gallery.None:
                PaintPluginManager.Plugin = null;
                break;
        }
        var view = Open(host);

        // The host keeps stepping frames until the task ends. The two steps after it give the
        // toast time to appear.
        var result = host.RunUntilComplete(view.OnClickDownload());
        host.Step(2);

        Assert.Equal(expected, result);
        Assert.Equal(LocalizationManager.Localize(toast), ToastText());
        // The save counter goes up on success alone, unlike the share and wallpaper counters,
        // which also count failed attempts.
        Assert.Equal(expected == VictoryView.ActionResult.Done ? 1 : 0, StatisticInfoModel.Instance.GetCount(StatisticInfoType.save_total));
        var saved = Directory.Exists(Pictures) ? Directory.GetFiles(Pictures) : Array.Empty<string>();
        Assert.Equal(expected == VictoryView.ActionResult.Done ? 1 : 0, saved.Length);
        Assert.Contains(LogLines, l => l.text.Contains(expected == VictoryView.ActionResult.Done ? "[victory] saved " : "[victory] save failed"));
    }

    /// <summary>
    /// With the mark in force the file goes to the water mark path, and with the mark removed to
    /// the screenshot path. Two requests made before a frame has run must both end with that one
    /// path.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ThePictureFileIsMadeOffTheFrameAndATapMeanwhileWaitsForTheSameFile(bool marked)
    {
        using var host = new HeadlessHost();
        FinishedPicture();
        if (!marked) CatalogueLookup.Current.dataStore.SetState(Id, StateFlag.isRmWaterMark, true);
        var view = Open(host);
        var expected = marked ? CurrentImage.CurrentWaterMarkPath() : CurrentImage.CurrentScreenShotPath();

        var first = view.PreparePictureFileAsync();
        var second = view.PreparePictureFileAsync();
        // The work went to the pool: the calls come back before any frame ran.
        Assert.False(first.IsCompleted);
        Assert.False(second.IsCompleted);

        Assert.Equal(expected, host.RunUntilComplete(first));
        Assert.Equal(expected, host.RunUntilComplete(second));
        // The write time is taken after the first two requests. If the third call wrote the file
        // again instead of reusing it, the time could move.
        var written = File.GetLastWriteTimeUtc(expected);
        Assert.Equal(expected, host.RunUntilComplete(view.PreparePictureFileAsync())); // an existing file is used as it is
        Assert.Equal(written, File.GetLastWriteTimeUtc(expected));
        // LoadImage replaces the 1 × 1 size with that of the decoded picture, so a width of 200
        // shows that the file is a complete image.
        var back = new Texture2D(1, 1);
        Assert.True(back.LoadImage(File.ReadAllBytes(expected)));
        Assert.Equal(Side, back.Width);
    }

    /// <summary>
    /// The removal flag decides three things together: whether the water mark button is visible,
    /// which of the two cached files is made, and whether the saved pixels carry the mark.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheSavedPictureCarriesTheWaterMarkExactlyWhenTheStateSaysSo(bool marked)
    {
        using var host = new HeadlessHost();
        FinishedPicture();
        if (!marked) CatalogueLookup.Current.dataStore.SetState(Id, StateFlag.isRmWaterMark, true);
        PaintPluginManager.Plugin = new DesktopGalleryPlugin(Pictures);
        var view = Open(host);
        Assert.Equal(marked, view.warterMarkBtn!.GameObject.ActiveSelf);

        Assert.Equal(VictoryView.ActionResult.Done, host.RunUntilComplete(view.OnClickDownload()));

        var file = Assert.Single(Directory.GetFiles(Pictures));
        Assert.Equal("7.png", Path.GetFileName(file));
        Assert.Equal(marked, File.Exists(CurrentImage.CurrentWaterMarkPath()));
        Assert.Equal(!marked, File.Exists(CurrentImage.CurrentScreenShotPath()));
        var back = new Texture2D(1, 1);
        Assert.True(back.LoadImage(File.ReadAllBytes(file)));
        Assert.Equal((Side, Side), (back.Width, back.Height));
        var (x, y, w, h) = WaterMarkImage.MarkRect(Side, Side, WaterMarkImage.WideMarkScale);
        // MarkRect counts rows from the top while texture rows start at the bottom, hence Side - 1
        // minus the row. The point lies half the mark's height in from its left end, where the
        // pill is dark. The plain picture has a red value of 230 there, so below 200 means marked.
        var pill = back.GetPixel32(x + h / 2, Side - 1 - (y + h / 2));
        Assert.Equal(marked, pill.R < 200);
        // Away from the mark the picture is its finished colour.
        Assert.Equal(Red, back.GetPixel32(20, Side - 21));
    }

    /// <summary>
    /// Closing the window without removing the mark must leave the button visible, which the first
    /// half checks. The second half works on the same popup reference, so it relies on the window
    /// object being used again when it is shown a second time.
    /// </summary>
    [Fact]
    public void ClosingTheWaterMarkWindowWithTheMarkRemovedHidesTheButton()
    {
        using var host = new HeadlessHost();
        FinishedPicture();
        var view = Open(host);
        view.OnClickWaterMark();
        host.Step(30);
        var popup = UIManager.Instance!.GetWindow<WaterMarkPopupView>(false, false)!;
        popup.CloseView();
        host.Step(30);
        Assert.True(view.warterMarkBtn!.GameObject.ActiveSelf);

        view.OnClickWaterMark();
        host.Step(30);
        popup.RemoveWaterMark();
        host.Step(30);
        Assert.False(view.warterMarkBtn.GameObject.ActiveSelf);
        Assert.Contains(StatisticManager.Sent, e => e.Name == "RV_watermark");
    }

    private sealed class FakeShare : IShareService
    {
        public bool works;
        public readonly List<string> shared = new();

        /// <summary>
        /// A refused share returns before the path is noted, so the shared list holds successful
        /// shares only.
        /// </summary>
        public ShareResult Share(string imagePath, string text)
        {
            if (!works) return ShareResult.Failed("no share sheet");
            shared.Add(imagePath);
            return new ShareResult(true, "/tmp", null);
        }
    }

    [Theory]
    [InlineData(true, "VictoryView.Shared")]
    [InlineData(false, "VictoryView.ShareFailed")]
    public void SharingTellsThePlayerWhetherThePictureWentOut(bool works, string toast)
    {
        using var host = new HeadlessHost();
        FinishedPicture();
        var share = new FakeShare { works = works };
        FinishShare.Service = share;
        var changes = new List<(int, EChangeType)>();
        // The listener records the image change with its kind. It is expected once, as (1, Share),
        // when the share works, and not at all when it fails.
        EventManager.OnImageChange += (n, k) => changes.Add((n, k));
        var view = Open(host);

        var result = host.RunUntilComplete(view.OnClickShare());
        host.Step(2);

        Assert.Equal(works ? VictoryView.ActionResult.Done : VictoryView.ActionResult.Failed, result);
        Assert.Equal(LocalizationManager.Localize(toast), ToastText());
        Assert.Equal(works ? 1 : 0, share.shared.Count);
        Assert.Equal(works ? new[] { (1, EChangeType.Share) } : Array.Empty<(int, EChangeType)>(), changes);
        // Every tap is reported, whether or not the picture went out.
        Assert.Equal(1, StatisticInfoModel.Instance.GetCount(StatisticInfoType.share_total));
        Assert.Single(StatisticManager.Sent, e => e.Name == "share");
    }

    /// <summary>
    /// A gallery plugin for the wallpaper call alone. It keeps the path it was asked to use and
    /// answers with the result the test chose; the gallery members do nothing.
    /// </summary>
    private sealed class WallpaperPlugin : INativeGalleryPlugin
    {
        public bool works;
        public string? asked;
        public void SetMessageListener(IAsyncCallbackListener listener) { }
        public void AddPictureToGalleryAsync(string filePath) { }

        public bool StartWallPaperSetting(string imagePath)
        {
            asked = imagePath;
            return works;
        }
    }

    [Theory]
    [InlineData(true, "VictoryView.Wallpaper")]
    [InlineData(false, "VictoryView.WallpaperFailed")]
    public void TheWallpaperReportsWhetherItCouldBeSet(bool works, string toast)
    {
        using var host = new HeadlessHost();
        FinishedPicture();
        var plugin = new WallpaperPlugin { works = works };
        PaintPluginManager.Plugin = plugin;
        var view = Open(host);

        var result = host.RunUntilComplete(view.OnClickWallPaper());
        host.Step(2);

        Assert.Equal(works ? VictoryView.ActionResult.Done : VictoryView.ActionResult.Failed, result);
        Assert.Equal(LocalizationManager.Localize(toast), ToastText());
        // File.Exists gives false for null as well, so this also fails if the plugin was never
        // asked. It holds for the refused case too: the picture is written before the plugin
        // decides.
        Assert.True(File.Exists(plugin.asked), "the wallpaper got a real picture file");
        Assert.Equal(1, StatisticInfoModel.Instance.GetCount(StatisticInfoType.wallpapaer_total));
    }

    [Fact]
    public void PlayAsJigsawSavesTheProgressFirstAndOpensThePieceChoiceOrTheUnlockOverTheFinishScreen()
    {
        using var host = new HeadlessHost();
        FinishedPicture();
        var saves = 0;
        ModeWindows.SafeSavePicData = () => saves++;
        var view = Open(host);
        // The remote switch is read rather than assumed, so the test holds for either setting:
        // exactly one of the two jigsaw windows is expected.
        var open = Tintaro.Game.Ads.RemoteHelper.IsRemoteRvUnlock(Tintaro.Game.Ads.UnlockType.puzzle);

        view.puzzleBtn!.Press();
        host.Step(2);

        // At least one save is asked for, not exactly one, so further saves do not break the test.
        Assert.True(saves >= 1, "the progress was not written");
        var ui = UIManager.Instance!;
        Assert.Equal(open, ui.IsWindowShown<Tintaro.Game.Jigsaw.Panel_ChoosePuzzlePiece>());
        Assert.Equal(!open, ui.IsWindowShown<Tintaro.Game.Jigsaw.Panel_UnLockPuzzMode>());
        Assert.NotEqual(LocalizationManager.Localize(ModeWindows.StillToComeKey), ToastText());
        Assert.False(view.IsDestroyed);
        Assert.True(ui.IsWindowShown<VictoryView>());
    }

    // ---- like ---------------------------------------------------------------------------------------

    [Fact]
    public void ALikeLikesOnceAndNeverUnlikes()
    {
        using var host = new HeadlessHost();
        FinishedPicture();
        var view = Open(host);
        // The return value tells whether this tap changed anything. The second tap gives false and
        // leaves the picture a favourite, with the love counter still at 1.
        Assert.True(view.OnChangeLike());
        Assert.False(view.OnChangeLike());
        Assert.True(CatalogueLookup.Current.dataStore.GetState(Id, StateFlag.isFavorited));
        Assert.Equal(1, StatisticInfoModel.Instance.GetCount(StatisticInfoType.love_total));
        Assert.True(view.heartImg!.GameObject.ActiveSelf);
    }
}
