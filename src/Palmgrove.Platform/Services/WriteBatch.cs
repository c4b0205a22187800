/*
 * Queues writes in call order and sends nothing until CommitAsync hands them to the database in
 * one call. Set, Update and Delete return the batch itself, so calls can be chained.
 */
namespace Palmgrove.Platform.Services;

/// <summary>Writes that are applied together or not at all.</summary>
public sealed class WriteBatch
{
    readonly CloudDatabase database;
    readonly List<PendingWrite> writes = new();

    internal WriteBatch(CloudDatabase database) => this.database = database;

    public WriteBatch Set(DocumentReference reference, IReadOnlyDictionary<string, object?> data, SetOptions? options = null)
    {
        writes.Add(PendingWrite.Set(reference.Path, data, options));
        return this;
    }

    public WriteBatch Update(DocumentReference reference, IReadOnlyDictionary<string, object?> updates)
    {
        writes.Add(PendingWrite.Update(reference.Path, updates));
        return this;
    }

    public WriteBatch Delete(DocumentReference reference)
    {
        writes.Add(PendingWrite.Delete(reference.Path));
        return this;
    }

    /// <summary>
    /// Passes a copy of the list, which is not cleared: a second call passes the same writes again.
    /// </summary>
    public Task CommitAsync() => database.CommitAsync(writes.ToArray());
}
