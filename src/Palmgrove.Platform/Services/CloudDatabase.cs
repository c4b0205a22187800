using System.Text.Json;

namespace Palmgrove.Platform.Services;

/// <summary>The document database of a World: collections and documents by path, queries, writes and transactions.</summary>
public sealed class CloudDatabase
{
    /// <summary>How often a transaction runs again when its reads went stale before it committed.</summary>
    public const int MaxTransactionAttempts = 5;

    internal CloudDatabase(CloudHttp http, CloudAuth auth)
    {
        Http = http;
        Auth = auth;
    }

    internal CloudHttp Http { get; }

    internal CloudAuth Auth { get; }

    public CollectionReference Collection(string path) => new(this, path);

    public DocumentReference Document(string path) => new(this, path);

    /// <summary>
    /// Runs <paramref name="body"/> with a transaction: its reads are checked at commit and its writes applied
    /// together; when another write got in between, the whole body runs again (up to
    /// <see cref="MaxTransactionAttempts"/> times) before the task fails with ABORTED. A body that writes nothing
    /// commits nothing and gives its result at once.
    /// </summary>
    public async Task<T> RunTransactionAsync<T>(Func<Transaction, Task<T>> body)
    {
        for (var attempt = 1; ; attempt++)
        {
            var transaction = new Transaction(this);
            var result = await body(transaction);
            // A body that decided to write nothing (a purchase refused on what it read) has nothing to commit.
            if (transaction.Writes.Count == 0)
            {
                return result;
            }
            try
            {
                await CommitAsync(transaction.Writes, transaction.Reads);
                return result;
            }
            catch (CloudException ex) when (ex.Code == "ABORTED" && attempt < MaxTransactionAttempts)
            {
            }
        }
    }

    public Task RunTransactionAsync(Func<Transaction, Task> body) =>
        RunTransactionAsync<bool>(async t =>
        {
            await body(t);
            return true;
        });

    public WriteBatch Batch() => new(this);

    /// <summary>
    /// Lets the database reach the service again. This client keeps no offline mode, so every call already goes
    /// to the service and this completes at once; it is offered for flows that switch the network on after a sign-in.
    /// </summary>
    public Task EnableNetworkAsync() => Task.CompletedTask;

    internal async Task CommitAsync(IReadOnlyList<PendingWrite> writes, IReadOnlyList<(string Path, long Version)>? reads = null)
    {
        var token = await Auth.TokenForRequestAsync();
        await Http.SendAsync(HttpMethod.Post, "v1/commit", w =>
        {
            w.WriteStartObject();
            w.WriteStartArray("writes");
            foreach (var write in writes)
            {
                write.WriteTo(w);
            }
            w.WriteEndArray();
            if (reads is { Count: > 0 })
            {
                w.WriteStartArray("reads");
                foreach (var (path, version) in reads)
                {
                    w.WriteStartObject();
                    w.WriteString("path", path);
                    w.WriteNumber("version", version);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
            }
            w.WriteEndObject();
        }, token);
    }

    internal async Task<DocumentSnapshot> GetAsync(DocumentReference reference)
    {
        var token = await Auth.TokenForRequestAsync();
        var answer = await Http.SendAsync(HttpMethod.Get, "v1/documents/" + CloudHttp.Escape(reference.Path), null, token);
        return ReadDocument(answer);
    }

    /// <summary>Most documents the service gives in one page of a collection read; a longer read comes in pages.</summary>
    internal const int MaxPageSize = 1000;

    /// <summary>Every document of a collection, page after page, as one snapshot.</summary>
    internal Task<QuerySnapshot> ListAsync(string collectionPath) =>
        ReadPagesAsync(async page =>
        {
            var token = await Auth.TokenForRequestAsync();
            var address = "v1/documents/" + CloudHttp.Escape(collectionPath) + "?pageSize=" + MaxPageSize
                + (page is null ? "" : "&pageToken=" + Uri.EscapeDataString(page));
            return await Http.SendAsync(HttpMethod.Get, address, null, token);
        });

    /// <summary>A query's documents, page after page, as one snapshot; <paramref name="body"/> writes the query with the page token.</summary>
    internal Task<QuerySnapshot> QueryAsync(Action<Utf8JsonWriter, string?> body) =>
        ReadPagesAsync(async page =>
        {
            var token = await Auth.TokenForRequestAsync();
            return await Http.SendAsync(HttpMethod.Post, "v1/query", w => body(w, page), token);
        });

    // The service pages every collection read; the game's reads want the whole result, so the pages are joined.
    async Task<QuerySnapshot> ReadPagesAsync(Func<string?, Task<JsonElement>> readPage)
    {
        var documents = new List<DocumentSnapshot>();
        string? page = null;
        do
        {
            var answer = await readPage(page);
            documents.AddRange(answer.GetProperty("documents").EnumerateArray().Select(ReadDocument));
            page = answer.TryGetProperty("nextPageToken", out var next) ? next.GetString() : null;
        }
        while (page is not null);
        return new QuerySnapshot(documents);
    }

    DocumentSnapshot ReadDocument(JsonElement json)
    {
        var reference = Document(json.GetProperty("path").GetString()!);
        var exists = json.GetProperty("exists").GetBoolean();
        var version = json.TryGetProperty("version", out var v) ? v.GetInt64() : 0;
        var fields = exists && json.TryGetProperty("fields", out var f) ? CloudValues.ReadFields(f) : null;
        return new DocumentSnapshot(reference, exists, version, fields);
    }
}
