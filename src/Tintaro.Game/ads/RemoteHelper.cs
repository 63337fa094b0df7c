using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Ads;

/// <summary>The colouring modes a picture can be unlocked for.</summary>
public enum UnlockType
{
    colorByNumber = 0,
    colorByFree = 1,
    puzzle = 2,
}

/// <summary>Whether a mode of the current picture is open, by its locks, the remote unlock rules and the perks.</summary>
public static class RemoteHelper
{
    /// <summary>For the picture <see cref="CurrentImage.id"/>.</summary>
    public static bool IsRemoteRvUnlock(UnlockType mode) => IsRemoteRvUnlock(CurrentImage.id, mode);

    public static bool IsRemoteRvUnlock(int id, UnlockType mode)
    {
        if (VIPManager.Instance.HasFlag(VipFlag.isUnlockImage)) return true;
        var store = CatalogueLookup.Current.dataStore;
        var own = mode switch
        {
            UnlockType.colorByNumber => store.GetState(id, StateFlag.isWatchedRv),
            UnlockType.colorByFree => store.GetState(id, StateFlag.isFreeUnlock),
            _ => store.GetState(id, StateFlag.isPuzzUnlock),
        };
        if (SODataManager.Instance?.IsRVPicture(id) ?? false)
        {
            return GameConfig.pic_rv_unlock switch
            {
                0 => own,
                1 => store.GetState(id, StateFlag.isWatchedRv) || store.GetState(id, StateFlag.isFreeUnlock) || store.GetState(id, StateFlag.isPuzzUnlock),
                _ => false,
            };
        }
        return GameConfig.pic_normal_unlock switch
        {
            0 => true,
            1 => mode == UnlockType.colorByNumber || own,
            _ => false,
        };
    }
}
