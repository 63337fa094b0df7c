using Tintaro.Game.Framework;

namespace Tintaro.Game.Data.Records;

/// <summary>
/// The scrambling of record files: every UTF-16 unit of the text XOR the key, cut to 16 bits. The same
/// call scrambles and unscrambles.
/// </summary>
/// <remarks>
/// The key's low 16 bits are kept in 1..0x03FF (the configuration refuses others). Such a key changes only
/// the low ten bits of a unit, so a surrogate stays a surrogate of the same half and every other unit stays
/// outside the surrogate ranges: scrambled text is valid UTF-16 and survives the trip through UTF-8.
/// </remarks>
public static class EncryptorDecryptor
{
    /// <summary>The scrambling key, the same for every file.</summary>
    public static int key => AppConst.SCRAMBLE_KEY;

    public static string EncryptDecrypt(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var k = (char)(key & 0xFFFF);
        return string.Create(text.Length, (text, k), static (span, state) =>
        {
            var (src, mask) = state;
            for (var i = 0; i < span.Length; i++) span[i] = (char)(src[i] ^ mask);
        });
    }
}
