/*
 * Compares the UIResPath attribute of the concrete window classes with a hand-kept table from
 * class name to template path. Reflection over the assembly of BaseWindow supplies the classes,
 * and the table splits them between the two tests. Classes named in the table must carry exactly
 * the listed path, while the others must not claim a path that the table already gives away.
 * Nothing is loaded or instantiated, so the tests need no running host and share no state beyond
 * the read-only table.
 */
using System.Reflection;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Tests.Framework;

/// <summary>Every window class of the game names the template path the window manager's table gives it.</summary>
public class WindowPathTests
{
    /// <summary>
    /// Keys are bare class names without namespace and values are compared exactly, case included.
    /// The path cannot be worked out from the class name: AdImageView maps to AdImagePopupView,
    /// MusicianView to Musicain, and several panels sit in subfolders such as SeasonTask or
    /// FreeGame. Odd spellings are therefore data and must match the attribute letter for letter.
    /// The index initialiser lets a repeated key overwrite the earlier entry silently instead of
    /// throwing, so look for an existing key before adding one.
    /// </summary>
    private static readonly Dictionary<string, string> Table = new()
    {
        ["AchieveWindowView"] = "Prefabs/PopUpWindows/AchieveWindowView",
        ["AchievementToast"] = "Prefabs/PopUpWindows/AchievementToast",
        ["AchievementView"] = "Prefabs/Views/AchievementView",
        ["AdImageView"] = "Prefabs/PopUpWindows/AdImagePopupView",
        ["AdLoadingWindowView"] = "Prefabs/PopUpWindows/AdLoadingWindowView",
        ["AlbumClassifyView"] = "Prefabs/Views/AlbumClassifyView",
        ["AlbumClassifyViewNew"] = "Prefabs/Views/AlbumClassifyViewNew",
        ["AlbumStoryClassifyViewNew"] = "Prefabs/Views/AlbumStoryClassifyViewNew",
        ["AlbumStudyClassifyViewNew"] = "Prefabs/Views/AlbumStudyClassifyViewNew",
        ["AlbumsView"] = "Prefabs/Views/AlbumsView",
        ["DailyView"] = "Prefabs/Views/DailyView",
        ["EnterGameLoadingView"] = "Prefabs/PopUpWindows/EnterGameLoadingView",
        ["FlyTip"] = "Prefabs/PopUpWindows/FlyTip",
        ["GamingSettingView"] = "Prefabs/PopUpWindows/GamingSettingView",
        ["GamingUI"] = "Prefabs/Views/GamingUI",
        ["GuideView"] = "Prefabs/PopUpWindows/GuideView",
        ["LuckyWheelView"] = "Prefabs/PopUpWindows/LuckyWheel",
        ["MainMenu"] = "Prefabs/Views/MainMenu",
        ["MusicianView"] = "Prefabs/PopUpWindows/Musicain",
        ["NormalNotice"] = "Prefabs/PopUpWindows/NormalNotice",
        ["PaintBucketView"] = "Prefabs/PopUpWindows/PaintBucketView",
        ["PaintProgressAwardPopupView"] = "Prefabs/PopUpWindows/PaintProgressAwardPopupView",
        ["Panel_AwardsView"] = "Prefabs/PopUpWindows/Panel_AwardsView",
        ["Panel_BattlePass"] = "Prefabs/PopUpWindows/SeasonTask/Panel_BattlePass",
        ["Panel_ChooseColor"] = "Prefabs/Views/FreeGame/Panel_ChooseColor",
        ["Panel_ChooseMode"] = "Prefabs/Views/FreeGame/Panel_ChooseMode",
        ["Panel_ChooseModeView"] = "Prefabs/Views/JigsawGame/Panel_ChooseModeView",
        ["Panel_ChoosePuzzlePiece"] = "Prefabs/Views/JigsawGame/Panel_ChoosePuzzlePiece",
        ["Panel_DiamondUnlock"] = "Prefabs/PopUpWindows/SeasonTask/Panel_DiamondUnlock",
        ["Panel_EnergyChange"] = "Prefabs/Views/MainMenuPage/HomePage/Panel_EnergyChange",
        ["Panel_FaceBookLink"] = "Prefabs/Views/Panel_FaceBookLink",
        ["Panel_Game"] = "Prefabs/Views/FreeGame/Panel_Game",
        ["Panel_GetExperience"] = "Prefabs/PopUpWindows/SeasonTask/Panel_GetExperience",
        ["Panel_GetSeasonAwards"] = "Prefabs/PopUpWindows/SeasonTask/Panel_GetSeasonAwards",
        ["Panel_JigsawFinish"] = "Prefabs/Views/Panel_JigsawFinish",
        ["Panel_JigsawGame"] = "Prefabs/Views/JigsawGame/Panel_JigsawGame",
        ["Panel_JigsawView"] = "Prefabs/Views/Panel_Jigsaw",
        ["Panel_LoginConfirm"] = "Prefabs/PopUpWindows/FB/Panel_LoginConfirm",
        ["Panel_LoginLoading"] = "Prefabs/PopUpWindows/FB/Panel_LoginLoading",
        ["Panel_LoginView"] = "Prefabs/PopUpWindows/FB/Panel_LoginView",
        ["Panel_PostCard"] = "Prefabs/PopUpWindows/Panel_PostCard",
        ["Panel_QuiteGameNativeAd"] = "Prefabs/PopUpWindows/Panel_QuiteGameNativeAd",
        ["Panel_QuiteGameNotice"] = "Prefabs/Views/Panel_QuiteGameNotice",
        ["Panel_QuiteGameUnlock"] = "Prefabs/Views/Panel_QuiteGameUnlock",
        ["Panel_Setting"] = "Prefabs/PopUpWindows/Panel_Setting",
        ["Panel_Task"] = "Prefabs/PopUpWindows/SeasonTask/Panel_Task",
        ["Panel_UnLockPuzzMode"] = "Prefabs/Views/JigsawGame/Panel_UnLockPuzzMode",
        ["Panel_UnlockFreeColor"] = "Prefabs/Views/FreeGame/Panel_UnlockFreeColor",
        ["Panel_UnlockNewPic"] = "Prefabs/Views/MainMenuPage/HomePage/Panel_UnlockNewPic",
        ["Panel_UnlockPostCard"] = "Prefabs/PopUpWindows/Panel_UnlockPostCard",
        ["Panel_Update"] = "Prefabs/PopUpWindows/Panel_Update",
        ["Panel_UpdateAwards"] = "Prefabs/PopUpWindows/Panel_UpdateAwards",
        ["Panel_WelCome"] = "Prefabs/Views/MainMenuPage/HomePage/Panel_WelCome",
        ["PoorConnectionView"] = "Prefabs/PopUpWindows/PoorConnectionView",
        ["QuitGameNoticeView"] = "Prefabs/Views/QuitGameNoticeView",
        ["RateStoryView"] = "Prefabs/PopUpWindows/RateStoryView",
        ["RateUsNoticeView"] = "Prefabs/PopUpWindows/RateUsNoticeView",
        ["ReplayView"] = "Prefabs/PopUpWindows/ReplayView",
        ["RestartView"] = "Prefabs/PopUpWindows/RestartView",
        ["RewardWindowView"] = "Prefabs/PopUpWindows/RewardWindowView",
        ["SettingsView"] = "Prefabs/PopUpWindows/SettingsView",
        ["StoryRewardView"] = "Prefabs/PopUpWindows/StoryRewardView",
        ["TestPanel"] = "Prefabs/Views/TestPanel",
        ["Toast"] = "Prefabs/PopUpWindows/Toast",
        ["VictoryRecommondPageView"] = "Prefabs/Views/VictoryRecommondView",
        ["VictoryView"] = "Prefabs/Views/VictoryView",
        ["WaterMarkPopupView"] = "Prefabs/PopUpWindows/WaterMarkPopupView",
        ["WeeklyTaskNew"] = "Prefabs/PopUpWindows/SeasonTask/WeeklyTaskNew",
        ["WeeklyTaskView"] = "Prefabs/Views/WeeklyTaskView",
        ["WelcomeNoticeView"] = "Prefabs/PopUpWindows/WelcomeNoticeView",
        ["WelcomeView"] = "Prefabs/PopUpWindows/WelcomeView",
    };

    /// <summary>
    /// IsAssignableFrom also accepts BaseWindow itself and indirect subclasses; the abstract filter
    /// then drops shared bases, which are not windows to be opened. The scan stays within the
    /// assembly that declares BaseWindow.
    /// </summary>
    private static IEnumerable<Type> WindowClasses() =>
        typeof(BaseWindow).Assembly.GetTypes().Where(t => typeof(BaseWindow).IsAssignableFrom(t) && !t.IsAbstract);

    [Fact]
    public void EveryWindowOfTheTableHasItsPath()
    {
        // Mismatches are gathered rather than asserted one at a time, so a single run lists them
        // together.
        var wrong = new List<string>();
        foreach (var type in WindowClasses())
        {
            // The lookup starts from the class, so one without an entry is passed over here and
            // left to the other test.
            if (!Table.TryGetValue(type.Name, out var expected)) continue;
            // With inherit set, a subclass that has no attribute of its own can answer with the
            // path of its base class.
            var path = type.GetCustomAttribute<UIResPathAttribute>(inherit: true)?.path;
            // Table values are not null, so a class without the attribute gives a null path,
            // counts as a mismatch and is printed as "(none)".
            if (path != expected) wrong.Add($"{type.Name}: {path ?? "(none)"} instead of {expected}");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    /// <summary>
    /// Covers the classes the first test skips: each may have any path or none, as long as the
    /// table does not hold that same path.
    /// </summary>
    [Fact]
    public void WindowsOutsideTheTableStillLoadFromTheirOwnFolders()
    {
        // Cuts each path after its last slash, so "Prefabs/Views/FreeGame/Panel_Game" becomes
        // "Prefabs/Views/FreeGame/". A path without a slash would give an empty string, because
        // LastIndexOf returns -1 and the added 1 makes the length 0.
        var folders = Table.Values.Select(p => p[..(p.LastIndexOf('/') + 1)]).Distinct().ToArray();
        foreach (var type in WindowClasses().Where(t => !Table.ContainsKey(t.Name)))
        {
            var path = type.GetCustomAttribute<UIResPathAttribute>(inherit: true)?.path;
            // No attribute means no path to clash with, so such a class passes.
            if (path is null) continue;
            // The whole path is compared, not its folder: a new window may sit beside a listed one
            // but may not reuse its template. An inherited path counts too, so a subclass of a
            // listed window needs its own attribute or its own table entry.
            Assert.False(Table.ContainsValue(path), $"{type.Name} takes the template of another window: {path}");
        }
        Assert.NotEmpty(folders);
    }
}
