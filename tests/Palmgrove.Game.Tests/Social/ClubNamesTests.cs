/*
 * Tables for the text and price rules of clubs: the id made from a typed name, accent folding,
 * fuzzy search, the join price and the starter club's name. The rows go straight to static
 * methods, without a world or a cloud.
 */
using Palmgrove.Game.Social;

namespace Palmgrove.Game.Tests.Social;

public sealed class ClubNamesTests
{
    /// <summary>
    /// Accented letters are dropped here, not folded: "Náutico" gives "nutico". Different names can
    /// share an id, as "Los Tigres" and "Los Tigres!" do.
    /// </summary>
    [Theory]
    [InlineData("Club Náutico", "club_nutico")]
    [InlineData("Los Tigres 2024!", "los_tigres_2024")]
    [InlineData("Los Tigres", "los_tigres")]
    [InlineData("los_tigres", "los_tigres")]
    [InlineData("Los Tigres!", "los_tigres")]
    [InlineData("ÑANDÚ", "and")]
    [InlineData("!!!", "")]
    [InlineData("Клуб", "")]
    [InlineData("", "")]
    public void SanitizeGivesTheClubId(string typed, string id)
    {
        Assert.Equal(id, ClubCreationScript.SanitizeClubName(typed.Trim()));
        Assert.Equal(id, ClubCreationScript.SanitizeClubName(id)); // a valid id is left as it is
    }

    [Theory]
    [InlineData("José", "Jose")]
    [InlineData("ñandú", "nandu")]
    [InlineData("Müller", "Muller")]
    [InlineData("plain", "plain")]
    public void RemoveDiacriticsFoldsAccents(string text, string folded) => Assert.Equal(folded, ClubRankingFetcher.RemoveDiacritics(text));

    /// <summary>
    /// The pattern's letters must occur in the text in order but not side by side, so "tgr" is
    /// found in "Los Tigres" and "rgt" isn't.
    /// </summary>
    [Theory]
    [InlineData("Los Tigres", "tgr", true)]
    [InlineData("Los Tigres", "rgt", false)]
    [InlineData("José FC", "jose", true)]
    [InlineData("JOSÉ FC", "José", true)]
    [InlineData("anything", "", true)]
    [InlineData("ab", "abc", false)]
    [InlineData("", "a", false)]
    public void RankingFuzzyMatchFoldsBothSides(string text, string pattern, bool match)
    {
        Assert.Equal(match, ClubRankingFetcher.FuzzyMatch(text, pattern));
        // The picker's matcher gives the same answer once its caller folded the texts.
        Assert.Equal(match, SelectClubFetcher.FuzzyMatch(ClubNames.Fold(text), ClubNames.Fold(pattern)));
    }

    /// <summary>
    /// The first paid band starts at 300 itself, the next two just past their bounds: 900 still
    /// costs 120 and 901 costs 240.
    /// </summary>
    [Theory]
    [InlineData(-5, "0")]
    [InlineData(0, "0")]
    [InlineData(299, "0")]
    [InlineData(300, "120")]
    [InlineData(900, "120")]
    [InlineData(901, "240")]
    [InlineData(1200, "240")]
    [InlineData(1201, "640")]
    public void JoinPriceByPoints(long points, string price) => Assert.Equal(price, ClubJoinPrice.For(points));

    [Theory]
    [InlineData("iniciacion", true)]
    [InlineData("INICIACION", true)]
    [InlineData("Iniciación", false)]
    [InlineData(null, false)]
    public void StarterClubIsRecognisedByName(string? name, bool starter) => Assert.Equal(starter, ClubNames.IsStarterClubName(name));
}
