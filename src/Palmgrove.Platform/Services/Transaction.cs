/*
 * Gathers what a transaction read and what it means to write. Reads go to the database at once and
 * are noted with the version they saw; writes are only queued, in call order. The first queued
 * write ends the reading phase.
 */
namespace Palmgrove.Platform.Services;

/// <summary>Reads and writes that commit together; a read that changed before the commit makes it run again.</summary>
public sealed class Transaction
{
    readonly CloudDatabase database;
    readonly List<PendingWrite> writes = new();
    readonly List<(string, long)> reads = new();

    internal Transaction(CloudDatabase database) => this.database = database;

    internal IReadOnlyList<PendingWrite> Writes => writes;

    internal IReadOnlyList<(string Path, long Version)> Reads => reads;

    public async Task<DocumentSnapshot> GetSnapshotAsync(DocumentReference reference)
    {
        // Checked before the database is asked, so a refused read costs no request and leaves no
        // entry in the list of reads.
        if (writes.Count > 0)
        {
            throw new InvalidOperationException("A transaction reads everything before it writes.");
        }
        var snapshot = await database.GetAsync(reference);
        // Noted only once the read has succeeded; reading the same path twice adds two entries.
        reads.Add((reference.Path, snapshot.Version));
        return snapshot;
    }

    public void Set(DocumentReference reference, IReadOnlyDictionary<string, object?> data, SetOptions? options = null) =>
        writes.Add(PendingWrite.Set(reference.Path, data, options));

    public void Update(DocumentReference reference, IReadOnlyDictionary<string, object?> updates) =>
        writes.Add(PendingWrite.Update(reference.Path, updates));

    /// <summary>
    /// Queues one write through the dictionary overload, so two calls for one document queue two
    /// writes.
    /// </summary>
    public void Update(DocumentReference reference, string field, object? value) =>
        Update(reference, new Dictionary<string, object?> { [field] = value });

    public void Create(DocumentReference reference, IReadOnlyDictionary<string, object?> data) =>
        writes.Add(PendingWrite.Create(reference.Path, data));

    public void Delete(DocumentReference reference) => writes.Add(PendingWrite.Delete(reference.Path));
}
