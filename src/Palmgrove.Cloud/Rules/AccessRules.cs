using System.Text.RegularExpressions;
using Palmgrove.Cloud.Documents;
using Palmgrove.Cloud.Http;
using Palmgrove.Cloud.Values;

namespace Palmgrove.Cloud.Rules;

/// <summary>
/// Who may read and write what. Players read any player document and write only their own; friend requests
/// are written by their sender and read and removed by their receiver; friendships are written while a request
/// stands; clubs are founded create-only and change only the ways the game changes them; <c>config</c> and
/// <c>items</c> are read-only (and readable before sign-in, for the version gate). Everything else is refused.
/// </summary>
internal static partial class AccessRules
{
    /// <summary>Checks a single-document read.</summary>
    public static void CheckRead(string? caller, DocumentPath document)
    {
        var s = document.Segments;
        switch (s.Count)
        {
            case 2 when s[0] is "config" or "items":
                return;
            case 2 when s[0] is "players" or "clubs":
                RequireSignedIn(caller);
                return;
            case 4 when s[0] == "players" && s[2] is "friendRequests" or "friends":
                RequireSignedIn(caller);
                if (caller != s[1] && caller != s[3])
                {
                    throw CloudException.Denied($"Only the two players it names may read '{document}'.");
                }

                return;
            default:
                throw Unknown(document);
        }
    }

    /// <summary>Checks a collection read or query.</summary>
    public static void CheckList(string? caller, DocumentPath collection)
    {
        var s = collection.Segments;
        switch (s.Count)
        {
            case 1 when s[0] is "config" or "items":
                return;
            case 1 when s[0] is "players" or "clubs":
                RequireSignedIn(caller);
                return;
            case 3 when s[0] == "players" && s[2] is "friendRequests" or "friends":
                RequireSignedIn(caller);
                if (caller != s[1])
                {
                    throw CloudException.Denied($"Only player {s[1]} may list '{collection}'.");
                }

                return;
            default:
                throw Unknown(collection);
        }
    }

    /// <summary>Checks one write of a commit, given the document before and after it (null when absent).</summary>
    public static void CheckWrite(string? caller, DocumentWrite write, StoredDocument? before, IReadOnlyDictionary<string, DocValue>? after, IDocumentReader reader)
    {
        var uid = RequireSignedIn(caller);
        var s = write.Path.Segments;
        switch (s.Count)
        {
            case 2 when s[0] is "config" or "items":
                throw CloudException.Denied($"'{write.Path}' is read-only.");
            case 2 when s[0] == "players":
                PlayerRules.Check(uid, s[1], write, before?.Fields, after, reader);
                return;
            case 2 when s[0] == "clubs":
                ClubRules.Check(uid, s[1], write, before?.Fields, after, reader);
                return;
            case 4 when s[0] == "players" && s[2] == "friendRequests":
                FriendRules.CheckRequest(uid, receiver: s[1], sender: s[3], before, after, reader);
                return;
            case 4 when s[0] == "players" && s[2] == "friends":
                FriendRules.CheckFriend(uid, owner: s[1], friend: s[3], after, reader);
                return;
            default:
                throw Unknown(write.Path);
        }
    }

    /// <summary>Checks a commit as a whole once its writes are applied: what one write pays for, another must carry.</summary>
    public static void CheckCommit(string? caller, CommitRequest request, IDocumentReader reader)
    {
        if (caller is not null && request.Writes.Count > 0)
        {
            ClubRules.CheckCommit(caller, request, reader);
        }
    }

    /// <summary>
    /// Checks an upload to the file store: only scarf pictures, for a club not yet founded or by its owner. Returns
    /// whether the club is founded; until it is, the scarf stays its first uploader's (the file store keeps that).
    /// </summary>
    public static bool CheckUpload(string? caller, string path, IDocumentReader reader)
    {
        var uid = RequireSignedIn(caller);
        var match = ScarfPath().Match(path);
        if (!match.Success)
        {
            throw CloudException.Denied("Uploads go only to 'scarves/scarf_{club id}.png', the club id made of a-z, 0-9 and '_'.");
        }

        var club = reader.Get(DocumentPath.Document("clubs/" + match.Groups[1].Value));
        if (club is not null && !(club.Fields.TryGetValue("ownerId", out var owner) && owner.Kind == ValueKind.String && owner.Text == uid))
        {
            throw CloudException.Denied("Only the club's owner may replace its scarf.");
        }

        return club is not null;
    }

    public static bool IsClubId(string id) => ClubId().IsMatch(id);

    internal static string RequireSignedIn(string? caller) =>
        caller ?? throw CloudException.Unauthenticated("Sign in first: send 'Authorization: Bearer <id token>'.");

    private static CloudException Unknown(DocumentPath path) => CloudException.Denied($"No player may reach '{path}'.");

    [GeneratedRegex("^[a-z0-9_]{1,64}$")]
    private static partial Regex ClubId();

    [GeneratedRegex("^scarves/scarf_([a-z0-9_]{1,64})\\.png$")]
    private static partial Regex ScarfPath();
}
