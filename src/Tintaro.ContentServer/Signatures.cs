using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Tintaro.ContentServer;

/// <summary>
/// The two signatures the game sends. The header digest of the signed content requests is MD5 of the client's
/// unix seconds followed by the API key; no timestamp travels with it, so the server accepts any second of its
/// window around now. The player token is MD5 of the posted text, the player secret and the posted timestamp.
/// Both are 32 lower-case hex digits; comparisons take the same time whatever matches.
/// </summary>
public static class Signatures
{
    public static string Md5Hex(string text) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));

    /// <summary>The header digest a client makes at <paramref name="unixSeconds"/>.</summary>
    public static string HeaderDigest(long unixSeconds, string salt) =>
        Md5Hex(unixSeconds.ToString(CultureInfo.InvariantCulture) + salt);

    /// <summary>The player token of a posted text and timestamp text.</summary>
    public static string PlayerToken(string data, string secret, string timestamp) => Md5Hex(data + secret + timestamp);

    /// <summary>Whether the header value is the digest of some second within <paramref name="window"/> of now.</summary>
    public static bool HeaderDigestValid(string? header, string salt, DateTimeOffset now, TimeSpan window)
    {
        if (header is null || header.Length != 32) return false;
        var given = Encoding.ASCII.GetBytes(header.ToLowerInvariant());
        var centre = now.ToUnixTimeSeconds();
        var span = (long)window.TotalSeconds;
        var found = false;
        // Nearest seconds first; every candidate is compared so the time taken does not tell which matched.
        for (var d = 0L; d <= span; d++)
        {
            found |= SameDigest(given, HeaderDigest(centre - d, salt));
            if (d > 0) found |= SameDigest(given, HeaderDigest(centre + d, salt));
        }
        return found;
    }

    public static bool SameDigest(string given, string expected) =>
        SameDigest(Encoding.ASCII.GetBytes(given.ToLowerInvariant()), expected);

    private static bool SameDigest(byte[] given, string expected) =>
        CryptographicOperations.FixedTimeEquals(given, Encoding.ASCII.GetBytes(expected));
}
