/*
 * Checks the rank and scalar key columns that SQLite keeps beside the stored field text for
 * indexed fields. The first test records query answers from a fresh folder, closes the server,
 * strips the key columns, triggers and indexes straight from cloud.db, and starts a server on the
 * same folder again to compare. The second plants one row that carries no keys and reads back what
 * the trigger filled in. AllAsync follows page tokens to the end, so whole answers are compared
 * and not just first pages.
 */
using Microsoft.Data.Sqlite;
using Palmgrove.Cloud.Documents;

namespace Palmgrove.Cloud.Tests.Documents;

/// <summary>The key columns of the indexed fields, in a folder from before them and for rows written without them.</summary>
public sealed class IndexedKeysTests
{
    [Fact]
    public async Task AFolderFromBeforeTheKeyColumnsGetsThemFilledAndItsReadsAnswerAsBefore()
    {
        var folder = TestCloud.NewFolder();
        try
        {
            // Six planted clubs at two to a page need at least three pages, so this read also puts
            // the page tokens to work on the key columns, both before and after the upgrade.
            string ranking = """{"collection":"clubs","orderBy":"points","direction":"desc","pageSize":2}""";
            string members = """{"collection":"players","where":[{"field":"playerClub","op":"==","value":{"string":"c1"}}],"orderBy":"playerName"}""";
            List<string> rankingBefore, membersBefore;
            long stored;
            await using (var cloud = await TestCloud.StartAsync(folder: folder))
            {
                for (int i = 0; i < 6; i++)
                {
                    // Points come out as 0, 2, 4, 1, 2.5, 0 for k0 to k5: the double has to sort
                    // between the integers 2 and 4, and k0 and k5 tie at 0.
                    await cloud.Server.PutDocumentAsync($"clubs/k{i}", $$"""{"clubName":{{V.Str("Club " + i)}},"points":{{(i == 4 ? V.Dbl(2.5) : V.Int(i * 7 % 5))}} }""");
                    // Names run against the ids (p0 is n5, p5 is n0), so an answer in id order
                    // can't pass for one in name order.
                    await cloud.Server.PutDocumentAsync($"players/p{i}", $$"""{"playerName":{{V.Str("n" + (5 - i))}},"playerClub":{{V.Str("c" + (i % 2))}} }""");
                }

                var reader = await cloud.SignUpAsync();
                rankingBefore = await AllAsync(cloud, reader.IdToken, ranking);
                membersBefore = await AllAsync(cloud, reader.IdToken, members);
                // A descending read turns the tie-break around too, which puts k5 before k0 at 0
                // points.
                Assert.Equal(["k2", "k4", "k1", "k3", "k5", "k0"], rankingBefore);
                Assert.Equal(["p5", "p3", "p1"], membersBefore);
            }

            // As an older server left it: no key columns or their triggers, and indexes over the stored text.
            using (var connection = new SqliteConnection($"Data Source={Path.Combine(folder, "cloud.db")};Pooling=False"))
            {
                connection.Open();
                using var command = connection.CreateCommand();
                command.CommandText = "SELECT count(*) FROM documents";
                stored = (long)command.ExecuteScalar()!;
                // The order matters: SQLite refuses to drop a column that an index or a trigger
                // still refers to, so those go before the columns do.
                command.CommandText = """
                    DROP TRIGGER documents_keys_insert; DROP TRIGGER documents_keys_update;
                    DROP TRIGGER player_names_insert; DROP TRIGGER player_names_update; DROP TRIGGER player_names_delete;
                    DROP INDEX documents_players_playerName; DROP INDEX documents_players_playerClub; DROP INDEX documents_players_playerClub_playerName;
                    DROP INDEX documents_clubs_points; DROP INDEX documents_clubs_clubName;
                    ALTER TABLE documents DROP COLUMN key0_rank; ALTER TABLE documents DROP COLUMN key0_scalar;
                    ALTER TABLE documents DROP COLUMN key1_rank; ALTER TABLE documents DROP COLUMN key1_scalar; ALTER TABLE documents DROP COLUMN keyed;
                    CREATE INDEX documents_clubs_points ON documents(parent, (CASE WHEN json_valid(fields) THEN fields -> '$."points"' END), id) WHERE parent = 'clubs';
                    CREATE TRIGGER player_names_update AFTER UPDATE ON documents
                        WHEN new.parent = 'players' AND (old.fields ->> '$.playerName.string') IS NOT (new.fields ->> '$.playerName.string') BEGIN
                        DELETE FROM player_names WHERE id = old.id;
                        INSERT INTO player_names(id, name, club) SELECT new.id, new.fields ->> '$.playerName.string', ''; END;
                    """;
                command.ExecuteNonQuery();
            }

            await using (var cloud = await TestCloud.StartAsync(folder: folder))
            {
                var reader = await cloud.SignUpAsync();
                Assert.Equal(rankingBefore, await AllAsync(cloud, reader.IdToken, ranking));
                Assert.Equal(membersBefore, await AllAsync(cloud, reader.IdToken, members));
                // Moves k0 from last to first, which shows that an update after the upgrade
                // refreshes its keys as well as its text.
                await cloud.Server.PutDocumentAsync("clubs/k0", """{"clubName":{"string":"Club 0"},"points":{"integer":9}}""");
                Assert.Equal("k0", (await AllAsync(cloud, reader.IdToken, ranking))[0]);

                using var connection = new SqliteConnection($"Data Source={Path.Combine(folder, "cloud.db")};Pooling=False");
                connection.Open();
                using var command = connection.CreateCommand();
                // The index planted above has the name of a current one, so finding it by name
                // proves nothing. Only its SQL text tells whether the old definition was replaced.
                command.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'index' AND sql LIKE '%json_valid%'";
                Assert.Equal(0L, command.ExecuteScalar());
                command.CommandText = "SELECT count(*) FROM documents";
                Assert.Equal(stored, command.ExecuteScalar());
            }
        }
        finally
        {
            TestCloud.DeleteFolder(folder);
        }
    }

    // A row written without its keys (by seeding, a hand or an older server) is keyed by the trigger, in place.
    [Fact]
    public async Task ARowWrittenWithoutItsKeysIsKeyedFromItsText()
    {
        await using var cloud = await TestCloud.StartAsync();
        cloud.Plant("clubs/planted", """{"clubName":{"string":"Planted"},"points":{"double":4.5}}""");
        using var connection = new SqliteConnection($"Data Source={Path.Combine(cloud.Folder, "cloud.db")};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        var (rank, scalar) = QuerySql.IndexedKey("clubs", "points");
        var (nameRank, name) = QuerySql.IndexedKey("clubs", "clubName");
        // The expressions come from QuerySql.IndexedKey, the same source the paging tests use for
        // the index columns. The last column compares keyed with the row's version, giving 1 when
        // the keys belong to the text now stored.
        command.CommandText = $"SELECT {rank}, {scalar}, {nameRank}, {name}, keyed = version FROM documents WHERE path = 'clubs/planted'";
        using var row = command.ExecuteReader();
        Assert.True(row.Read());
        // The double 4.5 is held under rank 2 and the string under rank 4, each with its plain
        // value as the scalar.
        Assert.Equal((2L, 4.5, 4L, "Planted", 1L), (row.GetInt64(0), row.GetDouble(1), row.GetInt64(2), row.GetString(3), row.GetInt64(4)));
    }

    /// <summary>
    /// Returns the planted ids of all pages in the order served. The query must be a JSON object
    /// with at least one property, since later pages reuse its text.
    /// </summary>
    private static async Task<List<string>> AllAsync(TestCloud cloud, string token, string query)
    {
        var ids = new List<string>();
        string? next = null;
        do
        {
            // Cuts off the closing brace, then adds the token as a last property and closes the
            // object again.
            var body = next is null ? query : query[..^1] + $",\"pageToken\":\"{next}\"}}";
            var page = await cloud.QueryAsync(token, body);
            Assert.True(page.Status == 200, page.ToString());
            // Only the rows planted here: the folder holds the seeded documents too.
            ids.AddRange(page.Ids.Where(id => id.Length == 2));
            next = page.Body.TryGetProperty("nextPageToken", out var token2) ? token2.GetString() : null;
        }
        while (next is not null);
        return ids;
    }
}
