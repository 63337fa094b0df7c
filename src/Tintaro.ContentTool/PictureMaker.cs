using System.Globalization;
using Tintaro.Engine;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Devtools.Authoring;
using Tintaro.Game.Flow;
using Tintaro.Game.Framework;
using Tintaro.Game.Util;

namespace Tintaro.ContentTool;

/// <summary>A picture to make: its id, colour image and line art (black on white), and the authoring settings.</summary>
public sealed record PictureSource(int Id, RgbaImage Colour, RgbaImage Lines)
{
    /// <summary>The half-size of the largest centred square a region needs to keep a number of its own.</summary>
    public int MinHalfSize { get; init; } = RegionBuilder.MinVisibleRadius;

    /// <summary>A colour needs more pixels than this to be collected.</summary>
    public int ColorMinPixelNumber { get; init; } = 240;

    /// <summary>Give lines, fringes and too-small specks to the nearest region.</summary>
    public bool AbsorbLeftovers { get; init; } = true;
}

/// <summary>Everything made for one picture.</summary>
public sealed class PictureOutput
{
    public required int Id { get; init; }
    public required int Width { get; init; }
    public required int Height { get; init; }
    public required RunTimeMark Mark { get; init; }

    /// <summary>The package "p_&lt;id&gt;.aba".</summary>
    public required byte[] Package { get; init; }

    /// <summary>The plain (unstored) encoded images, for checks.</summary>
    public required byte[] MarkPng { get; init; }
    public required byte[] ColorWebP { get; init; }
    public required byte[] MaskWebP { get; init; }

    /// <summary>Relative path → bytes of every file this picture adds to the content folder.</summary>
    public required IReadOnlyDictionary<string, byte[]> Files { get; init; }

    /// <summary>The catalogue preview path of the record (without the size suffix).</summary>
    public required string PreviewPath { get; init; }
    public required string PackagePath { get; init; }

    /// <summary>What the author should know about the picture.</summary>
    public required RegionReport Report { get; init; }

    public int Numbers => Mark.Table.Rooms.Count;
    public int Regions => Mark.Table.TotalCellCount;
}

/// <summary>
/// Makes one picture from its colour image and line art: finds the regions (<see cref="RegionBuilder"/>) into the
/// run-time mark and colour table, encodes the colour image and the mask as lossless WebP and the mark as
/// PNG, stores the three images with the byte exchange, packs the package, and draws the previews (the line
/// art on white at the two preview lengths, and the finished picture small). Deterministic, and safe to run
/// for several pictures at once.
/// </summary>
public static class PictureMaker
{
    /// <summary>The two catalogue preview lengths.</summary>
    public static readonly int[] PreviewLengths = { 256, 512 };

    /// <summary>Width of the finished picture's small preview.</summary>
    public const int FinishedPreviewLength = 128;

    public static PictureOutput Make(PictureSource source, int reverseLength)
    {
        var colour = source.Colour;
        var lines = source.Lines;
        if (colour.Width != lines.Width || colour.Height != lines.Height)
            throw new AuthoringInputException(
                $"picture {source.Id}: the colour image is {colour.Width}×{colour.Height} but the line art is {lines.Width}×{lines.Height}; both must be the same size");

        var width = colour.Width;
        var height = colour.Height;
        var onLines = LineFlags(lines);
        var (mark, report) = RegionBuilder.Build(colour, onLines, new RegionSettings
        {
            MinHalfSize = source.MinHalfSize, MinColourPixels = source.ColorMinPixelNumber, AbsorbLeftovers = source.AbsorbLeftovers,
        });

        // the encoders are independent of each other: run them side by side
        var id = source.Id.ToString(CultureInfo.InvariantCulture);
        var packagePath = "bundles/" + PackageWriter.FileName(source.Id);
        var previewPath = "previews/" + id + ".png";
        byte[] markPng = Array.Empty<byte>(), colorWebP = Array.Empty<byte>(), maskWebP = Array.Empty<byte>(), finished = Array.Empty<byte>();
        var previews = new byte[PreviewLengths.Length][];
        var previewNames = PreviewLengths.Select(length => PreviewFileName(previewPath, length)).ToArray();
        var (fw, fh) = PreviewSize(width, height, FinishedPreviewLength);
        Parallel.Invoke(
            () => markPng = Tintaro.Engine.Graphics.ImageCodec.Encode(mark.Rgb, width, height, Tintaro.Engine.Graphics.TextureFormat.RGB24,
                Tintaro.Engine.Graphics.ImageEncodeOptions.Png),
            () => colorWebP = colour.EncodeWebPLossless(keepAlpha: false),
            () => maskWebP = MaskOf(lines).EncodeWebPLossless(keepAlpha: true),
            () =>
            {
                var plain = lines.Over(new Color32(255, 255, 255, 255));
                for (var k = 0; k < PreviewLengths.Length; k++)
                {
                    var (w, h) = PreviewSize(width, height, PreviewLengths[k]);
                    previews[k] = plain.Resized(w, h).EncodePngOpaque();
                }
            },
            () => finished = colour.Resized(fw, fh).EncodePngOpaque());
        var package = PackageWriter.Build(
            StoredImage.ToStored(markPng, reverseLength), StoredImage.ToStored(colorWebP, reverseLength),
            StoredImage.ToStored(maskWebP, reverseLength), mark.Table.ToUtf8());

        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal) { [packagePath] = package };
        for (var k = 0; k < PreviewLengths.Length; k++) files[previewNames[k]] = previews[k];
        // the record's own address, for a client that asks without a size: the larger preview
        files[previewPath] = previews[^1];
        files[FinishedPreviewPath(source.Id)] = finished;

        return new PictureOutput
        {
            Id = source.Id, Width = width, Height = height, Mark = mark, Package = package,
            MarkPng = markPng, ColorWebP = colorWebP, MaskWebP = maskWebP, Files = files,
            PreviewPath = previewPath, PackagePath = packagePath, Report = report,
        };
    }

    /// <summary>The pixels on the lines: dark in the line art by the authoring core's own black-and-white rule.</summary>
    public static bool[] LineFlags(RgbaImage lines)
    {
        // the authoring core's black-and-white rule: white when both red and green are above 0.4
        const int limit = 102;
        var l = lines.Colours;
        var result = new bool[l.Length];
        for (var i = 0; i < l.Length; i++) result[i] = !(l[i].R > limit && l[i].G > limit);
        return result;
    }

    /// <summary>The mask image: black, as opaque as the line art is dark.</summary>
    public static RgbaImage MaskOf(RgbaImage lines)
    {
        var mask = new RgbaImage(lines.Width, lines.Height);
        var src = lines.Colours;
        var dst = mask.Colours;
        for (var i = 0; i < src.Length; i++)
        {
            var p = src[i];
            var lum = (p.R * 77 + p.G * 150 + p.B * 29 + 128) >> 8;
            var a = (255 - lum) * p.A / 255;
            dst[i] = new Color32(0, 0, 0, (byte)a);
        }
        return mask;
    }

    /// <summary>A preview's size: <paramref name="length"/> wide, the picture's shape kept.</summary>
    public static (int Width, int Height) PreviewSize(int width, int height, int length) =>
        (length, Math.Max(1, (int)Math.Round(length * (double)height / width, MidpointRounding.AwayFromZero)));

    /// <summary>The file of a catalogue preview at one preview length, named as the game asks for it.</summary>
    public static string PreviewFileName(string previewPath, int length)
    {
        var manager = GameInitResourceManager.Instance ?? throw new InvalidOperationException("the preview names need the engine world");
        lock (PreviewNameGate) return NameAt(manager, previewPath, length);
    }

    private static readonly object PreviewNameGate = new();

    private static string NameAt(GameInitResourceManager manager, string previewPath, int length)
    {
        var before = manager.picPreviewLength;
        manager.picPreviewLength = length;
        try { return Utils.GetCompressedImage(previewPath); }
        finally { manager.picPreviewLength = before; }
    }

    /// <summary>The finished picture's small preview, relative to the content root, as the game asks for it.</summary>
    public static string FinishedPreviewPath(int id)
    {
        var url = Utils.GetCompletePreviewUrl(id);
        var root = AppConfig.Current.CdnHost.TrimEnd('/') + "/";
        return url.StartsWith(root, StringComparison.Ordinal) ? url[root.Length..] : url[(url.IndexOf("preview_", StringComparison.Ordinal))..];
    }
}
