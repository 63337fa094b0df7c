using Tintaro.Game.Colouring.Engine;

namespace Tintaro.Game.Colouring.Tools;

/// <summary>The hint and bucket stocks at start-up.</summary>
public static class ToolStocks
{
    /// <summary>
    /// Loads the hint stock ("HintData.json"), then the bucket stock ("PaintBucketFreeCount"). Hints owed to the
    /// stock are paid after it (<see cref="Progression.Tasks.OwedHints.SettleAtStartUp"/>).
    /// </summary>
    public static void Load()
    {
        HintTwiceModel.Instance.LoadData();
        PaintBucketModel.Instance.LoadCount();
    }
}
