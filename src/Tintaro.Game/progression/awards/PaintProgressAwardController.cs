using Tintaro.Game.Framework;

namespace Tintaro.Game.Progression.Awards;

/// <summary>The rewards along a picture's painting progress. For now it records the resets it is asked for.</summary>
public sealed class PaintProgressAwardController : PlainSingleton<PaintProgressAwardController>
{
    private readonly List<int> _resets = new();

    /// <summary>Picture ids whose awards were reset, in order.</summary>
    public IReadOnlyList<int> Resets => _resets;

    /// <summary>Clears the painting-progress awards already given for the picture.</summary>
    public void ResetProgressAwards(int id) => _resets.Add(id);

    /// <summary>The region count of the picture whose reward tier was chosen last (0 before any).</summary>
    public int CurrentRegionCount { get; private set; }

    /// <summary>At the start of painting: picks the reward tier by the picture's region count.</summary>
    public void InitCurrentData() => CurrentRegionCount = Colouring.Engine.PaintModel.Instance.totalCellCount;

    /// <summary>Progress changes seen while painting (the reward steps follow them).</summary>
    public int ProgressUpdates { get; private set; }

    /// <summary>On each progress change: updates the reward steps (and may open the reward pop-up).</summary>
    public void UpdateData() => ProgressUpdates++;
}
