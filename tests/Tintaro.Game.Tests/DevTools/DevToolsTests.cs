/*
 * Checks the developer tools: the test panel, the frame-rate and CPU meters, the authoring export,
 * and the file browser with the loader that asks it for a folder. Tests that need windows or
 * engine objects start a HeadlessHost and call Step, so that a press or a ShowWindow has frames to
 * take effect before the asserts. Outward effects are swapped through static hooks such as
 * TestPanel.WipeAndQuit, GuideController.ViewFactory and LevelLocalLoaderManager.FolderDialog. The
 * meters receive their times or readings as arguments, so their rules can be checked with fixed
 * numbers. File cases work under DataFolder, which comes from the FrameworkTest base class.
 */
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.Hosting;
using Tintaro.Engine.Tasks;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.DevTools;
using Tintaro.Game.Devtools.Authoring;
using Tintaro.Game.Framework;
using Tintaro.Game.Progression.Guide;
using Tintaro.Game.Tests.Framework;
using Tintaro.Engine.UI;

namespace Tintaro.Game.Tests.DevTools;

/// <summary>
/// Covers the panel at three levels: the static parser of the id box, the guide variants behind
/// special ids, and the window itself driven by button presses.
/// </summary>
public sealed class TestPanelTests : FrameworkTest
{
    /// <summary>
    /// Exact ids are special and any other whole number is a picture id, so 999 and even -5 enter a
    /// picture while 9999 toggles the add buttons. Surrounding blanks are ignored. Text that does
    /// not fit an int, such as 10.5 or the eleven-digit 99999999999, gives None with id 0 instead
    /// of an exception.
    /// </summary>
    [Theory]
    [InlineData("9999", TestIdAction.ToggleAddButtons, 9999)]
    [InlineData(" 9999 ", TestIdAction.ToggleAddButtons, 9999)]
    [InlineData("99990", TestIdAction.Guide, 99990)]
    [InlineData("99991", TestIdAction.Guide, 99991)]
    [InlineData("99992", TestIdAction.Guide, 99992)]
    [InlineData("19999", TestIdAction.Guide, 19999)]
    [InlineData("999", TestIdAction.EnterPicture, 999)]
    [InlineData("1001", TestIdAction.EnterPicture, 1001)]
    [InlineData("-5", TestIdAction.EnterPicture, -5)]
    [InlineData("", TestIdAction.None, 0)]
    [InlineData("abc", TestIdAction.None, 0)]
    [InlineData("10.5", TestIdAction.None, 0)]
    [InlineData("99999999999", TestIdAction.None, 0)]
    public void TheIdBoxReadsItsText(string text, TestIdAction action, int id) =>
        Assert.Equal((action, id), TestPanel.ReadTestId(text));

    /// <summary>
    /// Stands in for the tutorial window, so the controller can open a guide without building any
    /// UI. It keeps only the last state it was given.
    /// </summary>
    private sealed class StubGuide : IGuideView
    {
        public GuideStateType State { get; private set; } = GuideStateType.None;
        public void SetState(GuideStateType type) => State = type;
        public void Close() { }
    }

    /// <summary>
    /// Each row names the one effect of its id: 99990 clears the first-entry flag, 99991 selects
    /// the Tutorial type and queues the hint step, and the other two change neither flag nor type.
    /// The column firstEntryCleared is the inverse of the flag that is asserted.
    /// </summary>
    [Theory]
    [InlineData("99990", true, GuideType.Normal, false)]
    [InlineData("99991", false, GuideType.Tutorial, true)]
    [InlineData("99992", false, GuideType.Normal, false)]
    [InlineData("19999", false, GuideType.Normal, false)]
    public void TheTutorialVariantsSetTheirFlagAndOpenTheTutorial(string text, bool firstEntryCleared, GuideType type, bool hintStep)
    {
        var opened = 0;
        // The factory counts the views it makes, which is how the test sees whether the tutorial
        // was opened.
        GuideController.ViewFactory = _ => { opened++; return new StubGuide(); };
        var guide = GuideController.Instance;
        // Both values start opposite to what a variant may set. Were the flag already false, the
        // row for 99990 would pass even if nothing cleared it.
        guide.isFirstEnterGame = true;
        guide.guideType = GuideType.Normal;

        TestPanel.EnterGuideGame(text);

        // The number of views depends on the SwitchedOff setting, but the flags and steps below
        // must hold whether or not a view was opened.
        if (!GuideController.SwitchedOff) Assert.Equal(1, opened);
        Assert.Equal(!firstEntryCleared, guide.isFirstEnterGame);
        Assert.Equal(type, guide.guideType);
        Assert.Equal(hintStep, guide.isShowHint);
        // Only the hint variant leaves a step, and the list holds the enum as a plain int, hence
        // the cast.
        Assert.Equal(hintStep ? new[] { (int)GuideStateType.First } : Array.Empty<int>(), guide.Steps);
    }

    /// <summary>
    /// One long walk through the panel, where each part relies on the state left by the one before:
    /// the add buttons can only be pressed after the panel is expanded and 9999 was entered.
    /// </summary>
    [Fact]
    public void ThePanelStartsCollapsedTogglesItsAddButtonsAndWipesOnlyAfterTheConfirmation()
    {
        using var host = new HeadlessHost();
        var wipes = 0;
        // Replaces the real wipe with a counter, so the confirmation can be pressed without
        // deleting data or ending the test process.
        TestPanel.WipeAndQuit = () => wipes++;
        var ui = UIManager.Instance!;
        ui.ShowWindow<TestPanel>(false);
        host.Step(5);
        var panel = ui.GetWindow<TestPanel>(false, false)!;

        Assert.False(panel.isShow);
        Assert.False(panel.showGo!.ActiveSelf);
        Assert.Equal(TestPanel.CollapsedLabel, panel.switchBtnText!.Value);
        Assert.False(panel.addHintBtn!.GameObject.ActiveSelf);
        // The panel sits in the Top2 layer but may not become the top window, so code that asks
        // for the top window is not handed this tool.
        Assert.Equal(UIWindowType.Top2, panel.WindowProperty.windowType);
        Assert.False(panel.WindowProperty.allowBecomeTopWindow);

        panel.switchBtn!.Press();
        host.Step(40);
        Assert.True(panel.showGo.ActiveSelf);
        Assert.Equal(TestPanel.ExpandedLabel, panel.switchBtnText.Value);

        // Goes through the same parser as the theory above: 9999 gives ToggleAddButtons, which
        // shows both the hint and the bucket button.
        panel.testId!.Text = "9999";
        panel.testImgBtn!.Press();
        host.Step(40);
        Assert.True(panel.addHintBtn.GameObject.ActiveSelf);
        Assert.True(panel.addBucketBtn!.GameObject.ActiveSelf);

        var hints = HintTwiceModel.Instance.HintCount;
        // The amount may be negative, so -3 takes three hints away. The word "three" is not a
        // number and must leave the count where the first press put it.
        panel.addHintText!.Text = "-3";
        panel.addHintBtn.Press();
        host.Step(40);
        Assert.Equal(hints - 3, HintTwiceModel.Instance.HintCount);
        panel.addHintText.Text = "three";
        panel.addHintBtn.Press();
        host.Step(40);
        Assert.Equal(hints - 3, HintTwiceModel.Instance.HintCount);

        // Setting the toggle acts at once, without a Step: the model value and the label must both
        // read one half.
        panel.halfParaToggle!.IsOn = true;
        Assert.Equal((0.5f, "0.5"), (PaintModel.Instance.halfPara, panel.halfParaText!.Value));

        // The delete button may only open the confirmation. The count is checked after opening,
        // after cancelling and after confirming, so a wipe on any earlier press would be noticed.
        panel.deleteUserDataBtn!.Press();
        host.Step(40);
        Assert.Equal(0, wipes);
        Assert.True(panel.confirmGo!.ActiveSelf);
        panel.cancelWipeBtn!.Press();
        host.Step(40);
        Assert.Equal(0, wipes);
        Assert.False(panel.confirmGo.ActiveSelf);
        panel.deleteUserDataBtn.Press();
        host.Step(40);
        panel.confirmWipeBtn!.Press();
        host.Step(40);
        Assert.Equal(1, wipes);
    }

    /// <summary>
    /// The folder gets both a nested tree and a loose file, so a wipe that handles only files or
    /// only empty folders would fail. The folder itself has to remain.
    /// </summary>
    [Fact]
    public void TheWipeEmptiesTheDataFolderButNotTheFolderItself()
    {
        Directory.CreateDirectory(Path.Combine(DataFolder, "SaveDatas", "1001"));
        File.WriteAllText(Path.Combine(DataFolder, "SaveDatas", "1001", "a.json"), "{}");
        File.WriteAllText(Path.Combine(DataFolder, "prefs.json"), "{}");

        TestPanel.WipeFolder(DataFolder);

        Assert.True(Directory.Exists(DataFolder));
        Assert.Empty(Directory.EnumerateFileSystemEntries(DataFolder));
        TestPanel.WipeFolder(Path.Combine(DataFolder, "missing")); // nothing to do
    }
}

/// <summary>
/// Checks the two meters with chosen times and readings; only the sampler tests use real threads or
/// processes.
/// </summary>
public sealed class MeterTests
{
    /// <summary>
    /// A step of 1/32 s is exact in binary, so 16 frames add up to exactly 0.5 s and the reading
    /// falls on the sixteenth frame without rounding drift. 64 frames therefore give 4 texts, each
    /// 16 / 0.516 = 31.01.
    /// </summary>
    [Fact]
    public void TheFrameRateTextChangesEveryHalfSecondWithTwoDecimals()
    {
        var counter = new FpsCounter(realNow: 0);
        var texts = new List<string>();
        double now = 0;
        for (var frame = 0; frame < 64; frame++)
        {
            now += 1.0 / 32 + 0.001; // real time runs a little behind game time
            if (counter.Frame(1f / 32, now)) texts.Add(counter.Text);
        }
        Assert.Equal(4, texts.Count); // 2 s of game time: a reading every half second
        Assert.All(texts, t => Assert.Equal("FPS:31.01", t)); // 16 frames in 0.516 s
        // As a float 12.345 lies slightly above its decimal value, so two decimals round it up to
        // 12.35.
        Assert.Equal("FPS:12.35", FpsCounter.FormatFps(12.345f));
    }

    /// <summary>
    /// A reading needs half a second on both clocks. The refused frame is not lost: it stays in the
    /// count, so the reading at 1.3 covers two frames since the one at 0.6.
    /// </summary>
    [Fact]
    public void AHalfSecondOfGameTimeInLessRealTimeKeepsTheOldText()
    {
        var counter = new FpsCounter(realNow: 0);
        Assert.True(counter.Frame(0.5f, 0.6));
        var shown = counter.Text;
        Assert.False(counter.Frame(0.5f, 0.9)); // only 0.3 s of real time since the last reading
        Assert.Equal(shown, counter.Text);
        Assert.True(counter.Frame(0.5f, 1.3));
        Assert.Equal("FPS:2.86", counter.Text); // two frames over 0.7 s
    }

    /// <summary>
    /// A sample outside 0 to 100 leaves the previously accepted value in place, while both bounds
    /// are accepted. NaN has to be refused too, although it compares as neither below 0 nor above
    /// 100.
    /// </summary>
    [Theory]
    [InlineData(10f, 50f, 50f)]
    [InlineData(10f, 10f, 10f)]
    [InlineData(10f, 250f, 10f)]   // the first sample counts all time so far: refused above 100
    [InlineData(10f, -1f, 10f)]
    [InlineData(10f, float.NaN, 10f)]
    [InlineData(0f, 100f, 100f)]
    public void TheMainThreadAcceptsSamplesWithinZeroToHundred(float accepted, float sample, float kept) =>
        Assert.Equal(kept, CPU.Accept(accepted, sample));

    /// <summary>
    /// A read that throws must be counted as a failure and must not end the sampling, and after
    /// Dispose no further read may begin.
    /// </summary>
    [Fact]
    public void TheSamplerSurvivesFailedReadsAndStopsWhenDisposed()
    {
        var calls = 0;
        var sampler = new CpuSampler(0.01f, 2, () =>
        {
            // The counter is touched by the sampler as well as by this test, hence Interlocked
            // here and Volatile below. Every even call throws, so successes and failures
            // alternate.
            var n = Interlocked.Increment(ref calls);
            if (n % 2 == 0) throw new InvalidOperationException("process gone");
            return n * 0.01;
        });
        // Waits for at least three of each outcome, with a limit of ten seconds so that a stalled
        // sampler fails the assert below instead of hanging the run.
        var until = DateTime.UtcNow.AddSeconds(10);
        while ((sampler.Samples < 3 || sampler.Failures < 3) && DateTime.UtcNow < until) Thread.Sleep(5);
        Assert.True(sampler.Samples >= 3 && sampler.Failures >= 3, $"{sampler.Samples} samples, {sampler.Failures} failures");
        Assert.True(sampler.IsRunning);

        sampler.Dispose();
        Assert.False(sampler.IsRunning);
        // The count is taken after Dispose returns and compared after a pause. A read still
        // running or started later would raise it.
        var after = Volatile.Read(ref calls);
        Thread.Sleep(50);
        Assert.Equal(after, Volatile.Read(ref calls));
    }

    /// <summary>
    /// The only meter test that asks the operating system. It checks just lower bounds, since the
    /// real figures differ between machines.
    /// </summary>
    [Fact]
    public void TheRealSamplerReadsTheProcessesOfTheMachine()
    {
        Assert.True(CpuSampler.SumProcessorSeconds() > 0);
        Assert.True(CpuSampler.DefaultProcessorCount >= 1);
    }
}

/// <summary>
/// Checks that the export judges its inputs before it creates anything, and that file names follow
/// the content of the images.
/// </summary>
public sealed class AuthoringExportTests : FrameworkTest
{
    /// <summary>
    /// Writes an opaque white image, all four channels at 255, encoded in the given format whatever
    /// extension the name carries. Tests use this to make files whose name and content disagree.
    /// </summary>
    private string Image(string name, int w, int h, ImageFileFormat format = ImageFileFormat.Png)
    {
        var px = new byte[w * h * 4];
        Array.Fill(px, (byte)255);
        var options = format == ImageFileFormat.Jpeg ? ImageEncodeOptions.Jpeg() : format == ImageFileFormat.WebP ? ImageEncodeOptions.WebP(true) : ImageEncodeOptions.Png;
        var path = Path.Combine(DataFolder, name);
        File.WriteAllBytes(path, ImageCodec.Encode(px, w, h, TextureFormat.RGBA32, options));
        return path;
    }

    private static Texture2D Mark(int w, int h) => new(w, h);

    /// <summary>
    /// Pairs a fault, which the switch in the test below recognises, with a fragment of the
    /// expected message. A new row needs a matching case there, or the inputs stay valid and
    /// nothing is thrown.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "no colour", "no colour image was chosen" },
        { "missing colour", "does not exist" },
        { "text as png", "is not a PNG, JPEG or WebP image" },
        { "no line art", "no line art was chosen" },
        { "sizes differ", "both must be the same size" },
        { "no mark", "there is no mark image yet" },
        { "mark of another size", "dig out the picture again" },
        { "128 colours", "at most 127" },
        { "no colours", "has no colour" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void ABadExportIsRefusedBeforeAnythingIsWritten(string fault, string message)
    {
        // Starts from a set of inputs that is valid throughout; the switch then spoils a single
        // one, so the message can only come from that fault.
        using var host = new HeadlessHost();
        var colour = Image("a.png", 8, 8);
        var lines = Image("b.png", 8, 8);
        var text = Path.Combine(DataFolder, "c.png");
        File.WriteAllText(text, "not an image at all");
        Texture2D? mark = Mark(8, 8);
        var colours = 3;
        switch (fault)
        {
            case "no colour": colour = null!; break;
            case "missing colour": colour = Path.Combine(DataFolder, "gone.png"); break;
            case "text as png": colour = text; break;
            case "no line art": lines = ""; break;
            case "sizes differ": lines = Image("d.png", 8, 9); break;
            case "no mark": mark = null; break;
            case "mark of another size": mark = Mark(4, 4); break;
            case "128 colours": colours = 128; break;
            case "no colours": colours = 0; break;
        }
        var folder = Path.Combine(DataFolder, "export");

        var e = Assert.Throws<AuthoringInputException>(() => AuthoringExport.Export(folder, colour, lines, mark, colours));

        Assert.Contains(message, e.Message, StringComparison.Ordinal);
        // The target folder did not exist before the call, so its absence shows that the refusal
        // came before any folder or file was created.
        Assert.False(Directory.Exists(folder));
    }

    /// <summary>
    /// Names come from the detected format: a JPEG called photo.png becomes color.jpg and a PNG
    /// called lines.pdf becomes mask.png. The first call also passes 127 colours, the highest count
    /// accepted, and a target whose parent folder is missing.
    /// </summary>
    [Fact]
    public void TheFilesAreNamedByTheirRealTypeAndASecondExportReplacesTheFirst()
    {
        using var host = new HeadlessHost();
        var jpegNamedPng = Image("photo.png", 8, 8, ImageFileFormat.Jpeg);
        var lines = Image("lines.pdf", 8, 8);
        var folder = Path.Combine(DataFolder, "a", "b");

        var written = AuthoringExport.Export(folder, jpegNamedPng, lines, Mark(8, 8), 127);

        Assert.Equal(new[] { "color.jpg", "mask.png", "mark.png" }, written.Select(Path.GetFileName));
        Assert.True(ImageCodec.TryReadInfo(File.ReadAllBytes(Path.Combine(folder, "mark.png")), out var info));
        Assert.Equal((ImageFileFormat.Png, 8, 8), (info.Format, info.Width, info.Height));

        var webp = Image("again.webp", 8, 8, ImageFileFormat.WebP);
        // The colour image now has another type, so its file gets another name. The old color.jpg
        // must be removed, or the folder would hold two colour images.
        AuthoringExport.Export(folder, webp, lines, Mark(8, 8), 1);
        Assert.Equal(new[] { "color.webp", "mark.png", "mask.png" }, Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        // Equal bytes show that the source is copied as it is and not encoded again, which could
        // alter a lossy image.
        Assert.Equal(File.ReadAllBytes(webp), File.ReadAllBytes(Path.Combine(folder, "color.webp")));
    }
}

public sealed class FileBrowserTests : FrameworkTest
{
    /// <summary>
    /// Null, blank and missing paths all fall back to the user's home folder, while a path to a
    /// file opens the folder that holds it.
    /// </summary>
    [Fact]
    public void AnEmptyOrMissingStartOpensTheHomeFolderNeverTheRoot()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        foreach (var start in new[] { null, "", "   ", "/no/such/folder/at/all" })
        {
            var folder = FileBrowserModel.StartFolder(start);
            Assert.NotEqual(Path.GetPathRoot(folder), folder);
            // The exact folder is compared only where the home folder exists, as some build
            // accounts have none.
            if (Directory.Exists(home)) Assert.Equal(home, folder);
        }
        var file = Path.Combine(DataFolder, "x.png");
        File.WriteAllText(file, "x");
        Assert.Equal(DataFolder, FileBrowserModel.StartFolder(file));
    }

    /// <summary>
    /// Folders come before files, so zeta precedes b.png, and a.txt is dropped by the filter.
    /// Folder mode lists no files at all.
    /// </summary>
    [Fact]
    public void TheListShowsFoldersFirstAndOnlyFilteredFilesInFileMode()
    {
        Directory.CreateDirectory(Path.Combine(DataFolder, "zeta"));
        Directory.CreateDirectory(Path.Combine(DataFolder, "Alpha"));
        File.WriteAllText(Path.Combine(DataFolder, "b.png"), "");
        File.WriteAllText(Path.Combine(DataFolder, "a.txt"), "");

        var files = new Tintaro.Engine.UI.FileBrowserModel(Tintaro.Engine.UI.FileBrowserMode.File, DataFolder, new[] { ".png" });
        Assert.Equal(new[] { "Alpha", "zeta", "b.png" }, files.Entries.Select(e => e.Name));
        var folders = new Tintaro.Engine.UI.FileBrowserModel(Tintaro.Engine.UI.FileBrowserMode.Folder, DataFolder);
        Assert.Equal(new[] { "Alpha", "zeta" }, folders.Entries.Select(e => e.Name));

        Assert.True(folders.Open(Path.Combine(DataFolder, "zeta")));
        Assert.True(folders.Up());
        Assert.Equal(DataFolder, folders.Current);
        // A failed Open returns false and must leave Current alone, so the browser keeps showing a
        // folder that exists.
        Assert.False(folders.Open(Path.Combine(DataFolder, "nothing")));
        Assert.Equal(DataFolder, folders.Current);
    }

    /// <summary>
    /// Follows a cancel through both ends: the dialog completes with null, and the loader turns
    /// that null into a cancellation before it has set up any picture data.
    /// </summary>
    [Fact]
    public void ACancelledDialogGivesNoPathAndTheLoaderStopsWithoutReading()
    {
        using var host = new HeadlessHost();
        var dialog = Tintaro.Engine.UI.FileBrowser.OpenAsync("pick", "", Tintaro.Engine.UI.FileBrowserMode.Folder, "Load");
        host.Step(2);
        Tintaro.Engine.UI.FileBrowser.Current!.Cancel();
        Assert.Null(host.RunUntilComplete(dialog));

        // Answers null at once, as a cancelled dialog would, so the loader can be tested without
        // opening the browser window.
        LevelLocalLoaderManager.FolderDialog = (_, _) => Task.FromResult<string?>(null);
        var loader = new GameObject("session").AddComponent<LevelLocalLoaderManager>();
        var e = Record.Exception(() => host.RunUntilComplete(loader.PrepareDataAsync(null, default)));
        // IsType demands this exact class, so a derived TaskCanceledException would fail here.
        Assert.IsType<OperationCanceledException>(e);
        Assert.False(loader.PrepareDataFinished);
        Assert.Null(PaintModel.Instance.markTex);
    }
}
