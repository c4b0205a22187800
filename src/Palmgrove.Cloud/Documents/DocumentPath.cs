using Palmgrove.Cloud.Http;

namespace Palmgrove.Cloud.Documents;

/// <summary>
/// A validated path of a document (even number of segments, <c>players/u1/friends/u2</c>) or of a collection
/// (odd number, <c>players/u1/friends</c>). Every segment is non-empty, at most <see cref="MaxSegmentLength"/>
/// characters, holds no '/' or control character, and is neither "." nor ".." nor reserved (<c>__x__</c>).
/// </summary>
internal sealed class DocumentPath
{
    public const int MaxSegmentLength = 256;
    public const int MaxSegments = 20;

    private DocumentPath(string[] segments)
    {
        Segments = segments;
        Text = string.Join('/', segments);
    }

    public IReadOnlyList<string> Segments { get; }
    public bool IsDocument => Segments.Count % 2 == 0;

    /// <summary>The segments joined by '/', made once: reads and commits key everything they look up by it.</summary>
    public string Text { get; }
    public string Id => Segments[^1];

    /// <summary>The collection holding this document, or the parent of this collection's documents.</summary>
    public string ParentText => string.Join('/', Segments.Take(Segments.Count - 1));

    public static DocumentPath Parse(string text) => FromSegments(text.Split('/'));

    public static DocumentPath FromSegments(IReadOnlyList<string> segments)
    {
        if (segments.Count == 0 || segments.Count > MaxSegments)
        {
            throw CloudException.BadRequest($"A path has 1 to {MaxSegments} segments.");
        }

        foreach (var segment in segments)
        {
            CheckId(segment);
        }

        return new DocumentPath([.. segments]);
    }

    public static DocumentPath Document(string text)
    {
        var path = Parse(text);
        return path.IsDocument ? path : throw CloudException.BadRequest($"'{Short(text)}' names a collection, not a document.");
    }

    public static DocumentPath Collection(string text)
    {
        var path = Parse(text);
        return !path.IsDocument ? path : throw CloudException.BadRequest($"'{Short(text)}' names a document, not a collection.");
    }

    public DocumentPath Child(string id)
    {
        CheckId(id);
        return new DocumentPath([.. Segments, id]);
    }

    public static void CheckId(string id)
    {
        if (id.Length == 0)
        {
            throw CloudException.BadRequest("A path segment or document id is empty.");
        }

        if (id.Length > MaxSegmentLength)
        {
            throw CloudException.BadRequest($"The id '{Short(id)}' is longer than {MaxSegmentLength} characters.");
        }

        if (id is "." or "..")
        {
            throw CloudException.BadRequest("An id may not be '.' or '..'.");
        }

        if (id.Length >= 4 && id.StartsWith("__", StringComparison.Ordinal) && id.EndsWith("__", StringComparison.Ordinal))
        {
            throw CloudException.BadRequest($"The id '{Short(id)}' is reserved.");
        }

        foreach (char c in id)
        {
            if (c == '/' || char.IsControl(c))
            {
                throw CloudException.BadRequest($"The id '{Short(id)}' holds '/' or a control character.");
            }
        }
    }

    private static string Short(string text) => text.Length <= 40 ? text : text[..40] + "…";

    public override string ToString() => Text;
}
