using Palmgrove.Game.Appearance.Rewards;

namespace Palmgrove.Game.Tests.Appearance.Rewards;

public sealed class ComeBackTests
{
    // stored last start (null: never), now (UTC), device zone, culture → come-back object shown, warning
    public static TheoryData<string?, string, int, string, bool, bool> Pauses => new()
    {
        { null, "2030-06-10T12:00:00", 0, "es-ES", false, false },
        { "2030-06-07T12:00:00.0000000Z", "2030-06-10T12:00:00", 0, "es-ES", true, false },    // exactly three days
        { "2030-06-07T12:00:01.0000000Z", "2030-06-10T12:00:00", 0, "es-ES", false, false },   // a second short
        { "2030-06-07T12:00:00.0000000Z", "2030-06-10T12:00:00", 14, "ja-JP", true, false },   // the zone and language don't move it
        { "2030-06-12T12:00:00.0000000Z", "2030-06-10T12:00:00", 0, "es-ES", false, false },   // clock turned back
        // An older version's value, in the device culture's general form and local time: 14:00 at UTC+2 is 12:00 UTC.
        { "07/06/2030 14:00:00", "2030-06-10T12:00:00", 2, "es-ES", true, false },
        { "07/06/2030 14:00:01", "2030-06-10T12:00:00", 2, "es-ES", false, false },
        { "6/7/2030 2:00:00 PM", "2030-06-10T12:00:00", 2, "en-US", true, false },
        { "yesterday-ish", "2030-06-10T12:00:00", 0, "es-ES", false, true },
    };

    [Theory]
    [MemberData(nameof(Pauses))]
    public void TheComeBackObjectShowsAfterThreeDaysAway(string? stored, string now, int zone, string culture, bool shown, bool warned)
    {
        using var device = new RewardClock(now, zone, culture);
        if (stored is not null)
        {
            device.Prefs(() => PlayerPrefs.SetString("LastPlayDate", stored));
        }
        var (_, bonus) = device.Start<InactiveBonusActivator>((a, o) => a.objectToActivate = o);

        Assert.Equal(shown, bonus.activeSelf);
        Assert.Equal(warned ? 1 : 0, device.Device.Logs.Count("No se pudo parsear la fecha de última sesión."));
        // Written back as UTC in the fixed form, whatever the device's culture.
        Assert.Equal(RewardClock.At(now), DateTime.Parse(device.Text("LastPlayDate")!, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.RoundtripKind));
        Assert.EndsWith("Z", device.Text("LastPlayDate"));
    }
}
