/*
 * Compares a date stored on the device with the current UTC date to decide whether an object is
 * shown, and stores the new date when the claim is reported.
 */
using System.Globalization;

namespace Palmgrove.Game.Appearance.Rewards;

/// <summary>Shows its object at the first start of each UTC day until that day's claim is stored.</summary>
public sealed class DailyActivator : MonoBehaviour
{
    public GameObject? objectToActivate;
    public string playerPrefKey = "LastDailyActivationDate";

    protected override void Start() => CheckDailyActivation();

    string Today => World.WallClock.UtcNow.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>
    /// Only reads the preference, so the object comes back at each start until UpdateLastClaimDate
    /// runs.
    /// </summary>
    public void CheckDailyActivation()
    {
        if (string.IsNullOrEmpty(playerPrefKey))
        {
            Debug.LogError("El PlayerPref key no está definido.");
            return;
        }
        // Tests for a different date, not an earlier one.
        if (!PlayerPrefs.HasKey(playerPrefKey) || PlayerPrefs.GetString(playerPrefKey, "") != Today)
        {
            objectToActivate?.SetActive(true);
            Debug.Log("Objeto activado por primera vez hoy.");
        }
        else
        {
            objectToActivate?.SetActive(false);
        }
    }

    /// <summary>
    /// Leaves the object as it is; the next CheckDailyActivation on the same day hides it.
    /// </summary>
    public void UpdateLastClaimDate()
    {
        if (string.IsNullOrEmpty(playerPrefKey))
        {
            Debug.LogError("El PlayerPref key no está definido.");
            return;
        }
        PlayerPrefs.SetString(playerPrefKey, Today);
        PlayerPrefs.Save();
        Debug.Log("Fecha de último premio diario actualizada.");
    }
}
