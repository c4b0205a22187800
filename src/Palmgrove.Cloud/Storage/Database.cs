using Microsoft.Data.Sqlite;

namespace Palmgrove.Cloud.Storage;

/// <summary>
/// The server's one SQLite file in WAL mode. Writes go through a single connection, one transaction per
/// request, serialised by a lock; a commit returns only after SQLite has made it durable (synchronous FULL by
/// default, so an acknowledged write survives the process being killed and the machine losing power).
/// Reads open pooled connections of their own and never wait for writers.
/// </summary>
internal sealed class Database : IDisposable
{
    private const string Schema = """
        CREATE TABLE IF NOT EXISTS meta(key TEXT PRIMARY KEY, value TEXT NOT NULL) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS documents(
            path TEXT PRIMARY KEY, parent TEXT NOT NULL, id TEXT NOT NULL, fields TEXT NOT NULL,
            version INTEGER NOT NULL, created INTEGER NOT NULL, updated INTEGER NOT NULL) WITHOUT ROWID;
        CREATE INDEX IF NOT EXISTS documents_by_parent ON documents(parent, id);
        CREATE TABLE IF NOT EXISTS accounts(
            uid TEXT PRIMARY KEY, anonymous INTEGER NOT NULL, email TEXT, provider_id TEXT, provider_subject TEXT,
            created INTEGER NOT NULL) WITHOUT ROWID;
        CREATE UNIQUE INDEX IF NOT EXISTS accounts_by_provider ON accounts(provider_id, provider_subject);
        CREATE TABLE IF NOT EXISTS refresh_tokens(hash TEXT PRIMARY KEY, uid TEXT NOT NULL, created INTEGER NOT NULL) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS files(
            path TEXT PRIMARY KEY, content BLOB NOT NULL, content_type TEXT NOT NULL, size INTEGER NOT NULL,
            owner TEXT, updated INTEGER NOT NULL) WITHOUT ROWID;
        """;

    private readonly string connectionString;
    private readonly SqliteConnection writer;
    private readonly SemaphoreSlim writeLock = new(1, 1);
    private long commitSequence;

    public Database(string folder, bool fullSync)
    {
        FilePath = Path.Combine(folder, "cloud.db");
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();

        writer = new SqliteConnection(connectionString);
        writer.Open();
        Execute(writer, "PRAGMA journal_mode=WAL;");
        Execute(writer, fullSync ? "PRAGMA synchronous=FULL;" : "PRAGMA synchronous=NORMAL;");
        Execute(writer, "PRAGMA foreign_keys=ON;");
        Execute(writer, Schema);
        commitSequence = long.Parse(ReadMeta(writer, null, "commit_sequence") ?? "0", System.Globalization.CultureInfo.InvariantCulture);
    }

    public string FilePath { get; }

    /// <summary>Opens a connection for reading; the caller disposes it.</summary>
    public SqliteConnection OpenReader()
    {
        var connection = new SqliteConnection(connectionString);
        connection.Open();
        return connection;
    }

    /// <summary>
    /// Runs <paramref name="work"/> inside one write transaction and commits it; any exception rolls it back.
    /// The work gets the next commit number (a version that every document it writes takes).
    /// </summary>
    public async Task<T> WriteAsync<T>(Func<SqliteConnection, SqliteTransaction, long, T> work, CancellationToken cancellation)
    {
        await writeLock.WaitAsync(cancellation).ConfigureAwait(false);
        try
        {
            using var transaction = writer.BeginTransaction(deferred: false);
            long next = commitSequence + 1;
            var result = work(writer, transaction, next);
            WriteMeta(writer, transaction, "commit_sequence", next.ToString(System.Globalization.CultureInfo.InvariantCulture));
            transaction.Commit();
            commitSequence = next;
            return result;
        }
        finally
        {
            writeLock.Release();
        }
    }

    public static string? ReadMeta(SqliteConnection connection, SqliteTransaction? transaction, string key)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = "SELECT value FROM meta WHERE key = $key";
        command.Parameters.AddWithValue("$key", key);
        return command.ExecuteScalar() as string;
    }

    public static void WriteMeta(SqliteConnection connection, SqliteTransaction transaction, string key, string value)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = "INSERT INTO meta(key, value) VALUES ($key, $value) ON CONFLICT(key) DO UPDATE SET value = excluded.value";
        command.Parameters.AddWithValue("$key", key);
        command.Parameters.AddWithValue("$value", value);
        command.ExecuteNonQuery();
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    public void Dispose()
    {
        // Only this server's pool: other servers in the same process keep theirs.
        SqliteConnection.ClearPool(writer);
        writer.Dispose();
        writeLock.Dispose();
    }
}
