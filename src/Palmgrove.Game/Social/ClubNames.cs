using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Palmgrove.Game.Social;

/// <summary>The text rules of clubs: the id of a typed name, accent folding and the loose name match of the searches.</summary>
public static partial class ClubNames
{
    [GeneratedRegex("[^a-z0-9_]")]
    private static partial Regex NotIdCharacter();

    /// <summary>Lower-cases, turns spaces into "_" and drops every other character outside a–z, 0–9 and "_".</summary>
    public static string SanitizeClubName(string name) =>
        NotIdCharacter().Replace((name ?? string.Empty).ToLowerInvariant().Replace(' ', '_'), string.Empty);

    /// <summary>Drops accents and other combining marks: "José" → "Jose", "ñ" → "n".</summary>
    public static string RemoveDiacritics(string text)
    {
        var decomposed = (text ?? string.Empty).Normalize(NormalizationForm.FormD);
        var kept = new StringBuilder(decomposed.Length);
        foreach (var c in decomposed)
        {
            if (CharUnicodeInfo.GetUnicodeCategory(c) != UnicodeCategory.NonSpacingMark)
            {
                kept.Append(c);
            }
        }
        return kept.ToString().Normalize(NormalizationForm.FormC);
    }

    /// <summary>Lower-cases (current culture) and folds accents, as both club searches prepare their texts.</summary>
    public static string Fold(string text) => RemoveDiacritics((text ?? string.Empty).ToLower(CultureInfo.CurrentCulture));

    /// <summary>
    /// True when <paramref name="pattern"/> is a substring of <paramref name="text"/>, is empty, or its characters
    /// appear in <paramref name="text"/> in order ("tgr" matches "los tigres"). Compares the texts as given.
    /// </summary>
    public static bool MatchesInOrder(string text, string pattern)
    {
        if (pattern.Length == 0 || text.Contains(pattern, StringComparison.Ordinal))
        {
            return true;
        }
        var from = 0;
        foreach (var c in pattern)
        {
            var found = text.IndexOf(c, from);
            if (found < 0)
            {
                return false;
            }
            from = found + 1;
        }
        return true;
    }

    /// <summary>The starter club every new player is put in; hidden from the club lists.</summary>
    public static bool IsStarterClubName(string? clubName) =>
        string.Equals((clubName ?? string.Empty).ToLowerInvariant(), "iniciacion", StringComparison.Ordinal);

    /// <summary>The longest club name, in characters, once trimmed.</summary>
    public const int MaxNameLength = 30;

    /// <summary>What keeps a typed club name (trimmed) from founding a club; <see cref="ClubNameProblem.None"/> when nothing does.</summary>
    public static ClubNameProblem Check(string? typed)
    {
        var name = (typed ?? string.Empty).Trim();
        if (name.Length == 0)
        {
            return ClubNameProblem.Empty;
        }
        if (name.Any(c => char.IsControl(c) || CharUnicodeInfo.GetUnicodeCategory(c) == UnicodeCategory.Format))
        {
            return ClubNameProblem.ControlCharacters;
        }
        // Texts on the screens read tags in angle brackets, so a name must not carry any.
        if (name.Contains('<', StringComparison.Ordinal) || name.Contains('>', StringComparison.Ordinal))
        {
            return ClubNameProblem.Markup;
        }
        if (name.Length > MaxNameLength)
        {
            return ClubNameProblem.TooLong;
        }
        return SanitizeClubName(name).Length == 0 ? ClubNameProblem.NoId : ClubNameProblem.None;
    }
}
