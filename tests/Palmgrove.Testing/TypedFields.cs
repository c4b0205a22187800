/*
 * Wraps each field value in a one-entry object naming its type, recursing through sequences, then
 * serializes the lot.
 */
using System.Text.Json;

namespace Palmgrove.Testing;

/// <summary>Plain test values in the cloud's typed form: {"integer":5}, {"string":"x"}, {"array":[…]}.</summary>
public static class TypedFields
{
    /// <summary>
    /// Field names stay unwrapped: a field n holding 5 gives {"n":{"integer":5}}.
    /// </summary>
    public static string Json(IReadOnlyDictionary<string, object?> fields) => JsonSerializer.Serialize(fields.ToDictionary(f => f.Key, f => Value(f.Value)));

    /// <summary>
    /// Strings are enumerable too, so their case comes before the sequences. An int[] is no
    /// IEnumerable&lt;object?&gt;, so the non-generic case boxes its items.
    /// </summary>
    static Dictionary<string, object?> Value(object? value) => value switch
    {
        null => new() { ["null"] = null },
        bool b => new() { ["boolean"] = b },
        int or long => new() { ["integer"] = value },
        double => new() { ["double"] = value },
        string text => new() { ["string"] = text },
        IEnumerable<object?> items => new() { ["array"] = items.Select(Value).ToList() },
        System.Collections.IEnumerable items => new() { ["array"] = items.Cast<object?>().Select(Value).ToList() },
        _ => new() { ["string"] = value.ToString() },
    };
}
