// Stand-ins for the game flow's classes this session calls, reduced to what it uses.
// They give way to the real classes the moment those are merged; delete this file then.
using Tintaro.Engine;
using Tintaro.Engine.Tasks;
using Tintaro.Game.Colouring;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Flow
{
    /// <summary>Stand-in: scene switches that quit the session when "Game" is left and start it when "Game" is entered.</summary>
    public sealed class GameSwitchSceneManager : ComponentSingleton<GameSwitchSceneManager>
    {
        public void SwitchScene(string sceneName) => SwitchSceneAsync(sceneName).Forget();

        public async Task SwitchSceneAsync(string sceneName)
        {
            if (SceneManager.ActiveScene.Name == AppConst.GAMING_SCENE) GamingLogic.Instance?.QuitGame();
            await SceneManager.LoadSceneAsync(sceneName).Task;
            await FrameTask.NextFrame();
            if (sceneName == AppConst.GAMING_SCENE) GamingLogic.Instance?.StartGame();
        }
    }

    /// <summary>Stand-in: where the library's main menu plugs into the flow.</summary>
    public static class FlowHooks
    {
        public static Action ShowMainMenu = static () => Library.LibraryScene.OpenMainMenu();

        public static Action<Scene, GameObject>? BuildGameScene;

        public static void RegisterScenes()
        {
            SceneManager.Register(AppConst.MAIN_MENU_SCENE, static _ => new GameObject("Main Root"));
            SceneManager.Register(AppConst.GAMING_SCENE, static scene =>
            {
                var root = new GameObject("Game Root");
                BuildGameScene?.Invoke(scene, root);
            });
        }
    }

    public partial class LoadingProgressModel
    {
        private static LoadingProgressModel? _shared;

        public static LoadingProgressModel Instance => _shared ??= new LoadingProgressModel();

        public void Init() { }
    }

    /// <summary>Stand-in: the loading window's events.</summary>
    public static class LoadingViewAction
    {
        public static GameEvent OnGameLoadingOver = new();
    }
}

namespace Tintaro.Game.Ads
{
    public static class AdsManagerSessionStandIns
    {
        public static Task ShowInterAsync(this AdsManager ads, AdsPlacementType type) => Task.CompletedTask;

        public static void SaveClose(this AdsManager ads) { }
    }
}

namespace Tintaro.Game.Progression.Tasks
{
    public static class SeasonTaskSessionStandIns
    {
        public static void AddSeasonFinishPicCount(this SeasonTaskModel model, int n) =>
            Prefs.SetInt(AppConst.seasonFinishPicCount, Prefs.GetInt(AppConst.seasonFinishPicCount, 0) + n);

        public static void AddSeasonUseBucketCount(this SeasonTaskModel model, int n) =>
            Prefs.SetInt(AppConst.seasonUseBucketCount, Prefs.GetInt(AppConst.seasonUseBucketCount, 0) + n);
    }
}
