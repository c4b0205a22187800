using Microsoft.Data.Sqlite;
using Palmgrove.Cloud.Values;

namespace Palmgrove.Cloud.Documents;

/// <summary>
/// The sort keys of the indexed fields (<see cref="QuerySql.Indexed"/>) kept in plain columns beside each document:
/// a field's rank and scalar, as <see cref="SortKey"/> gives them, in the slot its collection gives it
/// (<c>key0_rank</c>, <c>key0_scalar</c>, …). The store works them out from the document it already holds decoded
/// and writes them with the row, so SQLite keeps its indexes without taking the stored text apart on every write
/// (for the old row and the new). <c>keyed</c> holds the version the keys were worked out for; a row written by
/// anything that doesn't set the keys (seeding, an older copy of the server) has another, and a trigger then works
/// them out from the stored text.
/// </summary>
internal static class IndexedKeys
{
    /// <summary>How many indexed fields a collection may have.</summary>
    public const int Slots = 2;

    private static readonly string[] Collections = [.. QuerySql.Indexed.Select(x => x.Collection).Distinct()];

    /// <summary>Every slot, as a mask of <see cref="Changed"/>.</summary>
    public const int AllSlots = (1 << Slots) - 1;

    /// <summary>The same assignments from an upsert's <c>excluded</c> row.</summary>
    public static readonly string ExcludedAssignments =
        string.Join(", ", Names().Append("keyed").Select(c => $"{c} = excluded.{c}"));

    /// <summary>The key columns and <c>keyed</c>, for an insert's column list, and their parameters in the same order.</summary>
    public static readonly (string Columns, string Values) Insert =
        (string.Join(", ", Names().Append("keyed")), string.Join(", ", Names().Select(c => "$" + c).Append("$version")));

    /// <summary>The slot of a top-level field in its collection, if the field is indexed.</summary>
    public static int? Slot(string collection, string field)
    {
        int slot = 0;
        foreach (var (c, f) in QuerySql.Indexed)
        {
            if (c == collection)
            {
                if (f == field)
                {
                    return slot;
                }

                slot++;
            }
        }

        return null;
    }

    /// <summary>The rank and scalar columns of a slot.</summary>
    public static (string Rank, string Scalar) Columns(int slot) => ($"key{slot}_rank", $"key{slot}_scalar");

    /// <summary>
    /// The column assignments of the slots in <paramref name="slots"/> and of <c>keyed</c>, from parameters of the
    /// same names (<c>keyed</c> from <c>$version</c>). SQLite rewrites the entries of every index whose columns an
    /// update sets, even to the values they had, so an update sets only the keys that changed.
    /// </summary>
    public static string Assignments(int slots) =>
        string.Concat(Enumerable.Range(0, Slots).Where(s => (slots & (1 << s)) != 0)
            .Select(s => $"{Columns(s).Rank} = ${Columns(s).Rank}, {Columns(s).Scalar} = ${Columns(s).Scalar}, ")) + "keyed = $version";

    /// <summary>The slots whose keys differ between two versions of a document at <paramref name="collection"/>, as a mask.</summary>
    public static int Changed(string collection, IReadOnlyDictionary<string, DocValue> before, IReadOnlyDictionary<string, DocValue> after)
    {
        int changed = 0;
        for (int slot = 0; slot < Slots; slot++)
        {
            if (!Equals(Key(collection, slot, before), Key(collection, slot, after)))
            {
                changed |= 1 << slot;
            }
        }

        return changed;
    }

    /// <summary>Binds the keys in <paramref name="slots"/> of a document about to be stored at <paramref name="collection"/> (nulls where it has none).</summary>
    public static void Bind(SqliteCommand command, string collection, IReadOnlyDictionary<string, DocValue> fields, int slots = AllSlots)
    {
        for (int slot = 0; slot < Slots; slot++)
        {
            if ((slots & (1 << slot)) != 0)
            {
                var (rank, scalar) = Columns(slot);
                var key = Key(collection, slot, fields);
                Set(command, "$" + rank, key?.Rank);
                Set(command, "$" + scalar, key?.Scalar);
            }
        }
    }

    private static SortKey? Key(string collection, int slot, IReadOnlyDictionary<string, DocValue> fields) =>
        Field(collection, slot) is { } field && fields.TryGetValue(field, out var value) ? SortKey.Of(value) : null;

    /// <summary>
    /// Gives a folder the key columns, the triggers that key rows written without them, and the indexes on the
    /// columns. A folder made before the columns gets them filled from its stored text, and its indexes on the
    /// stored text are replaced, in one transaction; nothing stored changes.
    /// </summary>
    public static void Create(SqliteConnection connection)
    {
        using var transaction = connection.BeginTransaction();
        bool added = false;
        foreach (var column in Names().Append("keyed"))
        {
            if (Scalar<long>(connection, transaction, $"SELECT count(*) FROM pragma_table_info('documents') WHERE name = '{column}'") == 0)
            {
                // A scalar column has no type, so each value keeps the kind it was written with (number or text).
                Run(connection, transaction, $"ALTER TABLE documents ADD COLUMN {column}{(column.EndsWith("_rank", StringComparison.Ordinal) || column == "keyed" ? " INTEGER" : "")};");
                added = true;
            }
        }

        if (added)
        {
            Run(connection, transaction, $"UPDATE documents SET {FillAssignments()} WHERE parent IN ({InList()});");
        }

        using (var old = connection.CreateCommand())
        {
            old.Transaction = transaction;
            old.CommandText = "SELECT name FROM sqlite_master WHERE type = 'index' AND tbl_name = 'documents' AND sql LIKE '%json_valid%'";
            var names = new List<string>();
            using (var reader = old.ExecuteReader())
            {
                while (reader.Read())
                {
                    names.Add(reader.GetString(0));
                }
            }

            foreach (var name in names)
            {
                Run(connection, transaction, $"DROP INDEX \"{name.Replace("\"", "\"\"", StringComparison.Ordinal)}\";");
            }
        }

        string when = $"new.keyed IS NOT new.version AND new.parent IN ({InList()})";
        string fill = $"UPDATE documents SET {FillAssignments()} WHERE path = new.path;";
        Run(connection, transaction, $"""
            DROP TRIGGER IF EXISTS documents_keys_insert;
            DROP TRIGGER IF EXISTS documents_keys_update;
            CREATE TRIGGER documents_keys_insert AFTER INSERT ON documents WHEN {when} BEGIN {fill} END;
            CREATE TRIGGER documents_keys_update AFTER UPDATE OF fields, version ON documents WHEN {when} BEGIN {fill} END;
            """);
        Run(connection, transaction, QuerySql.IndexSchema());
        transaction.Commit();
    }

    // The keys worked out from the stored text, as the indexes on it once did: SQLite's own reading of the row.
    private static string FillAssignments()
    {
        var sets = new List<string>();
        for (int slot = 0; slot < Slots; slot++)
        {
            var (rank, scalar) = Columns(slot);
            var keys = Collections.Select(c => (Collection: c, Key: Field(c, slot) is { } f ? SortKey.Sql(Literal(SortKey.JsonPath(FieldPath.Of([f])))) : default))
                .Where(x => x.Key.Rank is not null).ToList();
            sets.Add($"{rank} = CASE parent {string.Join(' ', keys.Select(x => $"WHEN '{x.Collection}' THEN {x.Key.Rank}"))} END");
            sets.Add($"{scalar} = CASE parent {string.Join(' ', keys.Select(x => $"WHEN '{x.Collection}' THEN {x.Key.Scalar}"))} END");
        }

        return string.Join(", ", sets) + ", keyed = version";
    }

    private static string? Field(string collection, int slot) =>
        QuerySql.Indexed.Where(x => x.Collection == collection).Select(x => x.Field).ElementAtOrDefault(slot);

    private static IEnumerable<string> Names() =>
        Enumerable.Range(0, Slots).SelectMany(s => new[] { Columns(s).Rank, Columns(s).Scalar });

    private static string InList() => string.Join(", ", Collections.Select(c => $"'{c}'"));

    private static string Literal(string text) => "'" + text.Replace("'", "''", StringComparison.Ordinal) + "'";

    private static void Set(SqliteCommand command, string name, object? value) => command.Parameters.AddWithValue(name, value ?? DBNull.Value);

    private static T Scalar<T>(SqliteConnection connection, SqliteTransaction transaction, string sql)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        return (T)command.ExecuteScalar()!;
    }

    private static void Run(SqliteConnection connection, SqliteTransaction transaction, string sql)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
