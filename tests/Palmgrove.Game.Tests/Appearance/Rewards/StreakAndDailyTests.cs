/*
 * Checks the two day-based rewards, the login streak and the daily object, against a clock set to
 * an exact UTC second. Tests seed PlayerPrefs first, because the component reads them as it
 * starts, then start it through RewardClock and compare the shown object, the stored values and
 * the log. Several rows sit one second either side of midnight or in a shifted zone, to pin down
 * that the day is the UTC day.
 */
using Palmgrove.Game.Appearance.Rewards;

namespace Palmgrove.Game.Tests.Appearance.Rewards;

public sealed class StreakAndDailyTests
{
    // last login (null: never), stored streak, now (UTC), device zone → streak, canvas shown, day written
    public static TheoryData<string?, int, string, int, int, bool, string?> Streaks => new()
    {
        { "2030-01-01", 4, "2030-01-02T00:00:00", 0, 5, true, "2030-01-02" },      // just past midnight: the next day
        { "2030-01-01", 4, "2030-01-01T23:59:59", 0, 4, false, "2030-01-01" },     // a second before: the same day
        { "2030-01-01", 9, "2030-01-02T12:00:00", 0, 10, true, "2030-01-02" },     // the tenth day: the reward line
        { "2030-01-01", 9, "2030-01-03T08:00:00", 0, 1, true, "2030-01-03" },      // a missed day starts again
        { "2030-01-05", 6, "2030-01-03T08:00:00", 0, 6, false, "2030-01-05" },     // clock turned back: nothing counted
        { "2030-01-01", 2, "2030-01-01T23:30:00", 2, 2, false, "2030-01-01" },     // 01:30 the next day at UTC+2 is still the 1st in UTC
        { "2030-01-01", 2, "2030-01-02T00:30:00", -5, 3, true, "2030-01-02" },     // 19:30 the 1st at UTC-5 is the 2nd in UTC
        { null, 1, "2030-01-01T10:00:00", 0, 1, false, "2030-01-01" },            // the first start
        { "not a date", 7, "2030-01-01T10:00:00", 0, 1, false, "2030-01-01" },
    };

    [Theory]
    [MemberData(nameof(Streaks))]
    public void TheStreakCountsUtcDays(string? last, int stored, string now, int zone, int streak, bool shown, string? written)
    {
        using var device = new RewardClock(now, zone);
        device.Prefs(() =>
        {
            // A null row leaves the key absent, which is a different case from an unreadable date
            // such as "not a date". Both end with a streak of 1.
            if (last is not null)
            {
                PlayerPrefs.SetString(Racha.LastLoginKey, last);
            }
            PlayerPrefs.SetInt(Racha.StreakKey, stored);
        });
        var (racha, canvas) = device.Start<Racha>((r, c) => r.rachaCanvas = c);

        Assert.Equal(streak, racha.currentStreak);
        Assert.Equal(shown, canvas.activeSelf);
        Assert.Equal(written, device.Text(Racha.LastLoginKey));
        // The stored streak must match the one in memory, or the next start would count from
        // another number.
        Assert.Equal(streak, device.Int(Racha.StreakKey, 1));
        // Of the streaks in the table only 10 logs the reward, so the row going from 9 to 10
        // expects one line and the others none.
        Assert.Equal(streak == 10 ? 1 : 0, device.Device.Logs.Count("¡Recompensa desbloqueada por 10 días de racha!"));
    }

    [Fact]
    public void ASecondStartOnTheSameDayWritesNothing()
    {
        using var device = new RewardClock("2030-01-02T09:00:00");
        device.Prefs(() =>
        {
            PlayerPrefs.SetString(Racha.LastLoginKey, "2030-01-02");
            PlayerPrefs.SetInt(Racha.StreakKey, 3);
            // Saving now puts the seeded values on disk, so that the text read below is a baseline
            // for the comparison.
            PlayerPrefs.Save();
        });
        var file = Path.Combine(device.Device.World.DataPath, PrefsStore.FileName);
        var before = File.ReadAllText(file);
        device.Start<Racha>((_, _) => { });
        // Start has already stepped one frame. This second one shows that later frames neither
        // write nor log the message again.
        device.Device.Step();
        Assert.Equal(before, File.ReadAllText(file));
        Assert.Equal(1, device.Device.Logs.Count("Ya jugaste hoy. Racha: 3"));
    }

    // stored claim (null: none), now (UTC) → daily object shown
    [Theory]
    [InlineData(null, "2030-03-01T10:00:00", true)]
    [InlineData("2030-03-01", "2030-03-01T23:59:59", false)]
    [InlineData("2030-03-01", "2030-03-02T00:00:00", true)]
    [InlineData("2030-02-27", "2030-03-01T10:00:00", true)]
    [InlineData("2030-03-02", "2030-03-01T10:00:00", true)]
    public void TheDailyObjectShowsUntilTheDayIsClaimed(string? claimed, string now, bool shown)
    {
        // At UTC+9 the row for 23:59:59 on 1 March is 08:59:59 on 2 March locally. It still
        // expects the object hidden, so the local date must not count.
        using var device = new RewardClock(now, zoneHours: 9);
        if (claimed is not null)
        {
            device.Prefs(() => PlayerPrefs.SetString("LastDailyActivationDate", claimed));
        }
        var (daily, reward) = device.Start<DailyActivator>((d, o) => d.objectToActivate = o);
        Assert.Equal(shown, reward.activeSelf);

        // Claiming stores the current UTC day even over a later one: a stored 2030-03-02 becomes
        // 2030-03-01. The check after it must then hide the object in every row.
        device.Prefs(daily.UpdateLastClaimDate);
        Assert.Equal(RewardClock.At(now).ToString("yyyy-MM-dd"), device.Text("LastDailyActivationDate"));
        device.Prefs(daily.CheckDailyActivation);
        Assert.False(reward.activeSelf);
    }

    [Fact]
    public void ADailyActivatorWithoutAKeySaysSo()
    {
        using var device = new RewardClock("2030-03-01T10:00:00");
        // The tuple assignment wires the object and blanks the key in one expression.
        var (_, reward) = device.Start<DailyActivator>((d, o) => (d.objectToActivate, d.playerPrefKey) = (o, ""));
        Assert.False(reward.activeSelf);
        Assert.Equal(1, device.Device.Logs.Count("El PlayerPref key no está definido."));
    }
}
