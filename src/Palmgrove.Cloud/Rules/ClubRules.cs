using Palmgrove.Cloud.Documents;
using Palmgrove.Cloud.Values;
using static Palmgrove.Cloud.Rules.FieldChecks;

namespace Palmgrove.Cloud.Rules;

/// <summary>
/// Club documents <c>clubs/{id}</c>. Founded create-only, owned by the founder, stamped with the server's time, with
/// zero counters and the founder's player name as the only member, in the commit that pays the founding cost and
/// moves the founder in. Afterwards: members grow only by the caller's own name, once, in the commit that pays the
/// club's join price and moves the player in; points and matchesPlayed move only by increments from a player of the
/// club, by at most one race's credit a commit; absent counters may be filled with 0; nothing else changes and
/// nobody deletes a club.
/// </summary>
internal static partial class ClubRules
{
    /// <summary>The most points one race credits: the first prize is drawn from 20 to 30.</summary>
    public const long MaxRacePoints = 30;

    private static readonly HashSet<string> Fields = ["clubName", "scarfImageUrl", "ownerId", "points", "ranking", "matchesPlayed", "createdAt", "members"];
    private static readonly string[] Counters = ["points", "ranking", "matchesPlayed"];

    public static void Check(string caller, string id, DocumentWrite write, IReadOnlyDictionary<string, DocValue>? before, IReadOnlyDictionary<string, DocValue>? after, IDocumentReader reader)
    {
        Require(after is not null, "Clubs are never deleted.");
        OnlyFields(after!, Fields, "A club document");
        if (before is null)
        {
            CheckFounding(caller, id, write, after!, reader);
        }
        else
        {
            CheckChange(caller, id, write, before, after!, reader);
        }
    }

    private static void CheckFounding(string caller, string id, DocumentWrite write, IReadOnlyDictionary<string, DocValue> after, IDocumentReader reader)
    {
        Require(AccessRules.IsClubId(id), "A club id is 1 to 64 characters of a-z, 0-9 and '_'.");
        Require(Get(after, "ownerId") is { Kind: ValueKind.String } owner && owner.Text == caller, "A new club's 'ownerId' must be the founder's user id.");
        foreach (var counter in Counters)
        {
            Require(Get(after, counter) is { Kind: ValueKind.Integer, Integer: 0 }, $"A new club's '{counter}' must be 0.");
        }

        var name = Get(after, "clubName");
        Require(name is not null && IsString(name, 100) && name.Text.Trim().Length > 0, "A new club needs a 'clubName' text.");
        // Names are shown on every player's screens, which read tags in angle brackets.
        Require(!name!.Text.Any(c => char.IsControl(c) || char.GetUnicodeCategory(c) == System.Globalization.UnicodeCategory.Format) && name.Text.IndexOfAny(['<', '>']) < 0,
            "A club's name has no control characters and no '<' or '>'.");
        Require(Get(after, "scarfImageUrl") is not { } url || IsString(url, 2048), "'scarfImageUrl' must be a text.");
        Require(write.TransformOf("createdAt") is { Kind: TransformKind.ServerTimestamp }, "A new club's 'createdAt' must be the server's time.");
        var founder = PlayerName(caller, reader);
        Require(founder is not null, "Found a club only after your player document has a name.");
        Require(Get(after, "members") is { Kind: ValueKind.Array } members && members.Items.Count == 1 && members.Items[0] is { Kind: ValueKind.String } only && only.Text == founder,
            "A new club's 'members' must hold exactly the founder's player name.");
    }

    private static void CheckChange(string caller, string id, DocumentWrite write, IReadOnlyDictionary<string, DocValue> before, IReadOnlyDictionary<string, DocValue> after, IDocumentReader reader)
    {
        foreach (var field in Fields)
        {
            var old = Get(before, field);
            var now = Get(after, field);
            if (Same(old, now))
            {
                continue;
            }

            switch (field)
            {
                case "members":
                    CheckMembers(caller, old, now, reader);
                    break;
                case "points" or "matchesPlayed":
                    if (!(old is null && now is { Kind: ValueKind.Integer, Integer: 0 }))
                    {
                        CheckCredit(caller, id, field, write, old, now, reader);
                    }

                    break;
                case "ranking":
                    Require(old is null && now is { Kind: ValueKind.Integer, Integer: 0 }, "A club's 'ranking' can only be filled with 0 when absent.");
                    break;
                default:
                    throw Http.CloudException.Denied($"A club's '{field}' never changes; a club id that is taken can't be founded again.");
            }
        }
    }

    // The counter's new value is checked, not the shape of the write: a field given both as an increment and as a
    // plain value, or an increment on top of a replaced document, changes the result and is refused here.
    private static void CheckCredit(string caller, string id, string field, DocumentWrite write, DocValue? old, DocValue? now, IDocumentReader reader)
    {
        long most = field == "points" ? MaxRacePoints : 1;
        bool credited = write.TransformOf(field) is { Kind: TransformKind.Increment, Operand: { Kind: ValueKind.Integer, Integer: >= 0 } amount }
            && amount.Integer <= most
            && (old is null || old.Kind == ValueKind.Integer)
            && now is { Kind: ValueKind.Integer }
            && now.Integer == (old?.Integer ?? 0) + amount.Integer;
        Require(credited, $"A club's '{field}' changes only by an increment of 0 to {most} (one race's credit), or is filled with 0 when absent.");
        Require(Get(Player(caller, reader)?.Fields, "playerClub") is { Kind: ValueKind.String } club && club.Text == id,
            $"Only a player whose 'playerClub' is '{id}' credits the club's '{field}'.");
        var committed = Get(reader.GetCommitted(DocumentPath.Document("clubs/" + id))?.Fields, field);
        Require(now!.Integer - (committed is { Kind: ValueKind.Integer } ? committed.Integer : 0) <= most,
            $"One commit credits a club's '{field}' by at most {most} (one race's credit).");
    }

    private static void CheckMembers(string caller, DocValue? old, DocValue? now, IDocumentReader reader)
    {
        var name = PlayerName(caller, reader);
        var oldItems = old is { Kind: ValueKind.Array } ? old.Items : [];
        bool grewByOwnName = name is not null
            && now is { Kind: ValueKind.Array }
            && now.Items.Count == oldItems.Count + 1
            && oldItems.Select((item, i) => ValueOrder.AreEqual(item, now.Items[i])).All(x => x)
            && now.Items[^1] is { Kind: ValueKind.String } added && added.Text == name;
        Require(grewByOwnName, "A club's members grow only by the joining player's own name.");
        Require(!oldItems.Any(item => item is { Kind: ValueKind.String } listed && listed.Text == name), "A player's name is listed in a club's members once.");
    }

    private static StoredDocument? Player(string uid, IDocumentReader reader) => reader.Get(DocumentPath.Document("players/" + uid));

    private static string? PlayerName(string uid, IDocumentReader reader) =>
        Get(Player(uid, reader)?.Fields, "playerName") is { Kind: ValueKind.String } name && name.Text.Length > 0 ? name.Text : null;
}
