/*
 * Runs the picture package loader against a local file server and checks what ends up on disk
 * after downloads, unpacking, failures, cancelling and simultaneous loads. A test typically builds
 * a picture, zips its entries, puts the package on the server or straight into the picture's
 * folder, then calls the manager and lets Run or RunFailing step the host until the task ends.
 * PrepareBundleAsync goes the whole way from address to unpacked files, while DownloadBundleAsync
 * and LoadBytesFromBundleAsync are called directly to check downloading and unpacking apart.
 */
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.Tasks;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Tests.Pictures;

public sealed class ResourcesPackageTests : ResourcesTest
{
    /// <summary>
    /// Kept in ordinal order because FilesIn sorts its names that way and the comparison is by
    /// position.
    /// </summary>
    private static readonly string[] FourFiles = { "color.pf", "mark.pg", "mask.pf", "table.json" };

    [Fact]
    public void A_package_downloads_with_progress_and_unpacks_to_the_four_files_that_decode_back_to_the_picture()
    {
        // The blue channel is random, so 64 x 64 pixels give about 4,096 bytes that hardly
        // compress. That keeps the package well above the 512 set below, leaving room for progress
        // reports between 0 and 1.
        var picture = MakePicture(size: 64);
        // Extra entries, one named like a path: neither may be written anywhere.
        var entries = Entries(picture).Append(("notes", new byte[] { 1, 2, 3 })).Append(("../../escape", new byte[] { 9 })).ToArray();
        var package = Zip(entries);
        Server.Put(PackagePath(7), package);
        Server.TrickleBytes = 512;
        var item = new ResourcesItem { id = 7, mask = new Mask { aba = PackageUrl(7) } };
        var progress = new ProgressLog();

        Run(Manager.PrepareBundleAsync(item, progress));

        // FilesIn also searches subfolders and would list the .aba file, so equality here shows
        // that the package was removed after unpacking and that "notes" was not written.
        Assert.Equal(FourFiles, FilesIn(7));
        Assert.Equal(Stored(picture.Mark), File.ReadAllBytes(Path.Combine(FolderOf(7), "mark.pg")));
        Assert.Equal(Stored(picture.Color), File.ReadAllBytes(Path.Combine(FolderOf(7), "color.pf")));
        Assert.Equal(Stored(picture.Mask), File.ReadAllBytes(Path.Combine(FolderOf(7), "mask.pf")));
        Assert.Equal(picture.Table, File.ReadAllBytes(Path.Combine(FolderOf(7), "table.json")));
        // Seen from Bundles/7, "../../escape" resolves to the data folder itself; the next line
        // covers a landing one level lower.
        Assert.False(File.Exists(Path.Combine(DataFolder, "escape")));
        Assert.False(File.Exists(Path.Combine(DataFolder, "Bundles", "escape")));

        var values = progress.Values;
        Assert.True(progress.AllOnMainThread);
        Assert.Equal(1f, values[^1]);
        Assert.Contains(values, v => v > 0f && v < 1f);
        // Equal neighbours are accepted; only a real drop, such as 0.5 followed by 0.4, fails.
        for (var i = 1; i < values.Count; i++)
            if (values[i] < values[i - 1]) Assert.Fail($"progress went back at report {i}: {values[i - 1]} then {values[i]}");

        // The stored images read back as the plain picture.
        var color = Run(Manager.Webp2TexAsync(Path.Combine(FolderOf(7), "color.pf"), 1f));
        // Both WebP images are encoded lossless, which is why an exact pixel comparison can hold.
        Assert.Equal(picture.ColorPixels, PixelsOf(color));
        // The size and RGB24 must match how the mark was made: 64 x 64 pixels of three bytes are
        // the 12,288 bytes compared below.
        var mark = Run(Manager.LoadImageFromFolderAsync(Path.Combine(FolderOf(7), "mark.pg"), 64, 64, true, default, TextureFormat.RGB24));
        Assert.NotNull(mark);
        Assert.Equal(picture.MarkPixels, PixelsOf(mark!));

        // A second load finds the four files and asks nothing.
        var before = Server.Requests.Count;
        Run(Manager.PrepareBundleAsync(item));
        Assert.Equal(before, Server.Requests.Count);
    }

    /// <summary>
    /// The names are matched by the switch in the test below. A name without a case there would run
    /// with nothing set up on the server, so add both together.
    /// </summary>
    public static TheoryData<string, Type> FailureKinds => new()
    {
        { "http-status", typeof(PackageDownloadException) },
        { "cut-off", typeof(PackageDownloadException) },
        { "three-assets", typeof(DownLoadPicException) },
        { "duplicate-instead-of-fourth", typeof(DownLoadPicException) },
        { "corrupt", typeof(CorruptPackageException) },
        { "truncated-archive", typeof(CorruptPackageException) },
    };

    [Theory]
    [MemberData(nameof(FailureKinds))]
    public void Each_failure_keeps_its_own_kind_and_leaves_no_picture_folder(string fault, Type kind)
    {
        var picture = MakePicture();
        var entries = Entries(picture);
        var whole = Zip(entries);
        switch (fault)
        {
            case "http-status":
                Server.AnswerStatus(PackagePath(3), 404);
                break;
            case "cut-off":
                Server.Put(PackagePath(3), whole);
                Server.CutShort(PackagePath(3), whole.Length / 2);
                break;
            case "three-assets":
                Server.Put(PackagePath(3), Zip(entries[0], entries[1], entries[2]));
                break;
            // Four entries but only three different names (mark, color, mask, mark), so a loader
            // that merely counted entries would accept it.
            case "duplicate-instead-of-fourth":
                Server.Put(PackagePath(3), Zip(entries[0], entries[1], entries[2], entries[0]));
                break;
            // The bytes run 0, 7, 14, 21 and wrap at 256, so the body arrives whole but does not
            // start like a zip.
            case "corrupt":
                Server.Put(PackagePath(3), Enumerable.Range(0, 5000).Select(i => (byte)(i * 7)).ToArray());
                break;
            // A zip keeps its central directory at the end, so dropping the last third loses it.
            // Unlike "cut-off", the server sends everything it was given, hence the different
            // kind.
            case "truncated-archive":
                // Complete as a download, but the archive itself is cut short.
                Server.Put(PackagePath(3), whole[..(whole.Length * 2 / 3)]);
                break;
        }
        var progress = new ProgressLog();

        var e = RunFailing(Manager.PrepareBundleAsync(3, PackageUrl(3), progress));

        // IsType wants the exact type, so a subclass of the expected exception fails too.
        Assert.IsType(kind, e);
        // The three kinds never pass for one another.
        Assert.Equal(kind == typeof(PackageDownloadException), e is InvalidOperationException);
        Assert.Equal(kind == typeof(DownLoadPicException), e is DownLoadPicException);
        // Cancelling has its own outcome, so a real failure must not look like one to callers that
        // ignore cancellation.
        Assert.False(e is OperationCanceledException);
        if (e is PackageDownloadException download)
        {
            Assert.Contains("HttpError", download.Message);
            Assert.Contains(PackagePath(3), download.Message);
            // After a failed download the last report is 0, so a progress bar falls back instead
            // of stopping part way.
            Assert.Equal(0f, progress.Values[^1]);
            if (fault == "http-status") Assert.Equal(404, download.StatusCode);
        }
        // Removing the folder belongs to PrepareBundleAsync. LoadBytesFromBundleAsync called alone
        // leaves the folder and its files in place after a failure, as the partial package test
        // shows.
        Assert.False(Directory.Exists(FolderOf(3)));
    }

    [Fact]
    public void A_failed_download_leaves_nothing_under_the_package_name_so_the_next_load_fetches_again()
    {
        var picture = MakePicture();
        var whole = Zip(Entries(picture));
        Server.Put(PackagePath(4), whole);
        Server.CutShort(PackagePath(4), 100);

        var e = RunFailing(Manager.DownloadBundleAsync(4, PackageUrl(4)));

        Assert.IsType<PackageDownloadException>(e);
        Assert.False(File.Exists(ResourceManager.BundleFilePath(4)));
        // The listing takes in any file name, so a partial download left under a temporary name
        // would show up here.
        Assert.Empty(FilesIn(4));

        // A limit longer than the package lifts the cut, so the second attempt gets the whole
        // body.
        Server.CutShort(PackagePath(4), int.MaxValue);
        Run(Manager.DownloadBundleAsync(4, PackageUrl(4)));
        // One request for the failure and one for the new load: the loader neither retried by
        // itself nor took the first attempt for a finished package.
        Assert.Equal(2, Server.RequestCount(PackagePath(4)));
        Assert.Equal(whole, File.ReadAllBytes(ResourceManager.BundleFilePath(4)));
    }

    [Fact]
    public void A_package_already_on_disk_reports_1_and_completes_a_frame_later_without_a_request()
    {
        Directory.CreateDirectory(FolderOf(5));
        // An empty file is enough, because the download step goes by the file being there and does
        // not look inside it.
        File.WriteAllBytes(ResourceManager.BundleFilePath(5), Array.Empty<byte>());
        var progress = new ProgressLog();
        Host.Step();
        var start = Time.FrameCount;

        var task = Manager.DownloadBundleAsync(5, PackageUrl(5), progress);
        // Checked before any frame is stepped, so the report of 1 has to be made inside the call
        // itself, while the task still waits for the next frame.
        Assert.Equal(new[] { 1f }, progress.Values);
        Assert.False(task.IsCompleted);
        Run(task);

        Assert.Equal(start + 1, Time.FrameCount);
        Assert.Empty(Server.Requests);
    }

    [Fact]
    public void Unpacking_writes_what_a_partial_package_holds_deletes_it_and_replaces_older_files()
    {
        // The seed changes the colour image's blue channel and the mask's shades, so comparing
        // color.pf tells the two pictures apart.
        var older = MakePicture(seed: 1);
        var newer = MakePicture(seed: 2);
        Directory.CreateDirectory(FolderOf(6));
        File.WriteAllBytes(ResourceManager.BundleFilePath(6), Zip(Entries(older)));
        Run(Manager.LoadBytesFromBundleAsync(6));
        Assert.Equal(FourFiles, FilesIn(6));

        var entries = Entries(newer);
        // Leaves out entry 0, the mark, and keeps color, mask and table.
        File.WriteAllBytes(ResourceManager.BundleFilePath(6), Zip(entries[1], entries[2], entries[3]));
        var e = RunFailing(Manager.LoadBytesFromBundleAsync(6));

        // The folder still holds four files at this point, one of them from the first package. The
        // load fails all the same, so completeness is judged by what the package contained and not
        // by what the folder holds.
        Assert.IsType<DownLoadPicException>(e);
        Assert.False(File.Exists(ResourceManager.BundleFilePath(6)));
        Assert.Equal(Stored(newer.Color), File.ReadAllBytes(Path.Combine(FolderOf(6), "color.pf")));
        Assert.Equal(Stored(older.Mark), File.ReadAllBytes(Path.Combine(FolderOf(6), "mark.pg")));
        Assert.Equal(FourFiles, FilesIn(6));
    }

    [Fact]
    public void A_package_that_cannot_be_read_is_deleted_so_the_next_load_downloads_it_again()
    {
        Directory.CreateDirectory(FolderOf(8));
        // Opens with the zip entry signature and ends after seven bytes, so it looks like a
        // package but cannot be read as one.
        File.WriteAllBytes(ResourceManager.BundleFilePath(8), new byte[] { 0x50, 0x4B, 3, 4, 0, 0, 1 });

        var e = RunFailing(Manager.LoadBytesFromBundleAsync(8));

        Assert.IsType<CorruptPackageException>(e);
        // A package file on disk makes the download step skip its request, so an unreadable one
        // left here would fail again on later loads.
        Assert.False(File.Exists(ResourceManager.BundleFilePath(8)));
    }

    [Fact]
    public void Cancelling_a_download_fails_as_cancelled_and_the_loader_deletes_the_folder()
    {
        var whole = Zip(Entries(MakePicture()));
        Server.Put(PackagePath(9), whole);
        Server.Hold(PackagePath(9));
        using var cancel = new CancellationTokenSource();
        var progress = new ProgressLog();

        var task = Manager.PrepareBundleAsync(9, PackageUrl(9), progress, cancel.Token);
        // Waits until the request is in and the folder exists. Cancelling earlier could pass
        // without a download to stop or a folder to delete.
        Host.StepUntil(() => Server.RequestCount(PackagePath(9)) == 1 && Directory.Exists(FolderOf(9)));
        Assert.True(Manager.IsLoadingBundle(9));
        cancel.Cancel();
        var e = RunFailing(task);
        Server.Release(PackagePath(9));

        // Accepts subclasses such as TaskCanceledException, unlike the exact IsType checks used
        // for the other failures.
        Assert.IsAssignableFrom<OperationCanceledException>(e);
        Assert.False(Directory.Exists(FolderOf(9)));
        Assert.False(Manager.IsLoadingBundle(9));
    }

    [Fact]
    public void Two_loads_of_one_picture_at_once_share_one_download()
    {
        Server.Put(PackagePath(10), Zip(Entries(MakePicture())));
        // Holding the answer keeps the first load in flight while the second starts. Otherwise the
        // second could find the finished files, and one request would prove nothing about sharing.
        Server.Hold(PackagePath(10));

        var first = Manager.PrepareBundleAsync(10, PackageUrl(10));
        var second = Manager.PrepareBundleAsync(10, PackageUrl(10));
        Host.StepUntil(() => Server.RequestCount(PackagePath(10)) == 1);
        Server.Release(PackagePath(10));
        Run(Task.WhenAll(first, second));

        Assert.Equal(1, Server.RequestCount(PackagePath(10)));
        Assert.Equal(FourFiles, FilesIn(10));
    }

    /// <summary>
    /// The two loaders report a missing file differently: LoadImageFromFolderAsync returns null,
    /// while Webp2TexAsync throws a cancellation whose message tells a bad image from a file that
    /// could not be fetched.
    /// </summary>
    [Fact]
    public void Reading_stored_images_a_missing_file_is_empty_and_a_bad_webp_fails_as_cancelled()
    {
        var missing = Run(Manager.LoadImageFromFolderAsync(Path.Combine(DataFolder, "none.pg"), 8, 8, true));
        Assert.Null(missing);

        var bad = Path.Combine(DataFolder, "bad.pf");
        File.WriteAllBytes(bad, Enumerable.Repeat((byte)0x33, 500).ToArray());
        var e = RunFailing(Manager.Webp2TexAsync(bad, 1f));
        Assert.IsAssignableFrom<OperationCanceledException>(e);
        Assert.StartsWith("Webp Load Error : ", e.Message);

        var gone = RunFailing(Manager.Webp2TexAsync(Path.Combine(DataFolder, "none.pf"), 1f));
        Assert.IsAssignableFrom<OperationCanceledException>(gone);
        Assert.Contains("HttpError", gone.Message);
    }

    [Fact]
    public void A_stored_file_shorter_than_the_exchange_length_is_read_without_exchange_and_warned_about()
    {
        var png = ImageCodec.Encode(new byte[] { 10, 20, 30, 255 }, 1, 1, TextureFormat.RGBA32, ImageEncodeOptions.Png);
        // Set before the load and ten bytes beyond the file, so the exchange cannot apply. The PNG
        // is therefore written plain, without Stored.
        UseReverseLength(png.Length + 10);
        var path = Path.Combine(DataFolder, "tiny.pg");
        File.WriteAllBytes(path, png);

        var tex = Run(Manager.LoadImageFromFolderAsync(path, 1, 1, true));

        Assert.NotNull(tex);
        Assert.Equal(new Color32(10, 20, 30, 255), tex!.GetPixel32(0, 0));
        Assert.Contains(LogLines, l => l.level == LogLevel.Warning && l.text.Contains($"byte Array length {png.Length} reverse length {png.Length + 10}"));
    }

    [Fact]
    public void Storing_bytes_replaces_the_file_and_leaves_no_temporary_file()
    {
        var path = Path.Combine(DataFolder, "a", "b", "c.bin");
        ResourceManager.StoreBytesToFile(path, new byte[] { 1, 2, 3 });
        // The second write is shorter, so overwriting in place without truncating would leave 4,
        // 2, 3.
        ResourceManager.StoreBytesToFile(path, new byte[] { 4 });

        Assert.Equal(new byte[] { 4 }, File.ReadAllBytes(path));
        Assert.Equal(new[] { "c.bin" }, Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
    }

    [Fact]
    public void The_package_writer_makes_the_same_bytes_from_the_same_files_and_the_loader_reads_them()
    {
        var p = MakePicture();
        byte[] Write()
        {
            using var s = new MemoryStream();
            // The three images go in already exchanged and the table plain, the same form Entries
            // gives the other tests.
            PicturePackage.Write(s, Stored(p.Mark), Stored(p.Color), Stored(p.Mask), p.Table);
            return s.ToArray();
        }
        var first = Write();
        // Anything that differs from call to call in the output, such as a random value, would
        // break this equality.
        Assert.Equal(first, Write());

        Directory.CreateDirectory(FolderOf(11));
        File.WriteAllBytes(ResourceManager.BundleFilePath(11), first);
        Run(Manager.LoadBytesFromBundleAsync(11));
        Assert.Equal(FourFiles, FilesIn(11));
    }

    [Fact]
    public void Paths_follow_the_picture_folder_layout()
    {
        var root = Application.PersistentDataPath;
        Assert.Equal(root + "/Bundles/42/p_42.aba", ResourceManager.BundleFilePath(42));
        Assert.Equal(root + "/Bundles/42", ResourceManager.BundleFolderPath(42));
        // The item's address comes back unchanged, with no CDN host put in front of it.
        Assert.Equal("http://x/p_42.aba", ResourceManager.BundleUrl(new ResourcesItem { id = 42, mask = new Mask { aba = "http://x/p_42.aba" } }));
        Assert.Equal(".aba", ResourceManager.BundleSuffix());
    }

    [Fact]
    public void A_missing_package_url_fails_as_a_download_failure()
    {
        // The item has an id but is given no address. The failure has the same type as a bad HTTP
        // answer, so callers need one handler for both.
        var e = RunFailing(Manager.DownloadBundleAsync(new ResourcesItem { id = 12 }, null));
        Assert.IsType<PackageDownloadException>(e);
    }
}
