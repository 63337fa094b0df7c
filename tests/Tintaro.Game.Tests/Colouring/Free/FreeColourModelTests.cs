/*
 * Checks the free-colour data without entering a scene. Loaded builds a two-region picture and
 * hands it to SetFreeColorMaterials, which also replays the save stored for CurrentImage.id;
 * calling it twice in one test therefore acts as two visits. Fill adds a fill, whose effect is
 * read back through the region look-ups, the save lists or the rendered pixels. Undone fills wait
 * in a separate redo list until they are redone or a new fill drops them. Each test opens a
 * HeadlessHost before it creates textures.
 */
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.Hosting;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;
using Tintaro.Game.Tests.Framework;
using Xunit;

namespace Tintaro.Game.Tests.Colouring.Free;

/// <summary>The free-colour state: fills, undo and redo, the save file, the lookup tables and the drawn picture.</summary>
public sealed class FreeColourModelTests : FrameworkTest
{
    /// <summary>
    /// Also written out as picId in the JSON texts below, so the number has to change in both
    /// places.
    /// </summary>
    private const int Id = 77;
    private static readonly Color Red = Color.Hex("#FF0000"), Blue = Color.Hex("#0000FF"), Green = Color.Hex("#00FF00");

    /// <summary>A 64 × 64 picture: the left half is region (3, 7), the right half region (1, 0); no lines.</summary>
    private static (Texture2D mask, Texture2D mark) Picture(int w = 64, int h = 64)
    {
        var mark = new Texture2D(w, h, TextureFormat.RGB24);
        var px = mark.GetRawData();
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                // A region's pair is stored in red and green with 8 added to each part: (3, 7)
                // becomes (11, 15) and (1, 0) becomes (9, 8). At width 64, columns 0 to 31 belong
                // to the left region.
                var i = (y * w + x) * 3;
                (px[i], px[i + 1]) = x < w / 2 ? ((byte)(3 + 8), (byte)(7 + 8)) : ((byte)(1 + 8), (byte)(0 + 8));
            }
        // The bytes were edited directly, so the texture has to be told about it.
        mark.MarkChanged();
        return (new Texture2D(w, h, TextureFormat.Alpha8), mark);
    }

    private static FreeColorMaterialData Loaded()
    {
        // The id must be set before the materials, because the save file is looked up by it during
        // that call.
        CurrentImage.id = Id;
        var data = new FreeColorMaterialData();
        var (mask, mark) = Picture();
        data.SetFreeColorMaterials(mask, mark);
        return data;
    }

    /// <summary>
    /// The tap is fixed at (0.25, 0.5), the middle of the left half, even for fills of the right
    /// region. That does no harm while gradient is 0.
    /// </summary>
    private static void Fill(FreeColorMaterialData d, (int, int) pos, Color c, int gradient = 0, int radius = 1) =>
        d.SaveFreePaintClick(pos, c, (0.25f, 0.5f, 0f), radius, gradient, 0, false, true);

    // ---- undo and redo ---------------------------------------------------------------------------

    public static TheoryData<string, string, int, bool, bool> Steps => new()
    {
        // steps (r = red, b = blue on region (3, 7); u = undo; n = redo), what the region shows, fills, undo?, redo?
        { "", "none", 0, false, false },
        { "u", "none", 0, false, false },
        { "n", "none", 0, false, false },
        { "r", "FF0000", 1, true, false },
        { "rb", "0000FF", 2, true, false },
        { "rbu", "FF0000", 1, true, true },
        { "rbuu", "none", 0, false, true },
        { "rbuuu", "none", 0, false, true },
        { "rbuun", "FF0000", 1, true, true },
        { "rbuunn", "0000FF", 2, true, false },
        { "rbuunnn", "0000FF", 2, true, false },
        { "rbur", "FF0000", 2, true, false },
        { "rbuurn", "FF0000", 1, true, false },
    };

    /// <summary>
    /// Every fill goes to the same region, so undo has to bring back the colour below and not
    /// merely clear it. In "rbur" the undo removes blue and the new red makes two fills again with
    /// nothing to redo. In "rbuurn" the new red discards both undone fills, so the final redo does
    /// nothing and one fill remains.
    /// </summary>
    [Theory]
    [MemberData(nameof(Steps))]
    public void Undo_and_redo_walk_the_fill_list(string steps, string shows, int fills, bool canUndo, bool canRedo)
    {
        using var host = new HeadlessHost();
        var d = Loaded();
        foreach (var s in steps)
        {
            switch (s)
            {
                case 'r': Fill(d, (3, 7), Red); break;
                case 'b': Fill(d, (3, 7), Blue); break;
                case 'u': d.OnSelectLastStep(); break;
                case 'n': d.OnSelectNextStep(); break;
            }
        }
        var c = d.FillAt(3, 7);
        // Alpha is left out of the text because it carries the radius, not part of the chosen
        // colour.
        Assert.Equal(shows, d.IsFilled(3, 7) ? $"{c.R:X2}{c.G:X2}{c.B:X2}" : "none");
        // Counts fills, not regions: "rb" gives 2 although one region is painted.
        Assert.Equal(fills, d.freedomColorSaveData!.GetTotalCount());
        Assert.Equal(canUndo, d.isShowLastStepBoolValue.Value);
        Assert.Equal(canRedo, d.isShowNextStepBoolValue.Value);
        Assert.False(d.IsFilled(1, 0));
    }

    [Fact]
    public void A_fill_before_a_picture_is_loaded_is_dropped_and_a_region_of_radius_zero_still_shows()
    {
        using var host = new HeadlessHost();
        // A save exists but no materials were set, so the fill must be dropped instead of being
        // recorded without a picture.
        var none = new FreeColorMaterialData { freedomColorSaveData = new FreedomColorSaveData() };
        Fill(none, (3, 7), Red);
        Assert.Empty(none.freedomColorSaveData.posList);

        var d = Loaded();
        Fill(d, (3, 7), Red, radius: 0);
        Assert.True(d.IsFilled(3, 7));
        // Radius 0 is stored as alpha 00, so neither the filled test nor the drawing may take a
        // zero alpha for an empty region.
        Assert.Equal("FF000000", d.freedomColorSaveData!.colorList[0]);
        var pixels = d.RenderPainted(64, 64)!;
        Assert.Equal((255, 0, 0), (pixels[0], pixels[1], pixels[2]));
    }

    // ---- the save file ------------------------------------------------------------------------------

    [Fact]
    public void The_save_file_keeps_field_order_colours_as_rrggbbaa_and_gradient_taps_and_undo_reaches_earlier_visits()
    {
        using var host = new HeadlessHost();
        var d = Loaded();
        // The colour's own alpha of 255 is not kept: radius 128 is stored as 20 in hex, while the
        // green fill with radius 1 gets FF. The tap's z is replaced too, by the gradient flag,
        // giving 1 here and 0 for the green fill.
        d.SaveFreePaintClick((3, 7), new Color32(255, 51, 102, 255), (0.25f, 0.5f, 0f), 128, 1, 0, false, true);
        Fill(d, (1, 0), Green);
        Assert.True(d.SavFreeSaveDataToJson());

        var path = FreedomColorSaveData.PathFor(Id);
        var text = File.ReadAllText(path);
        // The whole text is compared, so renaming or reordering a field fails here, as either
        // would change the file format.
        Assert.Equal(
            "{\"picId\":77,\"posList\":[{\"x\":3,\"y\":7},{\"x\":1,\"y\":0}],\"colorList\":[\"FF336620\",\"00FF00FF\"],"
            + "\"clickPosList\":[{\"x\":0.25,\"y\":0.5,\"z\":1},{\"x\":0.25,\"y\":0.5,\"z\":0}]}", text);

        // A later visit: the fills are replayed, and undo takes the newest first.
        var again = Loaded();
        Assert.Equal(2, again.freedomColorSaveData!.GetTotalCount());
        Assert.Equal(new Color32(255, 51, 102, 0x20), again.FillAt(3, 7));
        Assert.True(again.IsGradientAt(3, 7));
        Assert.False(again.IsGradientAt(1, 0));
        Assert.True(again.isShowLastStepBoolValue.Value);
        // Redo belongs to one visit: the file holds the fills and no undone steps.
        Assert.False(again.isShowNextStepBoolValue.Value);
        again.OnSelectLastStep();
        Assert.False(again.IsFilled(1, 0));
        Assert.True(again.IsFilled(3, 7));
        again.OnSelectLastStep();
        Assert.False(again.IsFilled(3, 7));
    }

    /// <summary>
    /// Null means that no file is written at all. The last case has two positions, one unreadable
    /// colour and no tap list, so loading has to even out the three lists, which are matched by
    /// index.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("{ not json")]
    [InlineData("{\"picId\":77,\"posList\":[{\"x\":3,\"y\":7},{\"x\":1,\"y\":0}],\"colorList\":[\"zz\"]}")]
    public void A_missing_empty_damaged_or_uneven_save_never_stops_the_picture(string? text)
    {
        using var host = new HeadlessHost();
        if (text is not null)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FreedomColorSaveData.PathFor(Id))!);
            File.WriteAllText(FreedomColorSaveData.PathFor(Id), text);
        }
        var d = Loaded();
        var save = d.freedomColorSaveData!;
        Assert.Equal(Id, save.picId);
        Assert.Equal(save.posList.Count, save.colorList.Count);
        Assert.Equal(save.posList.Count, save.clickPosList.Count);
        // Broken JSON is logged and replaced by an empty save, not thrown to the caller.
        if (text == "{ not json") Assert.Contains(LogLines, l => l.text.StartsWith("[Init] LoadFromJsonOrInit fail", StringComparison.Ordinal));
        if (text?.Contains("zz", StringComparison.Ordinal) == true)
        {
            // Both positions survive. The unreadable colour is logged, and region (1, 0), which
            // has no colour in the file, still counts as filled.
            Assert.Equal(2, save.GetTotalCount());
            Assert.Contains(LogLines, l => l.text == "Not Parse");
            Assert.True(d.IsFilled(1, 0));
        }
        else Assert.Equal(0, save.GetTotalCount());
        // The repaired save must still take new fills.
        Fill(d, (3, 7), Red);
        Assert.True(d.IsFilled(3, 7));
    }

    // ---- drawing -------------------------------------------------------------------------------------

    [Fact]
    public void A_gradient_is_the_full_colour_at_the_tap_and_paler_away_from_it_and_unfilled_regions_are_white()
    {
        using var host = new HeadlessHost();
        var d = Loaded();
        d.SaveFreePaintClick((3, 7), Blue, (0.25f, 0.5f, 0f), 4, 1, 0, false, true);
        // Four bytes per pixel, row by row: pixel (16, 32) starts at (32 * 64 + 16) * 4 = 8256.
        var pixels = d.RenderPainted(64, 64)!;
        (byte r, byte g, byte b) At(int x, int y) { var o = (y * 64 + x) * 4; return (pixels[o], pixels[o + 1], pixels[o + 2]); }

        // The tap (0.25, 0.5) on a 64 by 64 picture is pixel (16, 32).
        var tap = At(16, 32);
        Assert.True(tap.r < 20 && tap.g < 20 && tap.b > 240, $"at the tap {tap}");
        // The corner is about 36 pixels from the tap and (8, 32) only 8. Paling towards white
        // raises red and green while blue stays high, so red measures the distance.
        var far = At(0, 0);
        Assert.True(far.r > 120 && far.b > 240, $"away from the tap {far}");
        Assert.True(At(8, 32).r < far.r, "paler with distance");
        Assert.Equal((255, 255, 255), At(48, 32));
        // The gradient value is held between 0 and 1: 0 on the tap itself, and still 1 at a
        // distance of 1000.
        Assert.Equal(0f, FreeFillShading.GradientT(0, 0.1f, 64));
        Assert.Equal(1f, FreeFillShading.GradientT(1000, 0.1f, 64));
    }

    /// <summary>
    /// The picture is 64 by 64 in each case, so the preview's size comes from the label and not
    /// from the picture.
    /// </summary>
    [Theory]
    [InlineData(4, 512, 910)]
    [InlineData(0, 512, 512)]
    [InlineData(2, 512, 512)]
    public void The_painted_preview_is_512_wide_and_910_high_for_a_label_4_picture(int label, int width, int height)
    {
        using var host = new HeadlessHost();
        CurrentImage.resItem = new ResourcesItem { id = Id, label = label };
        var d = Loaded();
        Fill(d, (3, 7), Red);
        Assert.True(d.SavePreviewImg());
        var file = File.ReadAllBytes(Util.Utils.GetPaintedFreeColorPreviewPath(Id));
        Assert.Equal((width, height), ImageCodec.ReadSize(file));

        var shot = Path.Combine(DataFolder, "shot.png");
        Assert.True(d.SaveScreenShot(shot));
        // Unlike the preview, the screenshot keeps the picture's own size.
        Assert.Equal((64, 64), ImageCodec.ReadSize(File.ReadAllBytes(shot)));
        // The baked texture is the caller's to destroy. A null result gives a null wrapper, which
        // the assertion then reports.
        using var baked = d.BakeResult() is { } t ? new Disposer(t) : null;
        Assert.NotNull(baked);
    }

    /// <summary>
    /// Lets a using declaration destroy the texture, even when an assertion throws first.
    /// </summary>
    private sealed class Disposer(Texture2D t) : IDisposable
    {
        public void Dispose() => EngineObject.DestroyImmediate(t);
    }

    [Fact]
    public void Letting_the_picture_go_empties_the_tables_and_the_redo_list()
    {
        using var host = new HeadlessHost();
        var d = Loaded();
        Fill(d, (3, 7), Red);
        // The undo puts an entry in the redo list; without it, the checks for an empty list would
        // pass even if clearing did nothing.
        d.OnSelectLastStep();
        d.ClearFreeRt();
        Assert.False(d.HasTables);
        Assert.Equal(0, d.removeColorSaveData.GetTotalCount());
        Assert.False(d.isShowNextStepBoolValue.Value);
        // After the release, drawing reports that it has nothing by returning null or false, not
        // by throwing.
        Assert.Null(d.RenderPainted(8, 8));
        Assert.False(d.SaveScreenShot(Path.Combine(DataFolder, "none.png")));
    }
}
