using Microsoft.Data.Sqlite;
using Palmgrove.Cloud.Http;
using Palmgrove.Cloud.Storage;
using Palmgrove.Cloud.Values;

namespace Palmgrove.Cloud.Documents;

/// <summary>
/// Documents in SQLite: one row per document keyed by its full path, fields kept in the typed JSON form. Every
/// write's result is held to <see cref="Limits"/>, the same limits reading a stored row applies, so an accepted
/// write never leaves a document that can't be read; a row that can't be read anyway (written by hand, or before
/// the limits were lowered) is logged and left out of lists, and only deleting it works.
/// </summary>
internal sealed partial class DocumentStore(Database database, TimeProvider clock, DocumentLimits limits, Action<string>? log)
{
    /// <summary>Checks one write against the stored state; throws <see cref="CloudException"/> to refuse it.</summary>
    public delegate void WriteCheck(DocumentWrite write, StoredDocument? before, IReadOnlyDictionary<string, DocValue>? after, IDocumentReader reader);

    private const string SelectOne = "SELECT " + QuerySql.Columns + " FROM documents WHERE path = $path";

    // Made once: every row read and written compares or records it.
    private readonly string signature = limits.Signature;

    public DocumentLimits Limits => limits;

    /// <summary>
    /// One document; with <paramref name="passOn"/>, for a read that only hands the document on, one stored
    /// under the present limits comes as its stored text (<see cref="StoredDocument.Json"/>) without being decoded.
    /// </summary>
    public StoredDocument? Get(DocumentPath path, bool passOn = false)
    {
        using var connection = database.OpenReader();
        return ReadOne(connection.Prepared(SelectOne), path.Text, passOn);
    }

    /// <summary>
    /// One page of a collection read, filtered, ordered and paged by SQLite. Rows that can't be read, or that the
    /// exact value equality of the filters turns down, are left out; the page then holds fewer documents than it
    /// could, and the continuation still goes on from the last row looked at.
    /// </summary>
    public DocumentPage ReadPage(Query query)
    {
        int take = query.Take;
        var documents = new List<StoredDocument>();
        if (take <= 0)
        {
            return new DocumentPage(documents, null);
        }

        var (sql, parameters) = QuerySql.Build(query);
        using var connection = database.OpenReader();
        // Planning one of these statements costs more than running it over an index, so every shape is kept
        // prepared (the connection bounds how many).
        var command = connection.Prepared(sql);
        foreach (var (name, value) in parameters)
        {
            command.Parameters.AddWithValue(name, value);
        }

        using var reader = command.ExecuteReader();
        int rows = 0;
        long bytes = 0;
        PageToken? last = null;
        while (reader.Read())
        {
            if (rows == take || bytes >= Query.MaxPageBytes)
            {
                bool limitReached = query.Limit is int limit && last!.Delivered >= limit;
                return new DocumentPage(documents, limitReached ? null : last);
            }

            rows++;
            bytes += reader.GetString(2).Length; // characters of the stored form: its bytes, for the ASCII most of it is
            var document = ReadRow(reader, passOn: query.Filters.All(f => f.Field is null));
            var key = query.OrderBy is null ? null : new SortKey(reader.GetInt64(QuerySql.ColumnCount), reader.GetValue(QuerySql.ColumnCount + 1));
            if (document.Unreadable is null && query.Matches(document))
            {
                documents.Add(document);
            }

            last = new PageToken((query.Continuation?.Delivered ?? 0) + documents.Count, key, document.Id);
        }

        return new DocumentPage(documents, null);
    }

    public static CloudException Unreadable(DocumentPath path) =>
        CloudException.DataLoss($"The stored document '{path}' can't be read back; it can only be deleted.");

    private StoredDocument? ReadOne(SqliteCommand command, string path, bool passOn = false)
    {
        command.Parameters.AddWithValue("$path", path);
        using var reader = command.ExecuteReader();
        return reader.Read() ? ReadRow(reader, passOn) : null;
    }

    // A row written here under the same limits was checked against them when it was written, so reading it back
    // can only give what was checked; anything else (a row put in by other means, or under other limits) is decoded.
    private StoredDocument ReadRow(SqliteDataReader reader, bool passOn = false)
    {
        string path = reader.GetString(0), id = reader.GetString(1);
        long version = reader.GetInt64(3), created = reader.GetInt64(4), updated = reader.GetInt64(5);
        if (passOn && !reader.IsDBNull(6) && reader.GetString(6) == signature)
        {
            return new(path, id, DocValue.EmptyMap, version, created, updated, Json: reader.GetString(2));
        }

        try
        {
            return new(path, id, ValueCodec.FieldsFromJson(reader.GetString(2), limits), version, created, updated);
        }
        catch (Exception fault) when (fault is CloudException or System.Text.Json.JsonException)
        {
            log?.Invoke($"Palmgrove cloud: the stored document '{path}' can't be read and is left out: {fault.Message}");
            return new(path, id, DocValue.EmptyMap, version, created, updated, fault.Message);
        }
    }
}
