/*
 * Exercises the disk cleaning in ResourceManager: pruning package folders and image caches by age,
 * clearing scratch folders, and a few file helpers. The Make helpers fill a cache folder with
 * numbered entries whose creation times rise with the number, a test runs a cleaning call, and
 * Remaining reads back the surviving numbers. Because number and age agree, the survivors can
 * often be written as a plain range.
 */
using System.Globalization;
using Tintaro.Engine;
using Tintaro.Engine.Hosting;
using Tintaro.Engine.Tasks;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Framework;
using Tintaro.Game.Tests.Framework;

namespace Tintaro.Game.Tests.Pictures;

public sealed class ResourcesCleanupTests : FrameworkTest
{
    private static readonly DateTime Epoch = new(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    private readonly HeadlessHost _host = new();

    public override void Dispose()
    {
        _host.Dispose();
        base.Dispose();
    }

    private static string Folder(string name) => Path.Combine(Application.PersistentDataPath, name);

    /// <summary>Package folders 1..count, folder i created i minutes after the epoch (so 1 is the oldest).</summary>
    private static void MakeBundles(int count)
    {
        for (var i = 1; i <= count; i++)
        {
            var dir = Path.Combine(Folder("Bundles"), i.ToString(CultureInfo.InvariantCulture));
            Directory.CreateDirectory(dir);
            File.WriteAllText(Path.Combine(dir, "table.json"), "{}");
            Directory.SetCreationTimeUtc(dir, Epoch.AddMinutes(i));
        }
    }

    /// <summary>
    /// Takes files and folders alike: "12.png" and "12" both give 12. The listing has no promised
    /// order, hence the sort. The folder must exist and hold only numeric names, otherwise the
    /// listing or int.Parse throws.
    /// </summary>
    private static int[] Remaining(string folder) =>
        Directory.GetFileSystemEntries(Folder(folder))
            .Select(p => int.Parse(Path.GetFileNameWithoutExtension(p), CultureInfo.InvariantCulture))
            .OrderBy(i => i).ToArray();

    /// <summary>Image files 1..count of <paramref name="size"/> bytes, file i created i minutes after the epoch, in shuffled order.</summary>
    private static void MakeImages(string folder, int count, int size = 10)
    {
        Directory.CreateDirectory(Folder(folder));
        // 7919 is a prime larger than the counts used here, so the remainders all differ and the
        // order is a fixed shuffle. This keeps the order of writing from standing in for age.
        foreach (var i in Enumerable.Range(1, count).OrderBy(i => (i * 7919) % count))
        {
            var path = Path.Combine(Folder(folder), i.ToString(CultureInfo.InvariantCulture) + ".png");
            File.WriteAllBytes(path, new byte[size]);
            File.SetCreationTimeUtc(path, Epoch.AddMinutes(i));
        }
    }

    /// <summary>
    /// Nine folders stay whole although only five are to remain, so the trigger of ten is separate
    /// from the number kept. At twelve, 12 - 5 = 7 go, leaving 8 to 12.
    /// </summary>
    [Theory]
    [InlineData(9, 5, 0)]
    [InlineData(10, 5, 5)]
    [InlineData(12, 5, 7)]
    [InlineData(10, 10, 0)]
    [InlineData(10, -2, 10)] // a remote value below zero keeps nothing rather than failing
    public void Package_folders_are_pruned_to_the_newest_five_from_ten_on(int folders, int remain, int deleted)
    {
        GameConfig.bundle_del_remain = remain;
        MakeBundles(folders);

        ResourceManager.Instance!.ClearBundle();

        Assert.Equal(Enumerable.Range(deleted + 1, folders - deleted), Remaining("Bundles"));
    }

    [Fact]
    public void The_package_folder_of_a_picture_being_loaded_is_never_pruned()
    {
        MakeBundles(10);
        var manager = ResourceManager.Instance!;
        // Picture 2's package is on its way (the server never answers within the test).
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        using var cancel = new CancellationTokenSource();
        try
        {
            var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
            // Started but not awaited. The check on the next line runs before the host gets a
            // step, so the picture must be marked as loading within the call itself.
            var load = manager.PrepareBundleAsync(2, $"http://127.0.0.1:{port}/p_2.aba", null, cancel.Token);
            Assert.True(manager.IsLoadingBundle(2));

            manager.ClearBundle();

            // The newest five are 6 to 10. Folder 2 stays on top of that number rather than taking
            // a place in it, so 1, 3, 4 and 5 go.
            Assert.Equal(new[] { 2, 6, 7, 8, 9, 10 }, Remaining("Bundles"));
            // Without the cancel, running the load to its end would wait for an answer that never
            // comes.
            cancel.Cancel();
            Assert.IsAssignableFrom<OperationCanceledException>(Record.Exception(() => _host.RunUntilComplete(load)));
        }
        finally
        {
            listener.Stop();
        }
    }

    [Theory]
    [InlineData(1000, 0)]
    [InlineData(1001, 901)]
    public void Catalogue_previews_are_pruned_above_1000_to_the_newest_100(int files, int deleted)
    {
        MakeImages("PreviewImage", files, size: 3);

        // Exactly 1000 files are still within the limit. One more brings the folder down to 100,
        // so 901 files of 3 bytes go and 2703 is freed.
        var freed = ResourceManager.ClearImgs(ClearImgType.PREVIEW_IMAGE, GameConfig.preview_del_count, GameConfig.preview_del_remain);

        Assert.Equal(deleted * 3f, freed);
        Assert.Equal(Enumerable.Range(deleted + 1, files - deleted), Remaining("PreviewImage"));
    }

    [Theory]
    [InlineData(30, 10)]
    [InlineData(15, 0)]
    public void Painted_previews_only_of_finished_pictures_are_pruned_and_never_an_unfinished_ones(int finished, int deleted)
    {
        MakeImages("PreviewImagePainted", 250, size: 7);
        // Every fifth picture is finished, oldest first.
        var finishedIds = Enumerable.Range(1, 250).Where(i => i % 5 == 0).Take(finished).ToList();
        foreach (var id in finishedIds) ServerPlayerPicInfoModel.Instance.SetPicInfoState(id, PlayerPicInfoState.Finished);

        var freed = ResourceManager.ClearImgs(ClearImgType.PAINTED_PREVIEW_IMAGE, GameConfig.color_preview_del_count, GameConfig.color_preview_del_remain);

        Assert.Equal(deleted * 7f, freed);
        // With 30 finished the ids are 5 to 150, and the ten oldest, 5 to 50, go. With 15 finished
        // nothing goes, though the folder holds the same 250 files.
        var expected = Enumerable.Range(1, 250).Except(finishedIds.Take(deleted));
        Assert.Equal(expected, Remaining("PreviewImagePainted"));
    }

    [Fact]
    public void A_painted_preview_not_named_after_a_picture_is_left_alone_without_stopping_the_pass()
    {
        MakeImages("PreviewImagePainted", 201, size: 5);
        File.WriteAllText(Path.Combine(Folder("PreviewImagePainted"), "notes.png"), "x");
        foreach (var id in new[] { 1, 2, 3 }) ServerPlayerPicInfoModel.Instance.SetPicInfoState(id, PlayerPicInfoState.Finished);

        // Only three pictures are finished, yet the limit of 200 is passed, so it is the files in
        // the folder that count against it. The 1 applies to finished pictures: 1 and 2 go, 3
        // stays, and two files of 5 bytes give 10.
        var freed = ResourceManager.ClearImgs(ClearImgType.PAINTED_PREVIEW_IMAGE, 200, 1);

        Assert.Equal(10f, freed);
        // Checked file by file, since Remaining would throw on a name that is not a number.
        Assert.True(File.Exists(Path.Combine(Folder("PreviewImagePainted"), "notes.png")));
        Assert.False(File.Exists(Path.Combine(Folder("PreviewImagePainted"), "1.png")));
        Assert.False(File.Exists(Path.Combine(Folder("PreviewImagePainted"), "2.png")));
        Assert.True(File.Exists(Path.Combine(Folder("PreviewImagePainted"), "3.png")));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(5)]
    [InlineData(99)]
    public void A_kind_outside_the_five_folders_deletes_nothing(int kind)
    {
        MakeImages("PreviewImage", 20);
        // A cast to an enum is not range-checked, so such a value really reaches the method. Limit
        // and remainder are both 0, so neither of them holds deletion back.
        Assert.Equal(0f, ResourceManager.ClearImgs((ClearImgType)kind, 0, 0));
        Assert.Equal(20, Remaining("PreviewImage").Length);
    }

    [Fact]
    public void The_start_up_clean_up_clears_the_scratch_folders_prunes_everything_and_sums_what_it_freed()
    {
        foreach (var scratch in new[] { "ScreenShot", "WaterMark", "FreePreviewImage" })
        {
            Directory.CreateDirectory(Folder(scratch));
            File.WriteAllText(Path.Combine(Folder(scratch), "a.png"), "x");
        }
        MakeBundles(11);
        MakeImages("IconFB", 101, size: 2);          // 21 go
        MakeImages("PreviewImageOther", 41, size: 3); // 21 go
        MakeImages("PreviewFreeColorPainted", 120);   // at the limit: none go

        var freed = ResourceManager.Instance!.ClearDiskCaches();

        // Only the image files count, 42 + 63 = 105 bytes; the scratch files and package folders
        // are deleted too but add nothing.
        Assert.Equal(21 * 2f + 21 * 3f, freed);
        Assert.False(Directory.Exists(Folder("ScreenShot")));
        Assert.False(Directory.Exists(Folder("WaterMark")));
        Assert.False(Directory.Exists(Folder("FreePreviewImage")));
        Assert.Equal(5, Remaining("Bundles").Length);
        Assert.Equal(80, Remaining("IconFB").Length);
        Assert.Equal(20, Remaining("PreviewImageOther").Length);
        Assert.Equal(120, Remaining("PreviewFreeColorPainted").Length);
    }

    [Fact]
    public void File_helpers_copy_and_convert_as_named()
    {
        var origin = Path.Combine(DataFolder, "a.png");
        var target = Path.Combine(DataFolder, "sub", "b.png");
        File.WriteAllText(origin, "one");
        // Despite its name this copies, creating the target's missing folder, and the origin is
        // still there afterwards. The next two calls, with a missing source and with a file onto
        // itself, must leave both files as they are.
        ResourceManager.MoveFile(origin, target);
        ResourceManager.MoveFile(Path.Combine(DataFolder, "missing.png"), target);
        ResourceManager.MoveFile(origin, origin);
        Assert.Equal("one", File.ReadAllText(target));
        Assert.True(File.Exists(origin));

        var pdfs = Path.Combine(Folder("Pdf"), "7");
        Directory.CreateDirectory(pdfs);
        File.WriteAllText(Path.Combine(pdfs, "page.pdf"), "p");
        // Reaches into the numbered subfolder and changes the extension; a single name in the
        // listing means the .pdf is gone.
        ResourceManager.ConvertDirsFiles("Pdf");
        Assert.Equal(new[] { "page.osd" }, Directory.GetFiles(pdfs).Select(Path.GetFileName));

        Assert.True(ResourceManager.IsAddPictureSDk(new[] { "addPictureToGallery", "/x.png", "1" }, "/x.png"));
        Assert.False(ResourceManager.IsAddPictureSDk(new[] { "addPictureToGallery", "/x.png" }, "/x.png"));
        Assert.False(ResourceManager.IsAddPictureSDk(new[] { "addPictureToGallery", "/y.png", "1" }, "/x.png"));
    }

    [Fact]
    public void A_stored_pdf_page_is_copied_plain_into_the_temporary_folder_and_removed_again()
    {
        var plain = Enumerable.Range(0, 300).Select(i => (byte)i).ToArray();
        var stored = (byte[])plain.Clone();
        // The exchange undoes itself, so running it on plain bytes produces the stored form that
        // SaveTempPDF must turn back.
        PictureBytes.Exchange(stored, AppConst.REVERSE_LENGTH);
        var source = Path.Combine(DataFolder, "pages");
        Directory.CreateDirectory(source);
        File.WriteAllBytes(Path.Combine(source, "p1.pf"), stored);

        var folder = _host.RunUntilComplete(ResourceManager.Instance!.SaveTempPDF(source, "9", "p1.pf"));

        Assert.Equal(Application.PersistentDataPath + "/TempPdf/9/", folder);
        Assert.Equal(plain, File.ReadAllBytes(folder + "p1.pdf"));
        ResourceManager.RemoveTempPDF("p1.pf", "9");
        Assert.False(File.Exists(folder + "p1.pdf"));
    }
}
