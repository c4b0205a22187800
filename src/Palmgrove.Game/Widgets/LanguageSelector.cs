using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Localization;

namespace Palmgrove.Game.Widgets;

/// <summary>
/// The language drop-down: its options are the available locales in order, and choosing one makes it the selected
/// locale (kept in the device preferences, so the saved choice is what it shows when it first runs). Outside the web
/// build one selector lives across scene loads; a later one removes itself.
/// </summary>
public sealed class LanguageSelector : MonoBehaviour
{
    public Dropdown? languageDropdown;
    public int defaultLanguageIndex;
    public bool web;

    /// <summary>Whether a selector that outlives scene loads lives in this World; it is gone once that selector is destroyed.</summary>
    public static bool instanceExists => WorldState.Get<LanguageSelector>() is not null;

    protected override void Awake()
    {
        if (web)
        {
            return;
        }
        if (instanceExists)
        {
            Destroy(gameObject);
            return;
        }
        WorldState.Set(this);
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        if (WorldState.Get<LanguageSelector>() == this)
        {
            WorldState.Set<LanguageSelector>(null);
        }
    }

    protected override void Start()
    {
        if (!languageDropdown)
        {
            Debug.LogError("Language dropdown not assigned!");
            return;
        }
        languageDropdown!.onValueChanged.AddListener(OnDropdownValueChanged);
        var locales = LocalizationSettings.AvailableLocales;
        var index = IndexOf(locales, LocalizationSettings.SelectedLocale);
        if (index < 0 || index >= languageDropdown.options.Count)
        {
            index = defaultLanguageIndex;
            SetLanguageByIndex(index);
        }
        languageDropdown.SetValueWithoutNotify(index);
        languageDropdown.RefreshShownValue();
    }

    /// <summary>The drop-down's value-change action.</summary>
    public void OnDropdownValueChanged(int index) => SetLanguageByIndex(index);

    /// <summary>Makes the locale at <paramref name="index"/> the selected one; an index outside the list changes nothing.</summary>
    public void SetLanguageByIndex(int index)
    {
        var locales = LocalizationSettings.AvailableLocales;
        if (index < 0 || index >= locales.Count)
        {
            Debug.LogWarning("Índice de idioma fuera de rango.");
            return;
        }
        LocalizationSettings.SelectedLocale = locales[index];
        PlayerPrefs.Save();
        Debug.Log("Idioma cambiado a: " + locales[index].NativeName);
    }

    static int IndexOf(IReadOnlyList<Locale> locales, Locale selected)
    {
        for (var i = 0; i < locales.Count; i++)
        {
            if (locales[i] == selected)
            {
                return i;
            }
        }
        return -1;
    }
}
