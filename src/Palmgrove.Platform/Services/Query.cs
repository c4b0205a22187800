/*
 * Builds up a query step by step and turns it into a JSON request body. Each builder method hands
 * the current state, with one part changed, to the private constructor, so a query can be kept and
 * extended in several directions. GetSnapshotAsync then picks a plain listing or a filtered query,
 * passing WriteQuery to the database as the callback that writes the body.
 */
using System.Text.Json;

namespace Palmgrove.Platform.Services;

/// <summary>
/// A query over one collection: equality and in-list filters (also on the document id), an order by one field
/// with the document id as tie-break, start-after and a limit. Without an order, documents come in id order;
/// with one, documents lacking the field are left out. Each method returns a new query.
/// </summary>
public class Query
{
    internal const string DocumentIdField = "__id__";

    /// <summary>
    /// Shared between queries that differ only in order, limit or start, so it must not be changed
    /// after construction; With copies it first.
    /// </summary>
    readonly List<(string Field, string Op, object? Value)> filters;
    readonly string? orderBy;
    readonly bool descending;
    readonly int? limit;
    readonly DocumentSnapshot? startAfter;

    internal Query(CloudDatabase database, string collectionPath)
        : this(database, collectionPath, new(), null, false, null, null)
    {
    }

    Query(CloudDatabase database, string collectionPath, List<(string, string, object?)> filters, string? orderBy, bool descending, int? limit, DocumentSnapshot? startAfter)
    {
        Database = database;
        // Outer slashes are dropped, so "/a/b/" becomes "a/b".
        CollectionPath = collectionPath.Trim('/');
        this.filters = filters;
        this.orderBy = orderBy;
        this.descending = descending;
        this.limit = limit;
        this.startAfter = startAfter;
    }

    internal CloudDatabase Database { get; }

    public string CollectionPath { get; }

    public Query WhereEqualTo(string field, object? value) => With(f => f.Add((field, "==", value)));

    /// <summary>
    /// ToList fixes the values now, so later changes to the caller's sequence don't reach the
    /// query, and gives WriteQuery the list type it casts to.
    /// </summary>
    public Query WhereIn(string field, IEnumerable<object?> values) => With(f => f.Add((field, "in", values.ToList())));

    public Query WhereDocumentIdEqualTo(string id) => With(f => f.Add((DocumentIdField, "==", id)));

    /// <summary>
    /// The cast to object matters: a List&lt;string&gt; here would fail the List&lt;object?&gt;
    /// cast in WriteQuery.
    /// </summary>
    public Query WhereDocumentIdIn(IEnumerable<string> ids) => With(f => f.Add((DocumentIdField, "in", ids.Cast<object?>().ToList())));

    /// <summary>
    /// Replaces any earlier order, as only one field is held; the last call wins.
    /// </summary>
    public Query OrderBy(string field) => new(Database, CollectionPath, filters, field, false, limit, startAfter);

    public Query OrderByDescending(string field) => new(Database, CollectionPath, filters, field, true, limit, startAfter);

    public Query Limit(int count) => new(Database, CollectionPath, filters, orderBy, descending, count, startAfter);

    /// <summary>Continues after <paramref name="last"/>, the last document of the previous page.</summary>
    public Query StartAfter(DocumentSnapshot last) => new(Database, CollectionPath, filters, orderBy, descending, limit, last);

    Query With(Action<List<(string, string, object?)>> change)
    {
        var copy = new List<(string, string, object?)>(filters);
        change(copy);
        return new Query(Database, CollectionPath, copy, orderBy, descending, limit, startAfter);
    }

    /// <summary>
    /// A query with nothing set is a plain listing of the collection; any single filter, order,
    /// limit or start sends it through QueryAsync instead.
    /// </summary>
    public Task<QuerySnapshot> GetSnapshotAsync() =>
        filters.Count == 0 && orderBy is null && limit is null && startAfter is null
            ? Database.ListAsync(CollectionPath)
            : Database.QueryAsync(WriteQuery);

    void WriteQuery(Utf8JsonWriter w, string? pageToken)
    {
        w.WriteStartObject();
        w.WriteString("collection", CollectionPath);
        // The page size is the limit when that is smaller, otherwise the maximum page size. A
        // limit above the maximum is still sent whole as "limit" below.
        w.WriteNumber("pageSize", Math.Min(limit ?? CloudDatabase.MaxPageSize, CloudDatabase.MaxPageSize));
        if (pageToken is not null)
        {
            w.WriteString("pageToken", pageToken);
        }
        if (filters.Count > 0)
        {
            w.WriteStartArray("where");
            foreach (var (field, op, value) in filters)
            {
                w.WriteStartObject();
                w.WriteString("field", field);
                w.WriteString("op", op);
                if (op == "in")
                {
                    w.WriteStartArray("values");
                    // Holds because both methods that add an "in" filter store a List<object?>.
                    foreach (var v in (List<object?>)value!)
                    {
                        CloudValues.WriteValue(w, v);
                    }
                    w.WriteEndArray();
                }
                else
                {
                    w.WritePropertyName("value");
                    CloudValues.WriteValue(w, value);
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        if (orderBy is not null)
        {
            w.WriteString("orderBy", orderBy);
            w.WriteString("direction", descending ? "desc" : "asc");
        }
        if (limit is { } n)
        {
            w.WriteNumber("limit", n);
        }
        if (startAfter is not null)
        {
            w.WriteStartObject("startAfter");
            w.WriteString("id", startAfter.Id);
            // With an order, the position needs the sort value as well as the id, which separates
            // documents with equal values. It is read here, not in StartAfter, so StartAfter and
            // OrderBy may be called in either sequence.
            if (orderBy is not null)
            {
                w.WritePropertyName("value");
                // A snapshot lacking the order field sends null as its value.
                CloudValues.WriteValue(w, startAfter.TryGetValue<object?>(orderBy, out var v) ? v : null);
            }
            w.WriteEndObject();
        }
        w.WriteEndObject();
    }
}
