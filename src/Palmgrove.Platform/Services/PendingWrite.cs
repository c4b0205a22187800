/*
 * Describes one change to a document as an operation name, a path and optional parts, and writes
 * it as a JSON object. The four factories fix which parts each operation carries, and WriteTo
 * leaves out whatever is null or false.
 */
using System.Text.Json;

namespace Palmgrove.Platform.Services;

// One write of a commit, as the service takes it.
internal sealed record PendingWrite(string Op, string Path, IReadOnlyDictionary<string, object?>? Fields, bool Merge, IReadOnlyList<string>? Mask)
{
    public void WriteTo(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteString("op", Op);
        w.WriteString("path", Path);
        if (Fields is not null)
        {
            w.WritePropertyName("fields");
            CloudValues.WriteFields(w, Fields);
        }
        if (Merge)
        {
            w.WriteBoolean("merge", true);
        }
        // Tested for null, not for emptiness, so an empty mask is still sent as an empty array.
        if (Mask is not null)
        {
            w.WriteStartArray("mask");
            foreach (var m in Mask)
            {
                w.WriteStringValue(m);
            }
            w.WriteEndArray();
        }
        w.WriteEndObject();
    }

    /// <summary>
    /// Null options give a plain set, with no merge flag and no mask; only this factory can fill in
    /// either.
    /// </summary>
    public static PendingWrite Set(string path, IReadOnlyDictionary<string, object?> data, SetOptions? options) =>
        new("set", path, data, options?.Merge ?? false, options?.Fields);

    public static PendingWrite Update(string path, IReadOnlyDictionary<string, object?> data) => new("update", path, data, false, null);

    public static PendingWrite Create(string path, IReadOnlyDictionary<string, object?> data) => new("create", path, data, false, null);

    public static PendingWrite Delete(string path) => new("delete", path, null, false, null);
}
