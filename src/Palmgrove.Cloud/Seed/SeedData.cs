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
/// transaction, on the first start of a data folder. Later starts leave everything as players changed it.
/// </summary>
internal static class SeedData
{
    private const string ResourceName = "Palmgrove.Cloud.Seed.seed.json";
    private const string SeededKey = "seeded";

    public static async Task ApplyAsync(Database database, TimeProvider clock, CancellationToken cancellation)
    {
        using (var reader = database.OpenReader())
        {
            if (Database.ReadMeta(reader.Connection, null, SeededKey) is not null)
            {
                return;
            }
        }

        using var stream = typeof(SeedData).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException("The seed data is missing from the cloud assembly.");
        using var seed = await JsonDocument.ParseAsync(stream, cancellationToken: cancellation).ConfigureAwait(false);
        var documents = seed.RootElement.GetProperty("documents").EnumerateObject()
            .Select(d => (Path: DocumentPath.Document(d.Name), Fields: ValueCodec.ReadFields(d.Value, null)))
            .ToList();
        var files = seed.RootElement.GetProperty("files").EnumerateObject()
            .Select(f => (Path: f.Name, Type: f.Value.GetProperty("contentType").GetString()!, Bytes: Encoding.UTF8.GetBytes(f.Value.GetProperty("text").GetString()!)))
            .ToList();

        await database.WriteAsync((connection, transaction, version) =>
        {
            var now = clock.GetUtcNow();
            foreach (var (path, fields) in documents)
            {
                Insert(connection, transaction, path, fields, version, ValueCodec.ToMicros(now));
            }

            foreach (var (path, type, bytes) in files)
            {
                FileStore.Put(connection, transaction, path, bytes, type, null, now.ToUnixTimeMilliseconds());
            }

            Database.WriteMeta(connection, transaction, SeededKey, now.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
            return 0;
        }, cancellation).ConfigureAwait(false);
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
