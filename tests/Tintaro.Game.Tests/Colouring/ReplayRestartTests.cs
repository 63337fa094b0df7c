/*
 * Exercises restarting a picture and continuing from its replay window, checking saved files,
 * summaries and entry into the game. Seed fills picture 5 with progress in three modes; one test
 * then calls RestartView.RemoveProgress directly, another reaches it by pressing the buttons of
 * ReplayView and RestartView. The rest cover the shape of the preview box and how Continue treats
 * locked pictures. State lives in singletons and statics such as TotalSaveData.Instance and
 * EventManager.chooseModeType, so a test sets what it depends on before acting, and steps the host
 * after a press before reading the result.
 */
using Tintaro.Game.Ads;
using System.Numerics;
using Tintaro.Engine.Hosting;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Colouring.Screens;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;
using Tintaro.Game.Tests.Framework;
using Tintaro.Game.Tests.Library;

namespace Tintaro.Game.Tests.Colouring;

public class ReplayRestartTests : FrameworkTest
{
    /// <summary>
    /// xUnit builds a new instance for each case, so the perk flags are reset before every one of
    /// them.
    /// </summary>
    public ReplayRestartTests()
    {
        VIPManager.Instance.SetFlags(VipFlag.None); // a player without perks
    }

    /// <summary>
    /// The paths in Seed and Restarts spell this id as the literal 5, so changing it means changing
    /// them too.
    /// </summary>
    private const int Id = 5;

    private string F(params string[] parts) => Path.Combine(new[] { DataFolder }.Concat(parts).ToArray());

    /// <summary>
    /// Gives one picture progress in three modes at once, so that a restart which removes too much
    /// is noticed. The free mode's summary sits in the same picSaveCells under the id plus 100000,
    /// here 100005, while the jigsaw's is kept in a list of its own.
    /// </summary>
    private void Seed()
    {
        foreach (var file in new[]
                 {
                     F("SaveDatas", "5", "SaveData.json"), F("SaveDatas", "5", "PuzzelSaveData.json"),
                     F("FreeSaveDatas", "5", "FreeSaveDatas.json"), F("PreviewImagePainted", "5.png"), F("PreviewFreeColorPainted", "5.png"),
                 })
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, "x");
        }
        var total = TotalSaveData.Instance;
        total.picSaveCells.AddData(new PicSaveCell { m_imageId = Id, m_filledCount = 10, m_totalFillCount = 10, m_edited = true });
        total.picSaveCells.AddData(new PicSaveCell { m_imageId = Id + 100000, m_filledCount = 4, m_totalFillCount = 4, m_edited = true });
        total.puzzleSaveCellS.m_datas.Add(new PuzzleSaveCell { imgID = Id, col = 3, raw = 3, filledCount = 2 });
        ServerPlayerPicInfoModel.Instance.SetPicInfoState(Id, PlayerPicInfoState.Finished);
    }

    /// <summary>
    /// SaveData.json and PuzzelSaveData.json share a folder, so the first row fails if a restart
    /// deletes the folder and not just the one file. A summary of -1 means that no picSaveCells
    /// entry goes, which sends the jigsaw row to the other branch of the test.
    /// </summary>
    public static TheoryData<ChooseModeType, string[], string[], int> Restarts => new()
    {
        // mode, files removed, files kept, summary removed
        { ChooseModeType.colorByNumber, new[] { "SaveDatas/5/SaveData.json", "PreviewImagePainted/5.png" },
          new[] { "SaveDatas/5/PuzzelSaveData.json", "FreeSaveDatas/5/FreeSaveDatas.json", "PreviewFreeColorPainted/5.png" }, Id },
        { ChooseModeType.colorByFree, new[] { "FreeSaveDatas/5/FreeSaveDatas.json", "PreviewFreeColorPainted/5.png" },
          new[] { "SaveDatas/5/SaveData.json", "SaveDatas/5/PuzzelSaveData.json", "PreviewImagePainted/5.png" }, Id + 100000 },
        { ChooseModeType.jigsaw, new[] { "SaveDatas/5/PuzzelSaveData.json" },
          new[] { "SaveDatas/5/SaveData.json", "FreeSaveDatas/5/FreeSaveDatas.json", "PreviewImagePainted/5.png", "PreviewFreeColorPainted/5.png" }, -1 },
    };

    [Theory]
    [MemberData(nameof(Restarts))]
    public void ARestartRemovesOnlyTheProgressOfTheModeInForceAndWritesTheSummariesAtOnce(ChooseModeType mode, string[] removed, string[] kept, int summary)
    {
        using var host = new HeadlessHost();
        Seed();

        RestartView.RemoveProgress(Id, mode);

        foreach (var f in removed) Assert.False(File.Exists(F(f.Split('/'))), f + " should be gone");
        foreach (var f in kept) Assert.True(File.Exists(F(f.Split('/'))), f + " should stay");
        // Read with no host step after RemoveProgress, so a save put off to a later frame would
        // fail here.
        var written = File.ReadAllText(TotalSaveData.FilePath);
        var cells = TotalSaveData.Instance.picSaveCells;
        if (summary > 0)
        {
            Assert.Null(cells.Find(summary));
            // The colon before the number and the comma after it pin the whole id: looking for 5
            // does not hit the 100005 entry, which has to survive that restart.
            Assert.DoesNotContain("\"m_imageId\":" + summary + ",", written, StringComparison.Ordinal);
        }
        else
        {
            Assert.NotNull(cells.Find(Id));
            Assert.DoesNotContain(TotalSaveData.Instance.puzzleSaveCellS.m_datas, c => c.imgID == Id);
        }
        // The finished mark belongs to colouring by number, so restarting either of the other
        // modes must leave it set.
        Assert.Equal(mode != ChooseModeType.colorByNumber, ServerPlayerPicInfoModel.Instance.IsFinishedById(Id));
    }

    /// <summary>
    /// The width is the box height times the picture's aspect: 520 × 400 / 800 = 260. The last row
    /// uses a box that is not square, so returning it unchanged differs from making it square.
    /// </summary>
    [Theory]
    [InlineData(520, 520, 400, 800, 260, 520)]   // a tall picture narrows the box
    [InlineData(520, 520, 800, 400, 1040, 520)]  // a wide one widens it
    [InlineData(300, 520, 256, 0, 300, 520)]     // no height: the box stays
    public void TheBoxKeepsItsHeightAndFollowsThePicturesShape(float w, float h, int tw, int th, float ew, float eh) =>
        Assert.Equal(new Vector2(ew, eh), ReplayView.FitBox(new Vector2(w, h), tw, th));

    private static void Catalogue(int rv) => RecommendFixture.Install(RecommendFixture.Pic(Id, "cat", category: 2, rv: rv), RecommendFixture.Pic(6, "dog"));

    [Fact]
    public void RestartFromTheReplayWindowAsksThenDeletesAndEntersThePictureInTheSameMode()
    {
        using var host = new HeadlessHost();
        Catalogue(0);
        Seed();
        var entered = new List<int>();
        EventManager.OnEnterGameAction += item => entered.Add(item.id);
        var ui = UIManager.Instance!;
        var replay = ui.ShowWindow<ReplayView>()!;
        replay.SetImageId(Id, null);
        host.Step(30);
        Assert.Equal(Id, CurrentImage.id);

        replay.restartButton!.Press();
        host.Step(30);
        Assert.False(replay.IsShown);
        // The same lookup gives null after the restart is confirmed, so with these arguments it
        // finds a window without creating one.
        var restart = ui.GetWindow<RestartView>(false, false)!;
        Assert.True(restart.IsShown);
        Assert.Equal(Id, restart.m_id);

        restart.okButton!.Press();
        host.Step(30);
        // Comparing the whole list also catches the picture being entered twice.
        Assert.Equal(new[] { Id }, entered);
        Assert.Equal(ChooseModeType.colorByNumber, EventManager.chooseModeType);
        Assert.False(File.Exists(F("SaveDatas", "5", "SaveData.json")));
        Assert.Null(ui.GetWindow<RestartView>(false, false));
    }

    [Theory]
    [InlineData(0, 0, true, false)]   // open picture: entered, no unlock
    [InlineData(1, 0, false, true)]   // ad-locked, never unlocked: the opener's unlock runs instead
    [InlineData(1, 2, false, false)]  // ad-locked under a remote rule that locks it: nothing opens without an unlock action
    public void ContinueEntersAnOpenPictureAndOtherwiseRunsTheOpenersUnlock(int rv, int rvRule, bool entersNow, bool unlockRuns)
    {
        using var host = new HeadlessHost();
        Catalogue(rv);
        // A rule of 0 in the data stands for the ordinary setting 1; only the last row passes its
        // own value.
        GameConfig.pic_rv_unlock = rvRule == 0 ? 1 : rvRule;
        var entered = new List<int>();
        EventManager.OnEnterGameAction += item => entered.Add(item.id);
        // Starts in another mode, so the later check proves that Continue itself switched to
        // colouring by number.
        EventManager.chooseModeType = ChooseModeType.colorByFree;
        var replay = UIManager.Instance!.ShowWindow<ReplayView>()!;
        var unlocks = 0;
        replay.SetImageId(Id, null);
        // The open picture gets the action too, which makes its count of 0 meaningful. The last
        // row leaves it unset, and Continue must then close the window without entering or
        // throwing.
        if (unlockRuns || rvRule == 0) replay.EnterColorByNumber = () => unlocks++;
        host.Step(30);

        replay.Continue();
        host.Step(30);

        Assert.Equal(entersNow, entered.Contains(Id));
        Assert.Equal(unlockRuns ? 1 : 0, unlocks);
        if (entersNow) Assert.Equal(ChooseModeType.colorByNumber, EventManager.chooseModeType);
        Assert.False(replay.IsShown);
    }
}
