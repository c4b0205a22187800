using Palmgrove.Cloud.Documents;
using Palmgrove.Cloud.Values;
using static Palmgrove.Cloud.Rules.FieldChecks;

namespace Palmgrove.Cloud.Rules;

// What a founding or a join must carry in its own commit: the player moved into the club and the laurels paid.
internal static partial class ClubRules
{
    /// <summary>The laurels founding a club costs; the game's club-founding screen asks the same.</summary>
    public const long FoundingCost = 400;

    /// <summary>The starter club every new player starts in; it has no document, and moving back to it costs nothing.</summary>
    public const string StarterClub = "iniciacion";

    /// <summary>The laurel price of joining a club, by the club's points.</summary>
    public static long JoinPrice(long points) => points switch
    {
        < 300 => 0,
        <= 900 => 120,
        <= 1200 => 240,
        _ => 640,
    };

    /// <summary>
    /// A commit that founds or joins a club also sets the caller's <c>playerClub</c> to it and lowers the caller's
    /// laurels by exactly the founding cost or the join price of the club's points as they stood; a commit that moves
    /// a player to another club (other than the starter club) founds or joins it, unless the player is listed already.
    /// </summary>
    public static void CheckCommit(string caller, CommitRequest request, IDocumentReader reader)
    {
        string? entered = null;
        long price = 0;
        foreach (var write in request.Writes)
        {
            var s = write.Path.Segments;
            if (s.Count != 2 || s[0] != "clubs")
            {
                continue;
            }

            var committed = reader.GetCommitted(write.Path);
            var now = reader.Get(write.Path);
            bool founded = committed is null && now is not null;
            bool joined = committed is not null && now is not null && Count(Get(now.Fields, "members")) > Count(Get(committed.Fields, "members"));
            if (!founded && !joined)
            {
                continue;
            }

            Require(entered is null, "One commit founds or joins one club.");
            entered = s[1];
            price = founded ? FoundingCost : JoinPrice(Get(committed!.Fields, "points") is { Kind: ValueKind.Integer } points ? points.Integer : 0);
        }

        var playerPath = DocumentPath.Document("players/" + caller);
        var before = reader.GetCommitted(playerPath);
        var after = reader.Get(playerPath);
        string? clubBefore = Text(Get(before?.Fields, "playerClub"));
        string? clubAfter = Text(Get(after?.Fields, "playerClub"));
        if (entered is not null)
        {
            Require(before is not null && after is not null && clubAfter == entered,
                $"Founding or joining the club '{entered}' also sets your 'playerClub' to it in the same commit.");
            long paid = Laurels(before!) - Laurels(after!);
            Require(paid == price, $"Founding or joining the club '{entered}' pays {price} laurels in the same commit (this one pays {paid}).");
            return;
        }

        if (before is null || after is null || clubAfter == clubBefore || clubAfter is null || clubAfter == StarterClub)
        {
            return;
        }

        // Back to a club that lists the player already (its founder, or a member who left): nothing to pay.
        var name = PlayerName(caller, reader);
        var club = reader.Get(DocumentPath.Document("clubs/" + clubAfter));
        bool listed = name is not null && Get(club?.Fields, "members") is { Kind: ValueKind.Array } members
            && members.Items.Any(m => m is { Kind: ValueKind.String } item && item.Text == name);
        Require(listed, $"A player moves to the club '{clubAfter}' only by founding or joining it.");
    }

    private static int Count(DocValue? array) => array is { Kind: ValueKind.Array } ? array.Items.Count : 0;

    private static string? Text(DocValue? value) => value is { Kind: ValueKind.String } ? value.Text : null;

    private static long Laurels(StoredDocument player) => Get(player.Fields, "laurels") is { Kind: ValueKind.Integer } l ? l.Integer : 0;
}
