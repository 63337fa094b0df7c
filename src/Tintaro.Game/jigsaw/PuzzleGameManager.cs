using Tintaro.Game.Flow;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Jigsaw;

/// <summary>The jigsaw entry. A stand-in until the jigsaw mode exists: the cancel is recorded.</summary>
public sealed partial class PuzzleGameManager : PlainSingleton<PuzzleGameManager>
{
    /// <summary>Cancels the pending load of the jigsaw entry.</summary>
    public void CancleEnterGame() => ServiceCalls.Record("PuzzleGameManager.CancleEnterGame");
}
