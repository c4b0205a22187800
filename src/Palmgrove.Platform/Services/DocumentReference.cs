namespace Palmgrove.Platform.Services;

/// <summary>A document by path ("players/{uid}", "players/{uid}/friends/{id}"). Every call is one request.</summary>
public sealed class DocumentReference
{
    readonly CloudDatabase database;

    internal DocumentReference(CloudDatabase database, string path)
    {
        this.database = database;
        Path = path.Trim('/');
        var slash = Path.LastIndexOf('/');
        Id = slash < 0 ? Path : Path[(slash + 1)..];
    }

    public string Path { get; }

    public string Id { get; }

    public CollectionReference Parent => database.Collection(Path[..Math.Max(0, Path.LastIndexOf('/'))]);

    public CollectionReference Collection(string name) => database.Collection(Path + "/" + name);

    public Task<DocumentSnapshot> GetSnapshotAsync() => database.GetAsync(this);

    /// <summary>Replaces the document (or, with <see cref="SetOptions.MergeAll"/>, writes only the given fields); creates it when absent.</summary>
    public Task SetAsync(IReadOnlyDictionary<string, object?> data, SetOptions? options = null) =>
        database.CommitAsync(new[] { PendingWrite.Set(Path, data, options) });

    /// <summary>Changes the given fields (dotted paths reach into maps); fails with NOT_FOUND when the document is absent.</summary>
    public Task UpdateAsync(IReadOnlyDictionary<string, object?> updates) =>
        database.CommitAsync(new[] { PendingWrite.Update(Path, updates) });

    public Task UpdateAsync(string field, object? value) =>
        UpdateAsync(new Dictionary<string, object?> { [field] = value });

    /// <summary>Writes the document only when it doesn't exist yet; fails with ALREADY_EXISTS otherwise.</summary>
    public Task CreateAsync(IReadOnlyDictionary<string, object?> data) =>
        database.CommitAsync(new[] { PendingWrite.Create(Path, data) });

    /// <summary>Deletes the document; succeeds when it is already absent.</summary>
    public Task DeleteAsync() => database.CommitAsync(new[] { PendingWrite.Delete(Path) });

    public override string ToString() => Path;
}
