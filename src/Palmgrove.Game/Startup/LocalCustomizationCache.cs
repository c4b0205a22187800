namespace Palmgrove.Game.Startup;

/// <summary>
/// The device copy of the player record: "customization.json" in the data folder, pretty-printed.
/// Callers load it, change the fields they own and save it back whole. A save goes to a temporary file
/// that then replaces the old one, so a crash mid-save leaves the previous copy intact.
/// </summary>
public static class LocalCustomizationCache
{
    public const string FileName = "customization.json";

    public static string FilePath => Path.Combine(Application.persistentDataPath, FileName);

    public static void Save(CustomizationData data)
    {
        try
        {
            AtomicFile.WriteAllText(FilePath, data.ToJson());
        }
        catch (Exception ex)
        {
            Debug.LogError($"Error guardando cache local: {ex.Message}");
        }
    }

    /// <summary>The stored record, or null when there is none, it is blank, or it can't be read (logged).</summary>
    public static CustomizationData? Load()
    {
        try
        {
            var path = FilePath;
            if (!File.Exists(path))
            {
                return null;
            }
            var text = File.ReadAllText(path);
            if (string.IsNullOrWhiteSpace(text))
            {
                return null;
            }
            return CustomizationData.FromJson(text) ?? throw new FormatException("the file holds no record");
        }
        catch (Exception ex)
        {
            Debug.LogError($"Error cargando cache local: {ex.Message}");
            return null;
        }
    }

    public static bool Exists() => File.Exists(FilePath);
}
