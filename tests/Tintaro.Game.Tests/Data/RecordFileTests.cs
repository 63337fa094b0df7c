/*
 * Tests how records reach the disk and come back through DataUtility (scrambled or plain JSON),
 * DataManager (object graphs) and AtomicFile (temporary, backup and corrupt copies), along with
 * the scrambling itself, JsonDateTime and UserPrefs. The usual pattern is to save twice, so that
 * the main file holds the second version and the backup the first, then to damage or remove the
 * main file and load. Distinct numbers in the records and templates show which source the loader
 * used. The crash theories run the same steps over three storage forms through PathOf, Save and
 * Load, which must agree on the name "Crash".
 */
using System.Text;
using Tintaro.Engine;
using Tintaro.Engine.Hosting;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Tests.Framework;

namespace Tintaro.Game.Tests.Data;

[Serializable]
public class SampleLine
{
    public string text = "";
    public int count;
}

/// <summary>A record with a mix of field kinds; its file name is its full type name.</summary>
public class SampleRecord
{
    /// <summary>
    /// These initial values differ from the CLR defaults and from the template in the partial-file
    /// test, so a test can tell a field initializer from a value that was read or copied.
    /// </summary>
    public int number = 7;
    public string title = "built-in";
    public bool flag = true;
    public List<SampleLine> lines = new();
    /// <summary>
    /// Filled in the object-graph test alone, which expects the entry back from
    /// DataManager.LoadGraph.
    /// </summary>
    public Dictionary<string, int> notWritten = new();
}

/// <summary>
/// The given name replaces the full type name, so this record is stored as
/// "Legacy.Models.Named.json".
/// </summary>
[RecordFileName("Legacy.Models.Named")]
public class NamedRecord
{
    public int value;
}

public class RecordFileTests : FrameworkTest
{
    /// <summary>
    /// Surrogates are properly paired in these texts. The escaped pairs are the two ends of the
    /// supplementary range, U+10FFFF and U+10000, and the last text holds a byte order mark, a
    /// noncharacter and control characters.
    /// </summary>
    public static TheoryData<string> Texts => new()
    {
        "",
        "{\"a\":1}",
        "Ünïcödé façade — naïve",
        "日本語のテキスト",
        "🎨🖌️ colour 👩‍🎨 emoji",
        "\uDBFF\uDFFF edge of the planes \uD800\uDC00",
        "\uFFFD\uFEFF\uFFFF\u0000\u007F",
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void ScramblingIsItsOwnInverseKeepsTheLengthAndStaysValidUtf16(string text)
    {
        var scrambled = EncryptorDecryptor.EncryptDecrypt(text);

        Assert.Equal(text.Length, scrambled.Length);
        Assert.Equal(text, EncryptorDecryptor.EncryptDecrypt(scrambled));
        // A high surrogate must stay high and a low one low at the same index. If scrambling broke
        // a pair, UTF-8 encoding would put U+FFFD in its place and the original text could not be
        // restored.
        for (var i = 0; i < text.Length; i++)
        {
            Assert.Equal(char.IsHighSurrogate(text[i]), char.IsHighSurrogate(scrambled[i]));
            Assert.Equal(char.IsLowSurrogate(text[i]), char.IsLowSurrogate(scrambled[i]));
        }
        // The empty text has nothing to change, so it is exempt from having to look different.
        if (text.Length > 0) Assert.NotEqual(text, scrambled);
        // The trip through UTF-8 (how the files are stored) gives back every unit.
        Assert.Equal(scrambled, Encoding.UTF8.GetString(AtomicFile.Utf8NoBom.GetBytes(scrambled)));
    }

    [Fact]
    public void AScrambledRecordWithNonAsciiAndEmojiTextComesBackWhole()
    {
        using var host = new HeadlessHost();
        var record = new SampleRecord { number = 42, title = "Grüße 🌸 花", flag = false };
        record.lines.Add(new SampleLine { text = "👩‍🎨 \"quoted\" \\ back", count = 3 });

        DataUtility<SampleRecord>.SaveToJSON(record);
        // SampleRecord carries no RecordFileName, so its full type name makes the file name; the
        // empty name passed to the load below resolves to the same file.
        var path = Path.Combine(DataFolder, typeof(SampleRecord).FullName + ".json");
        var stored = File.ReadAllBytes(path);
        var loaded = DataUtility<SampleRecord>.LoadFromJSONorDefault(null, "");

        // The file must start without a UTF-8 byte order mark, and its text must not be readable
        // until it is unscrambled.
        Assert.False(stored.AsSpan().StartsWith(Encoding.UTF8.GetPreamble()));
        Assert.DoesNotContain("Grüße", Encoding.UTF8.GetString(stored));
        Assert.Equal(EngineJson.ToJson(record), EncryptorDecryptor.EncryptDecrypt(Encoding.UTF8.GetString(stored)));
        Assert.NotNull(loaded);
        // SampleRecord defines no equality of its own, so the two objects are compared through
        // their JSON.
        Assert.Equal(EngineJson.ToJson(record), EngineJson.ToJson(loaded));
    }

    [Fact]
    public void FileNamesComeFromTheGivenNameTheRecordsOwnNameOrItsFullTypeName()
    {
        using var host = new HeadlessHost();
        DataUtility<NamedRecord>.SaveToJSON(new NamedRecord { value = 5 });
        DataUtility<SampleRecord>.SaveUrlModelToJSON(new SampleRecord { number = 9 }, "WeeklyTask");
        DataUtility<SampleRecord>.SaveToJSON(new SampleRecord { number = 1 });

        Assert.True(File.Exists(Path.Combine(DataFolder, "Legacy.Models.Named.json")));
        Assert.True(File.Exists(Path.Combine(DataFolder, "WeeklyTask.json")));
        // A null or empty name falls back to the record's own name or its type name, while a given
        // name wins. The two SampleRecord files hold 9 and 1, which shows that they are kept
        // apart.
        Assert.Equal(5, DataUtility<NamedRecord>.LoadFromJSONorDefault(null, null)!.value);
        Assert.Equal(9, DataUtility<SampleRecord>.LoadFromJSONorDefault(null, "WeeklyTask")!.number);
        Assert.Equal(1, DataUtility<SampleRecord>.LoadFromJSONorDefault(null, "")!.number);
    }

    [Fact]
    public void AFileWithSomeFieldsGivesTheTypesDefaultsForTheRestNotTheTemplates()
    {
        using var host = new HeadlessHost();
        // The text is written by hand so that title, flag and lines are missing from the file.
        DataUtility<SampleRecord>.SaveToJsonFile(DataUtility<SampleRecord>.SavedDataPath("Partial"), "{\"number\":3}");
        var template = new SampleRecord { number = 100, title = "from template", flag = false };

        // The template is no source for missing fields once a file exists: number is 3 from the
        // file, while title and flag come from the field initializers and not from "from template"
        // and false.
        var loaded = DataUtility<SampleRecord>.LoadFromJSONorDefault(template, "Partial")!;

        Assert.Equal(3, loaded.number);
        Assert.Equal("built-in", loaded.title);
        Assert.True(loaded.flag);
    }

    [Fact]
    public void TheTemplateIsCopiedNeverShared()
    {
        using var host = new HeadlessHost();
        var template = new SampleRecord { number = 11 };
        template.lines.Add(new SampleLine { text = "a", count = 1 });

        // A missing file and an empty text are two separate ways to end up with the template, so
        // both results are checked for sharing.
        var fromMissingFile = DataUtility<SampleRecord>.LoadFromJSONorDefault(template, "Missing")!;
        var fromEmptyText = DataUtility<SampleRecord>.LoadFromJsonOrInit("", template)!;
        // One copy changes a line and the other clears its list. The template would show a count
        // of 99 or no lines at all if either the list or its elements were shared.
        fromMissingFile.lines[0].count = 99;
        fromEmptyText.lines.Clear();

        Assert.NotSame(template, fromMissingFile);
        Assert.Equal(11, fromMissingFile.number);
        Assert.Equal(1, template.lines[0].count);
        Assert.Single(template.lines);
        // With no template there is nothing to copy, so the result is null and not a default
        // record.
        Assert.Null(DataUtility<SampleRecord>.InitializeFromDefault(null));
        Assert.Null(DataUtility<SampleRecord>.LoadFromJSONorDefault(null, "Missing"));
    }

    [Fact]
    public void TextThatDoesNotParseGivesTheTemplateCopyAndALogLine()
    {
        using var host = new HeadlessHost();
        var template = new SampleRecord { number = 12 };

        // The JSON stops after the colon, so parsing fails; the error is logged instead of thrown
        // and the template's 12 comes back.
        var loaded = DataUtility<SampleRecord>.LoadFromJsonOrInit("{\"number\":", template)!;

        Assert.Equal(12, loaded.number);
        Assert.Contains(LogLines, l => l.level == LogLevel.Error && l.text.StartsWith("[Init] LoadFromJsonOrInit fail ", StringComparison.Ordinal));
    }

    [Fact]
    public void ADamagedScrambledFileIsMovedAsideLoggedAndTheBackupIsUsed()
    {
        using var host = new HeadlessHost();
        var path = DataUtility<SampleRecord>.SavedDataPath("Model");
        DataUtility<SampleRecord>.SaveUrlModelToJSON(new SampleRecord { number = 1 }, "Model");
        DataUtility<SampleRecord>.SaveUrlModelToJSON(new SampleRecord { number = 2 }, "Model");
        // The damage is scrambled properly, so unscrambling works and it is the JSON parser that
        // fails. By now the backup holds number 1 and the template offers 50, so the loaded number
        // names its source.
        File.WriteAllText(path, EncryptorDecryptor.EncryptDecrypt("{\"number\":2,\"ti"));

        var loaded = DataUtility<SampleRecord>.LoadFromJSONorDefault(new SampleRecord { number = 50 }, "Model")!;

        Assert.Equal(1, loaded.number);
        Assert.Contains(LogLines, l => l.level == LogLevel.Error && l.text.StartsWith("[Init] LoadFromJSON fail Model ", StringComparison.Ordinal));
        var aside = Assert.Single(Directory.GetFiles(DataFolder, "Model.json.corrupt-*"));
        // The copy set aside keeps the damaged content as it was, still scrambled.
        Assert.Equal("{\"number\":2,\"ti", EncryptorDecryptor.EncryptDecrypt(File.ReadAllText(aside)));
        // Loading from the backup does not put the main file back; that path stays empty until the
        // next save.
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void WithNoUsableBackupADamagedFileGivesTheTemplateAndStaysOnDisk()
    {
        using var host = new HeadlessHost();
        var path = DataUtility<SampleRecord>.SavedDataPath("Model");
        // This text was not scrambled, so unscrambling it does not give JSON, and the empty backup
        // cannot serve either.
        File.WriteAllText(path, "not scrambled json");
        File.WriteAllText(AtomicFile.BackupPath(path), "");

        var loaded = DataUtility<SampleRecord>.LoadFromJSONorDefault(new SampleRecord { number = 50 }, "Model")!;
        // Saving over the same path must not destroy the damaged copy, which the load has already
        // moved to a corrupt name.
        DataUtility<SampleRecord>.SaveUrlModelToJSON(loaded, "Model");

        Assert.Equal(50, loaded.number);
        Assert.Equal("not scrambled json", File.ReadAllText(Assert.Single(Directory.GetFiles(DataFolder, "Model.json.corrupt-*"))));
        // The template is null here, so 50 can come from nowhere but the newly saved file.
        Assert.Equal(50, DataUtility<SampleRecord>.LoadFromJSONorDefault(null, "Model")!.number);
    }

    [Fact]
    public void OnlyTheNewestDamagedCopiesAreKept()
    {
        using var host = new HeadlessHost();
        var path = DataUtility<SampleRecord>.SavedDataPath("Model");
        // Each round writes a broken file and has the loader move it aside, two more times than
        // the limit. With a limit of 3 the texts would be "broken 0" to "broken 4", and 2, 3 and 4
        // would remain.
        for (var i = 0; i < AtomicFile.KeptCorruptCopies + 2; i++)
        {
            File.WriteAllText(path, "broken " + i);
            DataUtility<SampleRecord>.LoadFromJSONorDefault(null, "Model");
        }

        // Order sorts the contents as text, which matches the order of writing while the numbers
        // have one digit.
        var kept = Directory.GetFiles(DataFolder, "Model.json.corrupt-*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(Enumerable.Range(2, AtomicFile.KeptCorruptCopies).Select(i => "broken " + i), kept);
    }

    [Fact]
    public void EveryWriteKeepsThePreviousFileAsTheBackupAndLeavesNoTemporaryFile()
    {
        using var host = new HeadlessHost();
        // Nothing in the test creates sub/dir, so the save has to make the folders itself.
        var path = Path.Combine(DataFolder, "sub", "dir", "Plain.json");

        DataUtility<SampleRecord>.SaveToPlainJSON(new SampleRecord { number = 1 }, path);
        DataUtility<SampleRecord>.SaveToPlainJSON(new SampleRecord { number = 2 }, path);

        Assert.Equal(2, DataUtility<SampleRecord>.LoadFromPlainJSON(path)!.number);
        // The backup is the previous file unchanged, here plain JSON, so its text can be parsed
        // directly.
        Assert.Equal(1, DataUtility<SampleRecord>.LoadFromJsonString(File.ReadAllText(AtomicFile.BackupPath(path))).number);
        Assert.False(File.Exists(AtomicFile.TempPath(path)));
    }

    public enum FileForm { Scrambled, Plain, ObjectGraph }

    public static TheoryData<FileForm> Forms => new() { FileForm.Scrambled, FileForm.Plain, FileForm.ObjectGraph };

    /// <summary>
    /// Gives the main file of each form; the crash tests damage it and derive the temporary name
    /// from it, so it must match where Save writes.
    /// </summary>
    private string PathOf(FileForm form) => form switch
    {
        FileForm.Scrambled => DataUtility<SampleRecord>.SavedDataPath("Crash"),
        FileForm.Plain => Path.Combine(DataFolder, "Saves", "Crash.json"),
        _ => DataManager.GetFile("Crash")!.FullName,
    };

    /// <summary>
    /// The number is repeated in the title next to an emoji, so a load shows both which save it
    /// came from and whether non-ASCII text survived.
    /// </summary>
    private void Save(FileForm form, int number)
    {
        var record = new SampleRecord { number = number, title = "🎨 " + number };
        switch (form)
        {
            case FileForm.Scrambled: DataUtility<SampleRecord>.SaveUrlModelToJSON(record, "Crash"); break;
            case FileForm.Plain: DataUtility<SampleRecord>.SaveToPlainJSON(record, PathOf(form)); break;
            default: DataManager.SaveGraph("Crash", record); break;
        }
    }

    private SampleRecord? Load(FileForm form) => form switch
    {
        FileForm.Scrambled => DataUtility<SampleRecord>.LoadFromJSONorDefault(null, "Crash"),
        FileForm.Plain => DataUtility<SampleRecord>.LoadFromPlainJSON(PathOf(form)),
        _ => DataManager.LoadGraph<SampleRecord>("Crash"),
    };

    [Theory]
    [MemberData(nameof(Forms))]
    public void AKillBeforeTheRenameLeavesTheOldFileWhole(FileForm form)
    {
        using var host = new HeadlessHost();
        Save(form, 1);
        Save(form, 2);
        // The process died while the next write was still filling its temporary file.
        File.WriteAllText(AtomicFile.TempPath(PathOf(form)), "{\"number\":3,\"tit");

        Assert.Equal(2, Load(form)!.number);

        // The next save must cope with the leftover temporary file: it replaces the content and
        // renames it away, so no such file remains.
        Save(form, 4);
        Assert.Equal(4, Load(form)!.number);
        Assert.False(File.Exists(AtomicFile.TempPath(PathOf(form))));
    }

    [Theory]
    [MemberData(nameof(Forms))]
    public void AKillBetweenMovingTheOldFileAndRenamingTheNewOneFallsBackToTheBackup(FileForm form)
    {
        using var host = new HeadlessHost();
        Save(form, 1);
        Save(form, 2);
        // Reproduces the gap between the two moves: the main file is gone and the backup holds
        // save 1. The ".lost" ending gives the second version a name that differs from the main
        // and temporary names.
        File.Move(PathOf(form), AtomicFile.TempPath(PathOf(form)) + ".lost");

        var loaded = Load(form);

        Assert.Equal(1, loaded!.number);
        Assert.Equal("🎨 1", loaded.title);
        // Recovery from a missing file is logged as a warning, unlike the errors logged for
        // damaged files.
        Assert.Contains(LogLines, l => l.level == LogLevel.Warning && l.text.Contains("restored from its backup", StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Forms))]
    public void AFileCutToNothingFallsBackToTheBackup(FileForm form)
    {
        using var host = new HeadlessHost();
        Save(form, 1);
        Save(form, 2);
        // A file of zero length counts as damage when a backup exists, so save 1 is returned and
        // not null.
        File.WriteAllText(PathOf(form), "");

        Assert.Equal(1, Load(form)!.number);
    }

    [Fact]
    public void APlainFileThatIsEmptyGivesNoRecordAndLogsItsPath()
    {
        using var host = new HeadlessHost();
        var path = Path.Combine(DataFolder, "Empty.json");
        File.WriteAllText(path, "");

        // There is no backup here, so an empty file gives null and an error line, while a missing
        // file throws. The scrambled loader differs: it returns null for a missing file without a
        // template.
        Assert.Null(DataUtility<SampleRecord>.LoadFromPlainJSON(path));
        Assert.Contains(LogLines, l => l.level == LogLevel.Error && l.text == "json null " + path);
        Assert.Throws<FileNotFoundException>(() => DataUtility<SampleRecord>.LoadFromPlainJSON(Path.Combine(DataFolder, "None.json")));
    }

    [Fact]
    public void RemoveSaveDeletesTheFileAndItsBackup()
    {
        using var host = new HeadlessHost();
        DataUtility<NamedRecord>.SaveToJSON(new NamedRecord { value = 1 });
        // The second save exists to create a backup. If RemoveSave left that behind, the load
        // below would bring value 1 back.
        DataUtility<NamedRecord>.SaveToJSON(new NamedRecord { value = 2 });

        DataUtility<NamedRecord>.RemoveSave();

        Assert.Empty(Directory.GetFiles(DataFolder, "Legacy.Models.Named.json*"));
        Assert.Null(DataUtility<NamedRecord>.LoadFromJSONorDefault(null, null));
    }

    [Fact]
    public void OpenFileOnAMissingFileLeavesAnEmptyFileAndBlankTextsCountAsNoRecord()
    {
        using var host = new HeadlessHost();
        var file = DataManager.GetFile("HintData")!;

        // The first call finds no file, returns null and creates an empty one, so the second call
        // returns an empty text. LoadGraph treats both that and the JSON literal null as no
        // record, without logging an error.
        Assert.Null(DataManager.OpenFile(file));
        Assert.Equal(0, new FileInfo(file.FullName).Length);
        Assert.Equal("", DataManager.OpenFile(file));
        Assert.Null(DataManager.LoadGraph<SampleRecord>("HintData"));
        Assert.Null(DataManager.GetFile(""));
        // With true as the second argument the path is taken as given.
        Assert.Equal(Path.Combine(DataFolder, "x", "y.json"), DataManager.GetFile(Path.Combine(DataFolder, "x", "y.json"), true)!.FullName);

        DataManager.StoreFileWithJson(file, "null");
        Assert.Null(DataManager.LoadGraph<SampleRecord>("HintData"));
        Assert.DoesNotContain(LogLines, l => l.level == LogLevel.Error);
    }

    [Fact]
    public void AnObjectGraphFileKeepsDictionariesAndADamagedOneIsMovedAside()
    {
        using var host = new HeadlessHost();
        var record = new SampleRecord { number = 3 };
        record.notWritten["ünï"] = 4;
        DataManager.SaveGraph("Graph", record);

        Assert.Equal(4, DataManager.LoadGraph<SampleRecord>("Graph")!.notWritten["ünï"]);

        // The graph was saved once, so there is no backup to fall back on: the result is null and
        // the damaged file is kept aside.
        File.WriteAllText(DataManager.GetFile("Graph")!.FullName, "{\"number\": [");
        Assert.Null(DataManager.LoadGraph<SampleRecord>("Graph"));
        Assert.Single(Directory.GetFiles(DataFolder, "Graph.json.corrupt-*"));
        Assert.Contains(LogLines, l => l.level == LogLevel.Error && l.text.Contains("Graph.json is damaged", StringComparison.Ordinal));
    }

    [Fact]
    public void JsonDateTimeCountsFileTimeTicksFrom1601Utc()
    {
        var epoch = new DateTime(1601, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // A leap day with a fraction of 1234567 ticks (0.1234567 seconds) checks that nothing is
        // rounded down to milliseconds or seconds.
        var instant = new DateTime(2024, 2, 29, 23, 59, 58, DateTimeKind.Utc).AddTicks(1234567);
        JsonDateTime fromLocal = instant.ToLocalTime();

        Assert.Equal(0, new JsonDateTime(epoch).value);
        Assert.Equal(instant, ((JsonDateTime)instant).ToDateTime());
        Assert.Equal(instant, fromLocal.ToDateTime());
        // DateTime equality compares ticks and ignores Kind, so the UTC mark needs its own check.
        Assert.Equal(DateTimeKind.Utc, fromLocal.ToDateTime().Kind);
        Assert.Equal("{\"value\":" + instant.ToFileTimeUtc() + "}", EngineJson.ToJson((JsonDateTime)instant));
    }

    [Fact]
    public void AddIntStartsFromZeroAndReachesTheDiskAtOnce()
    {
        using var host = new HeadlessHost();
        // The key is absent, so counting starts at zero: 0 + 200 - 50 = 150.
        UserPrefs.AddInt("DIAMOND_COUNT", 200);
        UserPrefs.AddInt("DIAMOND_COUNT", -50);
        UserPrefs.SetBool("SOME_SWITCH", true);

        // No Prefs.Save comes before this. The values survive the reload because AddInt and
        // SetBool had already written them.
        Prefs.Reload();

        Assert.Equal(150, Prefs.GetInt("DIAMOND_COUNT"));
        Assert.True(UserPrefs.GetBool("SOME_SWITCH"));
        Assert.True(UserPrefs.GetBool("ABSENT", true));
        Assert.False(UserPrefs.GetBool("ABSENT"));
    }
}
