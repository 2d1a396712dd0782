using Microsoft.Data.Sqlite;

namespace CatapultKeep.Platform;

/// <summary>What a read-only look at the progress file found, before anything writes to it.</summary>
internal enum FileVerdict
{
    Missing,
    Sound,
    Damaged,
    Unreadable,

    /// <summary>Another program holds the file locked; the entries are its last state on disk, read past the lock.</summary>
    Locked,
}

internal sealed record FileInspection(FileVerdict Verdict, string? Reason, List<KeyValuePair<string, StoredValue>> Entries);

/// <summary>Opens the progress file the two ways the store needs: to inspect it, and to write it.</summary>
internal static class SqliteStoreFile
{
    // Seconds SQLite keeps retrying while another process holds the file, before a write is
    // refused: long enough for a brief lock, short enough not to freeze a save moment. A refused
    // save is tried again at the next save moment.
    private const int BusyTimeoutSeconds = 1;

    /// <summary>
    /// Reads and checks the file without writing to it, so a damaged file is set aside exactly as it
    /// was found (a writing connection could checkpoint its journal into it on close).
    /// </summary>
    public static FileInspection Inspect(string path)
    {
        if (!File.Exists(path))
        {
            return new(Directory.Exists(path) ? FileVerdict.Unreadable : FileVerdict.Missing,
                Directory.Exists(path) ? "the progress file's name is taken by a folder" : null, []);
        }

        if (new FileInfo(path).Length == 0)
        {
            // SQLite reads an empty file as an empty database: nothing was ever saved in it.
            return new(FileVerdict.Sound, null, []);
        }

        try
        {
            return InspectWith(ReadOnlyConnectionString(path));
        }
        catch (SqliteException e) when (SqliteErrors.IsRefusedWrite(e))
        {
            // A journaled file in a folder we cannot write: SQLite needs its shared-memory index beside
            // it, which it cannot create there. Read the file as an unchanging snapshot instead.
            try
            {
                return InspectWith(ImmutableConnectionString(path));
            }
            catch (SqliteException again) when (!SqliteErrors.IsDamage(again))
            {
                return new(FileVerdict.Unreadable, SqliteErrors.Describe(again), []);
            }
            catch (SqliteException again)
            {
                return new(FileVerdict.Damaged, SqliteErrors.Describe(again), []);
            }
        }
        catch (SqliteException e) when (SqliteErrors.IsBusy(e))
        {
            // Another program holds the file. Its content on disk is our last save (the other
            // program's changes wait in its journal): read that, past the lock, and save later.
            try
            {
                var snapshot = InspectWith(ImmutableConnectionString(path));
                return snapshot.Verdict == FileVerdict.Sound ? snapshot with { Verdict = FileVerdict.Locked, Reason = SqliteErrors.Describe(e) } : new(FileVerdict.Locked, SqliteErrors.Describe(e), []);
            }
            catch (SqliteException)
            {
                return new(FileVerdict.Locked, SqliteErrors.Describe(e), []);
            }
        }
        catch (SqliteException e) when (SqliteErrors.IsDamage(e))
        {
            return new(FileVerdict.Damaged, SqliteErrors.Describe(e), []);
        }
        catch (SqliteException e)
        {
            return new(FileVerdict.Unreadable, SqliteErrors.Describe(e), []);
        }
    }

    /// <summary>
    /// Opens the file for writing in WAL mode with full syncs, creating the table in a new file and
    /// proving that the file takes writes. Throws <see cref="SqliteException"/> when it does not, or
    /// <see cref="DamagedStoreException"/> when its content turns out unusable.
    /// </summary>
    public static SqliteConnection OpenWritable(string path)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = BusyTimeoutSeconds,
        }.ToString());
        try
        {
            connection.Open();
            var journal = ExecuteScalar(connection, "PRAGMA journal_mode = WAL;") as string;
            if (!string.Equals(journal, "wal", StringComparison.OrdinalIgnoreCase))
            {
                // Some file systems cannot share WAL memory; a rollback journal is slower but just as safe.
                Log.Warning($"The progress file {path} keeps a '{journal}' journal: this file system does not support WAL.");
            }

            ExecuteScalar(connection, "PRAGMA synchronous = FULL;");
            if (StoreSchema.FindProblem(connection) is { } problem)
            {
                throw new DamagedStoreException(problem);
            }

            StoreSchema.CreateOrProbe(connection);
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static FileInspection InspectWith(string connectionString)
    {
        using var connection = new SqliteConnection(connectionString);
        connection.Open();
        var problem = StoreSchema.CheckIntegrity(connection) ?? StoreSchema.FindProblem(connection);
        if (problem is not null)
        {
            return new(FileVerdict.Damaged, problem, []);
        }

        try
        {
            return new(FileVerdict.Sound, null, StoreSchema.ReadEntries(connection));
        }
        catch (DamagedStoreException e)
        {
            return new(FileVerdict.Damaged, e.Message, []);
        }
    }

    private static string ReadOnlyConnectionString(string path) => new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = SqliteOpenMode.ReadOnly,
        Pooling = false,
        DefaultTimeout = BusyTimeoutSeconds,
    }.ToString();

    private static string ImmutableConnectionString(string path) => new SqliteConnectionStringBuilder
    {
        DataSource = new Uri(path).AbsoluteUri + "?immutable=1",
        Mode = SqliteOpenMode.ReadOnly,
        Pooling = false,
    }.ToString();

    private static object? ExecuteScalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}
