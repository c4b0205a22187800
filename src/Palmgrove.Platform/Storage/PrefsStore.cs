/*
 * Keeps typed key-value settings in memory and mirrors them to one JSON file in the World's data
 * folder. The constructor loads the file once; after that the getters read only the dictionary,
 * and the setters and deletes change it and raise the dirty flag. FlushIfDirty and Save both end
 * in Flush, which writes the whole dictionary again rather than single entries. Each entry is
 * stored as an object with one property that names its type, such as {"volume":{"float":0.5}}, so
 * the type survives a reload. File errors are logged and the store carries on with what it holds
 * in memory.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Palmgrove.Platform.Diagnostics;
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Platform.Storage;

/// <summary>
/// A World's key-value preferences (integers, floats, texts) in <c>DATA/playerprefs.json</c>. Changes are
/// kept even without Save: they are written at the end of the frame they changed in and at quit. Writes
/// go to a temporary file that replaces the old one, so a crash never leaves half a file. A corrupt file
/// reads as empty, with one error line, and is replaced by the next write.
/// </summary>
public sealed class PrefsStore
{
    public const string FileName = "playerprefs.json";

    readonly World world;
    /// <summary>
    /// Keys compare ordinally, so "Volume" and "volume" are two entries.
    /// </summary>
    readonly Dictionary<string, Entry> values = new(StringComparer.Ordinal);
    /// <summary>
    /// True while memory holds changes that no Flush has picked up yet.
    /// </summary>
    bool dirty;
    /// <summary>
    /// Not reset after a later success, so a store logs at most one write error in its lifetime.
    /// </summary>
    bool writeFailedLogged;

    internal PrefsStore(World world)
    {
        this.world = world;
        FilePath = Path.Combine(world.DataPath, FileName);
        // Needs FilePath to be set. Load fills the dictionary directly instead of through Set, so
        // a fresh store isn't dirty and doesn't rewrite its file.
        Load();
    }

    public string FilePath { get; }

    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>
    /// The kind must match, with no conversion: after SetFloat("a", 1), GetInt("a") returns the
    /// default although HasKey("a") is true.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => values.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") => values.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.String! : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0, null));

    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, null));

    /// <summary>
    /// A null text is stored as "", which lets GetString return the stored text without a null
    /// check.
    /// </summary>
    public void SetString(string key, string value) => Set(key, new Entry(Kind.String, 0, 0, value ?? string.Empty));

    public void DeleteKey(string key)
    {
        if (values.Remove(key))
        {
            dirty = true;
        }
    }

    public void DeleteAll()
    {
        values.Clear();
        dirty = true;
    }

    /// <summary>Writes now.</summary>
    public void Save()
    {
        // Forces a write even when nothing changed, which also makes Save the way to try again
        // after a failed write.
        dirty = true;
        Flush();
    }

    void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        values[key] = entry;
        dirty = true;
    }

    internal void FlushIfDirty()
    {
        if (dirty)
        {
            Flush();
        }
    }

    internal void Flush()
    {
        if (!dirty)
        {
            return;
        }
        // Cleared before the write, so after a failure the next attempt comes with the next change
        // or Save, not on the following frame.
        dirty = false;
        var root = new JsonObject();
        foreach (var (key, e) in values)
        {
            root[key] = e.Kind switch
            {
                Kind.Int => new JsonObject { ["int"] = e.Int },
                Kind.Float => new JsonObject { ["float"] = e.Float },
                _ => new JsonObject { ["string"] = e.String },
            };
        }
        try
        {
            AtomicFile.WriteAllText(FilePath, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Keep running on the values in memory; say so once, not every frame.
            if (!writeFailedLogged)
            {
                writeFailedLogged = true;
                world.Log.Write(LogLevel.Error, $"Preferences can't be written to {FilePath}: {ex.Message}");
            }
        }
    }

    void Load()
    {
        string text;
        try
        {
            if (!File.Exists(FilePath))
            {
                return;
            }
            text = File.ReadAllText(FilePath, Encoding.UTF8);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            world.Log.Write(LogLevel.Error, $"Preferences can't be read from {FilePath}: {ex.Message}");
            return;
        }
        try
        {
            // A file holding null, an array or a bare value is valid JSON but not an object; the
            // throw sends it down the same path as malformed text.
            var root = JsonNode.Parse(text) as JsonObject ?? throw new JsonException("the file does not hold an object");
            foreach (var (key, node) in root)
            {
                if (node is not JsonObject typed || typed.Count != 1)
                {
                    throw new JsonException($"the entry '{key}' is not a typed value");
                }
                var (kind, value) = typed.First();
                // A value that doesn't fit its type name, such as text under "int", throws here
                // and makes the whole file count as corrupt.
                values[key] = kind switch
                {
                    "int" => new Entry(Kind.Int, value!.GetValue<int>(), 0, null),
                    "float" => new Entry(Kind.Float, 0, value!.GetValue<float>(), null),
                    "string" => new Entry(Kind.String, 0, 0, value!.GetValue<string>()),
                    _ => throw new JsonException($"the entry '{key}' has the unknown type '{kind}'"),
                };
            }
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException)
        {
            // Entries ahead of the bad one are already in the dictionary; clearing makes loading
            // all or nothing. The dirty flag stays down, so the corrupt file remains on disk until
            // a change or Save.
            values.Clear();
            world.Log.Write(LogLevel.Error, string.Create(CultureInfo.InvariantCulture, $"Preferences file {FilePath} is corrupt and was read as empty: {ex.Message}"));
        }
    }

    enum Kind
    {
        Int,
        Float,
        String,
    }

    /// <summary>
    /// Only the field that matches Kind carries the value; the others hold 0 or null.
    /// </summary>
    readonly record struct Entry(Kind Kind, int Int, float Float, string? String);
}
