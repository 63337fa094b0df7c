namespace Tintaro.Game.Framework;

/// <summary>Where "now" and the local time zone come from; tests give fixed ones.</summary>
public interface IDateClock
{
    DateTime UtcNow { get; }

    TimeZoneInfo TimeZone { get; }
}

/// <summary>The machine's clock and time zone.</summary>
public sealed class SystemDateClock : IDateClock
{
    public static readonly SystemDateClock Instance = new();

    public DateTime UtcNow => DateTime.UtcNow;

    public TimeZoneInfo TimeZone => TimeZoneInfo.Local;
}
