using Palmgrove.Cloud.Documents;
using Palmgrove.Cloud.Values;
using static Palmgrove.Cloud.Rules.FieldChecks;

namespace Palmgrove.Cloud.Rules;

/// <summary>
/// Friend requests <c>players/{receiver}/friendRequests/{sender}</c> and friendships
/// <c>players/{owner}/friends/{friend}</c>. A friendship is made only by the player a request went to, while that
/// request stands, so nobody can put themself into another player's list (or another player into theirs) unasked.
/// </summary>
internal static class FriendRules
{
    private static readonly HashSet<string> FriendFields = ["friendName", "friendLevel", "friendClub", "friendUID"];

    /// <summary>
    /// Only the sender writes a request, once while it is pending, to another player who has a player document, with
    /// no fields; the receiver or the sender removes it.
    /// </summary>
    public static void CheckRequest(string caller, string receiver, string sender, StoredDocument? before, IReadOnlyDictionary<string, DocValue>? after, IDocumentReader reader)
    {
        if (after is null)
        {
            Require(caller == receiver || caller == sender, "Only its receiver or its sender may remove a friend request.");
            return;
        }

        Require(caller == sender, "A friend request is written only by its sender (the request's id is the sender's user id).");
        Require(sender != receiver, "A player can't send a friend request to itself.");
        Require(after.Count == 0, "A friend request has no fields.");
        Require(before is null, "A friend request to this player is already pending.");
        Require(reader.Get(DocumentPath.Document("players/" + receiver)) is not null, "There is no player to send the friend request to.");
    }

    /// <summary>
    /// The accepting player writes both lists of a pair while the other player's request to it stands (accepting
    /// writes both friend documents before removing the request); the entry's values, when given, are the friend's own.
    /// </summary>
    public static void CheckFriend(string caller, string owner, string friend, IReadOnlyDictionary<string, DocValue>? after, IDocumentReader reader)
    {
        if (after is null)
        {
            Require(caller == owner, "Only the list's owner removes a friend from it.");
            return;
        }

        Require(owner != friend, "A player can't be its own friend.");
        Require(caller == owner || caller == friend, "A player writes only its own friend list, or its own entry in the list of a player who asked it.");
        var other = caller == owner ? friend : owner;
        var request = DocumentPath.Document($"players/{caller}/friendRequests/{other}");
        Require(reader.Get(request) is not null, "There is no friend request to accept from this player.");

        OnlyFields(after, FriendFields, "A friend document");
        var uid = Get(after, "friendUID");
        Require(uid is null || (uid.Kind == ValueKind.String && uid.Text == friend), "'friendUID' must be the friend's user id (the document id).");
        Require(Get(after, "friendName") is not { } name || IsString(name, 100), "'friendName' must be a text.");
        Require(Get(after, "friendClub") is not { } club || IsString(club, 256), "'friendClub' must be a text.");
        Require(Get(after, "friendLevel") is not { } level || IsInteger(level), "'friendLevel' must be a whole number.");

        // The entry describes the friend: its name, level and club as the friend's own document holds them.
        var player = reader.Get(DocumentPath.Document("players/" + friend))?.Fields;
        foreach (var (field, source) in new[] { ("friendName", "playerName"), ("friendLevel", "playerLevel"), ("friendClub", "playerClub") })
        {
            if (Get(after, field) is { } value)
            {
                Require(Same(value, Get(player, source)), $"'{field}' must be the friend's own '{source}'.");
            }
        }
    }
}
