using Palmgrove.Cloud.Values;

namespace Palmgrove.Cloud.Documents;

/// <summary>A filter: the field (or the document id when <see cref="Field"/> is null) equals one of <see cref="Values"/>.</summary>
internal sealed record QueryFilter(FieldPath? Field, IReadOnlyList<DocValue> Values);

/// <summary>The cursor of start-after: the last seen document's ordered value (when ordering by a field) and id.</summary>
internal sealed record QueryCursor(DocValue? Value, string Id);

/// <summary>
/// A query over one collection: equal / in filters, an optional order by one field with the document id as
/// tie-break (same direction), start-after, limit. Without an order documents come in id order.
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

    /// <summary>Ids named by document-id filters (all must hold), or null when no filter is on the id.</summary>
    public HashSet<string>? IdsWanted()
    {
        HashSet<string>? ids = null;
        foreach (var filter in Filters.Where(f => f.Field is null))
        {
            var these = filter.Values.Select(v => v.Text).ToHashSet(StringComparer.Ordinal);
            ids = ids is null ? these : [.. ids.Intersect(these)];
        }

        return ids;
    }

    /// <summary>Filters, orders, pages and limits documents given in id order. Pure.</summary>
    public List<StoredDocument> Run(IEnumerable<StoredDocument> documents)
    {
        var matching = documents.Where(Matches);
        if (OrderBy is not null)
        {
            var withField = matching
                .Select(d => (Document: d, Value: WriteApplier.Lookup(d.Fields, OrderBy)))
                .Where(x => x.Value is not null)
                .ToList();
            withField.Sort((a, b) => Descending ? -CompareKeys(a.Value!, a.Document.Id, b.Value!, b.Document.Id) : CompareKeys(a.Value!, a.Document.Id, b.Value!, b.Document.Id));
            var ordered = withField.AsEnumerable();
            if (StartAfter is not null)
            {
                var cursorValue = StartAfter.Value ?? DocValue.Null;
                ordered = ordered.Where(x =>
                {
                    int c = CompareKeys(x.Value!, x.Document.Id, cursorValue, StartAfter.Id);
                    return Descending ? c < 0 : c > 0;
                });
            }

            matching = ordered.Select(x => x.Document);
        }
        else
        {
            var byId = Descending ? matching.OrderByDescending(d => d.Id, StringComparer.Ordinal) : matching.OrderBy(d => d.Id, StringComparer.Ordinal);
            matching = StartAfter is null
                ? byId
                : byId.Where(d => Descending ? string.CompareOrdinal(d.Id, StartAfter.Id) < 0 : string.CompareOrdinal(d.Id, StartAfter.Id) > 0);
        }

        return (Limit is int limit ? matching.Take(limit) : matching).ToList();
    }

    private bool Matches(StoredDocument document) => Filters.All(filter =>
    {
        if (filter.Field is null)
        {
            return filter.Values.Any(v => v.Text == document.Id);
        }

        var value = WriteApplier.Lookup(document.Fields, filter.Field);
        return value is not null && filter.Values.Any(v => ValueOrder.AreEqual(v, value));
    });

    private static int CompareKeys(DocValue a, string idA, DocValue b, string idB)
    {
        int c = ValueOrder.Compare(a, b);
        return c != 0 ? c : string.CompareOrdinal(idA, idB);
    }
}
