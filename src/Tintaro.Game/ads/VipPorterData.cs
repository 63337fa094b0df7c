using Tintaro.Game.Framework;

namespace Tintaro.Game.Ads;

/// <summary>The VIP challenge record: pictures finished while the challenge runs are counted.</summary>
public sealed partial class VipPorterData : Model<VipPorterData>
{
    private readonly List<int> _unlocked = new();

    /// <summary>Pictures finished during the challenge, in order.</summary>
    public IReadOnlyList<int> UnlockedImages => _unlocked;

    /// <summary>Counts a picture finished during the challenge (once per id).</summary>
    public void AddUnlockImage(int id)
    {
        if (!_unlocked.Contains(id)) _unlocked.Add(id);
    }
}
