using Palmgrove.Cloud.Values;

namespace Palmgrove.Cloud.Documents;

/// <summary>A filter: the field (or the document id when <see cref="Field"/> is null) equals one of <see cref="Values"/>.</summary>
internal sealed record QueryFilter(FieldPath? Field, IReadOnlyList<DocValue> Values);

/// <summary>The cursor of start-after: the last seen document's ordered value (when ordering by a field) and id.</summary>
internal sealed record QueryCursor(DocValue? Value, string Id);

/// <summary>
/// A read of one collection: equal / in filters, an optional order by one field with the document id as
/// tie-break (same direction), start-after, limit, and the page of it wanted. Without an order documents come in
/// id order. A plain collection read is a query without filters. SQLite filters, orders and pages it
/// (<see cref="QuerySql"/>); <see cref="Matches"/> checks each document it gives.
/// </summary>
internal sealed record Query(
    DocumentPath Collection,
    IReadOnlyList<QueryFilter> Filters,
    FieldPath? OrderBy,
    bool Descending,
    QueryCursor? StartAfter,
    int? Limit)
{
    public const int MaxLimit = 1000;
    public const int MaxInValues = 30;

    /// <summary>Documents of a page when the read names no page size.</summary>
    public const int DefaultPageSize = 100;

    /// <summary>Most documents of one page.</summary>
    public const int MaxPageSize = 1000;

    /// <summary>A page ends early once its documents' stored forms add up to this many bytes (each page holds at least one).</summary>
    public const int MaxPageBytes = 4 * 1024 * 1024;

    public int PageSize { get; init; } = DefaultPageSize;

    /// <summary>Where this page starts, from the previous page's answer; null for the first page.</summary>
    public PageToken? Continuation { get; init; }

    public static Query All(DocumentPath collection) => new(collection, [], null, false, null, null);

    /// <summary>How many documents this page may still give: the page size, within what is left of the limit.</summary>
    public int Take => Math.Min(PageSize, (Limit ?? int.MaxValue) - (Continuation?.Delivered ?? 0));

    /// <summary>Whether a document passes every filter, with the exact equality of values (1 equals 1.0, lists item by item).</summary>
    public bool Matches(StoredDocument document) => Filters.All(filter =>
    {
        if (filter.Field is null)
        {
            return filter.Values.Any(v => v.Text == document.Id);
        }

        var value = WriteApplier.Lookup(document.Fields, filter.Field);
        return value is not null && filter.Values.Any(v => ValueOrder.AreEqual(v, value));
    });
}
