namespace Palmgrove.Platform.Timing;

/// <summary>The calendar clock of a device: UTC, the device's local zone and the culture its dates are written in. Tests set all three by hand.</summary>
public sealed class WallClock
{
    DateTime? fixedUtc;

    public WallClock(TimeZoneInfo? localZone = null) => LocalZone = localZone ?? TimeZoneInfo.Local;

    public TimeZoneInfo LocalZone { get; set; }

    /// <summary>The device's culture, for dates in the form the device shows them.</summary>
    public System.Globalization.CultureInfo Culture { get; set; } = System.Globalization.CultureInfo.CurrentCulture;

    public DateTime UtcNow => fixedUtc ?? DateTime.UtcNow;

    public DateTime LocalNow => DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(UtcNow, LocalZone), DateTimeKind.Local);

    /// <summary>Freezes the clock at <paramref name="utc"/> (tests).</summary>
    public void Set(DateTime utc) => fixedUtc = DateTime.SpecifyKind(utc, DateTimeKind.Utc);

    public void Advance(TimeSpan by) => fixedUtc = UtcNow + by;
}
