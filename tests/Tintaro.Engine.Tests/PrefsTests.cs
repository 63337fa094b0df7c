/*
 * Tests the Prefs store: typed values under string keys, held in memory and saved as prefs.json in
 * the data folder, with a .bak copy of the previous save and a .tmp file used while writing. Most
 * tests create a HeadlessHost and then a ScratchDataFolder, change values, save, tamper with the
 * files and call Prefs.Reload to see what a fresh load gives. ScratchDataFolder also collects the
 * warnings, which tell a quiet load from a recovered one. Prefs and the data path are static
 * state, so the order of creating host and folder matters.
 */
using Tintaro.Engine.Hosting;

namespace Tintaro.Engine.Tests;

public class PrefsTests
{
    /// <summary>
    /// Values that a careless text format would spoil: a fraction with no exact binary form,
    /// quotes, a line break and a non-ASCII letter. The save also leaves a good prefs.json for the
    /// caller to damage or move.
    /// </summary>
    private static void WriteGoodValues()
    {
        Prefs.SetInt("level", 12);
        Prefs.SetFloat("volume", 0.1f);
        Prefs.SetString("name", "Zoë \"the\" painter\n");
        Assert.True(Prefs.Save());
    }

    private static void AssertGoodValues()
    {
        Assert.Equal(12, Prefs.GetInt("level"));
        Assert.Equal(0.1f, Prefs.GetFloat("volume"));
        Assert.Equal("Zoë \"the\" painter\n", Prefs.GetString("name"));
    }

    [Fact]
    public void EachKeyKeepsItsKindAndDefaultsFillTheGaps()
    {
        using var host = new HeadlessHost();
        using var data = new ScratchDataFolder();

        Prefs.SetInt("i", 3);
        Prefs.SetFloat("f", 2.5f);
        // A null string is stored as an empty one: the key exists afterwards and reads back as "",
        // not as the default.
        Prefs.SetString("s", null);

        Assert.Equal(3, Prefs.GetInt("i"));
        // Asking for a key as another kind acts as if it were missing: the default comes back and
        // the int is not converted.
        Assert.Equal(-1f, Prefs.GetFloat("i", -1f));
        Assert.Equal("d", Prefs.GetString("i", "d"));
        Assert.Equal(7, Prefs.GetInt("f", 7));
        Assert.Equal("", Prefs.GetString("s", "d"));
        Assert.Equal(9, Prefs.GetInt("missing", 9));
        Assert.True(Prefs.HasKey("s"));

        // A key has one kind at a time, so storing text drops the int, and GetInt falls back to 0.
        Prefs.SetString("i", "now text");
        Assert.Equal(0, Prefs.GetInt("i"));
        Assert.Equal("now text", Prefs.GetString("i"));

        Prefs.DeleteKey("i");
        Assert.False(Prefs.HasKey("i"));
        Prefs.DeleteAll();
        Assert.False(Prefs.HasKey("f"));
        Assert.False(Prefs.HasKey("s"));
    }

    [Fact]
    public void SavedValuesSurviveARestartAndUnsavedOnesDoNot()
    {
        using var data = new ScratchDataFolder();
        using (new HeadlessHost())
        {
            Application.SetDataPath(data.Path);
            WriteGoodValues();
            // JSON numbers cannot express NaN, and MaxValue and MinValue sit at the ends of their
            // ranges, so these check that saving loses nothing there.
            Prefs.SetFloat("extremes", float.MaxValue);
            Prefs.SetFloat("nan", float.NaN);
            Prefs.SetInt("min", int.MinValue);
            Prefs.SetString("emoji key 😀 \"q\"", "漢字");
            Prefs.Save();
            // Set after the last save, so it exists in memory alone and must be gone in the next
            // world.
            Prefs.SetInt("unsaved", 1);
            // A new world without the old one quitting: the process died.
            new HeadlessHost();
            Application.SetDataPath(data.Path);

            AssertGoodValues();
            Assert.Equal(float.MaxValue, Prefs.GetFloat("extremes"));
            Assert.True(float.IsNaN(Prefs.GetFloat("nan")));
            Assert.Equal(int.MinValue, Prefs.GetInt("min"));
            Assert.Equal("漢字", Prefs.GetString("emoji key 😀 \"q\""));
            Assert.False(Prefs.HasKey("unsaved"));

            // A deletion has to reach the file too: Reload reads from disk, where the earlier save
            // still had the key.
            Prefs.DeleteKey("level");
            Prefs.Save();
            Prefs.Reload();
            Assert.False(Prefs.HasKey("level"));
        }
        Assert.Empty(data.Warnings);
    }

    [Fact]
    public void QuittingAndPausingSave()
    {
        using var data = new ScratchDataFolder();
        var host = new HeadlessHost();
        Application.SetDataPath(data.Path);

        Prefs.SetInt("paused", 1);
        // No call to Save here: pausing the loop writes the file, which is read directly to prove
        // it.
        EngineLoop.SetPaused(true);
        Assert.Contains("\"paused\": 1", File.ReadAllText(data.File("prefs.json")));

        Prefs.SetInt("quit", 2);
        // Disposing the host counts as quitting and saves as well, so the next world finds both
        // values.
        host.Dispose();

        using var again = new HeadlessHost();
        Application.SetDataPath(data.Path);
        Assert.Equal(1, Prefs.GetInt("paused"));
        Assert.Equal(2, Prefs.GetInt("quit"));
    }

    [Fact]
    public void EverySaveKeepsThePreviousFileAsTheBackup()
    {
        using var host = new HeadlessHost();
        using var data = new ScratchDataFolder();

        Prefs.SetInt("n", 1);
        Prefs.Save();
        // The first save has no earlier file to keep, so no backup appears until the second one.
        Assert.False(File.Exists(data.File("prefs.json.bak")));
        Prefs.SetInt("n", 2);
        Prefs.Save();

        Assert.Contains("\"n\": 2", File.ReadAllText(data.File("prefs.json")));
        Assert.Contains("\"n\": 1", File.ReadAllText(data.File("prefs.json.bak")));
        Assert.False(File.Exists(data.File("prefs.json.tmp")));
    }

    [Fact]
    public void ACrashBeforeTheRenameLeavesTheOldFileInCharge()
    {
        using var host = new HeadlessHost();
        using var data = new ScratchDataFolder();
        WriteGoodValues();
        // The process died while writing the new text: a truncated temporary file is all it left.
        var full = File.ReadAllText(data.File("prefs.json"));
        File.WriteAllText(data.File("prefs.json.tmp"), full[..(full.Length / 2)]);

        // The load goes by prefs.json and ignores the half-written temporary file, without a
        // warning.
        Prefs.Reload();

        AssertGoodValues();
        Assert.Empty(data.Warnings);
        Prefs.SetInt("level", 13);
        Assert.True(Prefs.Save());
        // The next save gets past the leftover and does not leave it behind.
        Assert.False(File.Exists(data.File("prefs.json.tmp")));
        Prefs.Reload();
        Assert.Equal(13, Prefs.GetInt("level"));
    }

    /// <summary>
    /// Some of these fail to parse, while "null" and the array are valid JSON of the wrong shape.
    /// Two entries carry level 9 in a readable beginning; since 12 is expected afterwards, nothing
    /// from a damaged file may be taken over.
    /// </summary>
    public static TheoryData<string> DamagedFiles => new()
    {
        "{\"ints\": {\"level\": 9",      // cut short
        "",                               // created, never written
        "\0\0\0\0\0\0\0\0",               // zero-filled blocks after a power cut
        "null",
        "[1,2,3]",
        "{\"ints\": {\"level\": 9}} {",
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedFileFallsBackToTheBackupAndTheDamageIsNotKept(string damaged)
    {
        using var host = new HeadlessHost();
        using var data = new ScratchDataFolder();
        WriteGoodValues();
        // The backup gets the good values first, so after the main file is overwritten it is the
        // one good copy.
        File.Copy(data.File("prefs.json"), data.File("prefs.json.bak"), overwrite: true);
        File.WriteAllText(data.File("prefs.json"), damaged);

        Prefs.Reload();

        AssertGoodValues();
        Assert.Contains(data.Warnings, w => w.Contains("unreadable"));

        // The next save writes a good main file and must not make the damaged one the backup.
        Prefs.SetInt("level", 13);
        Assert.True(Prefs.Save());
        Assert.DoesNotContain("13", File.ReadAllText(data.File("prefs.json.bak")));
        Prefs.Reload();
        Assert.Equal(13, Prefs.GetInt("level"));
        // With the main file gone, the load has to use the backup again, which shows it still
        // holds the first set of values, level 12 and not 13.
        File.Delete(data.File("prefs.json"));
        Prefs.Reload();
        AssertGoodValues();
    }

    [Fact]
    public void AMissingMainFileIsRestoredFromTheBackup()
    {
        using var host = new HeadlessHost();
        using var data = new ScratchDataFolder();
        WriteGoodValues();
        File.Move(data.File("prefs.json"), data.File("prefs.json.bak"));

        Prefs.Reload();
        AssertGoodValues();
        Assert.Single(data.Warnings);

        // Loading from the backup counts as a change, so the next save puts prefs.json back.
        Assert.True(Prefs.Save());
        Assert.True(File.Exists(data.File("prefs.json")));
    }

    [Fact]
    public void BothFilesDamagedStartsEmptyWithoutThrowing()
    {
        using var host = new HeadlessHost();
        using var data = new ScratchDataFolder();
        File.WriteAllText(data.File("prefs.json"), "{\"ints\":");
        File.WriteAllText(data.File("prefs.json.bak"), "garbage");

        Prefs.Reload();

        Assert.False(Prefs.HasKey("level"));
        // One warning for the main file and one for the backup.
        Assert.Equal(2, data.Warnings.Count);
        Prefs.SetInt("level", 1);
        Assert.True(Prefs.Save());
        Prefs.Reload();
        Assert.Equal(1, Prefs.GetInt("level"));
    }

    [Fact]
    public void OddValuesInAReadableFileAreSkippedOneByOne()
    {
        using var host = new HeadlessHost();
        using var data = new ScratchDataFolder();
        // Bad entries are dropped singly: big exceeds the int limit of 2147483647, frac is not
        // whole, and text and s have the wrong kind. The unknown "future" section is ignored, and
        // a float may be given as the string "Infinity".
        File.WriteAllText(data.File("prefs.json"),
            "{\"ints\":{\"ok\":1,\"big\":99999999999,\"frac\":1.5,\"text\":\"x\"},\"floats\":{\"f\":1e3,\"inf\":\"Infinity\"},\"strings\":{\"s\":5,\"t\":\"y\"},\"future\":[1]}");

        Prefs.Reload();

        Assert.Equal(1, Prefs.GetInt("ok"));
        Assert.False(Prefs.HasKey("big"));
        Assert.False(Prefs.HasKey("frac"));
        Assert.False(Prefs.HasKey("text"));
        Assert.Equal(1000f, Prefs.GetFloat("f"));
        Assert.Equal(float.PositiveInfinity, Prefs.GetFloat("inf"));
        Assert.False(Prefs.HasKey("s"));
        Assert.Equal("y", Prefs.GetString("t"));
        Assert.Empty(data.Warnings);
    }

    [Fact]
    public void SettingsFollowTheDataFolder()
    {
        using var host = new HeadlessHost();
        using var first = new ScratchDataFolder();
        Prefs.SetString("where", "first");
        Prefs.Save();
        using var second = new ScratchDataFolder();

        // Creating the second folder moved the data path, and the values of the first went with
        // it; pointing back at the first loads its saved file again.
        Assert.False(Prefs.HasKey("where"));
        Prefs.SetString("where", "second");
        Prefs.Save();

        Application.SetDataPath(first.Path);
        Assert.Equal("first", Prefs.GetString("where"));
    }

    [Fact]
    public void AFailedSaveWarnsAndKeepsTheValues()
    {
        using var host = new HeadlessHost();
        using var data = new ScratchDataFolder();
        Prefs.SetInt("n", 1);
        // A directory where the temporary file should go makes the write fail.
        Directory.CreateDirectory(data.File("prefs.json.tmp"));

        Assert.False(Prefs.Save());
        Assert.Single(data.Warnings);
        Assert.Equal(1, Prefs.GetInt("n"));

        Directory.Delete(data.File("prefs.json.tmp"));
        // The failed save left the change pending, so saving again without a new Set call writes
        // it.
        Assert.True(Prefs.Save());
        Prefs.Reload();
        Assert.Equal(1, Prefs.GetInt("n"));
    }
}
