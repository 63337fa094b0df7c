using Tintaro.Game.Ads;

namespace Tintaro.Game.Progression.Story;

/// <summary>Whether a chapter page can be played, and how.</summary>
public enum CaptureUnlockState { Unlock = 0, FreeUnLock = 1, RvUnLock = 2, Lock = 3 }

/// <summary>The two forms of a finished album's reward.</summary>
public enum AlbumStoryRewardType { Single = 0, More = 1 }

/// <summary>
/// The arithmetic of story albums: the diamond reward of an album, the chests' contents and the state of
/// a chapter page. Pure rules; the windows and <see cref="StoryModel"/> apply them.
/// </summary>
public static class StoryRewards
{
    /// <summary>The whole diamond reward of an album of <paramref name="pictures"/> pictures: 20 n + 20.</summary>
    public static int TotalDiamonds(int pictures) => Math.Max(0, pictures) * 20 + 20;

    /// <summary>Rounded to the closest integer, halves to the even neighbour.</summary>
    public static int Round(double v) => (int)Math.Round(v, MidpointRounding.ToEven);

    /// <summary>The free part: 20 % of the total.</summary>
    public static int FreeDiamonds(int total) => Round(total * 0.2);

    /// <summary>The rewarded part once the free part was taken: 80 % of the total.</summary>
    public static int RestDiamonds(int total) => Round(total * 0.8);

    /// <summary>The items of an item chest: ⌊n / 2⌋.</summary>
    public static int ItemCount(int pictures) => Math.Max(0, pictures) / 2;

    /// <summary>
    /// The state of chapter <paramref name="current"/> (1-based) with <paramref name="finished"/> chapters
    /// finished and <paramref name="next"/> the one that may be played: finished ones are Unlock; only the
    /// next one can be played, free when it was unlocked by an ad, the player holds the unlocked-pictures
    /// perk, ad unlocks are off, or it is chapter 1; otherwise after a rewarded ad.
    /// </summary>
    public static CaptureUnlockState ChapterState(int current, int finished, int next, bool rvUnlocked, bool unlockPerk, bool unlockByAd)
    {
        if (current <= finished) return CaptureUnlockState.Unlock;
        if (current != next) return CaptureUnlockState.Lock;
        if (rvUnlocked || unlockPerk || !unlockByAd) return CaptureUnlockState.FreeUnLock;
        return current == 1 ? CaptureUnlockState.FreeUnLock : CaptureUnlockState.RvUnLock;
    }

    /// <summary><see cref="ChapterState(int,int,int,bool,bool,bool)"/> with the perk and the remote switch of this run.</summary>
    public static CaptureUnlockState ChapterState(int albumId, IReadOnlyList<int> ids, int current, int finished, int next)
    {
        if (current < 1 || current > ids.Count) return CaptureUnlockState.Lock;
        var id = ids[current - 1];
        var perk = VIPManager.Instance.HasFlag(VipFlag.isUnlockImage);
        return ChapterState(current, finished, next, StoryModel.Instance.IsRvUnlock(albumId, id), perk,
            Framework.GameConfig.story_unlock_rv != 0);
    }

    /// <summary>A random item kind: Hint, Bucket or Key, from a number 1 to 3.</summary>
    public static StoryRewardType ItemKind(int roll) => (StoryRewardType)Math.Clamp(roll, 1, 3);

    /// <summary>
    /// The chest a tap opens (only when none was opened): with <paramref name="r"/> above 0.5 diamonds worth
    /// the free part, else an item chest of the kind <paramref name="kindRoll"/> (1 to 3).
    /// </summary>
    public static StoryRewardData TapChest(int pictures, int slot, double r, int kindRoll) =>
        r > 0.5
            ? new StoryRewardData(StoryRewardType.Diamond, Round((pictures + 1) * 0.2 * 20), slot)
            : new StoryRewardData(ItemKind(kindRoll), ItemCount(pictures), slot);

    /// <summary>
    /// The chests the rewarded ad opens, given those already opened: together the three hold the whole
    /// diamond total and one item pack. Nothing when two or more were opened.
    /// </summary>
    public static List<StoryRewardData> RemainingChests(int pictures, IReadOnlyList<StoryRewardData> taken, int kindRoll)
    {
        var total = TotalDiamonds(pictures);
        var result = new List<StoryRewardData>();
        if (taken.Count >= 2) return result;
        if (taken.Count == 0)
        {
            result.Add(new StoryRewardData(StoryRewardType.Diamond, FreeDiamonds(total), 0));
            result.Add(new StoryRewardData(ItemKind(kindRoll), ItemCount(pictures), 1));
            result.Add(new StoryRewardData(StoryRewardType.Diamond, RestDiamonds(total), 2));
            return result;
        }
        var first = taken[0];
        var free = new[] { 0, 1, 2 }.Where(s => s != first.rewardIndex).ToList();
        result.Add(first.type != StoryRewardType.Diamond
            ? new StoryRewardData(StoryRewardType.Diamond, FreeDiamonds(total), free[0])
            : new StoryRewardData(ItemKind(kindRoll), ItemCount(pictures), free[0]));
        result.Add(new StoryRewardData(StoryRewardType.Diamond, RestDiamonds(total), free[1]));
        return result;
    }
}
