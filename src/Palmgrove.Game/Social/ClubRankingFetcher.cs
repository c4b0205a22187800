namespace Palmgrove.Game.Social;

/// <summary>The club ranking list. For now it holds the ranking's name matcher.</summary>
public sealed class ClubRankingFetcher : MonoBehaviour
{
    /// <summary>Lower-cases and folds accents of both texts itself, then matches loosely.</summary>
    public static bool FuzzyMatch(string text, string pattern) => ClubNames.MatchesInOrder(ClubNames.Fold(text), ClubNames.Fold(pattern));

    public static string RemoveDiacritics(string text) => ClubNames.RemoveDiacritics(text);
}
