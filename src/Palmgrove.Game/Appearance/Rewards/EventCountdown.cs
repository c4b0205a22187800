using System.Globalization;
using Palmgrove.Platform.Interface;

namespace Palmgrove.Game.Appearance.Rewards;

/// <summary>
/// Counts down to the event day kept in <c>config/events</c> ("grandFinal", "dd_MM_yyyy"): the event starts at
/// midnight Spanish time of that day, so an hour or two earlier in UTC by the Spanish summer-time rule.
/// </summary>
public sealed class EventCountdown : MonoBehaviour
{
    public const string StartedText = "¡El evento ha comenzado!";

    public Text? daysOnlyText;
    public Text? fullCountdownText;
    public DateTime eventDateUtc;
    public bool countdownReady;

    protected override void Start() => StartCoroutine(FetchEventDateFromFirestore());

    public IEnumerator FetchEventDateFromFirestore()
    {
        DocumentSnapshot? events = null;
        var read = Read(s => events = s);
        while (!read.IsCompleted)
        {
            yield return null;
        }
        if (events is not { Exists: true })
        {
            Debug.LogError("Error al obtener el documento 'events'.");
            yield break;
        }
        if (!events.TryGetValue<string>("grandFinal", out var text) || string.IsNullOrEmpty(text))
        {
            Debug.LogError("Campo 'grandFinal' vacío o no encontrado.");
            yield break;
        }
        if (!DateTime.TryParseExact(text, "dd_MM_yyyy", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day))
        {
            Debug.LogError("Formato de fecha incorrecto. Se esperaba dd_MM_yyyy.");
            yield break;
        }
        eventDateUtc = EventStartUtc(day);
        countdownReady = true;
    }

    static async Task Read(Action<DocumentSnapshot?> done)
    {
        try
        {
            done(await CloudServices.Current.Database.Document("config/events").GetSnapshotAsync());
        }
        catch (Exception)
        {
            // Said by the caller, which sees no document.
            done(null);
        }
    }

    protected override void Update()
    {
        if (!countdownReady)
        {
            return;
        }
        var (days, full) = Texts(eventDateUtc - World.WallClock.UtcNow);
        if (daysOnlyText is not null)
        {
            daysOnlyText.text = days;
        }
        if (fullCountdownText is not null)
        {
            fullCountdownText.text = full;
        }
    }

    /// <summary>Midnight in Spain of <paramref name="day"/>, in UTC: two hours earlier in summer time, one otherwise.</summary>
    public static DateTime EventStartUtc(DateTime day)
    {
        var midnight = day.Date;
        var summerFrom = LastSunday(midnight.Year, 3).AddHours(1);
        var summerUntil = LastSunday(midnight.Year, 10).AddHours(1);
        var summer = midnight >= summerFrom && midnight < summerUntil;
        return DateTime.SpecifyKind(midnight.AddHours(summer ? -2 : -1), DateTimeKind.Utc);
    }

    static DateTime LastSunday(int year, int month)
    {
        var last = new DateTime(year, month, DateTime.DaysInMonth(year, month));
        return last.AddDays(-(int)last.DayOfWeek);
    }

    /// <summary>The two texts for <paramref name="left"/> until the start: whole days, and days.hh:mm:ss.</summary>
    public static (string Days, string Full) Texts(TimeSpan left)
    {
        if (left < TimeSpan.Zero)
        {
            return ("0", StartedText);
        }
        return (left.Days.ToString(CultureInfo.InvariantCulture),
            string.Format(CultureInfo.InvariantCulture, "{0}.{1:D2}:{2:D2}:{3:D2}", left.Days, left.Hours, left.Minutes, left.Seconds));
    }
}
