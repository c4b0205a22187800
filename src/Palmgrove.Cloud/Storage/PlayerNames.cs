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
    private static readonly string NewName = Name.Replace("fields", "new.fields", StringComparison.Ordinal);
    private static readonly string Add =
        $"INSERT OR REPLACE INTO player_names(id, name, club) SELECT new.id, {NewName}, {Club.Replace("fields", "new.fields", StringComparison.Ordinal)} WHERE {NewName} IS NOT NULL;";

    private static readonly string Schema = $"""
        CREATE TABLE player_names(id TEXT PRIMARY KEY, name TEXT NOT NULL, club TEXT NOT NULL) WITHOUT ROWID;
        CREATE INDEX player_names_by_name ON player_names(name, id);
        CREATE INDEX player_names_by_club ON player_names(club, name, id);
        CREATE TRIGGER player_names_insert AFTER INSERT ON documents WHEN new.parent = 'players' BEGIN {Add} END;
        CREATE TRIGGER player_names_update AFTER UPDATE ON documents WHEN new.parent = 'players' BEGIN
            DELETE FROM player_names WHERE id = old.id; {Add} END;
        CREATE TRIGGER player_names_delete AFTER DELETE ON documents WHEN old.parent = 'players' BEGIN
            DELETE FROM player_names WHERE id = old.id; END;
        """;

    /// <summary>Makes the table and its triggers once, filling it from the player documents already stored.</summary>
    public static void Create(SqliteConnection connection)
    {
        using var exists = connection.CreateCommand();
        exists.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'player_names'";
        if ((long)exists.ExecuteScalar()! != 0)
        {
            return;
        }

        using var transaction = connection.BeginTransaction();
        using var create = connection.CreateCommand();
        create.Transaction = transaction;
        create.CommandText = Schema + $"INSERT INTO player_names(id, name, club) SELECT id, {Name}, {Club} FROM documents WHERE parent = 'players' AND {Name} IS NOT NULL;";
        create.ExecuteNonQuery();
        transaction.Commit();
    }
}
