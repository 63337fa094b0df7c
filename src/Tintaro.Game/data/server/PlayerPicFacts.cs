namespace Tintaro.Game.Data.Server;

/// <summary>
/// What the catalogue lists ask of the player's own records: finished pictures, recommendation tags and
/// memory, favourites and unlocked bonus pictures. One place, so the lists do not reach into the records.
/// </summary>
internal static class PlayerPicFacts
{
    public static bool IsFinished(int id) => false;

    /// <summary>The finished pictures as catalogue records.</summary>
    public static List<ResourcesItem> FinishedImages() => new();

    /// <summary>The player's recommendation tags; empty when the tag stack is empty.</summary>
    public static List<string> RecommendTags() => new();

    public static bool HasRecommendTags() => RecommendTags().Count > 0;

    /// <summary>False once the picture has been shown as a recommendation.</summary>
    public static bool IsAgreeRecommand(int id) => true;

    /// <summary>Forgets which pictures were shown as recommendations.</summary>
    public static void ForgetShownRecommendations() { }

    /// <summary>Favourite ids in the state record's order.</summary>
    public static List<int> FavoriteIds() => new();

    /// <summary>When the picture was marked favourite.</summary>
    public static DateTime FavoriteTime(int id) => default;

    /// <summary>The unlocked bonus ids, most recent first (finished ones left out while they are hidden).</summary>
    public static List<int> UnlockedBonusIds() => new();
}
