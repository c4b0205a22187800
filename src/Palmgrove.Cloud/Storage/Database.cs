using Microsoft.Data.Sqlite;

namespace Palmgrove.Cloud.Storage;

/// <summary>
/// The server's one SQLite file in WAL mode. Writes go through a single connection, serialised, with writes
/// that arrive together committed as one group; a write returns only after SQLite has made it durable (synchronous FULL by
/// default, so an acknowledged write survives the process being killed and the machine losing power).
/// Reads open pooled connections of their own and never wait for writers.
/// </summary>
internal sealed partial class Database : IDisposable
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

    private const int MaxIdleReaders = 64;
    private const string SaveOne = "SAVEPOINT one_write;";
    private const string ReleaseOne = "RELEASE one_write;";
    private const string PutMeta = "INSERT INTO meta(key, value) VALUES ($key, $value) ON CONFLICT(key) DO UPDATE SET value = excluded.value";

    private readonly string connectionString;
    private readonly SqliteConnection writer;
    private readonly PreparedStatements writerStatements;
    // A stack, not a bag: a bag keeps a list per thread and takes locks to steal from another's, and requests
    // continue on whichever thread is free, so nearly every lease stole (and counting a bag locks every list).
    // The last connection given back is the next lent, its page cache still warm.
    private readonly System.Collections.Concurrent.ConcurrentStack<PreparedStatements> idleReaders = new();
    private int idleCount;
    private int disposed;
    private readonly SemaphoreSlim wake = new(0);
    private readonly Thread writeThread;
    private long commitSequence;

    // SQLite counts every allocation under one process-wide lock unless told not to; the JSON functions of the
    // indexed queries allocate for every row they look at, so readers on many threads queued behind each other
    // there. Only takes effect before SQLite's first connection in the process.
    static Database()
    {
        SQLitePCL.Batteries_V2.Init();
        _ = SQLitePCL.raw.sqlite3_config(SQLitePCL.raw.SQLITE_CONFIG_MEMSTATUS, 0);
    }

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
        writerStatements = new PreparedStatements(writer);
        Execute(writer, "PRAGMA journal_mode=WAL;");
        Execute(writer, fullSync ? "PRAGMA synchronous=FULL;" : "PRAGMA synchronous=NORMAL;");
        Execute(writer, "PRAGMA foreign_keys=ON;");
        Execute(writer, Schema);
        AddColumn(writer, "documents", "checked", "TEXT");
        Documents.IndexedKeys.Create(writer);
        PlayerNames.Create(writer);
        commitSequence = long.Parse(ReadMeta(writer, null, "commit_sequence") ?? "0", System.Globalization.CultureInfo.InvariantCulture);
        writeThread = new Thread(WriteLoop) { IsBackground = true, Name = "Palmgrove cloud writer" };
        writeThread.Start();
    }

    public string FilePath { get; }

    /// <summary>
    /// Lends a connection for reading; the caller disposes the lease. Connections stay open between leases so
    /// their prepared statements are kept (a statement runs in its own read transaction, so a kept connection
    /// still sees every commit).
    /// </summary>
    public PooledReader OpenReader()
    {
        if (idleReaders.TryPop(out var statements))
        {
            Interlocked.Decrement(ref idleCount);
        }
        else
        {
            var connection = new SqliteConnection(connectionString);
            connection.Open();
            statements = new PreparedStatements(connection);
        }

        return new PooledReader(statements, GiveBack);
    }

    private void GiveBack(PreparedStatements statements)
    {
        if (Volatile.Read(ref disposed) != 0)
        {
            statements.Dispose();
            return;
        }

        if (Interlocked.Increment(ref idleCount) > MaxIdleReaders)
        {
            Interlocked.Decrement(ref idleCount);
            statements.Dispose();
            return;
        }

        idleReaders.Push(statements);
        if (Volatile.Read(ref disposed) != 0 && idleReaders.TryPop(out var late))
        {
            late.Dispose();
        }
    }

    /// <summary>The writer's prepared command for <paramref name="sql"/> inside a write's transaction; don't dispose it.</summary>
    public SqliteCommand Prepared(SqliteTransaction transaction, string sql) =>
        transaction.Connection == writer ? writerStatements.For(sql, transaction) : throw new InvalidOperationException("Prepared writer commands run only inside a write.");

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
        command.CommandText = PutMeta;
        command.Parameters.AddWithValue("$key", key);
        command.Parameters.AddWithValue("$value", value);
        command.ExecuteNonQuery();
    }

    // Folders made before a column was added get it, empty, on their first start with this version.
    private static void AddColumn(SqliteConnection connection, string table, string column, string type)
    {
        using var find = connection.CreateCommand();
        find.CommandText = "SELECT count(*) FROM pragma_table_info($table) WHERE name = $column";
        find.Parameters.AddWithValue("$table", table);
        find.Parameters.AddWithValue("$column", column);
        if ((long)find.ExecuteScalar()! == 0)
        {
            Execute(connection, $"ALTER TABLE {table} ADD COLUMN {column} {type};");
        }
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0)
        {
            return;
        }

        // The writer finishes the group it is on, and answers what is still queued as failed.
        wake.Release();
        writeThread.Join();
        FailQueued();
        while (idleReaders.TryPop(out var reader))
        {
            reader.Dispose();
        }

        // Only this server's pool: other servers in the same process keep theirs.
        SqliteConnection.ClearPool(writer);
        writerStatements.Dispose();
        // The semaphore is left undisposed: a write racing the shutdown may still release it (its wait handle,
        // the only thing disposal frees, is never made).
    }
}
