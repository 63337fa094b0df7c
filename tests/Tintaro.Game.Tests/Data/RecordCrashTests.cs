/*
 * Checks that three of the player's record files survive a save that was cut short. Each theory
 * runs once per Record value: Write marks a picture, the test then damages files on disk by hand,
 * and ReadAfterRestart resets the framework before it reads the ids back. FileOf has to name the
 * file that Write produces, because the tests read and damage that file directly.
 */
using Tintaro.Engine.Hosting;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Framework;
using Tintaro.Game.Tests.Framework;

namespace Tintaro.Game.Tests.Data;

/// <summary>The player's own record files after the process died in the middle of writing them.</summary>
public class RecordCrashTests : FrameworkTest
{
    public enum Record { PictureStateFlags, ProgressSummaries, SyncedPictures }

    public static TheoryData<Record> Records => new() { Record.PictureStateFlags, Record.ProgressSummaries, Record.SyncedPictures };

    private string FileOf(Record r) => Path.Combine(DataFolder, r switch
    {
        Record.PictureStateFlags => "Lumiver.Models.DataStore.json",
        Record.ProgressSummaries => "TotalSaveData.json",
        _ => "ServerPlayerPicInfo.json",
    });

    /// <summary>Marks picture <paramref name="id"/> in the record and writes it the way the game does.</summary>
    private static void Write(Record r, int id)
    {
        switch (r)
        {
            case Record.PictureStateFlags:
                CatalogueLookup.Current.dataStore.SetState(id, StateFlag.isDiamondUnlock, true);
                break;
            case Record.ProgressSummaries:
                TotalSaveData.Instance.picSaveCells.AddData(new PicSaveCell { m_imageId = id, m_filledCount = 1, m_totalFillCount = 9 });
                TotalSaveData.Instance.SaveToJson();
                break;
            default:
                ServerPlayerPicInfoModel.Instance.SetPicInfoState(id, PlayerPicInfoState.Finished);
                break;
        }
    }

    /// <summary>A fresh launch reading the record back: the ids it holds.</summary>
    private static IEnumerable<int> ReadAfterRestart(Record r)
    {
        // Without the reset the ids could come from the objects Write has just changed instead of
        // from the file.
        FrameworkReset.ResetAll();
        switch (r)
        {
            case Record.PictureStateFlags:
                return CatalogueLookup.Current.dataStore.GetIds(StateFlag.isDiamondUnlock);
            case Record.ProgressSummaries:
                return TotalSaveData.Instance.picSaveCells.m_datas.Select(c => c.m_imageId);
            default:
                // This record is loaded by an explicit call here, and its ids are kept as text,
                // hence the int.Parse.
                ServerPlayerPicInfoModel.Instance.LoadDataFromDisk();
                return ServerPlayerPicInfoModel.Instance.Data.finished.Select(int.Parse);
        }
    }

    [Theory]
    [MemberData(nameof(Records))]
    public void AWriteCutShortBeforeItsRenameLosesNothingThatWasSaved(Record record)
    {
        using var host = new HeadlessHost();
        Write(record, 1);
        Write(record, 2);
        var file = FileOf(record);
        var saved = File.ReadAllBytes(file);
        // The next write died half way through its temporary file.
        File.WriteAllBytes(AtomicFile.TempPath(file), saved.AsSpan(0, saved.Length / 2).ToArray());

        // The leftover temporary file is ignored: both ids come back and the real file is
        // unchanged byte for byte.
        Assert.Equal(new[] { 1, 2 }, ReadAfterRestart(record));
        Assert.Equal(saved, File.ReadAllBytes(file));

        Write(record, 3);
        // Picture 3 was added to the state loaded by the previous restart, so seeing 1, 2 and 3
        // shows that a save after the crash keeps the earlier entries.
        Assert.Equal(new[] { 1, 2, 3 }, ReadAfterRestart(record));
        Assert.False(File.Exists(AtomicFile.TempPath(file)));
    }

    [Theory]
    [MemberData(nameof(Records))]
    public void AFileLeftHalfWrittenByAnOlderBuildIsKeptAsideAndTheBackupServes(Record record)
    {
        using var host = new HeadlessHost();
        Write(record, 1);
        Write(record, 2);
        var file = FileOf(record);
        var saved = File.ReadAllBytes(file);
        File.WriteAllBytes(file, saved.AsSpan(0, saved.Length - 3).ToArray());

        // The second save kept the file of the first as its backup, so falling back loses picture
        // 2 and returns 1 alone.
        Assert.Equal(new[] { 1 }, ReadAfterRestart(record));
        Assert.Single(Directory.GetFiles(DataFolder, Path.GetFileName(file) + ".corrupt-*"));
    }
}
