namespace Palmgrove.Cloud.Players;

/// <summary>
/// The words of a search text: lower-cased, split at every space, without the parts that are empty or only white
/// space. A name (or club name) matches when its lower-cased text holds one of them. The text is only ever compared,
/// never put into a statement, so markup and control characters in it are plain characters.
/// </summary>
internal sealed class SearchKeywords
{
    private readonly string[] words;

    public SearchKeywords(string text) =>
        words = text.ToLowerInvariant().Split(' ').Where(w => !string.IsNullOrWhiteSpace(w)).Distinct(StringComparer.Ordinal).ToArray();

    public bool IsEmpty => words.Length == 0;

    /// <summary>
    /// SQL <c>LIKE</c> patterns (escaped with '\') that every matching name passes, as a quick first sieve; LIKE folds
    /// only ASCII letters, so every other character of a word, and 'i' and 'k' (which 'İ' and the Kelvin sign fold
    /// to), match any one character there, and <see cref="Matches"/> has the last word.
    /// </summary>
    public IReadOnlyList<string> LikePatterns => [.. words.Select(Pattern)];

    private static string Pattern(string word)
    {
        var pattern = new System.Text.StringBuilder("%");
        foreach (var rune in word.EnumerateRunes())
        {
            if (rune.Value is '%' or '_' or '\\')
            {
                pattern.Append('\\').Append((char)rune.Value);
            }
            else if (rune.Value >= 0x80 || rune.Value is 'i' or 'k')
            {
                pattern.Append('_');
            }
            else
            {
                pattern.Append((char)rune.Value);
            }
        }

        return pattern.Append('%').ToString();
    }

    public bool Matches(string name)
    {
        if (name.Length == 0)
        {
            return false;
        }

        var lower = name.ToLowerInvariant();
        foreach (var word in words)
        {
            if (lower.Contains(word, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }
}
