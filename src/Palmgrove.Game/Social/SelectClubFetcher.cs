namespace Palmgrove.Game.Social;

/// <summary>The club picker. For now it holds the picker's name matcher.</summary>
public sealed class SelectClubFetcher : MonoBehaviour
{
    /// <summary>Matches the texts as given: the picker folds them before it calls this.</summary>
    public static bool FuzzyMatch(string text, string pattern) => ClubNames.MatchesInOrder(text, pattern);

    public static string RemoveDiacritics(string text) => ClubNames.RemoveDiacritics(text);
}
