/*
 * Tests the countdown to the event day in three stages: the UTC moment at which the day starts in
 * Spain, the two texts for a remaining time, and the component that reads the day from
 * config/events. The first two call static methods directly. The third writes the document, sets
 * the device's clock and then runs the component until it is ready or logs an error.
 */
using Palmgrove.Game.Appearance.Rewards;
using Palmgrove.Platform.Interface;

namespace Palmgrove.Game.Tests.Appearance.Rewards;

public sealed class EventCountdownTests(CloudFixture fixture) : IClassFixture<CloudFixture>
{
    /// <summary>
    /// Spanish midnight is 23:00 UTC of the day before in winter (UTC+1) and 22:00 in summer
    /// (UTC+2). The clocks change at 01:00 UTC on the Sunday, after its midnight has passed, so
    /// that day still starts with the old offset.
    /// </summary>
    [Theory]
    [InlineData("2030-12-25", "2030-12-24T23:00:00")] // winter time
    [InlineData("2030-07-15", "2030-07-14T22:00:00")] // summer time
    [InlineData("2030-10-27", "2030-10-26T22:00:00")] // the last Sunday of October still counts as summer
    [InlineData("2030-10-28", "2030-10-27T23:00:00")]
    [InlineData("2030-03-31", "2030-03-30T23:00:00")] // the last Sunday of March still counts as winter
    [InlineData("2030-04-01", "2030-03-31T22:00:00")]
    [InlineData("2032-02-29", "2032-02-28T23:00:00")]
    public void TheEventStartsAtMidnightSpanishTime(string day, string startUtc) =>
        Assert.Equal(RewardClock.At(startUtc), EventCountdown.EventStartUtc(DateTime.Parse(day, System.Globalization.CultureInfo.InvariantCulture)));

    /// <summary>
    /// The short text drops the hours without rounding, so 23:59:59 left shows "0". Exactly zero
    /// still shows a countdown; only a negative rest gives the started text.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 3, 4, "1", "1.02:03:04")]
    [InlineData(0, 0, 0, 0, "0", "0.00:00:00")]
    [InlineData(0, 23, 59, 59, "0", "0.23:59:59")]
    [InlineData(40, 0, 0, 1, "40", "40.00:00:01")]
    [InlineData(0, 0, 0, -1, "0", EventCountdown.StartedText)]
    public void TheCountdownShowsWholeDaysAndTheRest(int days, int hours, int minutes, int seconds, string shownDays, string full) =>
        Assert.Equal((shownDays, full), EventCountdown.Texts(new TimeSpan(days, hours, minutes, seconds)));

    // config/events' grandFinal, now (UTC) → both texts, or the error line
    [Theory]
    [InlineData("19_06_2027", "2027-06-17T20:58:56", "1", "1.01:01:04", null)]
    [InlineData("19_06_2027", "2027-06-19T09:00:00", "0", EventCountdown.StartedText, null)] // the day itself
    [InlineData("2027-06-19", "2027-06-17T00:00:00", "", "", "Formato de fecha incorrecto. Se esperaba dd_MM_yyyy.")]
    [InlineData("", "2027-06-17T00:00:00", "", "", "Campo 'grandFinal' vacío o no encontrado.")]
    public async Task TheCountdownReadsTheEventDayFromTheCloud(string grandFinal, string now, string days, string full, string? error)
    {
        // The cases share this one document in the class's cloud, so each must write its own value
        // before its device reads it.
        await fixture.Cloud.Server.PutDocumentAsync("config/events", TypedFields.Json(new Dictionary<string, object?> { ["grandFinal"] = grandFinal }));
        using var device = fixture.Device();
        // In the first case the event starts on 18 June at 22:00 UTC. From 17 June 20:58:56 that
        // is one day, one hour, one minute and four seconds.
        device.World.WallClock.Set(RewardClock.At(now));
        EventCountdown countdown = null!;
        await device.RunAsync(() =>
        {
            countdown = new GameObject("Countdown").AddComponent<EventCountdown>();
            countdown.daysOnlyText = new GameObject("Days", typeof(RectTransform)).AddComponent<Text>();
            countdown.fullCountdownText = new GameObject("Full", typeof(RectTransform)).AddComponent<Text>();
            return Task.CompletedTask;
        });
        // A bad or empty date is expected to end in an error, so waiting for readiness alone could
        // hang those cases.
        await device.PumpUntil(() => countdown.countdownReady || device.Logs.Errors.Any());
        device.Step();

        Assert.Equal((days, full), (countdown.daysOnlyText!.text, countdown.fullCountdownText!.text));
        // Without an expected error no error of any kind may be logged; otherwise the given line
        // must appear exactly once.
        Assert.Equal(error is null ? 0 : 1, error is null ? device.Logs.Errors.Count() : device.Logs.Count(error));
    }
}
