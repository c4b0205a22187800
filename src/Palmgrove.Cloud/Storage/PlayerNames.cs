using Microsoft.Data.Sqlite;
using Palmgrove.Cloud.Documents;

namespace Palmgrove.Cloud.Storage;

/// <summary>
/// The players' names and clubs beside their documents, for the player search: a row per player document whose
/// <c>playerName</c> is a text, kept by triggers on every write of <c>players/*</c> (whoever writes the table), with
/// covering indexes by name and by club, so a search walks short index entries rather than the documents. The
/// triggers read the documents' key columns (<see cref="IndexedKeys"/>), not their stored text.
/// </summary>
internal static class PlayerNames
{
    private const long TextRank = 4;
    private static readonly (string Rank, string Scalar) NameKey = QuerySql.IndexedKey("players", "playerName");
    private static readonly (string Rank, string Scalar) ClubKey = QuerySql.IndexedKey("players", "playerClub");

    // A row (`new`, `old` or none) whose keys are being looked at.
    private static string Name(string row) => $"(CASE WHEN {row}{NameKey.Rank} = {TextRank} THEN {row}{NameKey.Scalar} END)";

    private static string Club(string row) => $"coalesce(CASE WHEN {row}{ClubKey.Rank} = {TextRank} THEN {row}{ClubKey.Scalar} END, '')";

    private static readonly string Add =
        $"INSERT OR REPLACE INTO player_names(id, name, club) SELECT new.id, {Name("new.")}, {Club("new.")} WHERE {Name("new.")} IS NOT NULL;";

    // Most writes of a player document leave its name and club as they were (a race's laurels, a purchase), and
    // the row then stays: rewriting it put three more pages into every commit's sync for nothing. A row keyed by
    // its trigger after it was written is updated again, and then seen here.
    private static readonly string Triggers = $"""
        DROP TRIGGER IF EXISTS player_names_insert;
        DROP TRIGGER IF EXISTS player_names_update;
        DROP TRIGGER IF EXISTS player_names_delete;
        CREATE TRIGGER player_names_insert AFTER INSERT ON documents WHEN new.parent = 'players' BEGIN {Add} END;
        CREATE TRIGGER player_names_update AFTER UPDATE ON documents
            WHEN new.parent = 'players' AND ({Name("old.")} IS NOT {Name("new.")} OR {Club("old.")} IS NOT {Club("new.")}) BEGIN
            DELETE FROM player_names WHERE id = old.id; {Add} END;
        CREATE TRIGGER player_names_delete AFTER DELETE ON documents WHEN old.parent = 'players' BEGIN
            DELETE FROM player_names WHERE id = old.id; END;
        """;

    private const string Schema = """
        CREATE TABLE player_names(id TEXT PRIMARY KEY, name TEXT NOT NULL, club TEXT NOT NULL) WITHOUT ROWID;
        CREATE INDEX player_names_by_name ON player_names(name, id);
        CREATE INDEX player_names_by_club ON player_names(club, name, id);
        """;

    /// <summary>
    /// Makes the table once, filling it from the player documents already stored; the triggers are made anew on
    /// every start, so a folder keeps the ones this version writes by. Runs after the key columns are there.
    /// </summary>
    public static void Create(SqliteConnection connection)
    {
        using var exists = connection.CreateCommand();
        exists.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'player_names'";
        bool made = (long)exists.ExecuteScalar()! != 0;

        using var transaction = connection.BeginTransaction();
        using var create = connection.CreateCommand();
        create.Transaction = transaction;
        create.CommandText = (made ? "" : Schema + $"INSERT INTO player_names(id, name, club) SELECT id, {Name("")}, {Club("")} FROM documents WHERE parent = 'players' AND {Name("")} IS NOT NULL;") + Triggers;
        create.ExecuteNonQuery();
        transaction.Commit();
    }
}
