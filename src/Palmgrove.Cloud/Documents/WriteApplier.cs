/*
 * Works out the fields a document has after one write, without changing the fields it had before.
 * Apply picks a starting map by the kind of write, sets or removes the masked paths, and runs the
 * transforms last. SetAt and Remove copy each map along the path they change, which keeps the
 * earlier fields intact. Lookup and LeafPaths also serve query filters and the request parser, so
 * a change to either reaches beyond writes.
 */
using Palmgrove.Cloud.Http;
using Palmgrove.Cloud.Values;

namespace Palmgrove.Cloud.Documents;

/// <summary>Computes a document's fields after a write, from its fields before (null when absent). Pure.</summary>
internal static class WriteApplier
{
    /// <summary>
    /// Returns null when the document is to be gone, which a delete gives even if there was none.
    /// The guarded cases come first, so the later ones can rely on the document being absent for a
    /// create and present for an update.
    /// </summary>
    public static Dictionary<string, DocValue>? Apply(DocumentWrite write, IReadOnlyDictionary<string, DocValue>? before, long commitMicros)
    {
        Dictionary<string, DocValue> result;
        switch (write.Kind)
        {
            case WriteKind.Delete:
                return null;
            case WriteKind.Create when before is not null:
                throw CloudException.AlreadyExists($"The document '{write.Path}' already exists.");
            case WriteKind.Update when before is null:
                throw CloudException.NotFound($"No document to update at '{write.Path}'.");
            case WriteKind.Create:
                result = new Dictionary<string, DocValue>(write.Data, StringComparer.Ordinal);
                break;
            // The earlier fields are ignored here, so whatever the write doesn't name is lost.
            case WriteKind.Set when write.Mask is null:
                result = new Dictionary<string, DocValue>(write.Data, StringComparer.Ordinal);
                break;
            default:
                // Reached by updates and by sets with a mask; of these, just a set can find no
                // document and start empty. The mask must not be null here, which RequestParser
                // ensures for updates.
                result = before is null ? new Dictionary<string, DocValue>(StringComparer.Ordinal) : new Dictionary<string, DocValue>(before, StringComparer.Ordinal);
                foreach (var path in write.Mask!)
                {
                    var value = Lookup(write.Data, path);
                    // A masked path without data means removal. With {a: 0, b: 2, c: 3} before,
                    // mask [a, b] and data {a: 1}, the result is {a: 1, c: 3}.
                    result = value is null ? Remove(result, path, 0) : SetAt(result, path, 0, value);
                }

                break;
        }

        foreach (var transform in write.Transforms)
        {
            // Reads the result so far, not the earlier document. A plain set that increments
            // points by 5 therefore gives 5 even if points was 10, unless its data also holds
            // points.
            var current = Lookup(result, transform.Path);
            result = SetAt(result, transform.Path, 0, Transform(transform, current, commitMicros));
        }

        return result;
    }

    /// <summary>The leaf paths of a nested map: a non-empty map is walked into, anything else (an empty map too) is a leaf.</summary>
    public static List<FieldPath> LeafPaths(IReadOnlyDictionary<string, DocValue> data)
    {
        var paths = new List<FieldPath>();
        // For {a: {b: 1, c: {}}, d: 2} this gives a.b, a.c and d. One prefix list serves all
        // levels, so each name added must be taken off again before its sibling.
        Collect(data, [], paths);
        return paths;

        static void Collect(IReadOnlyDictionary<string, DocValue> map, List<string> prefix, List<FieldPath> into)
        {
            foreach (var (name, value) in map)
            {
                prefix.Add(name);
                if (value.Kind == ValueKind.Map && value.Fields.Count > 0)
                {
                    Collect(value.Fields, prefix, into);
                }
                else
                {
                    into.Add(FieldPath.Of(prefix));
                }

                prefix.RemoveAt(prefix.Count - 1);
            }
        }
    }

    /// <summary>
    /// Gives null when a segment is missing or its parent isn't a map. A stored null comes back as
    /// a DocValue, which lets Apply tell writing null from removing a field.
    /// </summary>
    public static DocValue? Lookup(IReadOnlyDictionary<string, DocValue> fields, FieldPath path)
    {
        DocValue? value = null;
        var map = fields;
        foreach (var segment in path.Segments)
        {
            if (map is null || !map.TryGetValue(segment, out value))
            {
                return null;
            }

            map = value.Kind == ValueKind.Map ? value.Fields : null;
        }

        return value;
    }

    /// <summary>
    /// Returns a new map with the value at the path, creating missing parents. A parent that isn't
    /// a map is replaced: setting a.b = 1 in {a: 5} gives {a: {b: 1}}.
    /// </summary>
    private static Dictionary<string, DocValue> SetAt(IReadOnlyDictionary<string, DocValue> map, FieldPath path, int index, DocValue value)
    {
        var copy = new Dictionary<string, DocValue>(map, StringComparer.Ordinal);
        var name = path.Segments[index];
        if (index == path.Segments.Count - 1)
        {
            copy[name] = value;
            return copy;
        }

        var inner = copy.TryGetValue(name, out var existing) && existing.Kind == ValueKind.Map ? existing.Fields : DocValue.EmptyMap;
        copy[name] = DocValue.Map(SetAt(inner, path, index + 1, value));
        return copy;
    }

    /// <summary>
    /// Unlike SetAt, it creates no parents: a path that leads nowhere changes nothing. A map left
    /// empty stays, so removing a.b from {a: {b: 1}} gives {a: {}}.
    /// </summary>
    private static Dictionary<string, DocValue> Remove(IReadOnlyDictionary<string, DocValue> map, FieldPath path, int index)
    {
        var copy = new Dictionary<string, DocValue>(map, StringComparer.Ordinal);
        var name = path.Segments[index];
        if (index == path.Segments.Count - 1)
        {
            copy.Remove(name);
        }
        else if (copy.TryGetValue(name, out var existing) && existing.Kind == ValueKind.Map)
        {
            copy[name] = DocValue.Map(Remove(existing.Fields, path, index + 1));
        }

        return copy;
    }

    private static DocValue Transform(FieldTransform transform, DocValue? current, long commitMicros)
    {
        switch (transform.Kind)
        {
            case TransformKind.ServerTimestamp:
                return DocValue.Timestamp(commitMicros);
            case TransformKind.Increment:
                return Increment(current, transform.Operand);
            case TransformKind.ArrayUnion:
            {
                var items = current is { Kind: ValueKind.Array } ? current.Items.ToList() : [];
                foreach (var item in transform.Operand.Items)
                {
                    // Checked against the growing list, so equal items within the operand are
                    // added once. Duplicates the field already had are kept.
                    if (!items.Any(existing => ValueOrder.AreEqual(existing, item)))
                    {
                        items.Add(item);
                    }
                }

                return DocValue.Array(items);
            }

            default:
            {
                var items = current is { Kind: ValueKind.Array } ? current.Items : [];
                // Drops each occurrence of an equal item: [1, 2, 1] without [1] is [2]. An absent
                // field or one that isn't a list becomes an empty list.
                return DocValue.Array(items.Where(existing => !transform.Operand.Items.Any(gone => ValueOrder.AreEqual(existing, gone))).ToList());
            }
        }
    }

    // An increment of an absent or non-numeric field writes the amount; integers saturate instead of wrapping.
    private static DocValue Increment(DocValue? current, DocValue amount)
    {
        if (current is null || !current.IsNumber)
        {
            return amount;
        }

        if (current.Kind == ValueKind.Integer && amount.Kind == ValueKind.Integer)
        {
            long sum = current.Integer + amount.Integer;
            // The sum overflowed when its sign differs from both operands. long.MaxValue + 1 wraps
            // to long.MinValue, so both XORs are negative and the result is held at long.MaxValue.
            // This relies on unchecked addition; a checked context would throw first.
            bool overflow = ((current.Integer ^ sum) & (amount.Integer ^ sum)) < 0;
            return DocValue.Of(overflow ? (amount.Integer > 0 ? long.MaxValue : long.MinValue) : sum);
        }

        // Taken as soon as either side is a double, so 2 + 0.5 gives 2.5 and an integer field
        // becomes a double.
        return DocValue.Of(current.AsDouble + amount.AsDouble);
    }
}
