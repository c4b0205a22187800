using System.Text.Json;
using Palmgrove.Platform.Diagnostics;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Scenes;
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Platform.Localization;

/// <summary>
/// A World's string tables, by table name, locale and key, and its selected locale (kept in the
/// preference <see cref="PreferenceKey"/>). An entry missing in the selected locale falls back to the
/// default locale's; one missing in both is reported as missing. When the selected locale changes, every
/// <see cref="Text"/> of the World that shows an entry as a lookup returned it shows that entry in the new locale,
/// and every text made up from entries through <see cref="Compose"/> is made up again.
/// </summary>
public sealed class LocalizationService
{
    public const string PreferenceKey = "selected-locale";

    readonly World world;
    readonly Dictionary<(string Table, string Locale), Dictionary<string, string>> tables = new();
    readonly HashSet<string> reported = new(StringComparer.Ordinal);
    readonly Dictionary<Text, Composed> composed = new(ReferenceEqualityComparer.Instance);
    Locale? selected;

    sealed class Composed(Func<string> build)
    {
        public Func<string> Build { get; } = build;

        public string Last { get; set; } = string.Empty;
    }

    LocalizationService(World world) => this.world = world;

    public static LocalizationService Of(World world) => world.GetService(static w => new LocalizationService(w));

    /// <summary>Raised once each time the selected locale changes, on the main thread.</summary>
    public event Action<Locale>? SelectedLocaleChanged;

    public static Locale DefaultLocale => Locale.All[0];

    /// <summary>The selected locale: the stored choice, else the default. Setting one that isn't available logs an error once and selects the default.</summary>
    public Locale SelectedLocale
    {
        get => selected ??= Find(world.Prefs.GetString(PreferenceKey, DefaultLocale.Identifier.Code)) ?? DefaultLocale;
        set
        {
            var next = value is null ? null : Find(value.Identifier.Code);
            if (next is null)
            {
                ReportOnce("locale " + value?.Identifier.Code, LogLevel.Error, $"Locale {value?.Identifier.Code} is not available; using {DefaultLocale.Identifier.Code}.");
                next = DefaultLocale;
            }
            if (next == SelectedLocale)
            {
                return;
            }
            selected = next;
            world.Prefs.SetString(PreferenceKey, next.Identifier.Code);
            RetextShownEntries();
            SelectedLocaleChanged?.Invoke(next);
        }
    }

    public static Locale? Find(string? code) => Locale.All.FirstOrDefault(l => string.Equals(l.Identifier.Code, code, StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// Adds the tables of a content file: <c>{"table": NAME, "entries": {KEY: {LOCALE: TEXT, …}, …}}</c>.
    /// </summary>
    /// <exception cref="JsonException">The text is not such a file.</exception>
    public void LoadTableFile(string json)
    {
        using var document = JsonDocument.Parse(json);
        var root = document.RootElement;
        var table = root.GetProperty("table").GetString() ?? throw new JsonException("A string table needs a name.");
        foreach (var entry in root.GetProperty("entries").EnumerateObject())
        {
            foreach (var text in entry.Value.EnumerateObject())
            {
                Set(table, text.Name, entry.Name, text.Value.GetString() ?? string.Empty);
            }
        }
    }

    /// <summary>Whether any locale of <paramref name="table"/> is loaded (asks quietly, unlike a lookup).</summary>
    public bool HasTable(string table) => tables.Keys.Any(k => k.Table == table);

    public void Set(string table, string localeCode, string key, string text)
    {
        var id = (table, localeCode.ToLowerInvariant());
        if (!tables.TryGetValue(id, out var entries))
        {
            tables[id] = entries = new Dictionary<string, string>(StringComparer.Ordinal);
        }
        entries[key] = text;
    }

    /// <summary>The entry in the selected locale (or the default one's); a missing entry logs a warning once.</summary>
    public StringLookup Lookup(string table, string key)
    {
        foreach (var locale in new[] { SelectedLocale, DefaultLocale }.Distinct())
        {
            if (tables.TryGetValue((table, locale.Identifier.Code), out var entries) && entries.TryGetValue(key, out var text))
            {
                return new StringLookup(false, text);
            }
        }
        ReportOnce($"entry {table}/{key}", LogLevel.Warning, $"No translation found for '{key}' in {table}.");
        return new StringLookup(true, $"No translation found for '{key}' in {table}");
    }

    /// <summary>
    /// Shows what <paramref name="build"/> makes (a text made up from entries, such as "&lt; " and the entry for
    /// back) on <paramref name="text"/> now, and makes it again in the new locale each time the locale changes, for
    /// as long as the text lives and still shows what <paramref name="build"/> last made (a text given something else
    /// since is left as it is).
    /// </summary>
    public void Compose(Text text, Func<string> build)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(build);
        Forget(static t => !t.IsAlive());
        var made = new Composed(build);
        composed[text] = made;
        Show(text, made);
    }

    static void Show(Text text, Composed made)
    {
        text.text = made.Build();
        // The text keeps what it shows, which may differ from what was given (control characters are dropped).
        made.Last = text.text;
    }

    void Forget(Func<Text, bool> gone)
    {
        foreach (var text in composed.Keys.Where(gone).ToList())
        {
            composed.Remove(text);
        }
    }

    /// <summary>As <see cref="Lookup"/>, completing on the main thread (tables are in memory, so at once).</summary>
    public Task<StringLookup> LookupAsync(string table, string key) => Task.FromResult(Lookup(table, key));

    // Every text of the World that shows an entry just as a lookup gave it (the table's own string, not a copy or a
    // text made from it) takes that entry in the new locale, so open screens follow the choice at once; texts made up
    // through Compose are made up again. Names and numbers are no entry's string and stay.
    void RetextShownEntries()
    {
        var entries = new Dictionary<string, (string Table, string Key)>(ReferenceEqualityComparer.Instance);
        foreach (var ((table, _), texts) in tables)
        {
            foreach (var (key, text) in texts)
            {
                // The empty string is one object however many entries hold it.
                if (text.Length > 0)
                {
                    entries.TryAdd(text, (table, key));
                }
            }
        }
        Forget(t => !t.IsAlive() || t.text != composed[t].Last);
        foreach (var shown in world.Objects.FindComponents<Text>(true))
        {
            if (composed.TryGetValue(shown, out var made))
            {
                Show(shown, made);
            }
            else if (entries.TryGetValue(shown.text, out var entry))
            {
                shown.text = Lookup(entry.Table, entry.Key).Text;
            }
        }
    }

    void ReportOnce(string id, LogLevel level, string message)
    {
        if (reported.Add(id))
        {
            world.Log.Write(level, message);
        }
    }
}
