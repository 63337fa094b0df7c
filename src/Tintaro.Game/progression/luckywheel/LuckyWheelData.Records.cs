using Tintaro.Game.Flow;

namespace Tintaro.Game.Progression.LuckyWheel;

public sealed partial class LuckyWheelData
{
    /// <summary>Loads the wheel's record (a stand-in until the wheel keeps one: the call is recorded).</summary>
    public void LoadDataFromDisk() => ServiceCalls.Record("LuckyWheelData.LoadDataFromDisk");

    /// <summary>Writes the wheel's record (a stand-in: the call is recorded).</summary>
    public void SaveData() => ServiceCalls.Record("LuckyWheelData.SaveData");
}
