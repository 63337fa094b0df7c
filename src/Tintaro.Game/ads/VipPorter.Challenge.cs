using Tintaro.Game.Flow;

namespace Tintaro.Game.Ads;

// The VIP challenge's start as the remote settings arm it. Stand-ins until the challenge is built: calls are recorded.
public static partial class VipPorter
{
    /// <summary>Copies the challenge's remote settings (pictures to unlock, reward and challenge hours) into its record.</summary>
    public static void GrantWork() => ServiceCalls.Record("VipPorter.GrantWork");

    /// <summary>Starts the challenge period, or goes on with it.</summary>
    public static void SwitchConditionDoor(bool isOpen) => ServiceCalls.Record("VipPorter.SwitchConditionDoor(" + (isOpen ? "true" : "false") + ")");
}
