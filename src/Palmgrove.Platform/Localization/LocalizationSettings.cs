using Palmgrove.Platform.Worlds;

namespace Palmgrove.Platform.Localization;

/// <summary>The current World's localisation: available locales, the selected one and its change event, and the string tables.</summary>
public static class LocalizationSettings
{
    static LocalizationService Service => LocalizationService.Of(World.Current);

    /// <summary>The available locales in their fixed order.</summary>
    public static IReadOnlyList<Locale> AvailableLocales => Locale.All;

    public static Locale SelectedLocale
    {
        get => Service.SelectedLocale;
        set => Service.SelectedLocale = value;
    }

    public static event Action<Locale>? SelectedLocaleChanged
    {
        add => Service.SelectedLocaleChanged += value;
        remove => Service.SelectedLocaleChanged -= value;
    }

    /// <summary>The text of <paramref name="key"/> in <paramref name="table"/>, or a "No translation found" text when it is missing.</summary>
    public static async Task<string> GetLocalizedStringAsync(string table, string key) => (await Service.LookupAsync(table, key).ConfigureAwait(true)).Text;

    /// <summary>The lookup with its outcome: missing entries are told apart from texts.</summary>
    public static Task<StringLookup> LookupAsync(string table, string key) => Service.LookupAsync(table, key);
}
