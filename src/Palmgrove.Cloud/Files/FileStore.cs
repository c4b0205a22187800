using Microsoft.Data.Sqlite;
using Palmgrove.Cloud.Storage;

namespace Palmgrove.Cloud.Files;

/// <summary>File-store objects as rows of the server's database, so an upload is as durable as a document write.</summary>
internal sealed class FileStore(Database database, TimeProvider clock)
{
    /// <summary>
    /// Stores a file as <paramref name="owner"/>'s. With <paramref name="onlyOverOwn"/> a file already at the path
    /// is replaced only when it is <paramref name="owner"/>'s too; the check and the write are one transaction, so
    /// of two first uploads racing for a path exactly one wins.
    /// </summary>
    public Task<StoredFile> PutAsync(string path, byte[] content, string contentType, string owner, bool onlyOverOwn, CancellationToken cancellation) =>
        database.WriteAsync(
            (connection, transaction, _) =>
            {
                if (onlyOverOwn && OwnerOf(connection, transaction, path) is { } holder && holder != owner)
                {
                    throw Http.CloudException.Denied("This scarf was first uploaded by another player, whose it stays until the club is founded.");
                }

                return Put(connection, transaction, path, content, contentType, owner, clock.GetUtcNow().ToUnixTimeMilliseconds());
            },
            cancellation);

    // The owner of a stored file ("" for one no player owns, such as seeded content), or null when there is none.
    private static string? OwnerOf(SqliteConnection connection, SqliteTransaction transaction, string path)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = "SELECT coalesce(owner, '') FROM files WHERE path = $path";
        command.Parameters.AddWithValue("$path", path);
        return command.ExecuteScalar() as string;
    }

    public static StoredFile Put(SqliteConnection connection, SqliteTransaction transaction, string path, byte[] content, string contentType, string? owner, long nowMillis)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = """
            INSERT INTO files(path, content, content_type, size, owner, updated) VALUES ($path, $content, $type, $size, $owner, $updated)
            ON CONFLICT(path) DO UPDATE SET content = excluded.content, content_type = excluded.content_type, size = excluded.size,
                owner = excluded.owner, updated = excluded.updated
            """;
        command.Parameters.AddWithValue("$path", path);
        command.Parameters.AddWithValue("$content", content);
        command.Parameters.AddWithValue("$type", contentType);
        command.Parameters.AddWithValue("$size", content.LongLength);
        command.Parameters.AddWithValue("$owner", (object?)owner ?? DBNull.Value);
        command.Parameters.AddWithValue("$updated", nowMillis);
        command.ExecuteNonQuery();
        return new StoredFile(path, contentType, content.LongLength, nowMillis);
    }

    public (StoredFile File, byte[] Content)? Get(string path, bool withContent)
    {
        using var connection = database.OpenReader();
        using var command = connection.Connection.CreateCommand();
        command.CommandText = withContent
            ? "SELECT path, content_type, size, updated, content FROM files WHERE path = $path"
            : "SELECT path, content_type, size, updated FROM files WHERE path = $path";
        command.Parameters.AddWithValue("$path", path);
        using var reader = command.ExecuteReader();
        if (!reader.Read())
        {
            return null;
        }

        var file = new StoredFile(reader.GetString(0), reader.GetString(1), reader.GetInt64(2), reader.GetInt64(3));
        return (file, withContent ? (byte[])reader.GetValue(4) : []);
    }
}
