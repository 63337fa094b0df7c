using Tintaro.Engine;
using Tintaro.Game.Ads;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;
using Tintaro.Game.Progression.LuckyWheel;

namespace Tintaro.Game.Flow;

/// <summary>
/// What happens when remote configuration has arrived (<see cref="EventManager.OnUpdateRemote"/>): the
/// version check with its update prompt (once a process, while the remote switch allows it), the VIP
/// challenge when the remote settings arm it, and the lucky wheel's daily spins. Each handler keeps its
/// own errors, so the ones after it still run.
/// </summary>
public sealed class GameRemoteManager : ComponentSingleton<GameRemoteManager>
{
    private readonly Action _checkVersion;
    private readonly Action _setVipChallenge;
    private readonly Action _showLuckyWheel;
    private readonly Action<bool> _updateGame;

    public GameRemoteManager()
    {
        _checkVersion = CheckVersion;
        _setVipChallenge = SetVipChallenge;
        _showLuckyWheel = ShowLuckyWheel;
        _updateGame = UpdateGame;
    }

    protected override void OnEnable()
    {
        EventManager.OnUpdateRemote += _checkVersion;
        EventManager.OnUpdateRemote += _setVipChallenge;
        EventManager.OnUpdateRemote += _showLuckyWheel;
    }

    protected override void OnDisable()
    {
        EventManager.OnUpdateRemote -= _checkVersion;
        EventManager.OnUpdateRemote -= _setVipChallenge;
        EventManager.OnUpdateRemote -= _showLuckyWheel;
    }

    /// <summary>
    /// While the remote switch is not 1 it waits for the next arrival; otherwise it checks the version
    /// once (a shown prompt listens for the notice's answer) and stops listening.
    /// </summary>
    public void CheckVersion()
    {
        if (GameConfig.ForceUpdateVersionSwitch != 1) return;
        try
        {
            if (VersionController.Instance.CheckVersion()) NormalNoticeAction.OnCloseNotice += _updateGame;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning("[remote] the version check failed: " + e.Message);
        }
        EventManager.OnUpdateRemote -= _checkVersion;
    }

    /// <summary>The notice's answer: true opens the store page. Listens once.</summary>
    public void UpdateGame(bool isUpdate)
    {
        NormalNoticeAction.OnCloseNotice -= _updateGame;
        if (isUpdate) Panel_Update.OpenStore();
    }

    /// <summary>Arms the VIP challenge when the remote settings switch it on.</summary>
    public void SetVipChallenge()
    {
        try
        {
            if (Configs.Instance?.data.vipUnlockSetting.CanVipUnlock != true) return;
            var porter = VipPorter.Instance;
            porter?.GrantWork();
            porter?.SwitchConditionDoor(true);
            VipPorter.OpenVipIntroNotice();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning("[remote] arming the VIP challenge failed: " + e.Message);
        }
    }

    /// <summary>Refreshes the day's spins of the lucky wheel.</summary>
    public void ShowLuckyWheel()
    {
        try
        {
            LuckyWheelData.Instance.CheckTodaySpinTimes();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning("[remote] refreshing the lucky wheel failed: " + e.Message);
        }
    }
}
