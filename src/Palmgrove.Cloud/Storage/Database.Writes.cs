using Microsoft.Data.Sqlite;

namespace Palmgrove.Cloud.Storage;

/// <summary>The write side of the database: the queue of writes and the one thread that commits them in groups.</summary>
internal sealed partial class Database
{
    /// <summary>
    /// Runs <paramref name="work"/> as one write and returns once it is durable. The work gets the next commit
    /// number (a version that every document it writes takes). Writes that arrive while another commit is on the
    /// disk are grouped: each runs in a savepoint of one shared transaction (so a failing write undoes only itself),
    /// the group pays one sync, and every write is acknowledged only after that commit. Work that changes the
    /// database by at most one statement, its last, says so with <paramref name="oneStatement"/>: SQLite undoes a
    /// failing statement by itself, so it runs without a savepoint of its own.
    /// </summary>
    public Task<T> WriteAsync<T>(Func<SqliteConnection, SqliteTransaction, long, T> work, CancellationToken cancellation, bool oneStatement = false)
    {
        var item = new Write<T>(work, cancellation) { OneStatement = oneStatement };
        if (Volatile.Read(ref disposed) != 0)
        {
            item.Fail(new ObjectDisposedException(nameof(Database)));
            return item.Task;
        }

        pending.Enqueue(item);
        if (Volatile.Read(ref disposed) != 0)
        {
            // The writer may have stopped between the check above and the queueing.
            FailQueued();
            return item.Task;
        }

        wake.Release();
        return item.Task;
    }

    private void FailQueued()
    {
        while (pending.TryDequeue(out var late))
        {
            late.Fail(new ObjectDisposedException(nameof(Database)));
        }
    }

    // One thread commits every group, so a group holds every write that arrived while the one before it was on
    // the disk. Requests that committed their own writes as they came made groups of one whenever they found
    // the writer free, and a sync for each.
    private void WriteLoop()
    {
        while (true)
        {
            wake.Wait();
            if (Volatile.Read(ref disposed) != 0)
            {
                break;
            }

            while (!pending.IsEmpty)
            {
                CommitGroup();
            }
        }

        FailQueued();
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
                if (!item.OneStatement)
                {
                    writerStatements.For(SaveOne, transaction).ExecuteNonQuery();
                }

                try
                {
                    item.Run(writer, transaction, sequence + 1);
                    if (!item.OneStatement)
                    {
                        writerStatements.For(ReleaseOne, transaction).ExecuteNonQuery();
                    }

                    sequence++;
                    applied.Add(item);
                }
                catch (Exception ex)
                {
                    if (!item.OneStatement)
                    {
                        Execute(writer, transaction, "ROLLBACK TO one_write; RELEASE one_write;");
                    }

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

        public bool OneStatement { get; init; }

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
}
