namespace Palmgrove.Platform.Timing;

/// <summary>The calendar clock of a device: UTC and the device's local zone. Tests set both by hand.</summary>
public sealed class WallClock
{
    DateTime? fixedUtc;

    public WallClock(TimeZoneInfo? localZone = null) => LocalZone = localZone ?? TimeZoneInfo.Local;

    public TimeZoneInfo LocalZone { get; set; }

    public DateTime UtcNow => fixedUtc ?? DateTime.UtcNow;

    public DateTime LocalNow => DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(UtcNow, LocalZone), DateTimeKind.Local);

    /// <summary>Freezes the clock at <paramref name="utc"/> (tests).</summary>
    public void Set(DateTime utc) => fixedUtc = DateTime.SpecifyKind(utc, DateTimeKind.Utc);

    public void Advance(TimeSpan by) => fixedUtc = UtcNow + by;
}
