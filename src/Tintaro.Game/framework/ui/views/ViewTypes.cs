namespace Tintaro.Game.Framework;

/// <summary>Full-screen views of the older view manager; the name is the template name under "Prefabs/Views/".</summary>
public enum E_ViewType
{
    MainMenu = 0,
    GamingUI = 1,
    VictoryView = 3,
    HomeClassifyView = 4,
    AlbumView = 5,
    AlbumListView = 6,
    AlbumClassifyView = 7,
    AlbumClassifyViewNew = 8,
    /// <summary>The pop-up canvas.</summary>
    PopWindowView = 9,
    AchievementView = 10,
    StaticPopWindowView = 11,
}

/// <summary>Tool panels; the name is the template name under "Prefabs/UITools/".</summary>
public enum E_viewToolType
{
    Paint = 0,
    ColorSelector = 1,
    ColorNumber = 2,
    NativeBannerAd = 3,
    PaintNew = 4,
    Fps = 5,
}

/// <summary>Main-menu pages; the name is the template name under "Prefabs/Views/MainMenuPage/".</summary>
public enum E_mainMenuPageType
{
    HomePage = 0,
    MyPage = 2,
    AlbumView = 3,
    HomePageNew = 4,
    EventPage = 5,
    EventPageNew = 6,
    AlbumListView = 7,
    DailyPage = 8,
    HomePageList = 9,
    DiscoverView = 10,
}

/// <summary>Pop-ups of the older pop-up managers; the name is the template name under "Prefabs/PopUpWindows/".</summary>
public enum E_popWindowType
{
    NormalNotice = 0,
    WelcomeNoticeView = 1,
    RateUsNoticeView = 2,
    Toast = 3,
    ReplayView = 4,
    RestartView = 5,
    WheelIntroNoticer = 7,
    Musicain = 8,
    LaunchView = 10,
    LoadingView = 11,
    EnterGameLoadingView = 12,
    WelcomeView = 13,
    LuckyWheel = 14,
    AchievementToast = 15,
    AchievementIntroNoticer = 16,
    AchieveWindowView = 17,
    SignInView = 19,
    AdsBreak = 20,
    RewardWindowView = 22,
    AdImagePopupView = 23,
    PoorConnectionView = 24,
    PaintBucketView = 25,
    AdLoadingWindowView = 27,
    SettingsView = 31,
    WaterMarkPopupView = 32,
}

/// <summary>Shows and closes a view object; the older managers' handlers only run the callback.</summary>
public interface IShowViewHandler
{
    void ShowView(Tintaro.Engine.GameObject? view, Action? callback);

    void CloseView(Tintaro.Engine.GameObject? view, Action? callback);
}

public sealed class ShowPopHandler : IShowViewHandler
{
    public void ShowView(Tintaro.Engine.GameObject? view, Action? callback) => callback?.Invoke();

    public void CloseView(Tintaro.Engine.GameObject? view, Action? callback) => callback?.Invoke();
}

public sealed class ShowViewHandler : IShowViewHandler
{
    public void ShowView(Tintaro.Engine.GameObject? view, Action? callback) => callback?.Invoke();

    public void CloseView(Tintaro.Engine.GameObject? view, Action? callback) => callback?.Invoke();
}
