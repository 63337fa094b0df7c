namespace Tintaro.Game.Analytics;

/// <summary>The moments of playing a picture that are reported.</summary>
public enum GameStaticState
{
    Enter = 0,
    Color = 1,
    Quit = 2,
    Complete = 3,
    Save = 4,
    LoadingComplete = 5,
}

/// <summary>What the loading watch reports.</summary>
public enum LoadingWatchType
{
    pic_fps_descend = 0,
    pic_cpu_increase = 1,
}

/// <summary>Why an item was received.</summary>
public enum TAPropGetType
{
    DailyTask = 0,
    Ad = 2,
    LuckyWheel = 3,
    VipDailyGift = 4,
    QuitGame = 5,
    Update = 6,
    Season = 7,
}

/// <summary>Which item.</summary>
public enum TAPropType
{
    Hint = 0,
    Bucket = 1,
    Diamand = 2,
    Key = 3,
}

/// <summary>Why an item was spent.</summary>
public enum TAPropUseType
{
    Game = 0,
    UnlockImage = 1,
    WeeklySign = 2,
}

public enum TATaskState
{
    task_noCompleted = 1,
    task_completed = 2,
    task_reward_get = 3,
}

public enum TATaskType
{
    Daily = 0,
    Weekly = 1,
    Season = 2,
}

public enum TAPageEventType
{
    page_view = 0,
    page_click = 1,
}

/// <summary>The product-analytics profile operations.</summary>
public enum TAUserEventType
{
    UserSet = 0,
    UserSetOnce = 1,
    UserAdd = 2,
    UserUnset = 3,
    UserDelete = 4,
    UserAppend = 5,
}

/// <summary>An action on a picture.</summary>
public enum TAUserAcion
{
    Download = 0,
    Share = 1,
    Favourite = 2,
}

/// <summary>How an album was opened.</summary>
public enum EnterAlbumType
{
    Banner = 0,
    Recommond = 1,
    Discover = 2,
}
