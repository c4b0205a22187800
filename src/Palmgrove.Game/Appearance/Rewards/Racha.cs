using System.Globalization;

namespace Palmgrove.Game.Appearance.Rewards;

/// <summary>
/// The login streak: the consecutive UTC days this device has started the game, kept in the preferences. A start on
/// the day after the last counted one adds one, a later start begins again at 1, and a second start on the same
/// day changes nothing.
/// </summary>
public sealed class Racha : MonoBehaviour
{
    public const string LastLoginKey = "LastLoginDate";
    public const string StreakKey = "LoginStreak";
    const string DayFormat = "yyyy-MM-dd";
    const int RewardEvery = 10;

    public int currentStreak = 1;
    public GameObject? rachaCanvas;

    protected override void Start() => CheckStreak();

    public void CheckStreak()
    {
        var today = World.WallClock.UtcNow.Date;
        var last = PlayerPrefs.GetString(LastLoginKey, "");
        var stored = PlayerPrefs.GetInt(StreakKey, 1);
        if (DateTime.TryParseExact(last, DayFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var lastDay))
        {
            // A last day after today means the clock was turned back: that day was counted already, so it counts as today.
            if (lastDay >= today)
            {
                currentStreak = stored;
                Debug.Log("Ya jugaste hoy. Racha: " + currentStreak.ToString(CultureInfo.InvariantCulture));
                return;
            }
            currentStreak = lastDay == today.AddDays(-1) ? stored + 1 : 1;
            rachaCanvas?.SetActive(true);
        }
        PlayerPrefs.SetString(LastLoginKey, today.ToString(DayFormat, CultureInfo.InvariantCulture));
        PlayerPrefs.SetInt(StreakKey, currentStreak);
        PlayerPrefs.Save();
        Debug.Log("Nueva racha: " + currentStreak.ToString(CultureInfo.InvariantCulture));
        if (currentStreak % RewardEvery == 0)
        {
            GiveStreakReward();
        }
    }

    void GiveStreakReward() =>
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "¡Recompensa desbloqueada por {0} días de racha!", currentStreak));
}
