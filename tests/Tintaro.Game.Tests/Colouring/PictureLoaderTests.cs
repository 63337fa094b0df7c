/*
 * Runs the picture loader end to end: download from a local server, unpacking into a folder,
 * decoding, and filling PaintModel. A test puts a package on the server, makes the picture current
 * with Enter, and starts the load with Load, driven by the host's frames. Failing loads are then
 * handed to ProcessData, which cleans up the folder and model and decides whether an error event
 * is sent. The failure tests check the exception type, toast key, folder, error events and model
 * together, because the kinds of failure differ in exactly these.
 */
using System.IO.Compression;
using System.Text;
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Game.Analytics;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;
using Tintaro.Game.Tests.Pictures;
using static Tintaro.Game.Tests.Colouring.ColouringFixtures;

namespace Tintaro.Game.Tests.Colouring;

/// <summary>The picture loader against a file server on the loopback, with made-up and with sample pictures.</summary>
public sealed class PictureLoaderTests : ResourcesTest
{
    /// <summary>
    /// Added to a fresh game object in the constructor. xUnit creates a new instance of the class
    /// for each test, so no loader state carries over.
    /// </summary>
    private readonly LevelResourceAsyncLoaderManager _loader;
    /// <summary>
    /// One progress log per stage, picked by the index the loader asks for. The failure tests show
    /// slot 0 following the download, slots 1 and 2 the mark and mask, and slot 3 the colour image.
    /// </summary>
    private readonly ProgressLog[] _slots = { new(), new(), new(), new() };

    public PictureLoaderTests()
    {
        _loader = new GameObject("session").AddComponent<LevelResourceAsyncLoaderManager>();
        // Removes the wait at the start of a load so that tests run quickly. The sample-picture
        // test sets a wait again to cover that path.
        _loader.startWaitSeconds = 0f;
    }

    /// <summary>
    /// Makes the picture the current one, as opening it would. CurrentImage must match the item,
    /// because giving up a load deletes the folder of the current picture.
    /// </summary>
    private ResourcesItem Enter(int id)
    {
        var item = new ResourcesItem { id = id, mask = new Mask { aba = PackageUrl(id) } };
        CurrentImage.id = id;
        CurrentImage.resItem = item;
        return item;
    }

    private Task Load(ResourcesItem item, CancellationToken cancel = default) => _loader.LoadAsync(item, i => _slots[i], cancel);

    /// <summary>
    /// Counts analytics events by their full name, which ends in the picture id, so an error
    /// reported for another picture does not count.
    /// </summary>
    private static int ErrorEvents(int id) =>
        StatisticManager.Sent.Count(e => e.Service == "ga" && e.Name == LevelResourceAsyncLoaderManager.LoadPicErrorEvent + id);

    /// <summary>A made-up picture whose table matches its mark: 16 regions of colours 1..5.</summary>
    private static (string, byte[])[] MadeUpEntries(byte[]? color = null, byte[]? mark = null, string? table = null)
    {
        // The image entries go through Stored, the table is plain UTF-8 text. The table stays last
        // because a test takes the first three entries to get a package without it. Five colours
        // of 16 regions give the total of 80 that the tests expect.
        var p = MakePicture(size: 32);
        // MakePicture's mark: region r has colour 1 + r % 5 and region index r; give every colour 16 regions.
        return new[]
        {
            ("mark", Stored(mark ?? p.Mark)),
            ("color", Stored(color ?? p.Color)),
            ("mask", Stored(p.Mask)),
            ("table", Encoding.UTF8.GetBytes(table ?? TableJson(new[] { 16, 16, 16, 16, 16 }, firstNumber: 0))),
        };
    }

    /// <summary>Runs a load that must fail, then the session's clean-up, and hands back the failure.</summary>
    private Exception FailingLoad(ResourcesItem item, CancellationToken cancel = default)
    {
        // Two steps, as in a session: the load throws, then ProcessData does the clean-up.
        // Assertions about the folder, the events or the emptied model hold only after the second
        // step.
        var e = RunFailing(Load(item, cancel));
        _loader.ProcessData(e);
        return e;
    }

    private static string RepoFile(string relative)
    {
        // Climbs from the test's output folder towards the root. A folder is accepted only if it
        // holds both content/manifest.json and the wanted file, so a stray file of the same name
        // higher or lower is not taken. Reaching the root throws.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, relative);
            if (File.Exists(Path.Combine(dir.FullName, "content", "manifest.json")) && File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException("sample content not found", relative);
    }

    // ---- success ---------------------------------------------------------------------------------------

    [Theory]
    [InlineData(1008)]
    [InlineData(1003)]
    public void A_sample_picture_loads_into_the_model_and_takes_fills(int id)
    {
        var package = File.ReadAllBytes(RepoFile($"content/bundles/p_{id}.aba"));
        Server.Put(PackagePath(id), package);
        // Sizes and table are read straight from the package, without the loader, so the
        // expectations do not depend on the code under test.
        var (markSize, colorSize, table) = Facts(package);
        var item = Enter(id);
        _loader.startWaitSeconds = 0.5f;

        // The first visit goes through PrepareDataAsync, which takes the picture from CurrentImage
        // and has to download it. The request count of 1 after both visits shows that the second
        // one used the files on disk.
        Run(_loader.PrepareDataAsync(null, default));
        Run(Load(item)); // the second visit reads from disk

        var model = PaintModel.Instance;
        Assert.Equal(1, Server.RequestCount(PackagePath(id)));
        Assert.Equal(markSize, (model.markTex!.Width, model.markTex.Height));
        Assert.Equal(TextureFormat.RGB24, model.markTex.Format);
        Assert.Equal(FilterMode.Point, model.markTex.FilterMode);
        Assert.Equal(colorSize, (model.colorTex!.Width, model.colorTex.Height));
        Assert.Equal(colorSize, (model.maskTex!.Width, model.maskTex.Height));
        // The quad follows the colour image, whose size may differ from that of the mark.
        Assert.Equal(colorSize, model.quadSize.Value);
        Assert.Equal(table.CountRegions(), model.totalCellCount);
        Assert.Equal(table.roomList.Count, model.saveTable.roomStateList.Count);
        Assert.Equal(table.roomList.Count, model.paintingData.colorCellInfos.Count);
        Assert.Equal(id, model.saveData!.picID);
        Assert.Equal(0, model.FilledRegionCount);
        Assert.False(model.IsFinish);
        Assert.All(_slots, s => Assert.Equal(1f, s.Values[^1]));
        if (id == 1003)
        {
            Assert.Equal((2048, 2048), colorSize);
            Assert.True(model.totalCellCount > 1000);
        }

        // Every region's label centre reads its own pair from the mark image, so fills land where they should.
        var hits = 0;
        foreach (var colour in model.paintingData.colorCellInfos)
            foreach (var region in colour.colorNumberInfos)
                if (model.GetMarkPair(region.center.x, region.center.y) == (region.num, region.roomIndex)) hits++;
        Assert.True(hits > model.totalCellCount / 2, $"{hits} of {model.totalCellCount} label centres lie in their region");

        // A bucket fill returns how many regions it filled. Nothing was filled before, so it must
        // equal the colour's total.
        var first = model.paintingData.colorCellInfos[0];
        Assert.Equal(first.totalCount, model.AddBucketSave(first.num));
        Assert.True(model.saveTable.IsFinish(first.num));
        // This pass includes the regions the bucket has just filled. The saved list still ends at
        // exactly one entry per region, so saving a region twice must not add it again.
        foreach (var colour in model.paintingData.colorCellInfos)
            foreach (var region in colour.colorNumberInfos)
                model.AddNewSave((region.num, region.roomIndex));
        Assert.True(model.IsFinish);
        Assert.Equal(model.totalCellCount, model.saveData.posList.Count);
    }

    private static ((int, int) mark, (int, int) color, ColorTable table) Facts(byte[] package)
    {
        using var zip = new ZipArchive(new MemoryStream(package));
        // Copies the entry into an array because the exchange below changes bytes in place and
        // needs the whole content.
        byte[] Entry(string name)
        {
            using var s = zip.GetEntry(name)!.Open();
            using var m = new MemoryStream();
            s.CopyTo(m);
            return m.ToArray();
        }
        (int, int) Size(string name)
        {
            var bytes = Entry(name);
            // Must precede reading the header: the packaged image bytes are stored exchanged, and
            // the codec recognises them only after this call. The table entry is plain text and
            // skips it.
            PictureBytes.Exchange(bytes, AppConst.REVERSE_LENGTH);
            Assert.True(ImageCodec.TryReadInfo(bytes, out var info));
            return (info.Width, info.Height);
        }
        return (Size("mark"), Size("color"), ColorTable.FromJson(Encoding.UTF8.GetString(Entry("table")))!);
    }

    [Fact]
    public void A_folder_missing_its_table_is_fetched_again_and_a_leftover_package_does_not_matter()
    {
        Server.Put(PackagePath(61), Zip(MadeUpEntries()));
        var item = Enter(61);
        // The folder exists but holds only three of the four files, each with a single junk byte.
        // It must count as not downloaded, so the loader fetches the package and replaces them.
        Directory.CreateDirectory(FolderOf(61));
        foreach (var name in new[] { "color.pf", "mask.pf", "mark.pg" }) File.WriteAllBytes(Path.Combine(FolderOf(61), name), new byte[] { 1 });

        Run(Load(item));
        Assert.Equal(1, Server.RequestCount(PackagePath(61)));
        Assert.Equal(80, PaintModel.Instance.totalCellCount);

        // Now the four files are complete and a junk package lies beside them. The request count
        // stays at 1, and the junk is not unpacked over the good files.
        File.WriteAllBytes(Path.Combine(FolderOf(61), "p_61.aba"), new byte[] { 7 });
        Run(Load(item));
        Assert.Equal(1, Server.RequestCount(PackagePath(61)));
        Assert.Equal(80, PaintModel.Instance.totalCellCount);
    }

    [Fact]
    public void Colour_and_mask_arrive_at_half_size_on_a_small_phone_while_the_mark_keeps_its_size()
    {
        Server.Put(PackagePath(62), Zip(MadeUpEntries()));
        // Has to be set before the load, which uses it while decoding: 32 × 0.5 = 16 for colour
        // and mask. The mark stays at 32 because its pixels hold numbers, which scaling could
        // blend into others.
        PaintModel.Instance.halfPara = 0.5f;

        Run(Load(Enter(62)));

        var model = PaintModel.Instance;
        Assert.Equal((32, 32), (model.markTex!.Width, model.markTex.Height));
        Assert.Equal((16, 16), (model.colorTex!.Width, model.colorTex.Height));
        Assert.Equal((16, 16), (model.maskTex!.Width, model.maskTex.Height));
        Assert.Equal((16, 16), model.quadSize.Value);
    }

    // ---- failures --------------------------------------------------------------------------------------

    [Fact]
    public void A_failed_download_is_the_time_out_kind_and_leaves_no_folder()
    {
        // A server error ends in an InvalidOperationException, shown as a time-out. The download's
        // progress goes back to 0, and no error event is sent because the picture itself is not at
        // fault.
        Server.AnswerStatus(PackagePath(71), 500);

        var e = FailingLoad(Enter(71));

        Assert.IsAssignableFrom<InvalidOperationException>(e);
        Assert.Equal("LoadingView.TimeOut", LevelResourceAsyncLoaderManager.FailureToastKey(e));
        Assert.False(Directory.Exists(FolderOf(71)));
        Assert.Equal(0f, _slots[0].Values[^1]);
        Assert.Equal(0, ErrorEvents(71));
        Assert.Null(PaintModel.Instance.table);
    }

    [Fact]
    public void A_package_of_three_files_is_the_picture_error_kind_and_leaves_no_folder()
    {
        // The first three entries leave out the table. The archive opens normally, so this covers
        // the check on its contents, not on its format.
        Server.Put(PackagePath(72), Zip(MadeUpEntries().Take(3).ToArray()));

        var e = FailingLoad(Enter(72));

        Assert.IsType<DownLoadPicException>(e);
        Assert.Equal("LoadingView.PicError", LevelResourceAsyncLoaderManager.FailureToastKey(e));
        Assert.False(Directory.Exists(FolderOf(72)));
        Assert.Equal(0, ErrorEvents(72));
    }

    [Fact]
    public void A_package_that_is_no_archive_is_the_picture_error_kind()
    {
        // Here opening the archive already fails, which gives another exception type than a
        // missing entry but the same toast.
        Server.Put(PackagePath(73), Encoding.UTF8.GetBytes("this is not a zip"));
        var e = FailingLoad(Enter(73));
        Assert.IsType<CorruptPackageException>(e);
        Assert.Equal("LoadingView.PicError", LevelResourceAsyncLoaderManager.FailureToastKey(e));
        Assert.False(Directory.Exists(FolderOf(73)));
    }

    [Fact]
    public void A_corrupt_colour_image_fails_after_mark_and_mask_deletes_the_folder_and_reports_the_picture()
    {
        // These bytes are no image, but the package is complete, so download and unpacking succeed
        // and the failure comes only at the colour decode.
        var broken = Enumerable.Repeat((byte)0x5A, 4096).ToArray();
        Server.Put(PackagePath(74), Zip(MadeUpEntries(color: broken)));

        var e = FailingLoad(Enter(74));

        Assert.IsType<InvalidDataException>(e);
        Assert.StartsWith("Webp Load Error : ", e.Message);
        // A null key means that the player sees no toast. Such a failure is reported through one
        // error event instead.
        Assert.Null(LevelResourceAsyncLoaderManager.FailureToastKey(e));
        Assert.False(Directory.Exists(FolderOf(74)));
        Assert.Equal(1, ErrorEvents(74));
        Assert.Equal(1f, _slots[1].Values[^1]);
        Assert.Equal(1f, _slots[2].Values[^1]);
        // The colour slot never received a value, while mark and mask had reached 1. The model
        // must still end up without the mark that had already loaded.
        Assert.Empty(_slots[3].Values);
        var model = PaintModel.Instance;
        Assert.Null(model.table);
        Assert.Null(model.colorTex);
        Assert.Null(model.markTex);
    }

    [Theory]
    [InlineData("mark")]
    [InlineData("table")]
    public void A_broken_mark_image_or_table_fails_quietly_but_reports_the_picture(string broken)
    {
        // Both variants unpack without trouble and fail later: one when the mark is decoded, the
        // other when the cut-off JSON is parsed. They must end in the same state.
        var entries = broken == "mark"
            ? MadeUpEntries(mark: Enumerable.Repeat((byte)0x5A, 4096).ToArray())
            : MadeUpEntries(table: "{\"roomList\":[{\"num\":");
        Server.Put(PackagePath(75), Zip(entries));

        var e = FailingLoad(Enter(75));

        Assert.Null(LevelResourceAsyncLoaderManager.FailureToastKey(e));
        Assert.False(Directory.Exists(FolderOf(75)));
        Assert.Equal(1, ErrorEvents(75));
        Assert.Null(PaintModel.Instance.table);
        Assert.Null(PaintModel.Instance.colorTex);
    }

    [Fact]
    public void Cancelling_during_the_download_deletes_the_folder_and_the_next_visit_downloads_again()
    {
        Server.Put(PackagePath(76), Zip(MadeUpEntries()));
        // The hold must be in place before the load starts, otherwise the small package could
        // arrive complete before the cancellation.
        Server.Hold(PackagePath(76));
        Server.TrickleBytes = 256; // the first piece goes out, the rest waits for the release
        var item = Enter(76);
        using var cts = new CancellationTokenSource();

        var load = Load(item, cts.Token);
        // The request is on its way on the pool; wait for it in real time, pumping frames meanwhile.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // Frames have to be stepped here because nobody is awaiting the load yet. The ten-second
        // deadline turns a request that never comes into a failed assertion instead of a hang.
        while (Server.RequestCount(PackagePath(76)) == 0 && DateTime.UtcNow < deadline)
        {
            Host.Step(1);
            Thread.Sleep(2);
        }
        Assert.Equal(1, Server.RequestCount(PackagePath(76)));
        // The folder is already there during the download, so a cancelled load has something to
        // clean up.
        Assert.True(Directory.Exists(FolderOf(76)));
        cts.Cancel();
        // Follows the order of a player leaving: cancel, raise the quit event, then let the load
        // end and process its failure. The server is released only afterwards, so the download
        // cannot complete in between.
        EventManager.OnQuitGameWhenLoading.Invoke();
        var e = RunFailing(load);
        _loader.ProcessData(e);
        Server.Release(PackagePath(76));

        // Accepts derived types, since a cancelled task commonly throws TaskCanceledException.
        // Cancelling is neither shown nor reported.
        Assert.IsAssignableFrom<OperationCanceledException>(e);
        Assert.Null(LevelResourceAsyncLoaderManager.FailureToastKey(e));
        Assert.False(Directory.Exists(FolderOf(76)));
        Assert.Equal(0, ErrorEvents(76));

        Run(Load(item));
        // One request from the cancelled visit and one from this one: the partial download was not
        // reused.
        Assert.Equal(2, Server.RequestCount(PackagePath(76)));
        Assert.Equal(80, PaintModel.Instance.totalCellCount);
    }

    [Fact]
    public void Cancelling_while_images_decode_leaves_an_empty_model_and_sends_no_report()
    {
        Server.Put(PackagePath(77), Zip(MadeUpEntries()));
        var item = Enter(77);
        // The first load only puts the files on disk. The model is then cleared, so that a table
        // found at the end could only come from the cancelled load.
        Run(Load(item));
        PaintModel.Instance.ClearData();
        using var cts = new CancellationTokenSource();

        var load = Load(item, cts.Token); // the files are there: the decodes start at once
        cts.Cancel();
        var e = RunFailing(load);
        _loader.ProcessData(e);

        Assert.IsAssignableFrom<OperationCanceledException>(e);
        // Cancelling deletes even a complete folder, so the next visit has to download the picture
        // again.
        Assert.False(Directory.Exists(FolderOf(77)));
        Assert.Equal(0, ErrorEvents(77));
        Assert.Null(PaintModel.Instance.table);
    }

    [Fact]
    public void Giving_up_a_load_deletes_the_folder_while_the_loader_is_enabled()
    {
        Enter(78);
        Directory.CreateDirectory(FolderOf(78));
        // No load is running here. The event handler alone deletes the folder of the current
        // picture.
        EventManager.OnQuitGameWhenLoading.Invoke();
        Assert.False(Directory.Exists(FolderOf(78)));

        // A disabled loader no longer reacts to the quit event, so the folder created again stays.
        _loader.Enabled = false;
        Directory.CreateDirectory(FolderOf(78));
        EventManager.OnQuitGameWhenLoading.Invoke();
        Assert.True(Directory.Exists(FolderOf(78)));
    }

    [Fact]
    public void A_folder_counts_as_downloaded_only_with_all_four_files()
    {
        var folder = Path.Combine(DataFolder, "pic");
        Directory.CreateDirectory(folder);
        foreach (var name in new[] { "color.pf", "mask.pf", "mark.pg" }) File.WriteAllText(Path.Combine(folder, name), "x");
        Assert.False(LevelResourceAsyncLoaderManager.HasDownLoad(folder));
        File.WriteAllText(Path.Combine(folder, "table.json"), "{}");
        // An extra file does not matter: the check looks for the four expected names, not for a
        // file count.
        File.WriteAllText(Path.Combine(folder, "other"), "x");
        Assert.True(LevelResourceAsyncLoaderManager.HasDownLoad(folder));
        LevelResourceAsyncLoaderManager.DeleteAllImage(folder);
        Assert.False(Directory.Exists(folder));
        // The folder is already gone, and deleting it again must not throw.
        LevelResourceAsyncLoaderManager.DeleteAllImage(folder);
    }
}
