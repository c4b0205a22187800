namespace Palmgrove.Platform.Services;

/// <summary>A collection by path ("players", "players/{uid}/friendRequests"); also the query of all its documents.</summary>
public sealed class CollectionReference : Query
{
    internal CollectionReference(CloudDatabase database, string path) : base(database, path)
    {
    }

    public string Path => CollectionPath;

    public string Id => CollectionPath[(CollectionPath.LastIndexOf('/') + 1)..];

    public DocumentReference Document(string id) => Database.Document(CollectionPath + "/" + id);

    /// <summary>A new document with a fresh random id (not yet written).</summary>
    public DocumentReference Document() => Document(Guid.NewGuid().ToString("N")[..20]);

    public async Task<DocumentReference> AddAsync(IReadOnlyDictionary<string, object?> data)
    {
        var reference = Document();
        await reference.CreateAsync(data);
        return reference;
    }
}
