using Microsoft.Data.Sqlite;
using Palmgrove.Cloud.Storage;

namespace Palmgrove.Cloud.Tests.Storage;

/// <summary>Writes committed together in one group: a failing one leaves nothing of itself and spoils no other.</summary>
public sealed class DatabaseWriteTests
{
    [Fact]
    public async Task AFailingWriteOfAGroupLeavesNothingOfItselfAndTheRestCommit()
    {
        var folder = TestCloud.NewFolder();
        Directory.CreateDirectory(folder);
        try
        {
            using var database = new Database(folder, fullSync: false);
            // The first write holds the writer until the others are queued, so they make one group.
            using var queued = new ManualResetEventSlim();
            var holder = database.WriteAsync((_, _, _) => queued.Wait(TimeSpan.FromSeconds(20)), default);
            var writes = new[]
            {
                // Several statements, the last one failing: its savepoint undoes the first.
                database.WriteAsync((c, t, _) => Run(c, t, "INSERT INTO meta(key, value) VALUES ('a', 'x')", "INSERT INTO meta(key, value) VALUES ('a2', NULL)"), default),
                // One statement that fails after its first row: SQLite undoes the statement.
                database.WriteAsync((c, t, _) => Run(c, t, "INSERT INTO meta(key, value) VALUES ('b1', 'x'), ('b2', NULL)"), default, oneStatement: true),
                database.WriteAsync((c, t, _) => Run(c, t, "INSERT INTO meta(key, value) VALUES ('c', 'x')"), default, oneStatement: true),
                database.WriteAsync((c, t, _) => Run(c, t, "INSERT INTO meta(key, value) VALUES ('d', 'x')", "INSERT INTO meta(key, value) VALUES ('d2', 'x')"), default),
            };
            queued.Set();
            Assert.True(await holder);
            var outcomes = await Task.WhenAll(writes.Select(async w => { try { await w; return "ok"; } catch (SqliteException) { return "failed"; } }));

            Assert.Equal(["failed", "failed", "ok", "ok"], outcomes);
            using var reader = database.OpenReader();
            Assert.Equal(
                ["a:", "a2:", "b1:", "b2:", "c:x", "d:x", "d2:x"],
                new[] { "a", "a2", "b1", "b2", "c", "d", "d2" }.Select(key => key + ":" + Database.ReadMeta(reader.Connection, null, key)));
        }
        finally
        {
            TestCloud.DeleteFolder(folder);
        }
    }

    private static int Run(SqliteConnection connection, SqliteTransaction transaction, params string[] statements)
    {
        foreach (var sql in statements)
        {
            using var command = connection.CreateCommand();
            command.Transaction = transaction;
            command.CommandText = sql;
            command.ExecuteNonQuery();
        }

        return 0;
    }
}
