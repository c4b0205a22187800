/*
 * Checks one write to a player document by looking at the whole document as it would stand
 * afterwards, not just the fields the write names. Ownership comes first, then the allowed field
 * names, the type of each field, the level, and last PurchaseRules. The first rule broken throws
 * and ends the check; returning means the write is accepted.
 */
using Palmgrove.Cloud.Documents;
using Palmgrove.Cloud.Values;
using static Palmgrove.Cloud.Rules.FieldChecks;

namespace Palmgrove.Cloud.Rules;

/// <summary>
/// The player document <c>players/{uid}</c>: written only by its own player, with the game's fields and types;
/// the level starts at 1 and nothing raises it, and a balance never goes below zero. What the player owns changes
/// only as <see cref="PurchaseRules"/> allows.
/// </summary>
internal static class PlayerRules
{
    private static readonly HashSet<string> Fields =
    [
        "playerName", "playerLevel", "playerClub", "maleGender", "laurels", "playedMatches", "gainedPoints", "quads",
        "currentQuad", "ownedShirtIndex", "ownedPoloIndex", "ownedJacketIndex", "ownedPantsIndex", "ownedSneakersIndex",
        "customization",
    ];

    private static readonly string[] OwnedLists = ["ownedShirtIndex", "ownedPoloIndex", "ownedJacketIndex", "ownedPantsIndex", "ownedSneakersIndex"];

    public static void Check(string caller, string owner, DocumentWrite write, IReadOnlyDictionary<string, DocValue>? before, IReadOnlyDictionary<string, DocValue>? after, IDocumentReader reader)
    {
        Require(caller == owner, "A player writes only its own player document.");
        // A null result is a deletion. The owner check has already run, so only the player gets
        // past here, and no field rule applies.
        if (after is null)
        {
            return;
        }

        OnlyFields(after, Fields, "A player document");
        Check(after, "playerName", v => IsString(v, 100), "a text of at most 100 characters");
        Check(after, "playerClub", v => IsString(v, 256), "a text");
        Check(after, "currentQuad", v => IsString(v, 256), "a text");
        Check(after, "maleGender", v => v.Kind == ValueKind.Boolean, "a boolean");
        Check(after, "laurels", v => IsInteger(v, 0), "a whole number, zero or more");
        Check(after, "playedMatches", v => IsInteger(v, 0), "a whole number, zero or more");
        // Unlike the two counts above, this one may be negative.
        Check(after, "gainedPoints", v => IsInteger(v), "a whole number");
        Check(after, "quads", v => IsArrayOf(v, ValueKind.String), "a list of texts");
        Check(after, "customization", v => v.Kind == ValueKind.Map, "a map");
        foreach (var list in OwnedLists)
        {
            Check(after, list, v => IsArrayOf(v, ValueKind.Integer), "a list of whole numbers");
        }

        var levelBefore = Get(before, "playerLevel");
        var levelAfter = Get(after, "playerLevel");
        // A stored level must come through unchanged, so dropping the field is refused too: 3
        // before and nothing after are not the same.
        if (levelBefore is not null)
        {
            Require(Same(levelBefore, levelAfter), "The player level can't be changed.");
        }
        else
        {
            // With no level stored, the field may stay absent or arrive as the integer 1; a 2 is
            // refused.
            Require(levelAfter is null || (levelAfter.Kind == ValueKind.Integer && levelAfter.Integer == 1), "A player level starts at 1.");
        }

        // Runs last, so the lists and laurels it is handed in the new document already have the
        // right types.
        PurchaseRules.Check(write, before, after, reader);
    }

    /// <summary>
    /// Absence passes, so no field is mandatory, and the test never receives null.
    /// </summary>
    private static void Check(IReadOnlyDictionary<string, DocValue> fields, string name, Func<DocValue, bool> test, string expected)
    {
        var value = Get(fields, name);
        Require(value is null || test(value), $"The player field '{name}' must be {expected}.");
    }
}
