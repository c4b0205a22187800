using Palmgrove.Platform.Localization;
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Content.Localization;

/// <summary>The string tables shipped with the game's content (Localization/*.json, embedded).</summary>
public static class ContentStringTables
{
    const string Prefix = "Palmgrove.Content.Localization.";

    /// <summary>Loads every content table into <paramref name="world"/>'s localisation.</summary>
    public static void LoadInto(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var assembly = typeof(ContentStringTables).Assembly;
        foreach (var resource in assembly.GetManifestResourceNames().Where(n => n.StartsWith(Prefix, StringComparison.Ordinal)).Order(StringComparer.Ordinal))
        {
            using var stream = assembly.GetManifestResourceStream(resource)!;
            using var reader = new StreamReader(stream);
            LocalizationService.Of(world).LoadTableFile(reader.ReadToEnd());
        }
    }

    /// <summary>
    /// Looks keys up in <paramref name="table"/> of <paramref name="world"/>, loading the content tables first
    /// when the table is not there yet.
    /// </summary>
    public static Func<string, string> Texts(World world, string table)
    {
        var localization = LocalizationService.Of(world);
        if (!localization.HasTable(table))
        {
            LoadInto(world);
        }
        return key => localization.Lookup(table, key).Text;
    }
}
