/*
 * Runs an authored picture through the whole chain: Export draws and marks it with EditorCore,
 * TestFolder.Convert turns the export into a test folder, and LevelLocalLoaderManager loads that
 * into PaintModel. The other tests break the chain at one point, by deleting an exported file or
 * the converted mark, and check that nothing is left half done. A HeadlessHost must be running
 * before Export or a loader is used, since both create game objects.
 */
using Tintaro.Engine;
using Tintaro.Engine.Hosting;
using Tintaro.Engine.Tasks;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.DevTools;
using Tintaro.Game.Devtools.Authoring;

namespace Tintaro.ContentTool.Tests;

/// <summary>A picture authored with the tool's core, exported, converted and opened by the game's local test loader.</summary>
public class TestFolderTests : ToolTest, IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tintaro-testfolder-").FullName;

    /// <summary>
    /// Hides the base method, so the base must be called by hand to reset the framework.
    /// IDisposable is named again on the class so that a call through the interface, as the test
    /// runner makes, arrives here and removes the folder.
    /// </summary>
    public new void Dispose()
    {
        Directory.Delete(_folder, true);
        base.Dispose();
    }

    private string Export(HeadlessHost host)
    {
        // At scale 8 the 16 × 16 drawing becomes 128 × 128, the size expected of the loaded
        // textures.
        var (colour, lines) = FiveRegions(scale: 8);
        var colourFile = Path.Combine(_folder, "picked colour.png");
        var lineFile = Path.Combine(_folder, "picked lines.png");
        File.WriteAllBytes(colourFile, colour.EncodePngOpaque());
        File.WriteAllBytes(lineFile, lines.EncodePngOpaque());
        var data = EditorData.Instance!;
        data.SetColorImage(colour.ToTexture("colour"));
        data.SetLineImage(lines.ToTexture("lines"));
        var core = new GameObject("authoring").AddComponent<EditorCore>();
        var mark = core.RunAllStages();
        var export = Path.Combine(_folder, "export");
        AuthoringExport.Export(export, colourFile, lineFile, mark, core.MarkedColors.Count);
        return export;
    }

    [Fact]
    public void AnAuthoredPictureOpensThroughTheLocalLoaderAsPicture999999()
    {
        using var host = new HeadlessHost();
        Application.SetDataPath(Path.Combine(_folder, "data"));
        var export = Export(host);
        var testFolder = Path.Combine(_folder, "test");

        var converted = TestFolder.Convert(export, testFolder, Tintaro.Game.Framework.AppConst.REVERSE_LENGTH);

        // Sorted because GetFiles promises no order. The full list is compared, so an extra file
        // fails too.
        Assert.Equal(new[] { "color.webp", "mark.png.bytes", "mask.webp", "table.json" },
            Directory.GetFiles(testFolder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        // These are the red, green and blue of the base class in hex: 200, 30, 30 is C81E1E. Red
        // and green fill two regions each and blue one, five in all.
        Assert.Equal(new[] { "C81E1E", "1EA03C", "283CC8" }, converted.Table.Rooms.Select(r => r.Hex));
        Assert.Equal(new[] { 2, 2, 1 }, converted.Table.Rooms.Select(r => r.Cells.Count));

        // Answers the folder question at once with a finished task, so no dialog has to open.
        LevelLocalLoaderManager.FolderDialog = (_, _) => Task.FromResult<string?>(testFolder);
        var loader = new GameObject("session").AddComponent<LevelLocalLoaderManager>();
        host.RunUntilComplete(loader.PrepareDataAsync(null, default));

        Assert.True(loader.PrepareDataFinished);
        Assert.Equal(LevelLocalLoaderManager.TestPictureId, CurrentImage.id);
        Assert.Equal((999999, 11), (CurrentImage.resItem!.id, CurrentImage.resItem.category));
        var model = PaintModel.Instance;
        Assert.Equal(5, model.table!.roomList.Sum(r => r.cellList.Count));
        Assert.Equal((128, 128), (model.markTex!.Width, model.markTex.Height));
        Assert.Equal((128, 128), (model.colorTex!.Width, model.colorTex.Height));
        Assert.False(model.IsFinish);
        Assert.True(File.Exists(Path.Combine(testFolder, "table.json"))); // the developer's folder stays
    }

    [Theory]
    [InlineData("mark.png", "holds no mark.png")]
    [InlineData("color.png", "holds no colour image")]
    [InlineData("mask.png", "holds no line art")]
    public void AnIncompleteExportIsRefusedAndWritesNothing(string missing, string message)
    {
        using var host = new HeadlessHost();
        var export = Export(host);
        File.Delete(Path.Combine(export, missing));
        var testFolder = Path.Combine(_folder, "test");

        var e = Assert.Throws<AuthoringInputException>(() => TestFolder.Convert(export, testFolder, 16));

        Assert.Contains(message, e.Message, StringComparison.Ordinal);
        // The folder must not even exist afterwards, so a refused export cannot be mistaken for a
        // converted one.
        Assert.False(Directory.Exists(testFolder));
    }

    [Fact]
    public void ATestFolderWithoutItsMarkLeavesTheModelAlone()
    {
        using var host = new HeadlessHost();
        Application.SetDataPath(Path.Combine(_folder, "data"));
        var testFolder = Path.Combine(_folder, "test");
        TestFolder.Convert(Export(host), testFolder, Tintaro.Game.Framework.AppConst.REVERSE_LENGTH);
        File.Delete(Path.Combine(testFolder, "mark.png.bytes"));
        LevelLocalLoaderManager.FolderDialog = (_, _) => Task.FromResult<string?>(testFolder);
        var loader = new GameObject("session").AddComponent<LevelLocalLoaderManager>();

        // Record.Exception keeps the exception so that the state of the model can be checked after
        // it. IsType wants this exact type, so an AggregateException around it would fail.
        var e = Record.Exception(() => host.RunUntilComplete(loader.PrepareDataAsync(null, default)));

        Assert.IsType<FileNotFoundException>(e);
        Assert.False(loader.PrepareDataFinished);
        // table.json is still in the folder, yet the table must stay unset too: the loader may not
        // fill the model with part of a picture.
        Assert.Null(PaintModel.Instance.markTex);
        Assert.Null(PaintModel.Instance.table);
    }
}
