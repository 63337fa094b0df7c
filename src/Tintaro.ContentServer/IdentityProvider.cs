/*
 * Issues and checks signed account tokens, and draws the avatar that a profile links to. A login
 * turns a name into an account id through the store and signs that id with an expiry time; "/me"
 * verifies the token and looks the name up again. Map reads the signing key from the store once
 * and its handlers share it. PlayerApi reads the key from the same store and calls Verify itself,
 * so a change to the token format must be made in Issue and Verify together. Avatar builds its PNG
 * by hand, with Chunk and Crc32 framing each part.
 */
using System.Globalization;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Serialization;

namespace Tintaro.ContentServer;

/// <summary>
/// A local stand-in for the social network's login and profile API, under "/graph": a login by name hands
/// out a signed access token for the name's account, "me" answers the profile of the token's account, and
/// each account has a generated avatar picture. The player API trusts an account id only through such a
/// token (see <see cref="PlayerApi"/>). The signing key lives in the player database, never in a file of
/// the repository.
/// </summary>
public static class IdentityProvider
{
    public const string Base = "/graph";
    public const int MaxName = 40;
    /// <summary>
    /// Sets both the expiry signed into the token and the expires_in of the answer, so the two
    /// agree.
    /// </summary>
    public static readonly TimeSpan TokenLifetime = TimeSpan.FromHours(1);

    public sealed record LoginAnswer(
        [property: JsonPropertyName("access_token")] string AccessToken,
        [property: JsonPropertyName("token_type")] string TokenType,
        [property: JsonPropertyName("expires_in")] long ExpiresIn,
        [property: JsonPropertyName("id")] string Id);

    public sealed record PictureItem([property: JsonPropertyName("url")] string Url);

    public sealed record Picture([property: JsonPropertyName("data")] PictureItem Data);

    public sealed record Profile(
        [property: JsonPropertyName("id")] string Id,
        [property: JsonPropertyName("name")] string Name,
        [property: JsonPropertyName("picture")] Picture Picture);

    public static void Map(WebApplication app, ServerSettings settings, PlayerStore store)
    {
        var key = store.ProviderKey();
        var graph = app.MapGroup(Base);

        graph.MapPost("/oauth/login", async (HttpContext context) =>
        {
            if (!context.Request.HasFormContentType) return Responses.Error(400, "a form post is expected");
            var form = await context.Request.ReadFormAsync(context.RequestAborted);
            // Refuses a missing name and a repeated one; several values would otherwise be joined
            // with commas into one name.
            if (form["name"].Count != 1) return Responses.Error(400, "the form needs a name");
            var name = form["name"].ToString().Trim();
            // The length is taken after Trim, so a name of blanks counts as 0 and is refused.
            if (name.Length is 0 or > MaxName || name.Any(char.IsControl)) return Responses.Error(400, "the name must have 1 to 40 letters");
            var (id, _) = store.ProviderAccount(name);
            var token = Issue(key, id, settings.Clock.GetUtcNow() + TokenLifetime);
            return Responses.Json(new LoginAnswer(token, "bearer", (long)TokenLifetime.TotalSeconds, id));
        });

        graph.MapGet("/me", (HttpContext context) =>
        {
            var header = context.Request.Headers.Authorization.ToString();
            // The prefix is matched with its exact case. Without it the token is empty, which
            // Verify refuses, so a missing header ends in the same 401.
            var token = header.StartsWith("Bearer ", StringComparison.Ordinal) ? header["Bearer ".Length..] : "";
            if (!Verify(key, token, settings.Clock.GetUtcNow(), out var id)) return Responses.Error(401, "login required");
            var name = store.ProviderName(id);
            // A token can be genuine and still name an account the store does not know; that is
            // answered like a bad token.
            if (name is null) return Responses.Error(401, "login required");
            // Built from the request's own scheme and host, so the picture link fits whatever port
            // the server was bound to.
            var self = context.Request.Scheme + "://" + context.Request.Host + Base;
            return Responses.Json(new Profile(id, name, new Picture(new PictureItem(self + "/" + id + "/picture?type=large"))));
        });

        graph.MapGet("/{id}/picture", (string id) =>
        {
            if (!IsAccountId(id) || store.ProviderName(id) is null) return Responses.Error(404, "not found");
            return Results.Bytes(Avatar(id), "image/png");
        });
    }

    /// <summary>Whether the text is an account id as the provider makes them: 1 to 20 decimal digits.</summary>
    public static bool IsAccountId(string? id) => id is { Length: > 0 and <= 20 } && id.All(char.IsAsciiDigit);

    /// <summary>An access token for the account: "id.expiry.signature", the signature HMAC-SHA256 over "id.expiry".</summary>
    public static string Issue(byte[] key, string accountId, DateTimeOffset expires)
    {
        // Account 42 expiring at second 5000 signs the text "42.5000". The invariant culture keeps
        // the digits plain, and neither part can hold a dot, so Verify can split on dots.
        var body = accountId + "." + expires.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);
        return body + "." + Convert.ToHexStringLower(HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(body)));
    }

    /// <summary>Whether the token was signed with the key and has not expired; gives its account id.</summary>
    public static bool Verify(byte[] key, string? token, DateTimeOffset now, out string accountId)
    {
        // Stays empty on each refusal; the id is given out only after the signature and the expiry
        // have both passed.
        accountId = "";
        // A real token is far shorter: a 20-digit id, a 10-digit expiry, 64 hex digits and two
        // dots make 96 characters.
        if (string.IsNullOrEmpty(token) || token.Length > 200) return false;
        var parts = token.Split('.');
        if (parts.Length != 3 || !IsAccountId(parts[0]) || parts[2].Length != 64) return false;
        // NumberStyles.None refuses signs and blanks, and a number too large for a long fails here
        // too.
        if (!long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var expires)) return false;
        // Signs the received text, not the parsed number, so "05000" in place of "5000" does not
        // match.
        var expected = HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(parts[0] + "." + parts[1]));
        byte[] given;
        try { given = Convert.FromHexString(parts[2]); }
        catch (FormatException) { return false; }
        // Compares in a time that does not depend on where the bytes differ, which an ordinary
        // comparison would reveal.
        if (!CryptographicOperations.FixedTimeEquals(given, expected)) return false;
        // The expiry second itself is already too late: a token for 5000 is good up to 4999.
        if (now.ToUnixTimeSeconds() >= expires) return false;
        accountId = parts[0];
        return true;
    }

    /// <summary>A 128 × 128 PNG avatar: a disc in a colour taken from the id on a lighter ground.</summary>
    public static byte[] Avatar(string id)
    {
        const int size = 128;
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(id));
        // Halving a byte and adding 40 gives 40 to 167, so the disc is darker than the 235 to 240
        // ground for any id.
        var (r, g, b) = (hash[0] / 2 + 40, hash[1] / 2 + 40, hash[2] / 2 + 40);
        // Each row is one filter byte and 128 × 3 colour bytes, 385 in all, so the image takes
        // 49,280 bytes.
        var raw = new byte[size * (size * 3 + 1)];
        for (var y = 0; y < size; y++)
        {
            // The byte at the row start is left 0, PNG's "no filter"; that is why the colours
            // begin at row + 1.
            var row = y * (size * 3 + 1);
            for (var x = 0; x < size; x++)
            {
                // Measures from the pixel's centre: x runs from -63.5 to 63.5, which keeps the
                // disc symmetric. Its radius of 52 leaves about 12 pixels to each edge.
                var dx = x - size / 2 + 0.5;
                var dy = y - size / 2 + 0.5;
                var inside = dx * dx + dy * dy < 52 * 52;
                raw[row + 1 + x * 3] = (byte)(inside ? r : 235);
                raw[row + 2 + x * 3] = (byte)(inside ? g : 235);
                raw[row + 3 + x * 3] = (byte)(inside ? b : 240);
            }
        }
        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        // Width, height, depth and colour type fill the first ten bytes; the last three stay 0 for
        // standard compression, standard filtering and no interlace.
        var header = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header, size);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), size);
        header[8] = 8; // bit depth
        header[9] = 2; // RGB
        Chunk(png, "IHDR", header);
        using (var packed = new MemoryStream())
        {
            // The compressor must be closed before ToArray, because closing writes the last block
            // and the checksum; without that the image data would be cut short.
            using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw);
            Chunk(png, "IDAT", packed.ToArray());
        }
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// Writes length, type, data and checksum. The length counts the data alone, while the checksum
    /// covers type and data, so an empty IEND still takes 12 bytes.
    /// </summary>
    private static void Chunk(Stream png, string type, byte[] data)
    {
        Span<byte> four = stackalloc byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(four, data.Length);
        png.Write(four);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        png.Write(typeBytes);
        png.Write(data);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(four, Crc32(typeBytes, data));
        png.Write(four);
    }

    /// <summary>
    /// Carries one running value through both arrays, so the result equals the CRC-32 of a followed
    /// by b without joining them.
    /// </summary>
    private static uint Crc32(byte[] a, byte[] b)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var part in new[] { a, b })
            foreach (var x in part)
            {
                crc ^= x;
                for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
            }
        return ~crc;
    }
}
