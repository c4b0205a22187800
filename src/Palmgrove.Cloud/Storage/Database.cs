using Microsoft.Data.Sqlite;

namespace Palmgrove.Cloud.Storage;

/// <summary>
/// The server's one SQLite file in WAL mode. Writes go through a single connection, serialised, with writes
/// that arrive together committed as one group; a write returns only after SQLite has made it durable (synchronous FULL by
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

    private const int MaxIdleReaders = 64;
    private const string SaveOne = "SAVEPOINT one_write;";
    private const string ReleaseOne = "RELEASE one_write;";
    private const string PutMeta = "INSERT INTO meta(key, value) VALUES ($key, $value) ON CONFLICT(key) DO UPDATE SET value = excluded.value";

    private readonly string connectionString;
    private readonly SqliteConnection writer;
    private readonly PreparedStatements writerStatements;
    private readonly System.Collections.Concurrent.ConcurrentBag<PreparedStatements> idleReaders = [];
    private int disposed;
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
        writerStatements = new PreparedStatements(writer);
        Execute(writer, "PRAGMA journal_mode=WAL;");
        Execute(writer, fullSync ? "PRAGMA synchronous=FULL;" : "PRAGMA synchronous=NORMAL;");
        Execute(writer, "PRAGMA foreign_keys=ON;");
        Execute(writer, Schema);
        Execute(writer, Documents.QuerySql.IndexSchema());
        commitSequence = long.Parse(ReadMeta(writer, null, "commit_sequence") ?? "0", System.Globalization.CultureInfo.InvariantCulture);
    }

    public string FilePath { get; }

    /// <summary>
    /// Lends a connection for reading; the caller disposes the lease. Connections stay open between leases so
    /// their prepared statements are kept (a statement runs in its own read transaction, so a kept connection
    /// still sees every commit).
    /// </summary>
    public PooledReader OpenReader()
    {
        if (!idleReaders.TryTake(out var statements))
        {
            var connection = new SqliteConnection(connectionString);
            connection.Open();
            statements = new PreparedStatements(connection);
        }

        return new PooledReader(statements, GiveBack);
    }

    private void GiveBack(PreparedStatements statements)
    {
        if (Volatile.Read(ref disposed) != 0 || idleReaders.Count >= MaxIdleReaders)
        {
            statements.Dispose();
            return;
        }

        idleReaders.Add(statements);
        if (Volatile.Read(ref disposed) != 0 && idleReaders.TryTake(out var late))
        {
            late.Dispose();
        }
    }

    /// <summary>The writer's prepared command for <paramref name="sql"/> inside a write's transaction; don't dispose it.</summary>
    public SqliteCommand Prepared(SqliteTransaction transaction, string sql) =>
        transaction.Connection == writer ? writerStatements.For(sql, transaction) : throw new InvalidOperationException("Prepared writer commands run only inside a write.");

    /// <summary>
    /// Runs <paramref name="work"/> as one write and returns once it is durable. The work gets the next commit
    /// number (a version that every document it writes takes). Writes that arrive while another commit is on the
    /// disk are grouped: each runs in a savepoint of one shared transaction (so a failing write undoes only itself),
    /// the group pays one sync, and every write is acknowledged only after that commit.
    /// </summary>
    public Task<T> WriteAsync<T>(Func<SqliteConnection, SqliteTransaction, long, T> work, CancellationToken cancellation)
    {
        var item = new Write<T>(work, cancellation);
        pending.Enqueue(item);
        Drain(item);
        return item.Task;
    }

    // Whoever gets the lock commits what is queued, until its own write is done. A write queued meanwhile is
    // seen after the lock is let go: by its own caller, or by a pool thread this caller hands the rest to, so
    // no request waits on other requests' writes for longer than one group.
    private void Drain(PendingWrite? own)
    {
        while (!pending.IsEmpty && own is not { IsDone: true })
        {
            if (!writeLock.Wait(0))
            {
                return;
            }
            try
            {
                CommitGroup();
            }
            finally
            {
                writeLock.Release();
            }
        }
        if (!pending.IsEmpty)
        {
            ThreadPool.QueueUserWorkItem(static db => db.Drain(null), this, preferLocal: false);
        }
    }

    private void CommitGroup()
    {
        var group = new List<PendingWrite>();
        while (group.Count < MaxGroup && pending.TryDequeue(out var item))
        {
            if (item.Cancellation.IsCancellationRequested)
            {
                item.Cancel();
                continue;
            }
            group.Add(item);
        }
        if (group.Count == 0)
        {
            return;
        }
        var sequence = commitSequence;
        var applied = new List<PendingWrite>(group.Count);
        try
        {
            using var transaction = writer.BeginTransaction(deferred: false);
            foreach (var item in group)
            {
                writerStatements.For(SaveOne, transaction).ExecuteNonQuery();
                try
                {
                    item.Run(writer, transaction, sequence + 1);
                    writerStatements.For(ReleaseOne, transaction).ExecuteNonQuery();
                    sequence++;
                    applied.Add(item);
                }
                catch (Exception ex)
                {
                    Execute(writer, transaction, "ROLLBACK TO one_write; RELEASE one_write;");
                    item.Fail(ex);
                }
            }
            if (applied.Count > 0)
            {
                var meta = writerStatements.For(PutMeta, transaction);
                meta.Parameters.AddWithValue("$key", "commit_sequence");
                meta.Parameters.AddWithValue("$value", sequence.ToString(System.Globalization.CultureInfo.InvariantCulture));
                meta.ExecuteNonQuery();
            }
            transaction.Commit();
        }
        catch (Exception ex)
        {
            // Nothing of the group reached the disk: every write still waiting is answered with the failure,
            // also those the loop never got to, so no caller waits for ever.
            foreach (var item in group)
            {
                item.Fail(ex);
            }
            return;
        }
        commitSequence = sequence;
        foreach (var item in applied)
        {
            item.Complete();
        }
    }

    private static void Execute(SqliteConnection connection, SqliteTransaction transaction, string sql)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private const int MaxGroup = 256;

    private readonly System.Collections.Concurrent.ConcurrentQueue<PendingWrite> pending = new();

    private abstract class PendingWrite(CancellationToken cancellation)
    {
        public CancellationToken Cancellation { get; } = cancellation;

        public abstract void Run(SqliteConnection connection, SqliteTransaction transaction, long version);

        public abstract void Complete();

        public abstract void Fail(Exception ex);

        public abstract void Cancel();

        public abstract bool IsDone { get; }
    }

    private sealed class Write<T>(Func<SqliteConnection, SqliteTransaction, long, T> work, CancellationToken cancellation) : PendingWrite(cancellation)
    {
        private readonly TaskCompletionSource<T> done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T result = default!;

        public Task<T> Task => done.Task;

        public override void Run(SqliteConnection connection, SqliteTransaction transaction, long version) => result = work(connection, transaction, version);

        public override void Complete() => done.TrySetResult(result);

        public override void Fail(Exception ex) => done.TrySetException(ex);

        public override void Cancel() => done.TrySetCanceled(Cancellation);

        public override bool IsDone => done.Task.IsCompleted;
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
        command.CommandText = PutMeta;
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
        if (Interlocked.Exchange(ref disposed, 1) != 0)
        {
            return;
        }

        while (idleReaders.TryTake(out var reader))
        {
            reader.Dispose();
        }

        // Only this server's pool: other servers in the same process keep theirs.
        SqliteConnection.ClearPool(writer);
        writerStatements.Dispose();
        writeLock.Dispose();
    }
}
