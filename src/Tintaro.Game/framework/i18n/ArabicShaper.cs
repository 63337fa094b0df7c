using System.Text;

namespace Tintaro.Game.Framework;

/// <summary>
/// Prepares Arabic text for display. No shaping library is available to us, so the built-in shaper
/// does the two simple parts — it leaves out the vowel marks and turns Western digits into
/// Arabic-Indic ones — and leaves joining the letters into their contextual forms and right-to-left
/// ordering to a fuller shaper plugged in through <see cref="I18n.ArabicShaper"/>.
/// </summary>
public interface IArabicShaper
{
    string Shape(string text);
}

public sealed class BasicArabicShaper : IArabicShaper
{
    public static readonly BasicArabicShaper Instance = new();

    public string Shape(string text)
    {
        var sb = new StringBuilder(text.Length);
        foreach (var ch in text)
        {
            if (IsVowelMark(ch)) continue;
            sb.Append(ch is >= '0' and <= '9' ? (char)('\u0660' + (ch - '0')) : ch);
        }
        return sb.ToString();
    }

    private static bool IsVowelMark(char ch) => ch is >= '\u064B' and <= '\u065F' or '\u0670';
}
