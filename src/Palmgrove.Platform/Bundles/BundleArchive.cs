using System.IO.Compression;

namespace Palmgrove.Platform.Bundles;

/// <summary>
/// Unpacks a content bundle's zip archive into its entries by relative name. Every entry must stay inside the
/// bundle's folder: a rooted name, a drive, a backslash or a ".." step refuses the whole archive, as does an archive
/// that unpacks to more than its limit.
/// </summary>
public static class BundleArchive
{
    /// <summary>What a bundle may unpack to at most.</summary>
    public const long MaxUnpackedBytes = 256L * 1024 * 1024;

    /// <summary>The entries of <paramref name="archive"/> by their checked names ("scarves/Spain.png"); folders are left out.</summary>
    /// <exception cref="InvalidDataException">The archive is unreadable, an entry escapes its folder or it unpacks too large.</exception>
    public static IReadOnlyDictionary<string, byte[]> Unpack(byte[] archive, long maxUnpackedBytes = MaxUnpackedBytes)
    {
        ArgumentNullException.ThrowIfNull(archive);
        var entries = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        long total = 0;
        using var zip = new ZipArchive(new MemoryStream(archive, writable: false), ZipArchiveMode.Read);
        foreach (var entry in zip.Entries)
        {
            if (entry.FullName.EndsWith('/'))
            {
                continue;
            }
            var name = CheckedName(entry.FullName);
            total += entry.Length;
            if (total > maxUnpackedBytes)
            {
                throw new InvalidDataException($"The archive unpacks to more than {maxUnpackedBytes} bytes.");
            }
            using var stream = entry.Open();
            var bytes = new MemoryStream((int)Math.Min(entry.Length, int.MaxValue));
            stream.CopyTo(bytes);
            if (bytes.Length != entry.Length)
            {
                throw new InvalidDataException($"The archive entry '{name}' unpacks to another length than it declares.");
            }
            if (!entries.TryAdd(name, bytes.ToArray()))
            {
                throw new InvalidDataException($"The archive holds '{name}' twice.");
            }
        }
        return entries;
    }

    /// <summary>
    /// The entry name as the bundle keeps it, or an <see cref="InvalidDataException"/> when it would land outside
    /// the bundle's folder once unpacked there.
    /// </summary>
    public static string CheckedName(string entryName)
    {
        ArgumentNullException.ThrowIfNull(entryName);
        var steps = entryName.Split('/');
        var escapes = entryName.Length == 0
            || entryName.Contains('\\', StringComparison.Ordinal)
            || entryName.Contains(':', StringComparison.Ordinal)
            || entryName.Contains('\0', StringComparison.Ordinal)
            || entryName.StartsWith('/')
            || steps.Any(s => s.Length == 0 || s == "." || s == "..");
        if (escapes)
        {
            throw new InvalidDataException($"The archive entry '{entryName}' would land outside the bundle's folder.");
        }
        // The same test as a file system would make: the entry's full path under a folder stays under it.
        var root = Path.GetFullPath(Path.Combine(Path.GetTempPath(), "bundle")) + Path.DirectorySeparatorChar;
        if (!Path.GetFullPath(Path.Combine(root, entryName)).StartsWith(root, StringComparison.Ordinal))
        {
            throw new InvalidDataException($"The archive entry '{entryName}' would land outside the bundle's folder.");
        }
        return entryName;
    }
}
