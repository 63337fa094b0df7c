using Tintaro.Engine;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Flow;

namespace Tintaro.Game.Colouring.Tools;

/// <summary>The hint and bucket stocks at start-up.</summary>
public static class ToolStocks
{
    /// <summary>
    /// Loads the hint stock ("HintData.json"), then the bucket stock ("PaintBucketFreeCount"), and takes
    /// into the hint stock any hints granted while it could not be reached (kept under
    /// <see cref="UpdateAwardStock.PendingHintsKey"/>); the pending grant is cleared once taken.
    /// </summary>
    public static void Load()
    {
        var hints = HintTwiceModel.Instance;
        hints.LoadData();
        PaintBucketModel.Instance.LoadCount();
        var pending = Prefs.GetInt(UpdateAwardStock.PendingHintsKey, 0);
        if (pending <= 0) return;
        Prefs.DeleteKey(UpdateAwardStock.PendingHintsKey);
        Prefs.Save();
        hints.AddHintCount(pending);
    }
}
