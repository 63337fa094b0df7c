/*
 * Answers the three signed player requests, which share one path: ReadSigned checks the form, its
 * signature and its time and flattens "data" into texts, Account picks out the account, and the
 * handler checks its own fields. Only then does the handler call RunSigned on the store, passing
 * the request token, the session and the work to do as a callback. Results leave the callback
 * through captured variables, and they are used only when the outcome is Done. A refusal at any
 * step is returned at once, so field errors are answered before the store is asked to run
 * anything.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tintaro.ContentServer;

/// <summary>
/// The player API: form posts of "data" (a JSON text of texts), "token" and "timestamp" to player/bind,
/// player/info and player/upload. The token must be MD5 of data + player secret + timestamp, and the
/// timestamp within the window of the server's clock: a forged token answers 403, a stale or future
/// timestamp 401, a malformed request 400, each with {"error": ...}.
/// An account id alone proves nothing: a bind must carry the identity provider's token for that account
/// ("providerToken" inside data) and is answered a session secret; info, upload and later binds must carry
/// that secret ("session" inside data), and one account's secret opens no other account. Each token is taken
/// once: a replayed request answers 403 and changes nothing.
/// </summary>
public static class PlayerApi
{
    public const int MaxAccountId = 128;
    public const int MaxNickname = 100;
    /// <summary>
    /// 4 &lt;&lt; 20 is 4,194,304 characters. FormBody adds 64 Ki to this for its form value limit,
    /// leaving room for the rest of "data", so raising it raises that limit too.
    /// </summary>
    public const int MaxPicInfo = 4 << 20;

    public sealed record DownLoadResponseData(
        [property: JsonPropertyName("accountId")] string AccountId,
        [property: JsonPropertyName("accountType")] string AccountType,
        [property: JsonPropertyName("iNoad")] string INoad,
        [property: JsonPropertyName("aNoad")] string ANoad,
        [property: JsonPropertyName("picInfo")] string PicInfo);

    /// <summary>
    /// One empty dictionary shared by all refused requests, so nothing may ever be added to it.
    /// </summary>
    private static readonly Dictionary<string, string> NoFields = new();

    /// <summary>The answer of a bind made with the provider's token: the session secret for the later requests.</summary>
    public sealed record BindAnswer(
        [property: JsonPropertyName("code")] int Code,
        [property: JsonPropertyName("message")] string Message,
        [property: JsonPropertyName("session")] string Session);

    public static void Map(RouteGroupBuilder api, ServerSettings settings, PlayerStore store)
    {
        var providerKey = store.ProviderKey();
        // The number of seconds during which one timestamp is accepted, from a window before it to
        // a window after it, both ends included: a window of 300 gives 601. A wider window
        // therefore lengthens this as well.
        var keep = (long)settings.TimestampWindow.TotalSeconds * 2 + 1;

        api.MapPost("/player/bind", async (HttpContext context) =>
        {
            var (fields, refusal) = await ReadSigned(context, settings);
            // The fields mean nothing after a refusal, so this test has to come before any of them
            // is read.
            if (refusal is not null) return refusal;
            if (!Account(fields, out var id, out var type, out refusal)) return refusal!;
            var os = fields.GetValueOrDefault("os", "");
            // An absent os stays empty and is passed to the store that way; unlike the flags
            // below, it is not turned into "0".
            if (os is not ("" or "0" or "1")) return Responses.Error(400, "os must be 0 or 1");
            if (!Flag(fields, "iNoad", out var iNoad) || !Flag(fields, "aNoad", out var aNoad))
                return Responses.Error(400, "iNoad and aNoad must be 0 or 1");
            var nickname = fields.GetValueOrDefault("nickname", "");
            if (nickname.Length > MaxNickname) return Responses.Error(400, "nickname is too long");
            var avatar = fields.GetValueOrDefault("avatar", "0");
            if (avatar.Length > 256) return Responses.Error(400, "avatar is too long");

            // A bind with the provider's token opens a session; any other bind must carry one of the account's.
            var providerToken = fields.GetValueOrDefault("providerToken", "");
            if (providerToken.Length > 0)
            {
                // The token must be valid and also belong to the account named in the request: a
                // good token for account 7 cannot bind account 8.
                if (!IdentityProvider.Verify(providerKey, providerToken, settings.Clock.GetUtcNow(), out var owner) || owner != id)
                    return Responses.Error(403, "login refused");
                var session = "";
                // The session argument is null because the provider's token is the proof here.
                // Bind and CreateSession run in the same callback, and session stays empty unless
                // that callback runs, so it is read only on Done.
                var opened = store.RunSigned(RequestToken(context), null, id, type, keep, (c, t) =>
                {
                    store.Bind(c, t, id, type, os, iNoad, aNoad, nickname, avatar);
                    session = store.CreateSession(c, t, id, type);
                });
                return opened == PlayerStore.Outcome.Done ? Responses.Json(new BindAnswer(0, "ok", session)) : Refused(opened);
            }
            // A request without a session passes an empty text here, never null, which keeps it
            // distinct from the login path above.
            var outcome = store.RunSigned(RequestToken(context), Session(fields), id, type, keep,
                (c, t) => store.Bind(c, t, id, type, os, iNoad, aNoad, nickname, avatar));
            return outcome == PlayerStore.Outcome.Done ? Responses.Json(WireOk.Instance) : Refused(outcome);
        });

        api.MapPost("/player/info", async (HttpContext context) =>
        {
            var (fields, refusal) = await ReadSigned(context, settings);
            if (refusal is not null) return refusal;
            if (!Account(fields, out var id, out var type, out refusal)) return refusal!;
            // Stays null when Find knows no such player; the answer then carries "0", "0" and an
            // empty picInfo instead of an error.
            PlayerStore.Player? player = null;
            var outcome = store.RunSigned(RequestToken(context), Session(fields), id, type, keep,
                (c, t) => player = PlayerStore.Find(c, t, id, type));
            if (outcome != PlayerStore.Outcome.Done) return Refused(outcome);
            return Responses.Json(new DownLoadResponseData(id, type, player?.INoad ?? "0", player?.ANoad ?? "0", player?.PicInfo ?? ""));
        });

        api.MapPost("/player/upload", async (HttpContext context) =>
        {
            var (fields, refusal) = await ReadSigned(context, settings);
            if (refusal is not null) return refusal;
            if (!Account(fields, out var id, out var type, out refusal)) return refusal!;
            var picInfo = fields.GetValueOrDefault("picInfo", "");
            // The length is tested before the JSON check, so an oversized text is never parsed. An
            // empty picInfo passes both tests and reaches Upload as it is.
            if (picInfo.Length > MaxPicInfo) return Responses.Error(413, "picInfo is too large");
            if (picInfo.Length > 0 && !IsJsonObject(picInfo)) return Responses.Error(400, "picInfo is not a JSON object");
            var totalText = fields.GetValueOrDefault("total", "");
            long total = 0;
            // A missing total counts as 0 and "12" as 12, while "-1", "1.5" or a number beyond a
            // long is refused.
            if (totalText.Length > 0 && !long.TryParse(totalText, NumberStyles.None, CultureInfo.InvariantCulture, out total))
                return Responses.Error(400, "total is not a decimal number");
            var outcome = store.RunSigned(RequestToken(context), Session(fields), id, type, keep,
                (c, t) => store.Upload(c, t, id, type, picInfo, total));
            return outcome == PlayerStore.Outcome.Done ? Responses.Json(WireOk.Instance) : Refused(outcome);
        });
    }

    /// <summary>The checked token of the request (the form was read by <see cref="ReadSigned"/>).</summary>
    private static string RequestToken(HttpContext context) => context.Request.Form["token"].ToString().ToLowerInvariant();

    /// <summary>
    /// A missing session reads as an empty text; null is kept for the bind that proves itself with
    /// a provider token.
    /// </summary>
    private static string Session(Dictionary<string, string> fields) => fields.GetValueOrDefault("session", "");

    /// <summary>
    /// Meant for outcomes other than Done: anything but Replayed is reported as a missing session.
    /// </summary>
    private static IResult Refused(PlayerStore.Outcome outcome) => outcome == PlayerStore.Outcome.Replayed
        ? Responses.Error(403, "request already taken")
        : Responses.Error(403, "no session of this account");

    /// <summary>
    /// Reads and checks the signed form; gives the fields of "data" (all texts), or the refusal to answer.
    /// </summary>
    public static async Task<(Dictionary<string, string> fields, IResult? refusal)> ReadSigned(HttpContext context, ServerSettings settings)
    {
        var (form, formRefusal) = await FormBody.Read(context);
        if (form is null) return (NoFields, formRefusal);
        // Exactly one of each is needed, since repeated values would be joined with commas and the
        // signed text would be unclear.
        if (form["data"].Count != 1 || form["token"].Count != 1 || form["timestamp"].Count != 1)
            return (NoFields, Responses.Error(400, "the form needs data, token and timestamp once each"));
        var data = form["data"].ToString();
        var token = form["token"].ToString();
        var timestamp = form["timestamp"].ToString();
        // At most 12 digits and no sign keep the value small and not negative, so the subtraction
        // below cannot overflow.
        if (timestamp.Length is 0 or > 12 || !long.TryParse(timestamp, NumberStyles.None, CultureInfo.InvariantCulture, out var seconds))
            return (NoFields, Responses.Error(400, "timestamp is not a decimal number of seconds"));
        // Checked before the clock and before "data" is parsed, so a forged request gets 403
        // whatever its time, and unsigned JSON is not read. The timestamp goes in as the text
        // received, because that text is what was signed; 32 is the length of an MD5 in hex.
        if (token.Length != 32 || !Signatures.SameDigest(token, Signatures.PlayerToken(data, settings.PlayerSecret, timestamp)))
            return (NoFields, Responses.Error(403, "token refused"));
        var now = settings.Clock.GetUtcNow().ToUnixTimeSeconds();
        // The limit itself still passes: with a window of 300, a difference of 300 seconds is
        // accepted and 301 is not, in either direction.
        if (Math.Abs(now - seconds) > (long)settings.TimestampWindow.TotalSeconds)
            return (NoFields, Responses.Error(401, "timestamp out of range"));

        // Member names are case-sensitive, and when "data" repeats a name the last value wins.
        var fields = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(data);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return (NoFields, Responses.Error(400, "data is not a JSON object"));
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                switch (member.Value.ValueKind)
                {
                    case JsonValueKind.String: fields[member.Name] = member.Value.GetString() ?? ""; break;
                    // Keeps the number as written, so 1 and "1" both become "1", but 1.0 becomes
                    // "1.0", which Flag refuses.
                    case JsonValueKind.Number: fields[member.Name] = member.Value.GetRawText(); break;
                    case JsonValueKind.Null: fields[member.Name] = ""; break;
                    // True, false, arrays and nested objects end here; picInfo must therefore
                    // arrive as a text that holds JSON.
                    default: return (NoFields, Responses.Error(400, $"data member {member.Name} is not a text"));
                }
            }
        }
        catch (JsonException)
        {
            return (NoFields, Responses.Error(400, "data is not JSON"));
        }
        return (fields, null);
    }

    /// <summary>
    /// Returns false exactly when refusal is set, which is what lets callers return it without a
    /// null check. The id is trimmed, and a missing or empty type becomes "0".
    /// </summary>
    private static bool Account(Dictionary<string, string> fields, out string id, out string type, out IResult? refusal)
    {
        id = fields.GetValueOrDefault("accountId", "").Trim();
        type = fields.GetValueOrDefault("accountType", "");
        if (type.Length == 0) type = "0";
        refusal = null;
        // The order picks the message: 130 digits are "too long", while 30 digits pass that test
        // and fail IsAccountId, which allows 20.
        if (id.Length == 0) refusal = Responses.Error(400, "accountId is missing");
        else if (id.Length > MaxAccountId) refusal = Responses.Error(400, "accountId is too long");
        else if (!IdentityProvider.IsAccountId(id)) refusal = Responses.Error(400, "accountId is not an account of the provider");
        else if (type.Length > 16) refusal = Responses.Error(400, "accountType is too long");
        return refusal is null;
    }

    /// <summary>
    /// Missing and empty both count as "0". Any other text, such as "true", is left in value but
    /// makes the result false.
    /// </summary>
    private static bool Flag(Dictionary<string, string> fields, string name, out string value)
    {
        value = fields.GetValueOrDefault(name, "0");
        if (value.Length == 0) value = "0";
        return value is "0" or "1";
    }

    /// <summary>
    /// Parses the whole text, so broken JSON gives false, and so does valid JSON whose root is an
    /// array or a plain value.
    /// </summary>
    private static bool IsJsonObject(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            return doc.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
