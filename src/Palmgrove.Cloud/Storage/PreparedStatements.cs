using Microsoft.Data.Sqlite;

namespace Palmgrove.Cloud.Storage;

/// <summary>
/// The statements one open connection has prepared, by SQL text. Parsing and planning a statement costs about as
/// much as running the small ones the server runs per request, so the hot ones are prepared once per connection and
/// reused with fresh parameters. Not thread-safe: one connection is used by one caller at a time.
/// </summary>
internal sealed class PreparedStatements(SqliteConnection connection) : IDisposable
{
    private readonly Dictionary<string, SqliteCommand> commands = new(StringComparer.Ordinal);

    public SqliteConnection Connection => connection;

    /// <summary>The prepared command for <paramref name="sql"/>, its parameters cleared; don't dispose it.</summary>
    public SqliteCommand For(string sql, SqliteTransaction? transaction = null)
    {
        if (!commands.TryGetValue(sql, out var command))
        {
            if (commands.Count >= MaxStatements)
            {
                // Queries come in as many shapes as callers make filters: past this many, start again rather than
                // let one connection hold every shape it was ever asked.
                Clear();
            }

            command = connection.CreateCommand();
            command.CommandText = sql;
            command.Transaction = transaction;
            command.Prepare();
            commands.Add(sql, command);
        }

        command.Transaction = transaction;
        command.Parameters.Clear();
        return command;
    }

    public void Dispose()
    {
        Clear();
        connection.Dispose();
    }

    private void Clear()
    {
        foreach (var command in commands.Values)
        {
            command.Dispose();
        }

        commands.Clear();
    }

    private const int MaxStatements = 128;
}
