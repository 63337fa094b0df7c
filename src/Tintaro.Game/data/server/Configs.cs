using Tintaro.Engine;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Data.Server;

/// <summary>
/// The remote-configuration record in effect. It is kept under the key-value setting "RemoteConfig":
/// the last launch's values (or the defaults) until this launch's remote values have been applied.
/// </summary>
public sealed class Configs : ComponentSingleton<Configs>
{
    /// <summary>The key-value setting that holds the record.</summary>
    public string RemoteFileName = "RemoteConfig";
    public RemoteData data = new();
    /// <summary>False until <see cref="Init"/> has run.</summary>
    public bool IsReady;

    /// <summary>Makes the stored record the one in effect. The start-up sequence calls it once.</summary>
    public void Init()
    {
        InitByLocal();
        IsReady = true;
    }

    /// <summary>The stored record; the defaults when the setting is absent, empty or unreadable.</summary>
    public void InitByLocal()
    {
        var text = Prefs.GetString(RemoteFileName, "");
        var stored = Util.Utils.Deserialize<RemoteData>(text);
        if (stored is null && !string.IsNullOrWhiteSpace(text)) Log.Warning("[remote] the stored remote configuration is unreadable; using the defaults");
        data = (stored ?? new RemoteData()).FillMissing();
    }

    /// <summary>Stores the record and flushes the settings to the disk.</summary>
    public void SaveSetting()
    {
        Prefs.SetString(RemoteFileName, Util.Utils.Serialize(data));
        Prefs.Save();
    }
}
