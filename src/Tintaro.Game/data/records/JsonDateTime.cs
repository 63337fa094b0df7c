namespace Tintaro.Game.Data.Records;

/// <summary>
/// A date the engine's record serialiser can write: the instant as a Windows file time in UTC
/// (100-nanosecond intervals since 1601-01-01 00:00 UTC), written as {"value": n}.
/// </summary>
[Serializable]
public struct JsonDateTime
{
    public long value;

    public JsonDateTime(DateTime date) => value = ToUtc(date).ToFileTimeUtc();

    /// <summary>The instant as a UTC date-time.</summary>
    public readonly DateTime ToDateTime() => DateTime.FromFileTimeUtc(value);

    public static implicit operator JsonDateTime(DateTime date) => new(date);

    public static implicit operator DateTime(JsonDateTime date) => date.ToDateTime();

    private static DateTime ToUtc(DateTime date) => date.Kind switch
    {
        DateTimeKind.Utc => date,
        DateTimeKind.Local => date.ToUniversalTime(),
        _ => DateTime.SpecifyKind(date, DateTimeKind.Utc),
    };
}
