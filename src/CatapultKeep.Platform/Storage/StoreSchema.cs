using Microsoft.Data.Sqlite;

namespace CatapultKeep.Platform;

/// <summary>
/// The progress file's layout. One STRICT table keyed by the case-sensitive key (BINARY collation);
/// <c>kind</c> 0 is an int held in <c>value</c>, 1 is a float held as its 32-bit pattern. The
/// layout's number lives in PRAGMA user_version so a later build can tell an older file from a newer one.
/// </summary>
internal static class StoreSchema
{
    public const int CurrentVersion = 1;

    private const string CreateTable = """
        CREATE TABLE entries (
            key   TEXT    NOT NULL PRIMARY KEY,
            kind  INTEGER NOT NULL CHECK (kind IN (0, 1)),
            value INTEGER NOT NULL CHECK (value BETWEEN -2147483648 AND 2147483647)
        ) STRICT, WITHOUT ROWID;
        """;

    public const string Upsert = """
        INSERT INTO entries (key, kind, value) VALUES ($key, $kind, $value)
        ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value;
        """;

    public const string Delete = "DELETE FROM entries WHERE key = $key;";

    /// <summary>Why the file cannot be used as it is, or null when it can (a version-0 file with no tables is a new, empty store).</summary>
    public static string? FindProblem(SqliteConnection connection)
    {
        var version = ReadVersion(connection);
        if (version > CurrentVersion)
        {
            return $"it was written by a newer version of the game (format {version}; this build reads up to {CurrentVersion})";
        }

        if (version < 0)
        {
            return $"its format number {version} is not one the game writes";
        }

        if (version == 0)
        {
            return Scalar(connection, "SELECT count(*) FROM sqlite_schema;") == 0 ? null : "it is not a Catapult Keep progress file";
        }

        return Scalar(connection, "SELECT count(*) FROM sqlite_schema WHERE type = 'table' AND name = 'entries';") == 1
            ? null
            : "its progress table is missing";
    }

    public static long ReadVersion(SqliteConnection connection) => Scalar(connection, "PRAGMA user_version;");

    /// <summary>Creates the table in a fresh file; on an existing file only rewrites the version, which proves the file takes writes.</summary>
    public static void CreateOrProbe(SqliteConnection connection)
    {
        using var transaction = connection.BeginTransaction();
        if (ReadVersion(connection) == 0)
        {
            Execute(connection, transaction, CreateTable);
        }

        Execute(connection, transaction, $"PRAGMA user_version = {CurrentVersion};");
        transaction.Commit();
    }

    /// <summary>Every entry, checked; throws <see cref="DamagedStoreException"/> on a row this build cannot trust.</summary>
    public static List<KeyValuePair<string, StoredValue>> ReadEntries(SqliteConnection connection)
    {
        if (ReadVersion(connection) == 0)
        {
            return [];
        }

        var entries = new List<KeyValuePair<string, StoredValue>>();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, kind, value FROM entries;";
        try
        {
            using var reader = command.ExecuteReader();
            if (reader.FieldCount != 3)
            {
                throw new DamagedStoreException("its progress table has an unknown layout");
            }

            while (reader.Read())
            {
                // A file edited by hand may not hold the STRICT table's guarantees: check each row.
                if (reader.GetValue(0) is not string key || reader.GetValue(1) is not long kind || reader.GetValue(2) is not long value
                    || kind is not (0 or 1) || value is < int.MinValue or > int.MaxValue)
                {
                    throw new DamagedStoreException("it holds a value this game cannot read");
                }

                entries.Add(new(key, new StoredValue((StoredKind)kind, (int)value)));
            }
        }
        catch (SqliteException e) when (!SqliteErrors.IsDamage(e) && e.SqliteErrorCode == 1)
        {
            // SQLITE_ERROR here means the table is not the one this build made ("no such column").
            throw new DamagedStoreException("its progress table has an unknown layout", e);
        }

        return entries;
    }

    /// <summary>Null when the quick integrity check passes, else its first complaint.</summary>
    public static string? CheckIntegrity(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA quick_check(1);";
        var result = command.ExecuteScalar() as string;
        return result == "ok" ? null : $"it failed the integrity check ({result ?? "no answer"})";
    }

    private static long Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToInt64(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    private static void Execute(SqliteConnection connection, SqliteTransaction transaction, string sql)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}

/// <summary>The progress file's content cannot be used; the store sets it aside.</summary>
internal sealed class DamagedStoreException : Exception
{
    public DamagedStoreException(string reason, Exception? innerException = null)
        : base(reason, innerException)
    {
    }

    public DamagedStoreException()
    {
    }

    public DamagedStoreException(string message)
        : base(message)
    {
    }
}
