/*
 * Decides whether a picture is open in a mode: the unlock perk opens everything, otherwise the
 * picture's kind picks one of two GameConfig settings, which may consult the stored unlock flags.
 */
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Ads;

/// <summary>The colouring modes a picture can be unlocked for.</summary>
public enum UnlockType { colorByNumber = 0, colorByFree = 1, puzzle = 2 }

/// <summary>Whether the current picture is open in a mode, by the remote unlock rules.</summary>
public static class RemoteHelper
{
    public static bool IsRemoteRvUnlock(UnlockType mode) => IsRemoteRvUnlock(CurrentImage.id, mode);

    public static bool IsRemoteRvUnlock(int id, UnlockType mode)
    {
        if (VIPManager.HasFlag(VipFlag.isUnlockImage)) return true;
        var store = CatalogueLookup.Current.dataStore;
        bool Own() => mode switch
        {
            UnlockType.colorByNumber => store.GetState(id, StateFlag.isWatchedRv),
            UnlockType.colorByFree => store.GetState(id, StateFlag.isFreeUnlock),
            _ => store.GetState(id, StateFlag.isPuzzUnlock),
        };
        // Without a SODataManager instance the picture falls through to the normal rule below.
        if (SODataManager.Instance?.IsRVPicture(id) == true)
        {
            // With only isFreeUnlock set, puzzle mode is closed under 0 but open under 1; values
            // other than 0 and 1 lock every mode.
            return GameConfig.pic_rv_unlock switch
            {
                0 => Own(),
                1 => store.GetState(id, StateFlag.isWatchedRv) || store.GetState(id, StateFlag.isFreeUnlock) || store.GetState(id, StateFlag.isPuzzUnlock),
                _ => false,
            };
        }
        // Under 1, colour by number needs no flag, while the other modes need their own.
        return GameConfig.pic_normal_unlock switch
        {
            0 => true,
            1 => mode == UnlockType.colorByNumber || Own(),
            _ => false,
        };
    }
}
