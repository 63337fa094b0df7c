/*
 * Checks the record of picture flags, bonus unlocks and finish count that is kept as scrambled
 * JSON, and the like times that PicFavoriteModel keeps in Prefs. Tests change one store in memory
 * and compare it with a second one that Reload builds from the file, which separates what was
 * written from what was only set. SetState, SetStates, ToggleState and AddBonusUnlockId write the
 * file at once, while SetStateMany changes memory only and relies on a later write.
 */
using Tintaro.Engine;
using Tintaro.Engine.Hosting;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Framework;
using Tintaro.Game.Tests.Framework;

namespace Tintaro.Game.Tests.Data;

public class PictureStateFlagTests : FrameworkTest
{
    /// <summary>
    /// Must name the file that Reload reads and the store writes; otherwise the tests that decode,
    /// replace or damage it would act on a file that is not loaded.
    /// </summary>
    private string FlagsFile => Path.Combine(DataFolder, "Lumiver.Models.DataStore.json");

    /// <summary>
    /// Builds a separate object from disk, so memory-only changes do not show in it. Without a file
    /// it returns the new store passed in, which is why tests also use it as an empty start.
    /// </summary>
    private static DataStore Reload() => DataUtility<DataStore>.LoadFromJSONorDefault(new DataStore(), "")!;

    private string StoredText() => EncryptorDecryptor.EncryptDecrypt(File.ReadAllText(FlagsFile));

    [Fact]
    public void TheFileIsScrambledAndHoldsTheMembersInTheirOrder()
    {
        using var host = new HeadlessHost();
        var store = new DataStore();
        store.totalFinish.Value = 3;
        store.SetStateMany(7, StateFlag.isFavorited | StateFlag.isWatchedRv);
        store.SetStateMany(100042, StateFlag.isRmWaterMark);
        // This call writes the whole record, so it also carries the flags set above by
        // SetStateMany to disk. New ids go in front: 5 then 9 is stored as [9,5].
        store.AddBonusUnlockId(5);
        store.AddBonusUnlockId(9);

        Assert.Equal("{\"totalFinish\":{\"value\":3},\"pics\":[{\"id\":7,\"state\":3},{\"id\":100042,\"state\":4}],\"bonusUnlockedId\":[9,5],\"tempList\":[]}",
            StoredText());
        var back = Reload();
        Assert.Equal(3, back.totalFinish.Value);
        Assert.True(back.GetState(7, StateFlag.isFavorited | StateFlag.isWatchedRv));
        Assert.True(back.GetState(100042, StateFlag.isRmWaterMark));
        Assert.Equal(new[] { 9, 5 }, back.bonusUnlockedId);
    }

    [Fact]
    public void ClearingAFlagOnAnUnknownPictureCreatesItsEntryAndWrites()
    {
        using var host = new HeadlessHost();
        var store = Reload();

        // The empty mask tells whether an entry exists: false without one, true once there is one,
        // even with no flags set. Asking does not create the entry.
        Assert.False(store.GetState(7, StateFlag.None));
        Assert.Empty(store.pics);

        store.SetState(7, StateFlag.isFavorited, false);

        Assert.True(store.GetState(7, StateFlag.None));
        Assert.False(store.GetState(7, StateFlag.isFavorited));
        Assert.Equal(7, Assert.Single(Reload().pics).id);
    }

    [Fact]
    public void TogglingTwiceLeavesTheOtherFlagsAsTheyWere()
    {
        using var host = new HeadlessHost();
        var store = Reload();
        store.SetState(4, StateFlag.isDiamondUnlock | StateFlag.isPuzzUnlock, true);

        store.ToggleState(4, StateFlag.isFavorited);
        Assert.True(Reload().GetState(4, StateFlag.isFavorited));
        store.ToggleState(4, StateFlag.isFavorited);

        // The whole state is compared, so a toggle that disturbed a neighbouring bit would fail
        // here.
        Assert.Equal(StateFlag.isDiamondUnlock | StateFlag.isPuzzUnlock, Reload().Find(4)!.state);
    }

    [Fact]
    public void ListFormsWriteOnceAndGetIdsFollowsEntryOrder()
    {
        using var host = new HeadlessHost();
        var store = Reload();
        store.SetStates(new[] { 30, 10, 20 }, StateFlag.isWatchedRv, true);
        store.SetStateMany(40, StateFlag.isWatchedRv);

        // Picture 40 is missing from the file because SetStateMany did not write it, though the
        // store in memory has it.
        Assert.Equal(new[] { 30, 10, 20 }, Reload().GetIds(StateFlag.isWatchedRv));
        Assert.Equal(new[] { 30, 10, 20, 40 }, store.GetIds(StateFlag.isWatchedRv));
        // The empty mask matches each entry, so this lists all known ids in insertion order, not
        // sorted.
        Assert.Equal(new[] { 30, 10, 20, 40 }, store.GetIds(StateFlag.None));
    }

    [Fact]
    public void TheFirstEntryOfADuplicatedIdAnswers()
    {
        using var host = new HeadlessHost();
        DataUtility<DataStore>.SaveToJsonFile(FlagsFile, "{\"pics\":[{\"id\":3,\"state\":2},{\"id\":3,\"state\":1}]}");
        var store = Reload();

        Assert.True(store.GetState(3, StateFlag.isFavorited));
        Assert.False(store.GetState(3, StateFlag.isWatchedRv));
        store.SetState(3, StateFlag.isWatchedRv, true);
        // Only the first entry changes: 2 combined with 1 gives 3, while the second entry keeps
        // its 1.
        Assert.Equal(StateFlag.isFavorited | StateFlag.isWatchedRv, store.pics[0].state);
        Assert.Equal(StateFlag.isWatchedRv, store.pics[1].state);
    }

    [Fact]
    public void HiddenFinishedBonusPicturesLeaveTheScratchListButNotTheRecord()
    {
        using var host = new HeadlessHost();
        new FixtureCatalogue().Add(5).Add(9).Install();
        var store = Reload();
        store.AddBonusUnlockId(5);
        store.AddBonusUnlockId(9);
        store.AddBonusUnlockId(77); // finished but unknown to the catalogue: stays
        ServerPlayerPicInfoModel.Instance.SetPicInfoState(5, PlayerPicInfoState.Finished);
        ServerPlayerPicInfoModel.Instance.SetPicInfoState(77, PlayerPicInfoState.Finished);

        Assert.Equal(new[] { 77, 9, 5 }, store.tempBonusUnlockedIds);
        Prefs.SetInt(AppConst.IS_HIDE_ALL_FINISH_PIC, 1);
        var shown = store.tempBonusUnlockedIds;

        // With hiding on, an id is dropped only if it is finished and in the catalogue. That
        // removes 5, while 9 stays because it is unfinished.
        Assert.Equal(new[] { 77, 9 }, shown);
        // Repeated reads hand out the same list object, so a caller that edits it edits what the
        // next reader gets.
        Assert.Same(shown, store.tempBonusUnlockedIds);
        Assert.Equal(new[] { 77, 9, 5 }, store.bonusUnlockedId);
    }

    [Fact]
    public void ADamagedFlagsFileFallsBackToItsBackupInsteadOfLosingEveryFlag()
    {
        using var host = new HeadlessHost();
        var store = Reload();
        store.SetState(1, StateFlag.isDiamondUnlock, true);
        // The second write leaves the first as the backup, which therefore knows picture 1 but not
        // picture 2. Recovery loses the latest write only.
        store.SetState(2, StateFlag.isDiamondUnlock, true);
        File.WriteAllText(FlagsFile, "\u0122garbage");

        var back = Reload();

        Assert.True(back.GetState(1, StateFlag.isDiamondUnlock));
        Assert.False(back.GetState(2, StateFlag.isDiamondUnlock));
        Assert.Single(Directory.GetFiles(DataFolder, "Lumiver.Models.DataStore.json.corrupt-*"));
    }

    [Fact]
    public void LikeTimesAreFileTimesAndAPictureLikedWithoutATimeSortsFirst()
    {
        using var host = new HeadlessHost();
        var clock = new FixedDateClock(FixedDateClock.Zone(2), new DateTime(2024, 5, 1, 10, 0, 0));
        DateManager.Clock = clock;
        var model = PicFavoriteModel.Instance;

        model.SetPicFavoriteTime(8);
        Prefs.SetString("PICFAVORITETIME_9", "not a number");

        Assert.Equal(clock.UtcNow.ToFileTimeUtc(), model.GetPicFavoriteTime(8));
        Assert.Equal(clock.UtcNow.ToFileTimeUtc().ToString(System.Globalization.CultureInfo.InvariantCulture), Prefs.GetString("PICFAVORITETIME_8"));
        // Unreadable text and a missing entry both give 0, which is lower than any real like time.
        Assert.Equal(0, model.GetPicFavoriteTime(9));
        Assert.Equal(0, model.GetPicFavoriteTime(10));
    }

    [Fact]
    public void TheFinishCountTellsItsObservers()
    {
        var seen = new List<int>();
        var store = new DataStore();
        using var sub = R3.ObservableSubscribeExtensions.Subscribe(store.totalFinish.AsObservable(), seen.Add);

        store.totalFinish.Value += 1;
        store.totalFinish.Value += 1;

        // A new subscriber receives the current value first, hence the leading 0 before the two
        // increments.
        Assert.Equal(new[] { 0, 1, 2 }, seen);
    }
}
