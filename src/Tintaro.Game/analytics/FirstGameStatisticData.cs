namespace Tintaro.Game.Analytics;

/// <summary>How the player chose the current picture.</summary>
public enum EnterImageType
{
    category = 0,
    recent = 1,
    feature = 2,
    people = 3,
    Animal = 4,
    popular = 5,
    country = 6,
    favourite = 7,
    trending = 8,
    album = 9,
    vip = 10,
    topBanner = 11,
}

/// <summary>The first-session statistic values the other screens read and set.</summary>
public static class FirstGameStatisticData
{
    /// <summary>This run is the player's first game.</summary>
    public static bool isFirstGame;
    /// <summary>How the player chose the current picture.</summary>
    public static EnterImageType selectImageWay = EnterImageType.category;

    /// <summary>Seconds to the first completed colour and to the first finished picture of the first run.</summary>
    public static float firstFillOneColorTime, finishFirstImageTime;

    static FirstGameStatisticData() => Framework.FrameworkReset.Register(static () =>
    {
        isFirstGame = false;
        selectImageWay = EnterImageType.category;
        firstFillOneColorTime = finishFirstImageTime = 0f;
    });
}
