/*
 * Holds one document's fields as read and hands them out by dotted path in the type the caller
 * asks for. Lookups go through TryFind, which walks the nested maps, and the typed getters then
 * pass the raw value to Convert. Convert reports a value that does not fit as
 * InvalidCastException, which GetValue lets through and TryGetValue turns into false. A field that
 * is present but null differs from a missing one throughout.
 */
using System.Collections;
using System.Globalization;

namespace Palmgrove.Platform.Services;

/// <summary>
/// A document as read: whether it exists, its id and its fields. Integers come back as 64-bit, floats as doubles,
/// arrays as lists and maps as dictionaries; <see cref="GetValue{T}"/> converts numbers to the asked type.
/// </summary>
public sealed class DocumentSnapshot
{
    readonly Dictionary<string, object?> fields;

    internal DocumentSnapshot(DocumentReference reference, bool exists, long version, Dictionary<string, object?>? fields)
    {
        Reference = reference;
        Exists = exists;
        Version = version;
        // Never null, so an absent document has an empty dictionary; Exists, not the field count,
        // tells it from a document without fields.
        this.fields = fields ?? new Dictionary<string, object?>(StringComparer.Ordinal);
    }

    public DocumentReference Reference { get; }

    public string Id => Reference.Id;

    public bool Exists { get; }

    /// <summary>The service's version of the document (0 when absent); transactions check it at commit.</summary>
    internal long Version { get; }

    /// <summary>The fields, or null when the document doesn't exist.</summary>
    public Dictionary<string, object?>? ToDictionary() => Exists ? new Dictionary<string, object?>(fields, StringComparer.Ordinal) : null;

    /// <summary>Whether the field (or dotted path into maps) is present.</summary>
    public bool ContainsField(string path) => TryFind(path, out _);

    /// <summary>
    /// A missing field throws InvalidOperationException, while a present one of the wrong type
    /// throws InvalidCastException.
    /// </summary>
    public T GetValue<T>(string path) =>
        TryFind(path, out var raw) ? Convert<T>(raw, path) : throw new InvalidOperationException($"Field '{path}' is not present in document {Reference.Path}.");

    public bool TryGetValue<T>(string path, out T value)
    {
        // Stays at the default on both false paths, because a failing Convert throws before the
        // assignment.
        value = default!;
        if (!TryFind(path, out var raw))
        {
            return false;
        }
        try
        {
            value = Convert<T>(raw, path);
            return true;
        }
        catch (InvalidCastException)
        {
            return false;
        }
    }

    /// <summary>
    /// For "stats.wins" it takes "stats" from the top-level fields, then "wins" from that map. Dots
    /// always separate, so a field whose own name contains one can't be reached. Returns true with
    /// a null value when the field holds null.
    /// </summary>
    bool TryFind(string path, out object? value)
    {
        value = null;
        if (!Exists)
        {
            return false;
        }
        object? current = fields;
        foreach (var part in path.Split('.'))
        {
            // Fails when a step before the end is not a map, as with "name.first" where "name" is
            // a string.
            if (current is not IDictionary<string, object?> map || !map.TryGetValue(part, out current))
            {
                return false;
            }
        }
        value = current;
        return true;
    }

    static T Convert<T>(object? raw, string path)
    {
        // Returns the stored object itself, not a copy: changing a List<object?> or map obtained
        // this way changes what later reads of this snapshot see.
        if (raw is T same)
        {
            return same;
        }
        // For int? the conversion works on int, since ChangeType can't target a nullable type.
        var target = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
        if (raw is null)
        {
            // Null is accepted where T can hold it, such as string or int?, and refused for a
            // plain int.
            return default(T) is null ? default! : throw new InvalidCastException($"Field '{path}' is null.");
        }
        try
        {
            if (target == typeof(int) || target == typeof(long) || target == typeof(short) || target == typeof(float) || target == typeof(double))
            {
                if (raw is long or double)
                {
                    // Doubles round to the nearest whole number, halves to even: 2.5 read as int
                    // gives 2 and 3.5 gives 4. A long of 3000000000 read as int overflows and is
                    // rethrown below as InvalidCastException.
                    var number = System.Convert.ChangeType(raw, target, CultureInfo.InvariantCulture);
                    return (T)number;
                }
            }
            if (target == typeof(string) && raw is string s)
            {
                return (T)(object)s;
            }
            if (raw is IList list && target.IsGenericType && target.GetGenericTypeDefinition() == typeof(List<>))
            {
                var element = target.GetGenericArguments()[0];
                var typed = (IList)Activator.CreateInstance(target)!;
                foreach (var item in list)
                {
                    // Items convert more freely than single fields: ChangeType also parses text,
                    // so "12" fits a List<int>, and the number 5 becomes "5" in a List<string>.
                    typed.Add(item is null ? null : System.Convert.ChangeType(item, element, CultureInfo.InvariantCulture));
                }
                return (T)typed;
            }
        }
        catch (Exception ex) when (ex is FormatException or OverflowException)
        {
            throw new InvalidCastException($"Field '{path}' can't be read as {target.Name}: {ex.Message}", ex);
        }
        // Reached when no rule applies, for example a bool read as int or a number read as string.
        throw new InvalidCastException($"Field '{path}' holds a {raw.GetType().Name}, not a {target.Name}.");
    }
}
