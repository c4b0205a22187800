/*
 * Replaces a file by writing the new content under a temporary name and then moving it onto the
 * target. Text takes the same path, as UTF-8 without a byte order mark.
 */
using System.Text;

namespace Palmgrove.Platform.Storage;

/// <summary>Whole-file writes that never leave a truncated file: write a temporary file beside it, then move it over.</summary>
public static class AtomicFile
{
    public static void WriteAllText(string path, string text) => WriteAllBytes(path, new UTF8Encoding(false).GetBytes(text));

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
        // In the target's own folder, so the move is a rename and not a copy between volumes;
        // "save.json" gives ".save.json.", eight random hex digits and ".tmp".
        var temp = Path.Combine(folder, "." + Path.GetFileName(path) + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                // True forces the bytes to disk before the move puts them under the real name.
                stream.Flush(true);
            }
            File.Move(temp, path, true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    static void TryDelete(string path)
    {
        try
        {
            // A failure here is swallowed so that the caller gets the exception that stopped the
            // write.
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
