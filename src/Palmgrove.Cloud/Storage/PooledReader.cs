using Microsoft.Data.Sqlite;

namespace Palmgrove.Cloud.Storage;

/// <summary>A read connection lent by <see cref="Database.OpenReader"/>; disposing it gives it back.</summary>
internal sealed class PooledReader(PreparedStatements statements, Action<PreparedStatements> giveBack) : IDisposable
{
    private PreparedStatements? lent = statements;

    public SqliteConnection Connection => Statements.Connection;

    /// <summary>The connection's prepared command for <paramref name="sql"/>; don't dispose it.</summary>
    public SqliteCommand Prepared(string sql) => Statements.For(sql);

    private PreparedStatements Statements => lent ?? throw new ObjectDisposedException(nameof(PooledReader));

    public void Dispose()
    {
        var statements = Interlocked.Exchange(ref lent, null);
        if (statements is not null)
        {
            giveBack(statements);
        }
    }
}
