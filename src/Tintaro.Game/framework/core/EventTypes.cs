namespace Tintaro.Game.Framework;

/// <summary>What happened to a picture, for the achievements and recent lists.</summary>
public enum EChangeType
{
    Color = 0,
    Use = 1,
    Return = 2,
    Replay = 3,
    Share = 4,
    Collect = 5,
}

/// <summary>The library's tabs.</summary>
public enum FootMenuType
{
    Gallery = 0,
    Books = 1,
    Daily = 2,
    My = 3,
    Event = 4,
}

/// <summary>The colouring modes; also the mode the next picture opens in.</summary>
public enum ChooseModeType
{
    colorByFree = 0,
    colorByNumber = 1,
    jigsaw = 2,
}

/// <summary>Fill style of free colouring.</summary>
public enum ColorChoice
{
    solid = 0,
    gradient = 1,
}

/// <summary>The view a picture was opened from, so the game can return to it.</summary>
public enum GridViewType
{
    None = 0,
    MyView = 1,
    MainView = 2,
    AlbumView = 3,
    JigsawView = 4,
    Recommend = 5,
    DiscoverView = 6,
    DailyView = 7,
    AlbumsViewAndAlbumView = 8,
    WeeklyTask = 9,
    GuideView = 10,
    StoryView = 11,
}
