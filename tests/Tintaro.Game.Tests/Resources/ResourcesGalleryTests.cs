/*
 * Tests saving a picture to the gallery and opening it as wallpaper, from ResourceManager through
 * the PaintPluginManager bridge to a gallery plugin and back. A test that saves first sets the
 * static PaintPluginManager.Plugin: the desktop plugin, which writes real files, a scripted one
 * that answers on command, or null. Answers arrive on another thread and wait in the bridge's
 * queue until a frame of the headless host runs them on the main thread, so a test must step the
 * host, or run it until the task ends, before looking at the result.
 */
using System.Diagnostics;
using Tintaro.Engine;
using Tintaro.Engine.Hosting;
using Tintaro.Engine.Tasks;
using Tintaro.Game.Framework;
using Tintaro.Game.Tests.Framework;
using Tintaro.Platform.Gallery;

namespace Tintaro.Game.Tests.Pictures;

public sealed class ResourcesGalleryTests : FrameworkTest
{
    private readonly HeadlessHost _host = new();
    private readonly string _pictures;
    private readonly string _image;

    public ResourcesGalleryTests()
    {
        // Set here and not in field initializers, because those run before the base constructor.
        // The pictures folder is only named, not created, so the plugin has to make it.
        _pictures = Path.Combine(DataFolder, "Pictures", "Tintaro");
        _image = Path.Combine(DataFolder, "finished 12.png");
        File.WriteAllBytes(_image, Enumerable.Range(0, 5000).Select(i => (byte)(i * 13)).ToArray());
    }

    public override void Dispose()
    {
        _host.Dispose();
        base.Dispose();
    }

    /// <summary>Records the threads the answers arrive on, then passes them to the bridge's listener.</summary>
    private sealed class WatchedPlugin : INativeGalleryPlugin
    {
        private readonly INativeGalleryPlugin _inner;
        private IAsyncCallbackListener? _listener;

        public WatchedPlugin(INativeGalleryPlugin inner) => _inner = inner;

        public List<int> AnswerThreads { get; } = new();

        /// <summary>
        /// Keeps the real listener and hands the inner plugin a Relay instead, so answers pass
        /// through this class on their way to the bridge.
        /// </summary>
        public void SetMessageListener(IAsyncCallbackListener listener)
        {
            _listener = listener;
            _inner.SetMessageListener(new Relay(this));
        }

        public void AddPictureToGalleryAsync(string filePath) => _inner.AddPictureToGalleryAsync(filePath);

        public bool StartWallPaperSetting(string imagePath) => _inner.StartWallPaperSetting(imagePath);

        private sealed class Relay : IAsyncCallbackListener
        {
            private readonly WatchedPlugin _owner;
            public Relay(WatchedPlugin owner) => _owner = owner;

            public void onResult(string action, string json, int errorCode, string errorMessage)
            {
                // Recorded before the answer is passed on, so by the time a save has ended its
                // thread is already in the list. The lock is there because answers can come from
                // different threads.
                lock (_owner.AnswerThreads) _owner.AnswerThreads.Add(Environment.CurrentManagedThreadId);
                _owner._listener!.onResult(action, json, errorCode, errorMessage);
            }
        }
    }

    /// <summary>A plugin that answers only when the test says so, from a thread of its own.</summary>
    private sealed class ScriptedPlugin : INativeGalleryPlugin
    {
        public IAsyncCallbackListener? Listener { get; private set; }
        public List<string> Asked { get; } = new();

        public void SetMessageListener(IAsyncCallbackListener listener) => Listener = listener;

        public void AddPictureToGalleryAsync(string filePath) => Asked.Add(filePath);

        public bool StartWallPaperSetting(string imagePath) => false;

        /// <summary>
        /// Join makes the call return only after the answers have been handed over, in the order
        /// given, so a test can check the queue at once without racing the thread.
        /// </summary>
        public void AnswerFromAnotherThread(params (string json, int code)[] answers)
        {
            var t = new Thread(() =>
            {
                foreach (var (json, code) in answers) Listener!.onResult(GalleryActions.AddPictureToGallery, json, code, "");
            });
            t.Start();
            t.Join();
        }
    }

    private static string Answer(string path, string result) => JsonGraph.Serialize(new Dictionary<string, string> { ["filePath"] = path, ["result"] = result });

    [Fact]
    public void Saving_copies_the_image_into_the_pictures_folder_off_the_main_thread_and_answers_on_it()
    {
        var watched = new WatchedPlugin(new DesktopGalleryPlugin(_pictures));
        PaintPluginManager.Plugin = watched;
        var mainThread = Environment.CurrentManagedThreadId;

        _host.RunUntilComplete(ResourceManager.Instance!.AddPictureToGalleryAsync(_image));
        _host.RunUntilComplete(ResourceManager.Instance!.AddPictureToGalleryAsync(_image));

        Assert.Equal(File.ReadAllBytes(_image), File.ReadAllBytes(Path.Combine(_pictures, "finished 12.png")));
        // A second save of the same image keeps the first.
        Assert.Equal(File.ReadAllBytes(_image), File.ReadAllBytes(Path.Combine(_pictures, "finished 12 (2).png")));
        Assert.Equal(2, Directory.GetFiles(_pictures).Length);
        Assert.Equal(2, watched.AnswerThreads.Count);
        Assert.DoesNotContain(mainThread, watched.AnswerThreads);
        Assert.Equal(0, PaintPluginManager.INSTANCE!.WaitingCount);
    }

    [Fact]
    public void Saving_into_a_folder_that_cannot_be_written_reports_failure()
    {
        // A plain file where the folder should be: no user, not even root, can make a folder inside it.
        var blocker = Path.Combine(DataFolder, "not-a-folder");
        File.WriteAllText(blocker, "x");
        PaintPluginManager.Plugin = new DesktopGalleryPlugin(Path.Combine(blocker, "Tintaro"));

        var e = Record.Exception(() => _host.RunUntilComplete(ResourceManager.Instance!.AddPictureToGalleryAsync(_image)));

        // A failed save shows as a cancelled task, so the caller sees this exception and not the
        // file system's own error.
        Assert.IsAssignableFrom<OperationCanceledException>(e);
        Assert.True(File.Exists(blocker));
    }

    [Fact]
    public void Saving_a_missing_image_reports_failure_and_writes_nothing()
    {
        PaintPluginManager.Plugin = new DesktopGalleryPlugin(_pictures);

        var e = Record.Exception(() => _host.RunUntilComplete(ResourceManager.Instance!.AddPictureToGalleryAsync(Path.Combine(DataFolder, "gone.png"))));

        Assert.IsAssignableFrom<OperationCanceledException>(e);
        // The folder may never have been made, and GetFiles would throw on it, so existence is
        // tested first; a missing or an empty folder both pass.
        Assert.False(Directory.Exists(_pictures) && Directory.GetFiles(_pictures).Length > 0);
    }

    [Fact]
    public void Without_a_gallery_the_save_fails_at_once_instead_of_waiting_for_ever()
    {
        PaintPluginManager.Plugin = null;

        var task = ResourceManager.Instance!.AddPictureToGalleryAsync(_image);

        // Checked without a host step: the task must already be cancelled when the call returns,
        // since no answer would ever come to end it.
        Assert.True(task.IsCanceled);
        Assert.False(PaintPluginManager.INSTANCE!.StartWallPaperSetting(_image));
    }

    [Fact]
    public void Answers_run_on_the_main_thread_in_arrival_order_in_the_next_frame_each_for_its_own_save()
    {
        var plugin = new ScriptedPlugin();
        PaintPluginManager.Plugin = plugin;
        var bridge = PaintPluginManager.EnsureInstance()!;
        var ran = new List<(string path, bool success, bool onMain)>();
        // The prefix marks which callback ran and the path which answer it got, so a mix-up would
        // show as "a:/b.png".
        bridge.addPictureToGalleryAsync("/a.png", r => ran.Add(("a:" + r.GetFilePath(), r.IsSuccess(), EngineLoop.IsMainThread)));
        bridge.addPictureToGalleryAsync("/b.png", r => ran.Add(("b:" + r.GetFilePath(), r.IsSuccess(), EngineLoop.IsMainThread)));

        plugin.AnswerFromAnotherThread((Answer("/b.png", "true"), 0), (Answer("/a.png", "0"), 1));
        Assert.Empty(ran);
        Assert.Equal(2, bridge.QueuedCount);
        _host.Step();

        Assert.Equal(new[] { ("b:/b.png", true, true), ("a:/a.png", false, true) }, ran);
        Assert.Equal(0, bridge.QueuedCount);
    }

    [Fact]
    public void A_waiting_save_ends_as_a_failure_on_an_answer_about_another_file_or_a_failed_one()
    {
        var plugin = new ScriptedPlugin();
        PaintPluginManager.Plugin = plugin;
        var manager = ResourceManager.Instance!;
        var first = manager.AddPictureToGalleryAsync("/a.png");
        var second = manager.AddPictureToGalleryAsync("/b.png");
        var third = manager.AddPictureToGalleryAsync("/c.png");

        // /b.png succeeds although /a.png was asked first, so answers are matched by path. No
        // answer names /a.png, so it is one about another file that ends it; /c.png fails by its
        // own answer, result 0 with code 3.
        plugin.AnswerFromAnotherThread((Answer("/b.png", "1"), 0), (Answer("/zzz.png", "1"), 0), (Answer("/c.png", "0"), 3));
        _host.Step();

        Assert.True(second.IsCompletedSuccessfully);
        Assert.True(first.IsCanceled);
        Assert.True(third.IsCanceled);
        Assert.Equal(new[] { "/a.png", "/b.png", "/c.png" }, plugin.Asked);
    }

    [Fact]
    public void Cancelling_a_save_ends_it_and_its_late_answer_is_ignored()
    {
        var plugin = new ScriptedPlugin();
        PaintPluginManager.Plugin = plugin;
        using var cancel = new CancellationTokenSource();
        var save = ResourceManager.Instance!.AddPictureToGalleryAsync("/a.png", cancel.Token);

        cancel.Cancel();
        Assert.True(save.IsCanceled);
        // The answer is still delivered and the step still handles it, but with the save already
        // over it must change nothing.
        plugin.AnswerFromAnotherThread((Answer("/a.png", "1"), 0));
        _host.Step();
        Assert.True(save.IsCanceled);
    }

    [Theory]
    [InlineData("{\"filePath\":\"/p.png\",\"result\":\"1\"}", true, "/p.png")]
    [InlineData("{\"filePath\":\"/p.png\",\"result\":\"true\"}", true, "/p.png")]
    [InlineData("{\"filePath\":\"/p.png\",\"result\":\"True\"}", false, "/p.png")]
    [InlineData("{\"filePath\":\"/p.png\",\"result\":\"0\"}", false, "/p.png")]
    [InlineData("{\"filePath\":\"/p.png\"}", false, "/p.png")]
    [InlineData("not json at all", false, "")]
    [InlineData("[1,2]", false, "")]
    public void A_gallery_answer_is_a_success_only_for_result_1_or_true(string json, bool success, string path)
    {
        // The error code is 0 in each case, so only the JSON decides. The match is exact, which is
        // why "True" fails, and a missing result counts as failure while the path is still read.
        var result = new GalleryResult(GalleryActions.AddPictureToGallery, json, 0, "");

        Assert.Equal(success, result.IsSuccess());
        Assert.Equal(path, result.GetFilePath());
        // An empty path stands for JSON that could not be read as an object, and exactly then a
        // parse message must be in the log.
        Assert.Equal(path.Length == 0, LogLines.Any(l => l.text.StartsWith("ParseMessageCallBack:", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_wallpaper_opens_the_image_with_the_desktop_opener_as_one_argument_without_a_shell()
    {
        var tricky = Path.Combine(DataFolder, "my \"best\" $(picture) & more.png");
        File.WriteAllBytes(tricky, new byte[] { 1 });
        ProcessStartInfo? started = null;
        // The delegate takes the place of starting a process, so the test can inspect the start
        // info without opening anything.
        var plugin = new DesktopGalleryPlugin(_pictures, info => { started = info; return true; });
        PaintPluginManager.Plugin = plugin;

        Assert.True(PaintPluginManager.EnsureInstance()!.StartWallPaperSetting(tricky));

        Assert.NotNull(started);
        Assert.Equal("xdg-open", started!.FileName);
        Assert.False(started.UseShellExecute);
        // ArgumentList passes an entry as one argument and takes care of quoting, so the quotes,
        // spaces, $( ) and & in the name stay literal. Process.Start refuses a start info that
        // fills both ArgumentList and Arguments, hence the check that Arguments is empty.
        Assert.Equal(new[] { tricky }, started.ArgumentList);
        Assert.Equal("", started.Arguments);

        // Cleared so that a null afterwards proves the missing file was turned down before any
        // start.
        started = null;
        Assert.False(plugin.StartWallPaperSetting(Path.Combine(DataFolder, "missing.png")));
        Assert.Null(started);
        // Process.Start throws this exception when the program cannot be found; here it must
        // become a plain false.
        Assert.False(new DesktopGalleryPlugin(_pictures, _ => throw new System.ComponentModel.Win32Exception("no opener")).StartWallPaperSetting(tricky));
    }

    [Fact]
    public void The_bridge_names_its_object_keeps_it_and_shows_the_other_systems_save_answer()
    {
        var toasts = new List<string>();
        PaintPluginManager.ShowTopToast = toasts.Add;
        var bridge = PaintPluginManager.EnsureInstance()!;

        Assert.Equal("PaintPluginManager", bridge.GameObject.Name);
        Assert.Same(bridge, PaintPluginManager.getInstance());
        Assert.Same(bridge, PaintPluginManager.EnsureInstance());

        bridge.OnIosSavePictureCallBack("1");
        bridge.OnIosSavePictureCallBack("0");
        Assert.Equal(new[] { LocalizationManager.Localize("VictoryView.Save"), LocalizationManager.Localize("VictoryView.SaveFailed") }, toasts);
        Assert.Contains(LogLines, l => l.text == "OnIosSavePictureCallBack:1");
        // Only numeric text is understood: "yes" raises the exception rather than counting as a
        // failed save.
        Assert.Throws<FormatException>(() => bridge.OnIosSavePictureCallBack("yes"));
    }
}
