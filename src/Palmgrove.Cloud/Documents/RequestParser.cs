/*
 * Turns the JSON bodies of commits and queries into CommitRequest and Query records, refusing
 * malformed input with a bad-request error. ParseCommit sends each write through ParseWrite, which
 * separates plain data from transforms, settles which field paths the write touches, and ends with
 * CheckNoOverlap. ParseQuery collects filters, order, limit and cursor, then hands the query to
 * ParsePage for its page size and starting point. ParsePage takes both as text, so it also works
 * for a caller that already has a Query. No state is kept between calls.
 */
using System.Text.Json;
using Palmgrove.Cloud.Http;
using Palmgrove.Cloud.Values;

namespace Palmgrove.Cloud.Documents;

/// <summary>Turns the JSON of commits and queries into validated requests, before anything touches storage.</summary>
internal static class RequestParser
{
    /// <summary>
    /// Bounds the writes and the read preconditions of a commit separately, so a commit may hold
    /// this many of each.
    /// </summary>
    public const int MaxWrites = 500;
    /// <summary>
    /// Stands for the document id in 'where' and 'orderBy'. It becomes a null field in QueryFilter
    /// and Query, which QuerySql and Query.Matches take to mean the id, so it must be tested before
    /// FieldPath.Parse.
    /// </summary>
    public const string DocumentIdField = "__id__";

    /// <summary>
    /// Parses a whole commit or throws: one bad write or read refuses all of it. 'reads' is
    /// optional, and its absence gives an empty list.
    /// </summary>
    public static CommitRequest ParseCommit(JsonElement root)
    {
        JsonIo.OnlyKeys(root, "writes", "reads");
        if (!root.TryGetProperty("writes", out var writesJson) || writesJson.ValueKind != JsonValueKind.Array)
        {
            throw CloudException.BadRequest("A commit needs 'writes', a list of writes.");
        }

        if (writesJson.GetArrayLength() is 0 or > MaxWrites)
        {
            throw CloudException.BadRequest($"A commit holds 1 to {MaxWrites} writes.");
        }

        // ToList runs the lazy Select here, so a malformed write throws during parsing and not
        // when the list is later walked.
        var writes = writesJson.EnumerateArray().Select(ParseWrite).ToList();
        var reads = new List<ReadPrecondition>();
        if (root.TryGetProperty("reads", out var readsJson))
        {
            if (readsJson.ValueKind != JsonValueKind.Array || readsJson.GetArrayLength() > MaxWrites)
            {
                throw CloudException.BadRequest($"'reads' is a list of at most {MaxWrites} {{\"path\",\"version\"}} objects.");
            }

            foreach (var read in readsJson.EnumerateArray())
            {
                JsonIo.OnlyKeys(read, "path", "version");
                var path = DocumentPath.Document(JsonIo.RequireString(read, "path", 4096));
                // The kind is tested before TryGetInt64, which throws on anything but a number.
                // Fractions such as 1.5 fail TryGetInt64 and are refused too.
                if (!read.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number || !version.TryGetInt64(out long v) || v < 0)
                {
                    throw CloudException.BadRequest("A read's 'version' is the version that was read (0 when the document was absent).");
                }

                reads.Add(new ReadPrecondition(path, v));
            }
        }

        return new CommitRequest(writes, reads);
    }

    /// <summary>
    /// Checks one write and settles its mask, on which WriteApplier.Apply depends: null means the
    /// data is the whole document, a list means just those paths change.
    /// </summary>
    private static DocumentWrite ParseWrite(JsonElement json)
    {
        JsonIo.OnlyKeys(json, "op", "path", "fields", "merge", "mask");
        var op = JsonIo.RequireString(json, "op", 16);
        var kind = op switch
        {
            "set" => WriteKind.Set,
            "update" => WriteKind.Update,
            "create" => WriteKind.Create,
            "delete" => WriteKind.Delete,
            _ => throw CloudException.BadRequest($"Unknown write operation '{FieldPath.Shorten(op)}'; use set, update, create or delete."),
        };
        var path = DocumentPath.Document(JsonIo.RequireString(json, "path", 4096));
        // The switch is evaluated only when 'merge' is present, so a missing one is false while an
        // explicit null is refused.
        bool merge = json.TryGetProperty("merge", out var mergeJson) && mergeJson.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw CloudException.BadRequest("'merge' is true or false."),
        };
        // Null (no mask sent) differs from an empty list. A merge with an empty mask changes no
        // field through its data, though its transforms still run.
        List<FieldPath>? mask = null;
        if (json.TryGetProperty("mask", out var maskJson))
        {
            if (maskJson.ValueKind != JsonValueKind.Array || maskJson.GetArrayLength() > DocumentLimits.Default.MaxItems)
            {
                throw CloudException.BadRequest("'mask' is a list of field paths.");
            }

            mask = maskJson.EnumerateArray().Select(m => m.ValueKind == JsonValueKind.String ? FieldPath.Parse(m.GetString()!) : throw CloudException.BadRequest("'mask' is a list of field paths.")).ToList();
        }

        // Handled before 'fields' is required, since a delete has none. An explicit 'merge': false
        // passes, as it asks for nothing.
        if (kind == WriteKind.Delete)
        {
            if (json.TryGetProperty("fields", out _) || merge || mask is not null)
            {
                throw CloudException.BadRequest("A delete takes only a path.");
            }

            return new DocumentWrite(kind, path, DocValue.EmptyMap, [], null);
        }

        if (!json.TryGetProperty("fields", out var fieldsJson))
        {
            throw CloudException.BadRequest($"A {op} needs 'fields'.");
        }

        if ((merge || mask is not null) && kind != WriteKind.Set && kind != WriteKind.Update)
        {
            throw CloudException.BadRequest("'merge' and 'mask' belong to set and update.");
        }

        // A set without merge replaces the whole document and gets a null mask below, so a mask
        // sent with it would be dropped silently.
        if (mask is not null && kind == WriteKind.Set && !merge)
        {
            throw CloudException.BadRequest("A set with a 'mask' needs 'merge': true.");
        }

        var transforms = new List<FieldTransform>();
        IReadOnlyDictionary<string, DocValue> data;
        IReadOnlyList<FieldPath>? effectiveMask;
        if (kind == WriteKind.Update)
        {
            (data, var keys) = ParseUpdateFields(fieldsJson, transforms);
            // Without a mask, the update's own keys are the paths written. With one, the mask
            // decides: for data {a, b} and mask [a, c], a is written, b is ignored and c is
            // removed, because Apply removes a masked path that has no data.
            effectiveMask = mask ?? keys;
        }
        else
        {
            data = ValueCodec.ReadFields(fieldsJson, transforms);
            // A merge without a mask writes leaf by leaf: {"stats": {"wins": 3}} gives the mask
            // stats.wins, so other members of stats stay. Create and plain set get null and start
            // from their data alone.
            effectiveMask = kind == WriteKind.Set && merge ? mask ?? WriteApplier.LeafPaths(data) : null;
        }

        CheckNoOverlap(effectiveMask, transforms);
        return new DocumentWrite(kind, path, data, transforms, effectiveMask);
    }

    // An update's keys are field paths ("customization.headScale"); each value replaces what is at its path.
    private static (Dictionary<string, DocValue> Data, List<FieldPath> Keys) ParseUpdateFields(JsonElement json, List<FieldTransform> transforms)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            throw CloudException.BadRequest("'fields' must be a JSON object of field paths to typed values.");
        }

        var data = new Dictionary<string, DocValue>(StringComparer.Ordinal);
        var keys = new List<FieldPath>();
        foreach (var property in json.EnumerateObject())
        {
            var path = FieldPath.Parse(property.Name);
            // A transform goes to its own list and gets no key, so it stays out of the mask.
            // CheckNoOverlap later compares it with the mask and the other transforms.
            if (ValueCodec.TryReadTransform(property.Value, path, 0, out var transform))
            {
                transforms.Add(transform);
                continue;
            }

            var value = ValueCodec.ReadValue(property.Value, 1);
            // Checked both ways, since "a" may come before or after "a.b". Without this the result
            // would depend on key order: a later "a" would wipe out "a.b", while a later "a.b"
            // would be put inside "a".
            if (keys.Any(k => k.StartsWith(path) || path.StartsWith(k)))
            {
                throw CloudException.BadRequest($"The field path '{path}' overlaps another one of the same update.");
            }

            keys.Add(path);
            data = Place(data, path, 0, value);
        }

        return (data, keys);
    }

    /// <summary>
    /// Puts a value at a path in nested maps, changing the given top map in place and returning it.
    /// Placing stats.wins = 3 and then stats.losses = 1 gives {stats: {wins: 3, losses: 1}}.
    /// </summary>
    private static Dictionary<string, DocValue> Place(Dictionary<string, DocValue> map, FieldPath path, int index, DocValue value)
    {
        var name = path.Segments[index];
        if (index == path.Segments.Count - 1)
        {
            map[name] = value;
            return map;
        }

        // The inner map is copied because a DocValue's fields are read-only here; the copy is
        // wrapped in a new DocValue that takes the old one's place.
        var inner = map.TryGetValue(name, out var existing) && existing.Kind == ValueKind.Map
            ? new Dictionary<string, DocValue>(existing.Fields, StringComparer.Ordinal)
            : new Dictionary<string, DocValue>(StringComparer.Ordinal);
        map[name] = DocValue.Map(Place(inner, path, index + 1, value));
        return map;
    }

    /// <summary>
    /// Refuses a write whose transform touches the same place as another transform or a masked
    /// path, or a parent or child of it. Transforms run one after another on the result, so
    /// overlaps would make the outcome depend on their order. With a null mask, the transforms are
    /// compared just with each other.
    /// </summary>
    private static void CheckNoOverlap(IReadOnlyList<FieldPath>? mask, List<FieldTransform> transforms)
    {
        for (int i = 0; i < transforms.Count; i++)
        {
            var path = transforms[i].Path;
            // Skip(i + 1) compares each pair of transforms once and keeps a path from being
            // compared with itself.
            if (transforms.Skip(i + 1).Any(t => t.Path.StartsWith(path) || path.StartsWith(t.Path))
                || (mask is not null && mask.Any(m => m.StartsWith(path) || path.StartsWith(m))))
            {
                throw CloudException.BadRequest($"The field '{path}' is written twice by one write.");
            }
        }
    }

    /// <summary>
    /// Builds the query in an order that matters: 'orderBy' is read before 'startAfter', whose
    /// needed parts depend on it.
    /// </summary>
    public static Query ParseQuery(JsonElement root)
    {
        JsonIo.OnlyKeys(root, "collection", "where", "orderBy", "direction", "limit", "startAfter", "pageSize", "pageToken");
        var collection = DocumentPath.Collection(JsonIo.RequireString(root, "collection", 4096));
        var filters = new List<QueryFilter>();
        if (root.TryGetProperty("where", out var whereJson))
        {
            if (whereJson.ValueKind != JsonValueKind.Array || whereJson.GetArrayLength() > 10)
            {
                throw CloudException.BadRequest("'where' is a list of at most 10 filters.");
            }

            filters.AddRange(whereJson.EnumerateArray().Select(ParseFilter));
        }

        // Both a missing 'orderBy' and the document-id name give null, which means id order. The
        // direction still applies, so ids can be read in descending order.
        FieldPath? orderBy = JsonIo.OptionalString(root, "orderBy", 4096) is { } order
            ? (order == DocumentIdField ? null : FieldPath.Parse(order))
            : null;
        var direction = JsonIo.OptionalString(root, "direction", 8) ?? "asc";
        if (direction is not ("asc" or "desc"))
        {
            throw CloudException.BadRequest("'direction' is asc or desc.");
        }

        int? limit = null;
        if (root.TryGetProperty("limit", out var limitJson))
        {
            if (limitJson.ValueKind != JsonValueKind.Number || !limitJson.TryGetInt32(out int l) || l < 1 || l > Query.MaxLimit)
            {
                throw CloudException.BadRequest($"'limit' is a whole number from 1 to {Query.MaxLimit}.");
            }

            limit = l;
        }

        QueryCursor? cursor = null;
        if (root.TryGetProperty("startAfter", out var cursorJson))
        {
            JsonIo.OnlyKeys(cursorJson, "value", "id");
            var id = JsonIo.RequireString(cursorJson, "id", DocumentPath.MaxSegmentLength);
            DocumentPath.CheckId(id);
            DocValue? value = null;
            // Ordering by a field needs the value as well as the id, because rows are compared by
            // value first and id second. In id order the id is enough, and a 'value' sent along is
            // not read.
            if (orderBy is not null)
            {
                value = cursorJson.TryGetProperty("value", out var v) ? ValueCodec.ReadValue(v) : throw CloudException.BadRequest("'startAfter' needs the last document's 'value' of the ordered field.");
            }

            cursor = new QueryCursor(value, id);
        }

        var query = new Query(collection, filters, orderBy, direction == "desc", cursor, limit);
        string? pageSize = null;
        if (root.TryGetProperty("pageSize", out var sizeJson))
        {
            // The number's raw text is passed on so that ParsePage holds the one range check.
            // Forms such as 1e2 or 10.0 are refused there.
            pageSize = sizeJson.ValueKind == JsonValueKind.Number ? sizeJson.GetRawText() : "";
        }

        // When a page token comes with 'startAfter', QuerySql.Build starts from the token, so the
        // next page can be asked for by repeating the same query with the token added.
        return ParsePage(query, pageSize, JsonIo.OptionalString(root, "pageToken", 4096));
    }

    /// <summary>The page of <paramref name="query"/> asked for: its size (1 to the largest page) and where it starts.</summary>
    public static Query ParsePage(Query query, string? pageSize, string? pageToken)
    {
        int size = Query.DefaultPageSize;
        // A null size short-circuits before TryParse can overwrite the default. NumberStyles.None
        // takes digits alone, so signs and spaces are refused.
        if (pageSize is not null && (!int.TryParse(pageSize, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out size) || size is < 1 or > Query.MaxPageSize))
        {
            throw CloudException.BadRequest($"'pageSize' is a whole number from 1 to {Query.MaxPageSize}.");
        }

        return query with { PageSize = size, Continuation = pageToken is null ? null : PageToken.Parse(pageToken) };
    }

    /// <summary>
    /// Reduces both operators to a list of accepted values: '==' gives a list of one, so the code
    /// that runs filters needs no separate case for it.
    /// </summary>
    private static QueryFilter ParseFilter(JsonElement json)
    {
        JsonIo.OnlyKeys(json, "field", "op", "value", "values");
        var field = JsonIo.RequireString(json, "field", 4096);
        var op = JsonIo.RequireString(json, "op", 8);
        List<DocValue> values = op switch
        {
            "==" => [json.TryGetProperty("value", out var v) ? ValueCodec.ReadValue(v) : throw CloudException.BadRequest("An '==' filter needs 'value'.")],
            "in" => json.TryGetProperty("values", out var vs) ? ValueCodec.ReadArray(vs, 0) : throw CloudException.BadRequest("An 'in' filter needs 'values'."),
            _ => throw CloudException.BadRequest($"Unknown filter '{FieldPath.Shorten(op)}'; use == or in."),
        };
        // Affects just 'in', since '==' has exactly one value by now. An empty list is refused
        // rather than read as matching nothing.
        if (values.Count is 0 or > Query.MaxInValues)
        {
            throw CloudException.BadRequest($"An 'in' filter takes 1 to {Query.MaxInValues} values.");
        }

        if (field == DocumentIdField)
        {
            // Ids are matched through each value's Text, both in the SQL and in Query.Matches, so
            // other kinds are turned away here.
            foreach (var value in values)
            {
                if (value.Kind != ValueKind.String)
                {
                    throw CloudException.BadRequest("Document-id filters take string values.");
                }

                DocumentPath.CheckId(value.Text);
            }

            return new QueryFilter(null, values);
        }

        return new QueryFilter(FieldPath.Parse(field), values);
    }
}
