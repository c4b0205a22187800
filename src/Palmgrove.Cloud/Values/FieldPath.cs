/*
 * Names one field by its segments and holds the rules a field name must pass. Parse turns text
 * into a path, checking its depth and each name. Of and Child check nothing, so a caller with
 * unchecked names must run CheckName first, as ValueCodec.ReadFields does. Paths are compared
 * segment by segment, ordinally.
 */
using Palmgrove.Cloud.Http;

namespace Palmgrove.Cloud.Values;

/// <summary>A dotted path to a field inside a document (<c>customization.headScale.x</c>), validated.</summary>
internal sealed class FieldPath : IEquatable<FieldPath>
{
    public const int MaxNameLength = 256;
    public const int MaxDepth = 20;

    private FieldPath(IReadOnlyList<string> segments) => Segments = segments;

    public IReadOnlyList<string> Segments { get; }
    /// <summary>
    /// Checked names hold no dot, so this text splits back into the same segments.
    /// </summary>
    public string Text => string.Join('.', Segments);
    public string Top => Segments[0];

    public static FieldPath Parse(string text)
    {
        if (string.IsNullOrEmpty(text))
        {
            throw CloudException.BadRequest("A field path is empty.");
        }

        // Split keeps empty parts: "a..b" gives "a", "" and "b", and CheckName refuses the empty
        // one.
        var parts = text.Split('.');
        if (parts.Length > MaxDepth)
        {
            throw CloudException.BadRequest($"The field path '{Shorten(text)}' is nested too deeply.");
        }

        foreach (var part in parts)
        {
            CheckName(part);
        }

        return new FieldPath(parts);
    }

    public static FieldPath Of(IEnumerable<string> segments) => new(segments.ToArray());

    public FieldPath Child(string name) => new([.. Segments, name]);

    /// <summary>
    /// Compares whole segments: "a.b.c" starts with "a.b" and with itself, but "ab" doesn't start
    /// with "a". The count test comes first so that Segments[i] stays in range.
    /// </summary>
    public bool StartsWith(FieldPath other) =>
        other.Segments.Count <= Segments.Count && other.Segments.Select((s, i) => s == Segments[i]).All(x => x);

    /// <summary>Field names are non-empty, short, free of '.', '`' and control characters, and not reserved (<c>__x__</c>).</summary>
    public static void CheckName(string name)
    {
        if (name.Length == 0)
        {
            throw CloudException.BadRequest("A field name is empty.");
        }

        if (name.Length > MaxNameLength)
        {
            throw CloudException.BadRequest($"The field name '{Shorten(name)}' is longer than {MaxNameLength} characters.");
        }

        // The length test keeps the two pairs of underscores from overlapping: "___" passes,
        // "____" is refused.
        if (name.Length >= 4 && name.StartsWith("__", StringComparison.Ordinal) && name.EndsWith("__", StringComparison.Ordinal))
        {
            throw CloudException.BadRequest($"The field name '{name}' is reserved.");
        }

        foreach (char c in name)
        {
            if (c == '.' || c == '`' || char.IsControl(c))
            {
                throw CloudException.BadRequest($"The field name '{Shorten(name)}' holds a character that field names may not hold.");
            }
        }
    }

    internal static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "…";

    public bool Equals(FieldPath? other) => other is not null && Segments.SequenceEqual(other.Segments, StringComparer.Ordinal);
    public override bool Equals(object? obj) => Equals(obj as FieldPath);
    /// <summary>
    /// Equal segments join to equal texts, so this agrees with Equals.
    /// </summary>
    public override int GetHashCode() => StringComparer.Ordinal.GetHashCode(Text);
    public override string ToString() => Text;
}
