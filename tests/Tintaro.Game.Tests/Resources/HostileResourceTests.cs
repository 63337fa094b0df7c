/*
 * Feeds the resource code images, names, addresses, packages and colour tables that are false or
 * oversized, and checks that they are refused early. It is not enough that a call fails: many
 * tests also measure the bytes allocated meanwhile, to show that the refusal came before a large
 * buffer was made. Run and RunFailing drive the asynchronous loaders to their end, the latter
 * returning the exception. Packages are put on the test server first and fetched from there, and a
 * refused one must leave no files behind.
 */
using System.Text;
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;
using static Tintaro.Game.Tests.Colouring.ColouringFixtures;

namespace Tintaro.Game.Tests.Pictures;

/// <summary>Images, previews, packages and tables that lie or are far larger than a picture needs.</summary>
public sealed class HostileResourceTests : ResourcesTest
{
    /// <summary>
    /// Counts the bytes allocated on all threads since the process started. The number does not
    /// fall after a collection, so the difference of two readings is what was allocated between
    /// them, even if it is already freed.
    /// </summary>
    private static long Allocated() => GC.GetTotalAllocatedBytes(precise: true);

    // ---- image headers -------------------------------------------------------------------------------

    public static TheoryData<string, byte[]> LyingHeaders => new()
    {
        { "2×2 PNG claiming 8192²", HostileImages.PngClaiming(8192, 8192) },
        { "2×2 PNG claiming 4000×3000", HostileImages.PngClaiming(4000, 3000) },
        { "16×16 JPEG claiming 8000²", HostileImages.JpegClaiming(8000, 8000) },
    };

    [Theory]
    [MemberData(nameof(LyingHeaders))]
    public void A_header_claiming_more_than_the_file_holds_is_refused_before_any_pixel_buffer(string kind, byte[] file)
    {
        var before = Allocated();
        var e = Assert.Throws<InvalidDataException>(() => ImageCodec.Decode(file));
        // The limit is 1 MiB, while 8192 × 8192 pixels of four bytes would need 256 MiB, so a
        // decoder that trusted the header would fail here.
        Assert.True(Allocated() - before < 1 << 20, $"{kind}: {Allocated() - before} bytes allocated");
        Assert.Contains("claims", e.Message);
    }

    [Theory]
    [InlineData("png", 1400, 1400)]
    [InlineData("jpeg", 3000, 3000)]
    [InlineData("webp", 3000, 2000)]
    public void A_large_preview_is_decoded_at_display_size(string format, int width, int height)
    {
        // The format names in the test data select the encoder, and any name other than png or
        // jpeg is written as lossy WebP.
        var options = format switch
        {
            "png" => ImageEncodeOptions.Png,
            "jpeg" => ImageEncodeOptions.Jpeg(80),
            _ => ImageEncodeOptions.WebP(lossless: false, 80),
        };
        var path = Path.Combine(DataFolder, "previews-test", "big." + format);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, HostileImages.Gradient(width, height, options));
        GC.Collect();

        var before = Allocated();
        var texture = Run(Manager.LoadImageFromFolderAsync(path));
        var used = Allocated() - before;

        Assert.NotNull(texture);
        // The longer side is brought to exactly the decode size, and the next check allows the
        // other side only a rounding difference: 3000 × 2000 must still give about 1.5.
        Assert.Equal(ResourceManager.PreviewDecodeSize, Math.Max(texture!.Width, texture.Height));
        Assert.Equal((double)width / height, (double)texture.Width / texture.Height, 2);
        // The full 3000 × 3000 JPEG would take 36,000,000 bytes as RGBA, above this limit of 32
        // MiB, so it has to be shrunk while decoding.
        Assert.True(used < 32L << 20, $"{format}: {used >> 20} MB allocated for a {width}×{height} preview");
        // The shrunken picture is the picture: the gradient runs left to right.
        var pixels = texture.GetRawData();
        // Compares the red byte of the fifth pixel in the first row with that of the fourth from
        // the right. Red grows with x in the gradient, so a blank or mirrored picture fails.
        Assert.True(pixels[4 * 4] < pixels[(texture.Width - 4) * 4], "the gradient is lost");
    }

    [Fact]
    public void A_png_preview_too_large_to_shrink_in_its_codec_is_refused_without_decoding()
    {
        var path = Path.Combine(DataFolder, "previews-test", "huge.png");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // The same format passes at 1400 × 1400 above; at this size it must be given up. The
        // caller gets null, not an exception, and less than 4 MiB may be allocated, against 36 MB
        // for the decoded pixels.
        File.WriteAllBytes(path, HostileImages.Gradient(3000, 3000, ImageEncodeOptions.Png));
        GC.Collect();
        var before = Allocated();
        Assert.Null(Run(Manager.LoadImageFromFolderAsync(path)));
        Assert.True(Allocated() - before < 4L << 20, $"{(Allocated() - before) >> 20} MB allocated");
    }

    // ---- preview addresses and store names -----------------------------------------------------------

    [Theory]
    [InlineData("1001_480.png", true)]
    [InlineData("p-7.webp", true)]
    [InlineData("", false)]
    [InlineData("..", false)]
    [InlineData("a..b.png", false)]
    [InlineData("..\\..\\evil.png", false)]
    [InlineData("C:evil.png", false)]
    [InlineData("a\u0000b.png", false)]
    [InlineData("x.png?v=2", false)]
    public void A_store_name_from_catalogue_data_is_used_only_when_plain(string name, bool safe)
    {
        // A name is refused if it is empty or holds two dots in a row, a backslash, a colon, a NUL
        // or a query. The rule is strict: "a..b.png" fails although it names no parent folder.
        Assert.Equal(safe, ResourceManager.IsSafeStoreName(name));
    }

    /// <summary>
    /// In the first address %5C is an encoded backslash, so the name turns into a path upwards only
    /// after decoding. The last two have no usable name at all.
    /// </summary>
    [Theory]
    [InlineData("http://cdn/x/..%5C..%5Cevil.png")]
    [InlineData("http://cdn/x/C:\\evil.png")]
    [InlineData("http://cdn/x/")]
    [InlineData("http://cdn/x/..")]
    public void An_unsafe_preview_name_is_stored_under_the_picture_id(string address)
    {
        var folder = Path.Combine(DataFolder, AppConst.PREVIEW_IMAGE_PATH);
        var path = ResourceManager.PreviewStorePath(address, 77);
        // The fallback name is built from the id alone, so nothing of the address reaches the
        // path.
        Assert.Equal(Path.Combine(folder, "pic_77_480.img"), path);
        // The plain name of the address, the fallback of callers without an id, stays in its folder too.
        var other = Util.Utils.GetPreviewPath(address);
        // Both sides are resolved to full paths first, so a ".." left in the result would show up
        // as a different folder.
        Assert.Equal(Path.GetFullPath(folder), Path.GetDirectoryName(Path.GetFullPath(other)));
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://cdn/a.png")]
    [InlineData("/etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("")]
    public void Only_web_addresses_from_catalogue_data_are_fetched(string address)
    {
        var secret = Path.Combine(DataFolder, "secret.png");
        File.WriteAllBytes(secret, HostileImages.Gradient(8, 8, ImageEncodeOptions.Png));
        // The system path is swapped for a picture that exists and can be read. A null result then
        // means that the address was refused, not that the file was missing or no image.
        var target = address.Replace("/etc/passwd", secret, StringComparison.Ordinal);
        var store = Path.Combine(DataFolder, "stored.png");

        Assert.Null(Run(Manager.LoadImageFromWebAndStoreAsync(target, store)));
        Assert.False(File.Exists(store));
        // The counterpart: the test server's own address must pass the same check, or refusing
        // everything would satisfy this test.
        Assert.True(ResourceManager.IsWebAddress(Server.Url("a.png")));
    }

    // ---- packages --------------------------------------------------------------------------------------

    private static byte[] Padded(byte[] image, int bytes)
    {
        // The image stays valid at the start and only zeros follow, so the excess length is the
        // one thing wrong with it. The target must be at least as long as the image, or CopyTo
        // throws.
        var padded = new byte[bytes];
        image.CopyTo(padded, 0);
        return padded;
    }

    /// <summary>
    /// These texts are also the keys of the switch in HostilePackage. A new kind needs its own case
    /// there, since an unknown text falls through to the package with 100 entries.
    /// </summary>
    public static TheoryData<string> HostilePackages => new()
    {
        "four entries that together are far beyond a picture",
        "a 32² mark padded to 6 MB",
        "a colour image claiming 8192²",
        "a 20 MB table",
        "100 entries",
    };

    private static byte[] HostilePackage(string kind)
    {
        var p = MakePicture(size: 32);
        var table = p.Table;
        switch (kind)
        {
            case "four entries that together are far beyond a picture":
                // Together the four entries unpack to 24 + 24 + 24 + 8 = 80 MiB.
                return Zip(("mark", new byte[24 << 20]), ("color", new byte[24 << 20]), ("mask", new byte[24 << 20]), ("table", new byte[8 << 20]));
            case "a 32² mark padded to 6 MB":
                return Zip(("mark", Stored(Padded(p.Mark, 6 << 20))), ("color", Stored(p.Color)), ("mask", Stored(p.Mask)), ("table", table));
            case "a colour image claiming 8192²":
                return Zip(("mark", Stored(p.Mark)), ("color", Stored(HostileImages.PngClaiming(8192, 8192))), ("mask", Stored(p.Mask)), ("table", table));
            case "a 20 MB table":
                return Zip(("mark", Stored(p.Mark)), ("color", Stored(p.Color)), ("mask", Stored(p.Mask)), ("table", new byte[20 << 20]));
            default:
                // The picture's own four entries plus 96 extra ones of a single byte make 100, so
                // here the number is excessive and not the size.
                return Zip(Entries(p).Concat(Enumerable.Range(0, 96).Select(i => ("extra" + i, new byte[1]))).ToArray());
        }
    }

    [Theory]
    [MemberData(nameof(HostilePackages))]
    public void A_package_beyond_what_its_picture_needs_is_refused_and_leaves_nothing(string kind)
    {
        Server.Put(PackagePath(9), HostilePackage(kind));
        var item = new ResourcesItem { id = 9, mask = new Mask { aba = PackageUrl(9) } };
        GC.Collect();

        var before = Allocated();
        var e = RunFailing(Manager.PrepareBundleAsync(item));
        var used = Allocated() - before;

        Assert.IsType<CorruptPackageException>(e);
        Assert.Equal("LoadingView.PicError", LevelResourceAsyncLoaderManager.FailureToastKey(e));
        Assert.Empty(FilesIn(9));
        // The limit of 16 MiB lies below the 20 MiB table and the 24 MiB entries, so unpacking
        // even one of them whole would fail the test.
        Assert.True(used < 16L << 20, $"{kind}: {used >> 20} MB allocated");
    }

    [Fact]
    public void A_download_past_the_package_bound_is_stopped()
    {
        // One MiB more than the bound. This fails as a download, with another exception type than
        // a package that arrived but was refused for its contents.
        var big = new byte[PicturePackage.MaxDownloadBytes + (1 << 20)];
        Server.Put(PackagePath(10), big);
        var e = RunFailing(Manager.PrepareBundleAsync(new ResourcesItem { id = 10, mask = new Mask { aba = PackageUrl(10) } }));
        Assert.IsType<PackageDownloadException>(e);
        Assert.Empty(FilesIn(10));
    }

    [Fact]
    public void A_broken_image_and_a_broken_table_fail_as_the_image_and_leave_no_unseen_error()
    {
        var p = MakePicture(size: 32);
        var broken = Enumerable.Repeat((byte)0x5A, 4096).ToArray();
        // Two entries are bad at once: the mark is no image and the table's JSON breaks off. The
        // failure reported must be the one about the mark.
        Server.Put(PackagePath(12), Zip(("mark", Stored(broken)), ("color", Stored(p.Color)), ("mask", Stored(p.Mask)), ("table", Encoding.UTF8.GetBytes("{\"roomList\":[{"))));
        var loader = new GameObject("session").AddComponent<LevelResourceAsyncLoaderManager>();
        loader.startWaitSeconds = 0f;
        var item = new ResourcesItem { id = 12, mask = new Mask { aba = PackageUrl(12) } };
        CurrentImage.id = 12;
        CurrentImage.resItem = item;

        var e = RunFailing(loader.LoadAsync(item, null, default));
        // An exception in a task that nobody awaited is reported only when the task is finalised.
        // Collecting, waiting for finalisers and stepping the host brings such a report into the
        // log before it is searched.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Host.Step(2);

        Assert.IsType<InvalidDataException>(e);
        Assert.Contains("mark", e.Message);
        Assert.DoesNotContain(LogLines, l => l.text.Contains("unobserved", StringComparison.Ordinal));
    }

    // ---- colour tables ---------------------------------------------------------------------------------

    public static TheoryData<string, string> TablesBeyondTheGrid => new()
    {
        { "257 colours", TableJson(Enumerable.Repeat(1, 257).ToArray(), firstNumber: 0) },
        { "a colour number of 256", TableJson(new[] { 1, 1 }, firstNumber: 255) },
        { "a negative colour number", TableJson(new[] { 1 }, firstNumber: -1) },
        { "a colour with 257 regions", TableJson(new[] { 3, 257 }) },
    };

    /// <summary>
    /// Each case is just outside the range of 0 to 255 colours or 256 regions a colour. In the
    /// second, two colours numbered from 255 reach 256.
    /// </summary>
    [Theory]
    [MemberData(nameof(TablesBeyondTheGrid))]
    public void A_table_that_cannot_fit_the_fill_grid_is_refused(string kind, string json)
    {
        var path = Path.Combine(DataFolder, "table.json");
        File.WriteAllText(path, json);
        var e = Assert.Throws<ColorTableTooLargeException>(() => ColorTable.ReadChecked(path));
        Assert.False(string.IsNullOrEmpty(e.Message), kind);
        Assert.Equal("LoadingView.PicError", LevelResourceAsyncLoaderManager.FailureToastKey(e));
    }

    [Fact]
    public void The_fullest_table_the_grid_holds_is_read_and_a_larger_file_is_not()
    {
        var path = Path.Combine(DataFolder, "table.json");
        // The largest table allowed: 256 colours with 256 regions each, 65,536 in all. With the
        // cases above it pins the limit from both sides.
        File.WriteAllText(path, TableJson(Enumerable.Repeat(256, 256).ToArray(), firstNumber: 0));
        Assert.Equal(65_536, ColorTable.ReadChecked(path).CountRegions());

        // File.Create empties the earlier table and SetLength makes the file one byte too long.
        // Less than 1 MiB may then be allocated, so the length has to be checked before the
        // content is read.
        using (var file = File.Create(path)) file.SetLength(ColorTable.MaxFileBytes + 1);
        var before = Allocated();
        Assert.Throws<ColorTableTooLargeException>(() => ColorTable.ReadChecked(path));
        Assert.True(Allocated() - before < 1 << 20);
    }
}
