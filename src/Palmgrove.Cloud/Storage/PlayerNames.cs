using Microsoft.Data.Sqlite;

namespace Palmgrove.Cloud.Storage;

/// <summary>
/// The players' names and clubs beside their documents, for the player search: a row per player document whose
/// <c>playerName</c> is a text, kept by triggers on every write of <c>players/*</c> (whoever writes the table), with
/// covering indexes by name and by club, so a search walks short index entries rather than the documents.
/// </summary>
internal static class PlayerNames
{
    private const string Name = "(CASE WHEN json_valid(fields) THEN fields ->> '$.\"playerName\".\"string\"' END)";
    private const string Club = "coalesce(CASE WHEN json_valid(fields) THEN fields ->> '$.\"playerClub\".\"string\"' END, '')";
    private static readonly string NewName = Of("new", Name);
    private static readonly string Add =
        $"INSERT OR REPLACE INTO player_names(id, name, club) SELECT new.id, {NewName}, {Of("new", Club)} WHERE {NewName} IS NOT NULL;";

    // Most writes of a player document leave its name and club as they were (a race's laurels, a purchase), and
    // the row then stays: rewriting it put three more pages into every commit's sync for nothing.
    private static readonly string Update = $"""
        DROP TRIGGER IF EXISTS player_names_update;
        CREATE TRIGGER player_names_update AFTER UPDATE ON documents
            WHEN new.parent = 'players' AND ({Of("old", Name)} IS NOT {NewName} OR {Of("old", Club)} IS NOT {Of("new", Club)}) BEGIN
            DELETE FROM player_names WHERE id = old.id; {Add} END;
        """;

    private static readonly string Schema = $"""
        CREATE TABLE player_names(id TEXT PRIMARY KEY, name TEXT NOT NULL, club TEXT NOT NULL) WITHOUT ROWID;
        CREATE INDEX player_names_by_name ON player_names(name, id);
        CREATE INDEX player_names_by_club ON player_names(club, name, id);
        CREATE TRIGGER player_names_insert AFTER INSERT ON documents WHEN new.parent = 'players' BEGIN {Add} END;
        CREATE TRIGGER player_names_delete AFTER DELETE ON documents WHEN old.parent = 'players' BEGIN
            DELETE FROM player_names WHERE id = old.id; END;
        """;

    /// <summary>
    /// Makes the table and its triggers once, filling it from the player documents already stored; the update
    /// trigger is made anew on every start, so a folder keeps the one this version writes by.
    /// </summary>
    public static void Create(SqliteConnection connection)
    {
        using var exists = connection.CreateCommand();
        exists.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'player_names'";
        bool made = (long)exists.ExecuteScalar()! != 0;

        using var transaction = connection.BeginTransaction();
        using var create = connection.CreateCommand();
        create.Transaction = transaction;
        create.CommandText = (made ? "" : Schema + $"INSERT INTO player_names(id, name, club) SELECT id, {Name}, {Club} FROM documents WHERE parent = 'players' AND {Name} IS NOT NULL;") + Update;
        create.ExecuteNonQuery();
        transaction.Commit();
    }

    private static string Of(string row, string expression) => expression.Replace("fields", row + ".fields", StringComparison.Ordinal);
}
