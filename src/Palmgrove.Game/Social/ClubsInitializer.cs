/*
 * Gives every club document the counters it lacks, once when the component starts or whenever
 * InitializeClubs is called. One query reads all clubs, those lacking a counter each get their own
 * BackFill, and these run side by side. The query only picks candidates; the transaction decides
 * what is written.
 */
using Palmgrove.Game.Startup;

namespace Palmgrove.Game.Social;

/// <summary>
/// Back-fills the counters (points, ranking, matchesPlayed) that older club documents lack. Each club is
/// changed in a transaction that adds only fields still absent when it commits, so a race-end increment
/// that just created a counter is never reset to 0.
/// </summary>
public sealed class ClubsInitializer : MonoBehaviour
{
    static readonly string[] Counters = { "points", "ranking", "matchesPlayed" };

    CloudDatabase? db;

    protected override void Start()
    {
        db = CloudServices.Current.Database;
        InitializeClubs().Forget();
    }

    public async Task InitializeClubs()
    {
        // Falls back to the current service because a caller may come before Start has set db.
        var database = db ?? CloudServices.Current.Database;
        QuerySnapshot clubs;
        try
        {
            clubs = await database.Collection("clubs").GetSnapshotAsync();
        }
        catch (Exception ex)
        {
            Debug.LogError("Error al obtener los clubs: " + CloudErrors.Describe(ex));
            return;
        }
        var updates = new List<Task>();
        foreach (var club in clubs)
        {
            if (Counters.All(club.ContainsField))
            {
                continue;
            }
            updates.Add(BackFill(database, club.Reference));
        }
        // BackFill catches its own failures, so one club that can't be updated doesn't stop the
        // others.
        await Task.WhenAll(updates);
    }

    static async Task BackFill(CloudDatabase database, DocumentReference club)
    {
        try
        {
            var wrote = await database.RunTransactionAsync(async t =>
            {
                // Read again inside the transaction, since the club may have changed or gone since
                // the query. A club that has gained points but still lacks the other two gets just
                // ranking and matchesPlayed as 0; a deleted one gives an empty set, so nothing is
                // written.
                var current = await t.GetSnapshotAsync(club);
                var missing = current.Exists
                    ? Counters.Where(c => !current.ContainsField(c)).ToDictionary(c => c, _ => (object?)0)
                    : new Dictionary<string, object?>();
                if (missing.Count > 0)
                {
                    t.Update(club, missing);
                }
                return missing.Count > 0;
            });
            if (wrote)
            {
                Debug.Log("Club " + club.Id + " actualizado con campos faltantes.");
            }
        }
        catch (Exception ex)
        {
            Debug.LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Error actualizando club {0}: {1}", club.Id, CloudErrors.Describe(ex)));
        }
    }
}
