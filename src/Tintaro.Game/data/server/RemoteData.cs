using Tintaro.Game.Ads;

namespace Tintaro.Game.Data.Server;

/// <summary>Settings shared by the whole app in the remote-configuration record.</summary>
[Serializable]
public class CommonSetting
{
    public int ForceUpdateVersion = 1;
    public string CurrentVersion = "1.0.3";
}

/// <summary>The remote-configuration record: ad settings, common settings and the VIP challenge.</summary>
[Serializable]
public class RemoteData
{
    public AdsSetting adsSetting = new();
    public CommonSetting commonSetting = new();
    public VipUnlockSetting vipUnlockSetting = new();

    /// <summary>Puts a default part in place of every missing one (a stored text may hold nulls).</summary>
    public RemoteData FillMissing()
    {
        adsSetting ??= new AdsSetting();
        commonSetting ??= new CommonSetting();
        commonSetting.CurrentVersion ??= "";
        vipUnlockSetting ??= new VipUnlockSetting();
        return this;
    }
}
