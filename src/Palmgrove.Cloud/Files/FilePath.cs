/*
 * Joins the decoded segments of a file address into the single string that names a stored file, or
 * refuses them with a 400.
 */
using Palmgrove.Cloud.Http;

namespace Palmgrove.Cloud.Files;

/// <summary>File-store paths: 1 to 8 segments of 1 to 128 characters from A-Z a-z 0-9 . _ -, never "." or "..".</summary>
internal static class FilePath
{
    public static string Validate(IReadOnlyList<string> segments)
    {
        if (segments.Count is 0 or > 8)
        {
            throw CloudException.BadRequest("A file path has 1 to 8 segments.");
        }

        foreach (var segment in segments)
        {
            // Segments arrive percent-decoded, so "a%2Fb" is "a/b" here and is refused; joined, it
            // would pass for two segments.
            if (segment.Length is 0 or > 128 || segment is "." or ".." || !segment.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-'))
            {
                throw CloudException.BadRequest("A file path segment is 1 to 128 characters of letters, digits, '.', '_' and '-', and not '.' or '..'.");
            }
        }

        return string.Join('/', segments);
    }
}
