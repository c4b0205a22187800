using System.Globalization;

namespace Palmgrove.Game.Appearance.Rewards;

/// <summary>
/// Shows its object on the first start after a pause of at least <see cref="inactiveDaysThreshold"/> days. The last
/// start is stored as an ISO 8601 UTC time, so a change of the device's language or time zone doesn't move it; a
/// value written in the device culture's form by an older version is still read, as local time.
/// </summary>
public sealed class InactiveBonusActivator : MonoBehaviour
{
    public GameObject? objectToActivate;
    public int inactiveDaysThreshold = 3;
    public string lastPlayKey = "LastPlayDate";

    protected override void Start()
    {
        CheckInactivity();
        UpdateLastPlayDate();
    }

    public void CheckInactivity()
    {
        if (!PlayerPrefs.HasKey(lastPlayKey))
        {
            objectToActivate?.SetActive(false);
            return;
        }
        if (ReadLastPlay(PlayerPrefs.GetString(lastPlayKey, ""), World.WallClock) is not { } last)
        {
            Debug.LogWarning("No se pudo parsear la fecha de última sesión.");
            objectToActivate?.SetActive(false);
            return;
        }
        objectToActivate?.SetActive((World.WallClock.UtcNow - last).TotalDays >= inactiveDaysThreshold);
    }

    public void UpdateLastPlayDate()
    {
        PlayerPrefs.SetString(lastPlayKey, World.WallClock.UtcNow.ToString("o", CultureInfo.InvariantCulture));
        PlayerPrefs.Save();
    }

    /// <summary>The stored last start as UTC: the ISO form, else the device culture's general form read as local time.</summary>
    public static DateTime? ReadLastPlay(string text, WallClock clock)
    {
        if (DateTime.TryParseExact(text, "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var iso) && iso.Kind == DateTimeKind.Utc)
        {
            return iso;
        }
        if (DateTime.TryParse(text, clock.Culture, DateTimeStyles.None, out var local))
        {
            var unspecified = DateTime.SpecifyKind(local, DateTimeKind.Unspecified);
            return clock.LocalZone.IsInvalidTime(unspecified) ? null : TimeZoneInfo.ConvertTimeToUtc(unspecified, clock.LocalZone);
        }
        return null;
    }
}
