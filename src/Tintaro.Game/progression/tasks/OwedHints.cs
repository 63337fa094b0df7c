using System.Globalization;
using Tintaro.Engine;
using Tintaro.Game.Colouring.Engine;

namespace Tintaro.Game.Progression.Tasks;

/// <summary>
/// Hints owed to the hint stock, which lives in its own file and so cannot be written together with the settings.
/// A grant notes the hints under <see cref="Key"/> ("owed:stock before") in the same write of the settings as the
/// rest of it, pays them from the note and drops the note. A start after a run that ended in between pays the note
/// (<see cref="SettleAtStartUp"/>); a stock above the one noted means the hints went in before the run ended.
/// Older builds noted owed hints as a bare count under <see cref="OlderBuildsKey"/>: a start turns such a note into
/// one of this kind (in one write) before it pays, so those hints too are paid once.
/// </summary>
public static class OwedHints
{
    /// <summary>The note of hints owed: "owed:stock before".</summary>
    public const string Key = "TASK_PENDING_HINTS";

    /// <summary>The older builds' note: the number of hints owed.</summary>
    public const string OlderBuildsKey = "PENDING_HINT_GRANTS";

    private static string N(int i) => i.ToString(CultureInfo.InvariantCulture);

    /// <summary>Notes <paramref name="owed"/> hints against the stock as it is now; the caller's save writes it.</summary>
    public static void Note(int owed) => Prefs.SetString(Key, N(owed) + ":" + N(HintTwiceModel.Instance.HintCount));

    /// <summary>At start-up, after the hint stock is loaded: pays hints a grant noted and did not pay.</summary>
    public static void SettleAtStartUp()
    {
        TakeOverOlderNote();
        if (Prefs.GetString(Key, "").Length == 0) return;
        Log.Info("[tasks] paying the hints of an interrupted claim");
        Pay();
    }

    /// <summary>
    /// Pays the noted hints unless the stock already holds them, then drops the note. An unreadable note is logged
    /// and dropped.
    /// </summary>
    public static void Pay()
    {
        var note = Prefs.GetString(Key, "");
        if (TryRead(note, out var owed, out var before))
        {
            var stock = HintTwiceModel.Instance;
            if (stock.HintCount < before + owed) stock.AddHintCount(before + owed - stock.HintCount);
        }
        else if (note.Length > 0) Log.Warning("[tasks] an unreadable note of owed hints was dropped: " + note);
        Prefs.DeleteKey(Key);
        Prefs.Save();
    }

    // An older build's count becomes part of this build's note: the stock is then due what the note already
    // asked for and the older count on top.
    private static void TakeOverOlderNote()
    {
        var older = Prefs.GetInt(OlderBuildsKey, 0);
        if (older <= 0) return;
        var note = Prefs.GetString(Key, "");
        if (!TryRead(note, out var owed, out var before))
        {
            if (note.Length > 0) Log.Warning("[tasks] an unreadable note of owed hints was dropped: " + note);
            owed = 0;
            before = HintTwiceModel.Instance.HintCount;
        }
        Prefs.SetString(Key, N(owed + older) + ":" + N(before));
        Prefs.DeleteKey(OlderBuildsKey);
        Prefs.Save();
    }

    private static bool TryRead(string note, out int owed, out int before)
    {
        owed = before = 0;
        var parts = note.Split(':');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out owed)
            && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out before)
            && owed > 0;
    }
}
