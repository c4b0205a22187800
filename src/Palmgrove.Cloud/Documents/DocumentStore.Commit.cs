using System.Runtime.ExceptionServices;
using Microsoft.Data.Sqlite;
using Palmgrove.Cloud.Http;
using Palmgrove.Cloud.Storage;
using Palmgrove.Cloud.Values;

namespace Palmgrove.Cloud.Documents;

// Commits. The single writer is the one place writes are ordered, so the less it does per write, the more writes
// its groups hold between two syncs. A commit is therefore worked out first on the request's own thread, against
// the documents as stored (a draft: the rules, the limits and the stored text), and the writer only checks that
// every document the draft read is still exactly as it was and stores the result. When one has changed, the writer
// works the commit out again against what it sees, as if there had been no draft, so the rules always judge the
// state the commit lands on.
internal sealed partial class DocumentStore
{
    /// <summary>Checks a whole commit once all its writes are applied (reads see them); throws to refuse it.</summary>
    public delegate void CommitCheck(IDocumentReader reader);

    private const string SelectVersion = "SELECT version FROM documents WHERE path = $path";
    private const string DeleteOne = "DELETE FROM documents WHERE path = $path";
    // By the mask of the key slots an update changes.
    private static readonly string[] UpdateOne = [.. Enumerable.Range(0, IndexedKeys.AllSlots + 1).Select(slots =>
        $"UPDATE documents SET fields = $fields, version = $version, updated = $updated, checked = $checked, {IndexedKeys.Assignments(slots)} WHERE path = $path")];
    private static readonly string Upsert = $"""
        INSERT INTO documents(path, parent, id, fields, version, created, updated, checked, {IndexedKeys.Insert.Columns})
        VALUES ($path, $parent, $id, $fields, $version, $created, $updated, $checked, {IndexedKeys.Insert.Values})
        ON CONFLICT(path) DO UPDATE SET fields = excluded.fields, version = excluded.version, updated = excluded.updated, checked = excluded.checked, {IndexedKeys.ExcludedAssignments}
        """;

    public Task<CommitResult> CommitAsync(CommitRequest request, WriteCheck check, CancellationToken cancellation, CommitCheck? finish = null)
    {
        var draft = Draft(request, check, finish);
        return database.WriteAsync((_, transaction, version) =>
        {
            long now = ValueCodec.ToMicros(clock.GetUtcNow());
            var overlay = draft is not null && draft.IsCurrent(database, transaction) ? draft : null;
            if (overlay is not null)
            {
                overlay.Refusal?.Throw();
                Store(transaction, overlay, version, now);
                return new CommitResult(version, now);
            }

            // Working a commit out only reads; storing it is its last step, one statement a document it writes.
            overlay = new Overlay(path => ReadOne(database.Prepared(transaction, SelectOne), path.Text));
            Apply(request, check, finish, overlay, version, now);
            Store(transaction, overlay, version, now);
            return new CommitResult(version, now);
        }, cancellation, oneStatement: request.Writes.Count <= 1);
    }

    // Null when the commit can't be worked out ahead: a server timestamp is the commit's own time, known only to the
    // writer; a fault other than a refusal is left for the writer to meet (and answer) itself.
    private Overlay? Draft(CommitRequest request, WriteCheck check, CommitCheck? finish)
    {
        if (request.Writes.Any(w => w.Transforms.Any(t => t.Kind == TransformKind.ServerTimestamp)))
        {
            return null;
        }

        using var connection = database.OpenReader();
        var draft = new Overlay(path => ReadOne(connection.Prepared(SelectOne), path.Text));
        try
        {
            // The version and time of the commit are the writer's: nothing the checks look at depends on them, and
            // storing the draft gives its documents the real ones.
            Apply(request, check, finish, draft, version: 0, now: 0);
        }
        catch (CloudException refused)
        {
            draft.Refusal = ExceptionDispatchInfo.Capture(refused);
        }
        catch (Exception)
        {
            return null;
        }

        return draft;
    }

    private void Apply(CommitRequest request, WriteCheck check, CommitCheck? finish, Overlay overlay, long version, long now)
    {
        foreach (var read in request.Reads)
        {
            long current = overlay.Get(read.Path)?.Version ?? 0;
            if (current != read.Version)
            {
                throw CloudException.Aborted($"The document '{read.Path}' changed since it was read; retry the transaction.");
            }
        }

        foreach (var write in request.Writes)
        {
            var before = overlay.Get(write.Path);
            if (before?.Unreadable is not null && write.Kind != WriteKind.Delete)
            {
                throw Unreadable(write.Path);
            }

            var after = WriteApplier.Apply(write, before?.Fields, now);
            check(write, before, after, overlay);
            if (after is null)
            {
                overlay.Put(write.Path, null, null);
                continue;
            }

            try
            {
                limits.CheckFields(after);
            }
            catch (CloudException refused)
            {
                throw CloudException.BadRequest($"The write would leave '{write.Path}' past a limit: {refused.Message}");
            }

            var json = ValueCodec.FieldsToJson(after, out int bytes);
            limits.CheckStoredSize(write.Path, bytes);
            overlay.Put(write.Path, new StoredDocument(write.Path.Text, write.Path.Id, after, version, before?.CreatedMicros ?? now, now), json);
        }

        finish?.Invoke(overlay);
    }

    private void Store(SqliteTransaction transaction, Overlay overlay, long version, long now)
    {
        foreach (var (path, document, json) in overlay.Pending)
        {
            // A row the commit read as there is there still (read inside this write, or checked by its version), so
            // it is updated in place rather than by an upsert, which works out every index's key of the new row for
            // the insert it tries first.
            var stored = overlay.GetCommitted(path);
            bool there = stored is not null;
            int slots = stored is not null && document is not null ? IndexedKeys.Changed(path.ParentText, stored.Fields, document.Fields) : IndexedKeys.AllSlots;
            var command = database.Prepared(transaction, document is null ? DeleteOne : there ? UpdateOne[slots] : Upsert);
            command.Parameters.AddWithValue("$path", path.Text);
            if (document is not null)
            {
                if (!there)
                {
                    command.Parameters.AddWithValue("$parent", path.ParentText);
                    command.Parameters.AddWithValue("$id", path.Id);
                    command.Parameters.AddWithValue("$created", now);
                }

                command.Parameters.AddWithValue("$fields", json);
                command.Parameters.AddWithValue("$version", version);
                command.Parameters.AddWithValue("$updated", now);
                command.Parameters.AddWithValue("$checked", signature);
                IndexedKeys.Bind(command, path.ParentText, document.Fields, slots);
            }

            if (command.ExecuteNonQuery() == 0 && there)
            {
                throw new InvalidOperationException($"The document '{path}' was not where the commit read it.");
            }
        }
    }

    // The commit's own view: what it wrote so far over the documents as stored, each read once (every later look at
    // one gives what the first saw). Worked out ahead of the writer it is a draft, and then also holds why the commit
    // is refused, if it is.
    private sealed class Overlay(Func<DocumentPath, StoredDocument?> read) : IDocumentReader
    {
        private readonly Dictionary<string, StoredDocument?> committed = new(StringComparer.Ordinal);
        private readonly Dictionary<string, (DocumentPath Path, StoredDocument? Document, string? Json)> pending = new(StringComparer.Ordinal);

        public IEnumerable<(DocumentPath Path, StoredDocument? Document, string? Json)> Pending => pending.Values;

        public ExceptionDispatchInfo? Refusal { get; set; }

        public StoredDocument? Get(DocumentPath path) =>
            pending.TryGetValue(path.Text, out var entry) ? entry.Document : GetCommitted(path);

        public StoredDocument? GetCommitted(DocumentPath path)
        {
            if (!committed.TryGetValue(path.Text, out var document))
            {
                document = read(path);
                committed.Add(path.Text, document);
            }

            return document;
        }

        public void Put(DocumentPath path, StoredDocument? document, string? json) => pending[path.Text] = (path, document, json);

        // Every write gives the rows it writes the commit's number as their version, so a row that has the version
        // the draft read is the row it read (as a transaction's reads are checked), and one absent then is absent still.
        public bool IsCurrent(Database database, SqliteTransaction transaction)
        {
            foreach (var (path, document) in committed)
            {
                var command = database.Prepared(transaction, SelectVersion);
                command.Parameters.AddWithValue("$path", path);
                if (command.ExecuteScalar() is long version ? document?.Version != version : document is not null)
                {
                    return false;
                }
            }

            return true;
        }
    }
}
