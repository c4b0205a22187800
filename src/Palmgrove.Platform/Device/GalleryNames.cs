namespace Palmgrove.Platform.Device;

/// <summary>The rules every gallery follows for album and file names.</summary>
public static class GalleryNames
{
    const int LongestName = 120;

    /// <summary>
    /// True for a name that is one folder or file name on every device: not empty, not "." or "..", at most
    /// 120 characters, without path separators, control characters or characters that file systems refuse,
    /// and without leading or trailing spaces or dots.
    /// </summary>
    public static bool IsPlain(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > LongestName || name.Trim() != name || name.Trim('.').Length == 0 || name.EndsWith('.'))
        {
            return false;
        }
        foreach (var c in name)
        {
            if (char.IsControl(c) || c is '/' or '\\' or ':' or '*' or '?' or '"' or '<' or '>' or '|')
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// <paramref name="fileName"/> when <paramref name="taken"/> says it is free, else the first free of
    /// "name_2.ext", "name_3.ext" …
    /// </summary>
    public static string Free(string fileName, Func<string, bool> taken)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        ArgumentNullException.ThrowIfNull(taken);
        if (!taken(fileName))
        {
            return fileName;
        }
        var stem = Path.GetFileNameWithoutExtension(fileName);
        var extension = Path.GetExtension(fileName);
        for (var n = 2; ; n++)
        {
            var candidate = $"{stem}_{n}{extension}";
            if (!taken(candidate))
            {
                return candidate;
            }
        }
    }

    /// <summary>The refusal for a name that is not plain, or null when both are plain.</summary>
    public static string? Refusal(string album, string fileName) =>
        !IsPlain(album) ? $"the album name '{album}' is not a plain folder name."
        : !IsPlain(fileName) ? $"the file name '{fileName}' is not a plain file name."
        : null;
}
