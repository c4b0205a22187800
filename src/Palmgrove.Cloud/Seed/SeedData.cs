using System.Text;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Palmgrove.Cloud.Documents;
using Palmgrove.Cloud.Files;
using Palmgrove.Cloud.Storage;
using Palmgrove.Cloud.Values;

namespace Palmgrove.Cloud.Seed;

/// <summary>
/// The data a new cloud starts with (the version gate, the event date, the quad catalogue, the starter club and
/// the content bundle), read from <c>Seed/seed.json</c> embedded in this assembly and written once, in one
/// transaction, on the first start of a data folder. Later starts leave the documents as players changed them;
/// the seeded files are the game's own content (no player may write them), so a start whose build ships other
/// bytes for one replaces it, and a data folder seeded by an older build gets the content bundle this one reads.
/// </summary>
internal static class SeedData
{
    private const string ResourceName = "Palmgrove.Cloud.Seed.seed.json";
    private const string SeededKey = "seeded";

    public static async Task ApplyAsync(Database database, TimeProvider clock, CancellationToken cancellation)
    {
        using var stream = typeof(SeedData).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException("The seed data is missing from the cloud assembly.");
        using var seed = await JsonDocument.ParseAsync(stream, cancellationToken: cancellation).ConfigureAwait(false);
        var files = seed.RootElement.GetProperty("files").EnumerateObject()
            .Select(f => (Path: f.Name, Type: f.Value.GetProperty("contentType").GetString()!, Bytes: ContentOf(f.Value)))
            .ToList();

        bool seeded;
        List<(string Path, string Type, byte[] Bytes)> changed;
        using (var reader = database.OpenReader())
        {
            seeded = Database.ReadMeta(reader.Connection, null, SeededKey) is not null;
            changed = files.Where(f => !StoredEquals(reader.Connection, f.Path, f.Bytes)).ToList();
        }
        if (seeded && changed.Count == 0)
        {
            return;
        }

        var documents = seeded
            ? []
            : seed.RootElement.GetProperty("documents").EnumerateObject()
                .Select(d => (Path: DocumentPath.Document(d.Name), Fields: ValueCodec.ReadFields(d.Value, null)))
                .ToList();

        await database.WriteAsync((connection, transaction, version) =>
        {
            var now = clock.GetUtcNow();
            foreach (var (path, fields) in documents)
            {
                Insert(connection, transaction, path, fields, version, ValueCodec.ToMicros(now));
            }

            foreach (var (path, type, bytes) in changed)
            {
                FileStore.Put(connection, transaction, path, bytes, type, null, now.ToUnixTimeMilliseconds());
            }

            if (!seeded)
            {
                Database.WriteMeta(connection, transaction, SeededKey, now.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
            }
            return 0;
        }, cancellation).ConfigureAwait(false);
    }

    // A file's bytes: a text written in the seed, or a resource embedded beside it (the content bundle's archive).
    private static byte[] ContentOf(JsonElement file)
    {
        if (file.TryGetProperty("text", out var text))
        {
            return Encoding.UTF8.GetBytes(text.GetString()!);
        }
        var name = "Palmgrove.Cloud.Seed." + file.GetProperty("resource").GetString();
        using var resource = typeof(SeedData).Assembly.GetManifestResourceStream(name)
            ?? throw new InvalidOperationException($"The seed file {name} is missing from the cloud assembly.");
        var bytes = new MemoryStream();
        resource.CopyTo(bytes);
        return bytes.ToArray();
    }

    private static bool StoredEquals(SqliteConnection connection, string path, byte[] bytes)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT content FROM files WHERE path = $path";
        command.Parameters.AddWithValue("$path", path);
        return command.ExecuteScalar() is byte[] stored && stored.AsSpan().SequenceEqual(bytes);
    }

    /// <summary>An operator's write of one whole document, past the access rules (configuration changes, tests).</summary>
    public static Task PutAsync(Database database, TimeProvider clock, string path, string typedFieldsJson, CancellationToken cancellation, bool merge = false)
    {
        var documentPath = DocumentPath.Document(path);
        using var json = JsonDocument.Parse(typedFieldsJson);
        var fields = ValueCodec.ReadFields(json.RootElement, null);
        return database.WriteAsync((connection, transaction, version) =>
        {
            var written = merge ? Merged(connection, transaction, documentPath, fields) : fields;
            Insert(connection, transaction, documentPath, written, version, ValueCodec.ToMicros(clock.GetUtcNow()), replace: true);
            return 0;
        }, cancellation);
    }

    // The stored document's top-level fields with the given ones put over them, read inside the same write.
    private static Dictionary<string, DocValue> Merged(SqliteConnection connection, SqliteTransaction transaction, DocumentPath path, IReadOnlyDictionary<string, DocValue> fields)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = "SELECT fields FROM documents WHERE path = $path";
        command.Parameters.AddWithValue("$path", path.Text);
        var stored = command.ExecuteScalar() is string text ? ValueCodec.FieldsFromJson(text) : new Dictionary<string, DocValue>(StringComparer.Ordinal);
        foreach (var (name, value) in fields)
        {
            stored[name] = value;
        }

        return stored;
    }

    // Seeding never replaces a document that is already there; an operator's put does.
    private static void Insert(SqliteConnection connection, SqliteTransaction transaction, DocumentPath path, IReadOnlyDictionary<string, DocValue> fields, long version, long nowMicros, bool replace = false)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = """
            INSERT INTO documents(path, parent, id, fields, version, created, updated)
            VALUES ($path, $parent, $id, $fields, $version, $now, $now) ON CONFLICT(path) DO NOTHING
            """;
        if (replace)
        {
            command.CommandText = command.CommandText.Replace("DO NOTHING", "DO UPDATE SET fields = excluded.fields, version = excluded.version, updated = excluded.updated", StringComparison.Ordinal);
        }
        command.Parameters.AddWithValue("$path", path.Text);
        command.Parameters.AddWithValue("$parent", path.ParentText);
        command.Parameters.AddWithValue("$id", path.Id);
        command.Parameters.AddWithValue("$fields", ValueCodec.FieldsToJson(fields));
        command.Parameters.AddWithValue("$version", version);
        command.Parameters.AddWithValue("$now", nowMicros);
        command.ExecuteNonQuery();
    }
}
