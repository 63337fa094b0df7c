/*
 * Feeds mutated inputs to the game's loaders for images, packages, colour tables, saves and
 * configuration. Every test builds its seeds, describes a FuzzTarget and hands it to
 * FuzzRunner.RunAndAssert, which calls the Run delegate once per case, one after another. A
 * delegate writes the input to the disk paths its loader reads, drives the loader, and turns the
 * outcome into a Verdict; an exception whose type is not in Refusals becomes a fault. Cases share
 * paths and singletons such as PaintModel.Instance, so what one case leaves behind reaches the
 * next unless it is cleared or overwritten.
 */
using System.Text;
using Newtonsoft.Json;
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;
using Tintaro.Platform.RemoteConfig;
using Xunit.Abstractions;

namespace Tintaro.Fuzz;

/// <summary>Images through the preview and the picture-image loaders, from disk.</summary>
public sealed class ImageFuzzTests(ITestOutputHelper output) : FuzzFixture
{
    /// <summary>
    /// Gives seven built images in several formats before sample files are added, so the runner has
    /// a seed to draw even where the sample search finds nothing.
    /// </summary>
    private static IReadOnlyList<byte[]> Seeds()
    {
        var p = SmallPicture(32, 1);
        var gradient = new byte[200 * 120 * 4];
        // The value wraps at 256 through the byte cast: index 182 gives 254 and index 183 gives
        // 256, stored as 0. The encoders therefore get repeating ramps instead of one flat colour.
        for (var i = 0; i < gradient.Length; i++) gradient[i] = (byte)(i * 7 / 5);
        var seeds = new List<byte[]>
        {
            p.mark, p.color, p.mask,
            ImageCodec.Encode(gradient, 200, 120, TextureFormat.RGBA32, ImageEncodeOptions.Png),
            ImageCodec.Encode(gradient, 200, 120, TextureFormat.RGBA32, ImageEncodeOptions.Jpeg(70)),
            ImageCodec.Encode(gradient, 200, 120, TextureFormat.RGBA32, ImageEncodeOptions.WebP(lossless: false, 70)),
            ImageCodec.Encode(new byte[64 * 64], 64, 64, TextureFormat.Alpha8, ImageEncodeOptions.Png),
        };
        seeds.AddRange(SampleFiles("previews", "*_256.png", 2));
        return seeds;
    }

    [Fact]
    public void Images_are_decoded_or_refused()
    {
        // The paths are fixed for the whole run, so every case overwrites the three files of the
        // case before it.
        var resources = ResourceManager.Instance!;
        var preview = Path.Combine(DataFolder, "preview.png");
        var picture = Path.Combine(DataFolder, "color.pf");
        var mark = Path.Combine(DataFolder, "mark.pg");
        FuzzRunner.RunAndAssert(new FuzzTarget
        {
            Name = "images",
            Seeds = Seeds(),
            Mutate = Mutator.Image,
            MemoryBound = 256L << 20,
            Refusals = new[] { typeof(OperationCanceledException) },
            Run = input =>
            {
                File.WriteAllBytes(preview, input);
                // The same input reaches the other two loaders through Stored, while the preview
                // gets it raw, so one mutation tests three ways in.
                File.WriteAllBytes(picture, Stored(input));
                File.WriteAllBytes(mark, Stored(input));
                // Counts the loaders that took the input; one is enough for the case to be
                // accepted.
                var accepted = 0;
                var a = Run(resources.LoadImageFromFolderAsync(preview));
                // A null result is this loader's refusal and adds nothing. A decoded image is
                // destroyed at once, because images kept over a thousand cases would add to the
                // working set that the runner bounds.
                if (a is not null) { accepted++; EngineObject.DestroyImmediate(a); }
                var b = Run(resources.LoadImageFromFolderAsync(mark, 2048, 2048, true, default, TextureFormat.RGB24));
                if (b is not null) { accepted++; EngineObject.DestroyImmediate(b); }
                // A cancellation is caught here and not left to the runner, which would count the
                // whole case as refused even when one of the first two loads had succeeded. From
                // those two calls the same exception does reach the runner, where Refusals covers
                // it.
                try
                {
                    var c = Run(resources.Webp2TexAsync(picture, 0.5f));
                    accepted++;
                    EngineObject.DestroyImmediate(c);
                }
                catch (OperationCanceledException) { }
                return accepted > 0 ? Verdict.Accepted : Verdict.Refused;
            },
        }, output);
    }
}

/// <summary>Packages on disk through the real picture loader: unpack, decode, table, into the colouring model.</summary>
public sealed class PackageFuzzTests(ITestOutputHelper output) : FuzzFixture
{
    [Fact]
    public void Packages_load_or_are_refused()
    {
        var seeds = new List<byte[]> { Package(SmallPicture(32, 1)), Package(SmallPicture(64, 2)) };
        seeds.AddRange(SampleFiles("bundles", "p_*.aba", 1));
        // One loader component serves the whole run, so state it keeps carries over from case to
        // case.
        var loader = new GameObject("session").AddComponent<LevelResourceAsyncLoaderManager>();
        loader.startWaitSeconds = 0f;
        // The same id picks the bundle folder, the bundle file and the current image; they must
        // agree for the loader to find the bytes written for the case.
        const int id = 4242;
        var item = new ResourcesItem { id = id, mask = new Mask { aba = "http://127.0.0.1:9/none.aba" } };
        FuzzRunner.RunAndAssert(new FuzzTarget
        {
            Name = "packages",
            Seeds = seeds,
            Mutate = (seed, rng, all) => Mutator.Package(seed, rng, all, Stored, Stored),
            MemoryBound = 512L << 20,
            Refusals = new[]
            {
                typeof(CorruptPackageException), typeof(DownLoadPicException), typeof(InvalidDataException),
                typeof(EngineJsonException), typeof(ColorTableTooLargeException),
            },
            Run = input =>
            {
                // Files unpacked by an earlier case must not stand in for ones this input lacks,
                // so the folder is emptied first and then created again. Without the folder,
                // WriteAllBytes would throw an exception that is not among the refusals, and the
                // case would count as a fault.
                LevelResourceAsyncLoaderManager.DeleteAllImage(ResourceManager.BundleFolderPath(id));
                Directory.CreateDirectory(ResourceManager.BundleFolderPath(id));
                File.WriteAllBytes(ResourceManager.BundleFilePath(id), input);
                CurrentImage.id = id;
                CurrentImage.resItem = item;
                try
                {
                    // A refusal leaves as an exception through the finally block to the runner,
                    // which compares it with Refusals and also looks inside an AggregateException
                    // that holds a single exception.
                    Run(loader.LoadAsync(item, null, default));
                    var model = PaintModel.Instance;
                    // Painting one cell checks that the loaded table can be used and not just
                    // parsed. A missing table, no rooms or an empty first room skips this step and
                    // still counts as accepted.
                    if (model.table is not null && model.table.roomList.Count > 0 && model.table.roomList[0].cellList.Count > 0)
                        model.AddNewSave((model.table.roomList[0].num, 0));
                    return Verdict.Accepted;
                }
                finally
                {
                    // Runs after refusals too, so a half-loaded model or unpacked files do not
                    // reach the next case.
                    PaintModel.Instance.ClearData();
                    LevelResourceAsyncLoaderManager.DeleteAllImage(ResourceManager.BundleFolderPath(id));
                }
            },
        }, output);
    }
}

/// <summary>Colour tables through the checked reader and into the colouring model.</summary>
public sealed class TableFuzzTests(ITestOutputHelper output) : FuzzFixture
{
    [Fact]
    public void Tables_are_taken_or_refused()
    {
        // The third seed is a table with no rooms, which keeps the empty list among the inputs;
        // the painting loop then does nothing.
        var seeds = new List<byte[]> { SmallPicture(32, 1).table, SmallPicture(128, 3).table, Encoding.UTF8.GetBytes("{\"roomList\":[]}") };
        var path = Path.Combine(DataFolder, "table.json");
        FuzzRunner.RunAndAssert(new FuzzTarget
        {
            Name = "tables",
            Seeds = seeds,
            Mutate = Mutator.Json,
            MemoryBound = 256L << 20,
            Refusals = new[] { typeof(ColorTableTooLargeException), typeof(InvalidDataException), typeof(EngineJsonException) },
            Run = input =>
            {
                File.WriteAllBytes(path, input);
                // Bounded gives the reader 20 seconds. A time-out is not in Refusals and so
                // becomes a fault, while an exception from the reader arrives wrapped in an
                // AggregateException, which the runner unwraps before judging it.
                var table = FuzzRunner.Bounded(() => ColorTable.ReadChecked(path));
                CurrentImage.id = 7;
                var model = PaintModel.Instance;
                try
                {
                    // The id 7 here must match CurrentImage.id and the PathFor(7) clean-up below,
                    // or saved progress would survive into the next case.
                    model.InitSaveData(table, 7);
                    // Paints at most three cells a room, so a room with two cells gets two and a
                    // huge mutated room stays cheap.
                    foreach (var room in table.roomList)
                        for (var k = 0; k < Math.Min(3, room.cellList.Count); k++) model.AddNewSave((room.num, room.cellList[k].index));
                    return Verdict.Accepted;
                }
                finally
                {
                    model.ClearData();
                    // A progress record left on disk could be read by the next InitSaveData for
                    // the same id, making that case depend on this one.
                    if (File.Exists(ColorSaveData.PathFor(7))) AtomicFile.Delete(ColorSaveData.PathFor(7));
                }
            },
        }, output);
    }
}

/// <summary>Progress records and summaries as a crash, a full disk or a hostile hand may leave them.</summary>
public sealed class SaveFuzzTests(ITestOutputHelper output) : FuzzFixture
{
    [Fact]
    public void Saves_read_back_or_fall_back()
    {
        const int id = 31;
        var record = new ColorSaveData { picID = id };
        // Adds the pairs (0,0), (1,0), (2,0), (3,0), (0,1) and (1,1), so the record seed has a
        // filled list to damage.
        for (var k = 0; k < 6; k++) record.posList.Add((k % 4, k / 4));
        var summaries = TotalSaveData.Instance;
        CurrentImage.id = id;
        var table = ColorTable.FromJson(Encoding.UTF8.GetString(SmallPicture(32, 1).table))!;
        // The model is filled before SaveFillProgress and both before the summaries are
        // serialised, so the second seed is taken after progress was saved for this picture.
        PaintModel.Instance.InitSaveData(table, id);
        summaries.SaveFillProgress(ChooseModeType.colorByNumber);
        var seeds = new List<byte[]> { Encoding.UTF8.GetBytes(EngineJson.ToJson(record)), Encoding.UTF8.GetBytes(EngineJson.ToJson(summaries)) };
        PaintModel.Instance.ClearData();

        // Refusals is empty, so an exception from any step is a fault: damaged saves have to be
        // absorbed by the code that reads them.
        FuzzRunner.RunAndAssert(new FuzzTarget
        {
            Name = "saves",
            Seeds = seeds,
            Mutate = Mutator.Json,
            MemoryBound = 128L << 20,
            Refusals = Array.Empty<Type>(),
            Run = input =>
            {
                // The reset comes before the files are written, and TotalSaveData.Instance is
                // fetched anew afterwards instead of reusing the summaries object from the set-up.
                FrameworkReset.ResetAll();
                var recordPath = ColorSaveData.PathFor(id);
                Directory.CreateDirectory(Path.GetDirectoryName(recordPath)!);
                File.WriteAllBytes(recordPath, input);
                // Both files get the same bytes, so a record is also read as a summary and a
                // summary as a record, which tests the wrong shape as well as damage.
                File.WriteAllBytes(TotalSaveData.FilePath, input);
                CurrentImage.id = id;
                var totals = TotalSaveData.Instance;
                _ = totals.ImageDirtyPercent(id);
                var model = PaintModel.Instance;
                model.InitSaveData(table, id);
                // Must be read before AddNewSave, which puts in progress of its own. Zero
                // positions means the record was not taken, and that gives Refused below.
                var taken = model.saveData!.posList.Count;
                model.AddNewSave((1, 0));
                // Saving again after a damaged read shows that what was recovered can still be
                // written out.
                model.SafeSaveDataToJson();
                totals.SaveFillProgress(ChooseModeType.colorByNumber);
                totals.SaveToJson();
                model.ClearData();
                return taken > 0 ? Verdict.Accepted : Verdict.Refused;
            },
        }, output);
    }
}

/// <summary>The configuration files: the service settings, the remote-configuration stand-in, the key-value settings.</summary>
public sealed class ConfigFuzzTests(ITestOutputHelper output) : FuzzFixture
{
    [Fact]
    public void Configuration_files_are_read_or_refused()
    {
        // Prefers the real settings file as a seed and falls back to a small literal, so the test
        // also runs where the asset is absent.
        var appJson = File.Exists(Path.Combine(Resources.AssetsRoot, "config", "app.json"))
            ? File.ReadAllBytes(Path.Combine(Resources.AssetsRoot, "config", "app.json"))
            : Encoding.UTF8.GetBytes("{\"apiHost\":\"http://127.0.0.1:5080\",\"reverseLength\":64,\"scrambleKey\":345}");
        var remote = Path.Combine(Resources.AssetsRoot, FileRemoteConfigService.AssetPath);
        var seeds = new List<byte[]> { appJson, Encoding.UTF8.GetBytes("{\"prefs\":{\"a\":{\"kind\":\"Int\",\"i\":3}}}") };
        if (File.Exists(remote)) seeds.Add(File.ReadAllBytes(remote));
        Prefs.SetInt("fuzz", 1);
        Prefs.SetString("fuzz-text", "hello");
        // Saved before the seeds are complete, so a settings file written by Prefs itself can join
        // them.
        Prefs.Save();
        var prefsFile = Path.Combine(DataFolder, Prefs.FileName);
        if (File.Exists(prefsFile)) seeds.Add(File.ReadAllBytes(prefsFile));
        var remoteCopy = Path.Combine(DataFolder, "remote.json");

        FuzzRunner.RunAndAssert(new FuzzTarget
        {
            Name = "config",
            Seeds = seeds,
            Mutate = Mutator.Json,
            MemoryBound = 128L << 20,
            Refusals = new[] { typeof(JsonException) },
            Run = input =>
            {
                // Bytes that are not valid UTF-8 turn into replacement characters here instead of
                // throwing, so the parser sees damaged text.
                var text = Encoding.UTF8.GetString(input);
                // The second argument answers null to every lookup. A JsonException here ends the
                // case as refused, and the steps below do not run for that input.
                var config = AppConfig.Load(text, _ => null);
                _ = config.ReverseLength;
                File.WriteAllBytes(prefsFile, input);
                // Reload makes Prefs read the damaged file; the reads, the new value and the save
                // then show that it stays usable.
                Prefs.Reload();
                _ = Prefs.GetInt("fuzz") + Prefs.GetString("fuzz-text").Length + Prefs.GetFloat("x");
                Prefs.SetInt("after", 2);
                Prefs.Save();
                File.WriteAllBytes(remoteCopy, input);
                var service = new FileRemoteConfigService(remoteCopy);
                // Bounded needs a return value, hence the dummy 0. The wait happens inside the
                // pool thread, so a fetch that hangs becomes a TimeoutException and thus a fault.
                FuzzRunner.Bounded(() => { service.FetchAndActivateAsync().GetAwaiter().GetResult(); return 0; });
                _ = service.GetValue("apiHost");
                return Verdict.Accepted;
            },
        }, output);
    }
}
