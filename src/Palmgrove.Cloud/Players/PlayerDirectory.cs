using Microsoft.Data.Sqlite;
using Palmgrove.Cloud.Documents;
using Palmgrove.Cloud.Storage;
using Palmgrove.Cloud.Values;

namespace Palmgrove.Cloud.Players;

/// <summary>
/// Searches the players by name, or by the name of their club, in name order and a page at a time. Names are read
/// off the covering indexes of <see cref="PlayerNames"/> (not out of the documents), every club is looked at, and
/// only the players found are read whole, for their level and club. The caller's own player is left out.
/// </summary>
internal sealed class PlayerDirectory(Database database, DocumentStore store)
{
    private const long TextRank = 4;

    private static readonly (string Rank, string Scalar) ClubName = QuerySql.IndexedKey("clubs", "clubName");

    // A statement a word count, the words' patterns bound one by one, up to this many; past it they come as one JSON list.
    private const int InlineWords = 8;

    private static readonly string[] NamesFrom = [.. Enumerable.Range(0, InlineWords + 1).Select(n => $"""
        SELECT id, name FROM player_names WHERE (name, id) > ($name, $id)
        AND ({(n == InlineWords
            ? "EXISTS (SELECT 1 FROM json_each($patterns) WHERE name LIKE value ESCAPE '\\')"
            : string.Join(" OR ", Enumerable.Range(0, n).Select(i => $"name LIKE $p{i} ESCAPE '\\'")))}) ORDER BY name, id
        """)];

    private static readonly string ClubNames = $"SELECT id, {ClubName.Scalar} FROM documents WHERE parent = 'clubs' AND {ClubName.Rank} = {TextRank}";

    private const string MembersFrom = """
        SELECT id, name FROM player_names WHERE club IN (SELECT value FROM json_each($clubs)) AND (name, id) > ($name, $id)
        ORDER BY name, id
        """;

    /// <summary>The players whose name holds one of the words, after <paramref name="after"/>, at most <paramref name="pageSize"/>.</summary>
    public SearchPage ByName(string caller, SearchKeywords words, int pageSize, PageToken? after)
    {
        if (words.IsEmpty)
        {
            return new SearchPage([], null);
        }

        using var connection = database.OpenReader();
        var patterns = words.LikePatterns;
        var command = connection.Prepared(NamesFrom[Math.Min(patterns.Count, InlineWords)]);
        if (patterns.Count >= InlineWords)
        {
            command.Parameters.AddWithValue("$patterns", System.Text.Json.JsonSerializer.Serialize(patterns));
        }
        else
        {
            for (int i = 0; i < patterns.Count; i++)
            {
                command.Parameters.AddWithValue("$p" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), patterns[i]);
            }
        }

        Start(command, after);
        return Collect(command, caller, pageSize, after, words.Matches);
    }

    /// <summary>The members of every club whose name holds one of the words, in name order.</summary>
    public SearchPage ByClubName(string caller, SearchKeywords words, int pageSize, PageToken? after)
    {
        if (words.IsEmpty)
        {
            return new SearchPage([], null);
        }

        var clubs = new List<string>();
        using var connection = database.OpenReader();
        using (var reader = connection.Prepared(ClubNames).ExecuteReader())
        {
            while (reader.Read())
            {
                if (words.Matches(reader.GetString(1)))
                {
                    clubs.Add(reader.GetString(0));
                }
            }
        }

        if (clubs.Count == 0)
        {
            return new SearchPage([], null);
        }

        var command = connection.Prepared(MembersFrom);
        command.Parameters.AddWithValue("$clubs", System.Text.Json.JsonSerializer.Serialize(clubs));
        Start(command, after);
        return Collect(command, caller, pageSize, after, _ => true);
    }

    private static void Start(SqliteCommand command, PageToken? after)
    {
        // The first page starts after the smallest key there is: the empty name with the empty id.
        command.Parameters.AddWithValue("$name", after?.Key?.Scalar as string ?? "");
        command.Parameters.AddWithValue("$id", after?.Id ?? "");
    }

    private SearchPage Collect(SqliteCommand command, string caller, int pageSize, PageToken? after, Func<string, bool> matches)
    {
        var found = new List<(string Id, string Name)>();
        bool more = false;
        using (var reader = command.ExecuteReader())
        {
            while (reader.Read())
            {
                string id = reader.GetString(0), name = reader.GetString(1);
                if (id == caller || name.Length == 0 || !matches(name))
                {
                    continue;
                }

                if (found.Count == pageSize)
                {
                    more = true;
                    break;
                }

                found.Add((id, name));
            }
        }

        var players = found.Select(f => Describe(f.Id, f.Name)).ToList();
        var next = more ? new PageToken((after?.Delivered ?? 0) + found.Count, new SortKey(TextRank, found[^1].Name), found[^1].Id) : null;
        return new SearchPage(players, next);
    }

    // A level or club of the wrong kind, or none, reads as the new player's: level 1, no club.
    private PlayerListing Describe(string id, string name)
    {
        var fields = store.Get(DocumentPath.Document("players/" + id))?.Fields;
        long level = fields is not null && fields.TryGetValue("playerLevel", out var l) && l.Kind == ValueKind.Integer ? l.Integer : 1;
        string club = fields is not null && fields.TryGetValue("playerClub", out var c) && c.Kind == ValueKind.String ? c.Text : "";
        return new PlayerListing(id, name, level, club);
    }
}

/// <summary>One page of a player search and where the next starts (null when none follows).</summary>
internal sealed record SearchPage(IReadOnlyList<PlayerListing> Players, PageToken? Next);
