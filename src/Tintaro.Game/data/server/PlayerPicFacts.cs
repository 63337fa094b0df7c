using Tintaro.Game.Data.Records;

namespace Tintaro.Game.Data.Server;

/// <summary>
/// What the catalogue lists ask of the player's own records: finished pictures, recommendation tags and
/// memory, favourites and unlocked bonus pictures. One place, so the lists do not reach into the records.
/// </summary>
internal static class PlayerPicFacts
{
    private static ServerPlayerPicInfoModel Info => ServerPlayerPicInfoModel.Instance;

    public static bool IsFinished(int id) => Info.IsFinishedById(id);

    /// <summary>The finished pictures as catalogue records.</summary>
    public static List<ResourcesItem> FinishedImages() => Info.GetFinishedImages();

    /// <summary>The player's recommendation tags; empty when the tag stack is empty.</summary>
    public static List<string> RecommendTags() => Info.GetRecommandTags() ?? new List<string>();

    /// <summary>Whether the player's tag stack holds a tag.</summary>
    public static bool HasRecommendTags() => Info.Data.tagStack.Count > 0;

    /// <summary>False once the picture has been shown as a recommendation.</summary>
    public static bool IsAgreeRecommand(int id) => Info.IsAgreeRecommand(id);

    /// <summary>Forgets which pictures were shown as recommendations (and writes the player record).</summary>
    public static void ForgetShownRecommendations() => Info.RemoveRecommandId();

    /// <summary>Favourite ids in the state record's order.</summary>
    public static List<int> FavoriteIds() => CatalogueLookup.Current.dataStore.GetIds(StateFlag.isFavorited);

    /// <summary>When the picture was marked favourite (a file time; 0 when unknown).</summary>
    public static long FavoriteTime(int id) => PicFavoriteModel.Instance.GetPicFavoriteTime(id);

    /// <summary>The unlocked bonus ids, most recent first (finished ones left out while they are hidden).</summary>
    public static List<int> UnlockedBonusIds() => CatalogueLookup.Current.dataStore.tempBonusUnlockedIds;
}
