using System.Collections;

namespace Palmgrove.Platform.Services;

/// <summary>The documents a query or collection read returned, in the query's order.</summary>
public sealed class QuerySnapshot : IEnumerable<DocumentSnapshot>
{
    internal QuerySnapshot(IReadOnlyList<DocumentSnapshot> documents) => Documents = documents;

    public IReadOnlyList<DocumentSnapshot> Documents { get; }

    public int Count => Documents.Count;

    public IEnumerator<DocumentSnapshot> GetEnumerator() => Documents.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
