using System.Text;
using Palmgrove.Cloud.Values;

namespace Palmgrove.Cloud.Documents;

/// <summary>
/// Turns a <see cref="Query"/> into one SQLite statement that filters, orders and pages it, so a read touches the
/// rows of its page rather than decoding the whole collection. Values and field paths are bound as parameters;
/// the only names written into the text are constants of this class. The fields of <see cref="Indexed"/> are read
/// from the key columns the store writes beside each document (see <see cref="IndexedKeys"/>), any other field from
/// the stored text.
/// </summary>
internal static class QuerySql
{
    /// <summary>The fields the game orders or filters its reads by, each indexed within its collection.</summary>
    public static readonly IReadOnlyList<(string Collection, string Field)> Indexed =
    [
        ("players", "playerName"),
        ("players", "playerClub"),
        ("clubs", "points"),
        ("clubs", "clubName"),
    ];

    /// <summary>
    /// Pairs the game reads as "one value of the first field, ordered by the second" (a club's players by name),
    /// each indexed on both fields so such a page walks its rows in order instead of sorting every row the filter
    /// finds. Both fields are also in <see cref="Indexed"/>.
    /// </summary>
    public static readonly IReadOnlyList<(string Collection, string Filter, string Order)> FilteredOrders =
    [
        ("players", "playerClub", "playerName"),
    ];

    /// <summary>The columns every read of documents selects, in this order; <c>checked</c> names the limits a row was written under.</summary>
    public const string Columns = "path, id, fields, version, created, updated, checked";

    public const int ColumnCount = 7;

    // The names of an ordered read's last two columns, by which a page put together from several walks is ordered.
    private const string OrderRank = "order_rank", OrderScalar = "order_scalar";

    /// <summary>The statements that make the indexes of <see cref="Indexed"/>, on their key columns; they only ever add an index.</summary>
    public static string IndexSchema() =>
        string.Concat(Indexed.Select(x => IndexStatement(x.Collection, x.Field, [x.Field])))
        + string.Concat(FilteredOrders.Select(x => IndexStatement(x.Collection, $"{x.Filter}_{x.Order}", [x.Filter, x.Order])));

    private static string IndexStatement(string collection, string name, IEnumerable<string> fields)
    {
        var keys = fields.Select(f => IndexedKey(collection, f));
        return $"CREATE INDEX IF NOT EXISTS documents_{collection}_{name} ON documents(parent, {string.Join(", ", keys.Select(k => $"{k.Rank}, {k.Scalar}"))}, id) WHERE parent = '{collection}';\n";
    }

    /// <summary>
    /// The statement of one page: rows in order, one more than <see cref="Query.Take"/> (to tell whether another
    /// page follows). When ordered by a field, its rank and scalar are the last two columns.
    /// </summary>
    public static (string Sql, List<(string Name, object Value)> Parameters) Build(Query query)
    {
        var parameters = new List<(string, object)>();
        var where = new List<string>();
        var collection = query.Collection.Text;
        bool indexedCollection = Indexed.Any(x => x.Collection == collection);
        where.Add(indexedCollection ? $"parent = '{collection}'" : "parent = " + Bind(parameters, collection));

        foreach (var filter in query.Filters)
        {
            if (filter.Field is null)
            {
                where.Add($"id IN ({string.Join(", ", filter.Values.Select(v => Bind(parameters, v.Text)))})");
                continue;
            }

            var (rank, scalar) = Key(query, filter.Field, parameters);
            // Values of one kind share one IN list; SQLite then walks the field's index once per value.
            var byRank = filter.Values.Select(SortKey.Of).GroupBy(k => k.Rank)
                .Select(g => $"({rank} = {g.Key} AND {scalar} IN ({string.Join(", ", g.Select(k => Bind(parameters, k.Scalar)))}))");
            where.Add("(" + string.Join(" OR ", byRank) + ")");
        }

        string direction = query.Descending ? "DESC" : "ASC";
        string after = query.Descending ? "<" : ">";
        var start = query.Continuation is { } token ? (token.Key, token.Id) : (query.StartAfter?.Value is { } v ? SortKey.Of(v) : null, query.StartAfter?.Id);
        string select, order;
        if (query.OrderBy is null)
        {
            select = Columns;
            // Without statistics SQLite would rather walk the collection in id order than sort the few rows an
            // indexed filter finds; "+id" takes the id order off the table when such a filter is there.
            bool indexedFilter = query.Filters.Any(f => f.Field is { } field && IsIndexed(query, field));
            order = $"{(indexedFilter ? "+id" : "id")} {direction}";
            if (start.Id is not null)
            {
                where.Add($"id {after} {Bind(parameters, start.Id)}");
            }
        }
        else
        {
            var (rank, scalar) = Key(query, query.OrderBy, parameters);
            select = $"{Columns}, {rank} AS {OrderRank}, {scalar} AS {OrderScalar}";
            // Likewise, sorting the rows an indexed filter finds beats walking the ordered field's index past the
            // many rows the filter turns down: "+" keeps the order's index out of it.
            var orderBy = query.OrderBy;
            bool indexedFilter = query.Filters.Any(f => f.Field is { } field && !field.Equals(orderBy) && IsIndexed(query, field));
            bool walkInOrder = !indexedFilter || HasFilteredOrderIndex(query);
            order = $"{(walkInOrder ? "" : "+")}{rank} {direction}, {scalar} {direction}, id {direction}";
            where.Add($"{rank} IS NOT NULL");
            if (start.Id is not null)
            {
                var key = start.Item1 ?? SortKey.Of(DocValue.Null);
                var (r, s, id) = (Bind(parameters, key.Rank), Bind(parameters, key.Scalar), Bind(parameters, start.Id));
                if (walkInOrder && IsIndexed(query, orderBy))
                {
                    return (Seek(select, where, (rank, scalar), (r, s, id), query.Descending, Bind(parameters, (long)query.Take + 1)), parameters);
                }

                where.Add($"({rank}, {scalar}, id) {after} ({r}, {s}, {id})");
            }
        }

        var sql = new StringBuilder()
            .Append("SELECT ").Append(select).Append(" FROM documents WHERE ").AppendJoin(" AND ", where)
            .Append(" ORDER BY ").Append(order).Append(" LIMIT ").Append(Bind(parameters, (long)query.Take + 1));
        return (sql.ToString(), parameters);
    }

    /// <summary>
    /// A page after a row of an indexed order, as three walks of the index that each start at their place: the
    /// rest of the row's rank and scalar by id, the rest of its rank by scalar, then the ranks beyond. SQLite would
    /// take the one comparison of row values over expressions only as a filter and walk the index from its start
    /// to the row, so a deep page would cost the rows before it. An order term that an equality pins is left out
    /// of each walk's order, since SQLite only then reads the index in order instead of sorting what it finds.
    /// </summary>
    private static string Seek(string select, List<string> where, (string Rank, string Scalar) key, (string Rank, string Scalar, string Id) after, bool descending, string limit)
    {
        string dir = descending ? "DESC" : "ASC", past = descending ? "<" : ">";
        string common = string.Join(" AND ", where);
        string Walk(string from, string order) =>
            $"SELECT * FROM (SELECT {select} FROM documents WHERE {common} AND {from} ORDER BY {order} LIMIT {limit})";
        return Walk($"{key.Rank} = {after.Rank} AND {key.Scalar} = {after.Scalar} AND id {past} {after.Id}", $"id {dir}")
            + " UNION ALL " + Walk($"{key.Rank} = {after.Rank} AND {key.Scalar} {past} {after.Scalar}", $"{key.Scalar} {dir}, id {dir}")
            + " UNION ALL " + Walk($"{key.Rank} {past} {after.Rank}", $"{key.Rank} {dir}, {key.Scalar} {dir}, id {dir}")
            + $" ORDER BY {OrderRank} {dir}, {OrderScalar} {dir}, id {dir} LIMIT {limit}";
    }

    /// <summary>The key columns of a top-level field of <see cref="Indexed"/>, for reads that walk its index.</summary>
    public static (string Rank, string Scalar) IndexedKey(string collection, string field) =>
        IndexedKeys.Columns(IndexedKeys.Slot(collection, field) ?? throw new ArgumentException($"'{collection}' has no index on '{field}'.", nameof(field)));

    // An indexed field is read from its key columns; any other from the stored text, its path a parameter.
    private static (string Rank, string Scalar) Key(Query query, FieldPath field, List<(string, object)> parameters) =>
        IsIndexed(query, field) ? IndexedKey(query.Collection.Text, field.Top) : SortKey.Sql(Bind(parameters, SortKey.JsonPath(field)));

    // One value of the pair's filter field: its index hands the rows over already in the order's order.
    private static bool HasFilteredOrderIndex(Query query) =>
        query.OrderBy is { Segments.Count: 1 } order
        && query.Filters is [{ Field: { Segments.Count: 1 } filter } only]
        && only.Values.Count == 1
        && FilteredOrders.Any(x => x.Collection == query.Collection.Text && x.Filter == filter.Top && x.Order == order.Top);

    private static bool IsIndexed(Query query, FieldPath field) =>
        field.Segments.Count == 1 && Indexed.Any(x => x.Collection == query.Collection.Text && x.Field == field.Top);

    private static string Bind(List<(string Name, object Value)> parameters, object value)
    {
        var name = "$p" + parameters.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        parameters.Add((name, value));
        return name;
    }
}
