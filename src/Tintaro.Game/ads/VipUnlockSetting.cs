using System.Globalization;

namespace Tintaro.Game.Ads;

/// <summary>The VIP challenge settings of the remote-configuration record.</summary>
[Serializable]
public class VipUnlockSetting
{
    /// <summary>The built-in text of <see cref="VipData"/>.</summary>
    public const string DefaultVipData = "1,-1,1,2,24";

    public bool CanVipUnlock = true;
    public bool Accumulative = false;
    public int ChallengeHours = 24;
    public int UnlockPicCount = 10;
    public int UnlockHours = 24;

    public int UnlockImageCount => UnlockPicCount;

    /// <summary>
    /// Five comma-separated integers a, b, c, d, e: the challenge is on when a is 1, accumulative when b is 1,
    /// lasts c days, unlocks d pictures for e hours. A text of any other shape changes nothing.
    /// </summary>
    public string VipData
    {
        set
        {
            if (!TryParse(value, out var v)) return;
            CanVipUnlock = v[0] == 1;
            Accumulative = v[1] == 1;
            ChallengeHours = v[2] * 24;
            UnlockPicCount = v[3];
            UnlockHours = v[4];
        }
    }

    /// <summary>Whether the text is exactly five comma-separated integers.</summary>
    public static bool TryParse(string? text, out int[] values)
    {
        values = new int[5];
        if (string.IsNullOrEmpty(text)) return false;
        var parts = text.Split(',');
        if (parts.Length != 5) return false;
        for (var i = 0; i < 5; i++)
            if (!int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out values[i])) return false;
        return true;
    }
}
