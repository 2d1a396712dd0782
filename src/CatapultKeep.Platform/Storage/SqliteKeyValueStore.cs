using Microsoft.Data.Sqlite;

namespace CatapultKeep.Platform;

/// <summary>
/// The key-value store kept in an SQLite file. It is opened without connection pooling, in WAL mode
/// with full syncs, so a write that returned survives a crash or a power cut. At open the file is
/// checked; one that is damaged, truncated or written by a newer build is moved aside (never
/// overwritten) and the game starts from an empty store. When the file or its folder cannot be
/// written, the store still opens with what it could read and refuses every write with a reason.
/// Disposing it checkpoints the journal, so a clean exit leaves a single file.
/// </summary>
public sealed class SqliteKeyValueStore : KeyValueStore
{
    private SqliteConnection? _connection;
    private SqliteCommand? _upsert;
    private SqliteCommand? _delete;
    private readonly string _refusal;

    // Set while the file is locked by another program: each save tries to open it for writing again.
    private bool _waitingForLock;

    private SqliteKeyValueStore(StoreOpenReport report, SqliteConnection? connection, List<KeyValuePair<string, StoredValue>> entries, bool waitingForLock = false)
    {
        OpenReport = report;
        _refusal = report.SaveProblem ?? "the progress file is already closed";
        _waitingForLock = waitingForLock;
        Load(entries);
        if (connection is not null)
        {
            Attach(connection);
        }
    }

    /// <summary>How the open went: set-aside file, saving available or not, and why.</summary>
    public StoreOpenReport OpenReport { get; }

    /// <summary>The progress file's full path.</summary>
    public string Path => OpenReport.Path;

    /// <summary>
    /// Test seam: called inside the write transaction after each row (with its index), before the
    /// commit. Throwing a <see cref="SqliteException"/> there acts as the disk refusing mid-save.
    /// </summary>
    internal Action<int>? AfterRowWritten { get; set; }

    /// <summary>Test seam: the live connection (null when saving is unavailable or after dispose).</summary>
    internal SqliteConnection? Connection => _connection;

    /// <summary>Opens (or creates) the progress file at <paramref name="path"/>. Never throws for a bad file or folder: see <see cref="OpenReport"/>.</summary>
    public static SqliteKeyValueStore Open(string path) => Open(path, TimeProvider.System);

    internal static SqliteKeyValueStore Open(string path, TimeProvider clock)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var fullPath = System.IO.Path.GetFullPath(path);
        string? damage = null;
        string? aside = null;

        var inspection = SqliteStoreFile.Inspect(fullPath);
        if (Directory.Exists(fullPath))
        {
            // Nothing can be opened or made there, and a folder is nothing to set aside.
            return Unavailable(fullPath, null, null, inspection.Reason ?? "the progress file's name is taken by a folder", []);
        }

        // A file whose damage only a writing connection notices gets the same treatment, once.
        for (var attempt = 0; ; attempt++)
        {
            if (inspection.Verdict == FileVerdict.Damaged)
            {
                damage = inspection.Reason;
                try
                {
                    aside = DamagedStoreQuarantine.MoveAside(fullPath, clock);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    return Unavailable(fullPath, damage, null, $"the damaged file could not be moved aside ({e.Message})", []);
                }

                Log.Warning($"The progress file {fullPath} could not be used ({damage}). It was kept as {aside} and the game starts from an empty store.");
                inspection = new FileInspection(FileVerdict.Missing, null, []);
            }

            if (inspection.Verdict == FileVerdict.Locked)
            {
                // Opening for writing would only wait on the lock again: play on the saved values
                // and try to write at each save moment until the other program lets go.
                var problem = inspection.Reason ?? "another program is using the progress file";
                var report = new StoreOpenReport { Path = fullPath, CanSave = false, SaveProblem = problem };
                Log.Warning($"The progress file {fullPath} is locked by another program ({problem}). The game goes on with the {inspection.Entries.Count} keys saved in it and saves once the lock is gone.");
                return new SqliteKeyValueStore(report, null, inspection.Entries, waitingForLock: true);
            }

            try
            {
                var connection = SqliteStoreFile.OpenWritable(fullPath);
                List<KeyValuePair<string, StoredValue>> entries;
                try
                {
                    entries = inspection.Verdict == FileVerdict.Sound ? inspection.Entries : CheckedEntries(connection);
                }
                catch
                {
                    connection.Dispose();
                    throw;
                }

                var report = new StoreOpenReport { Path = fullPath, CanSave = true, DamageReason = damage, SetAsidePath = aside };
                Log.Info(inspection.Verdict == FileVerdict.Missing
                    ? $"Started a new progress file at {fullPath}."
                    : $"Progress file {fullPath} opened with {entries.Count} keys.");
                return new SqliteKeyValueStore(report, connection, entries);
            }
            catch (Exception e) when (attempt == 0 && DamageReasonOf(e) is { } reason)
            {
                inspection = new FileInspection(FileVerdict.Damaged, reason, []);
            }
            catch (Exception e) when (e is SqliteException or DamagedStoreException)
            {
                var problem = e is SqliteException sqlite ? SqliteErrors.Describe(sqlite) : e.Message;
                return Unavailable(fullPath, damage, aside, problem, inspection.Verdict == FileVerdict.Sound ? inspection.Entries : []);
            }
        }
    }

    /// <inheritdoc/>
    protected override void Dispose(bool disposing)
    {
        if (disposing && _connection is { } connection)
        {
            _upsert?.Dispose();
            _delete?.Dispose();
            _upsert = _delete = null;
            try
            {
                // Fold the journal back into the file, so a clean exit leaves the one file to copy or back up.
                using var checkpoint = connection.CreateCommand();
                checkpoint.CommandText = "PRAGMA wal_checkpoint(TRUNCATE);";
                checkpoint.ExecuteNonQuery();
            }
            catch (SqliteException e)
            {
                Log.Warning($"The progress file {Path} could not fold its journal in at close ({SqliteErrors.Describe(e)}); it will on the next start.");
            }

            connection.Dispose();
            _connection = null;
        }

        base.Dispose(disposing);
    }

    private protected override void Persist(IReadOnlyList<KeyChange> changes)
    {
        if (_waitingForLock && _connection is null)
        {
            OpenAfterLock();
        }

        if (_connection is not { } connection || _upsert is not { } upsert || _delete is not { } delete)
        {
            throw new StoreWriteException(_refusal);
        }

        SqliteTransaction? transaction = null;
        try
        {
            transaction = connection.BeginTransaction();
            upsert.Transaction = transaction;
            delete.Transaction = transaction;
            for (var i = 0; i < changes.Count; i++)
            {
                var (key, value) = changes[i];
                if (value is { } stored)
                {
                    upsert.Parameters[0].Value = key;
                    upsert.Parameters[1].Value = (long)stored.Kind;
                    upsert.Parameters[2].Value = (long)stored.Bits;
                    upsert.ExecuteNonQuery();
                }
                else
                {
                    delete.Parameters[0].Value = key;
                    delete.ExecuteNonQuery();
                }

                AfterRowWritten?.Invoke(i);
            }

            transaction.Commit();
        }
        catch (SqliteException e)
        {
            RollBackQuietly(transaction);
            throw new StoreWriteException(SqliteErrors.Describe(e), e);
        }
        finally
        {
            transaction?.Dispose();
        }
    }

    /// <summary>The file was locked at open: opens it for writing now, or refuses this save with the reason.</summary>
    private void OpenAfterLock()
    {
        try
        {
            Attach(SqliteStoreFile.OpenWritable(Path));
            _waitingForLock = false;
            Log.Info($"The progress file {Path} is no longer locked; saving goes on.");
        }
        catch (SqliteException e)
        {
            throw new StoreWriteException(SqliteErrors.Describe(e), e);
        }
        catch (DamagedStoreException e)
        {
            // Left where it is while the game runs; the next start sets it aside.
            _waitingForLock = false;
            throw new StoreWriteException(e.Message, e);
        }
    }

    private void Attach(SqliteConnection connection)
    {
        _connection = connection;
        _upsert = Prepare(connection, StoreSchema.Upsert, "$key", "$kind", "$value");
        _delete = Prepare(connection, StoreSchema.Delete, "$key");
    }

    private static string? DamageReasonOf(Exception e) => e switch
    {
        DamagedStoreException damaged => damaged.Message,
        SqliteException sqlite when SqliteErrors.IsDamage(sqlite) => SqliteErrors.Describe(sqlite),
        _ => null,
    };

    /// <summary>The entries of a file the read-only inspection could not vouch for, checked through the writing connection.</summary>
    private static List<KeyValuePair<string, StoredValue>> CheckedEntries(SqliteConnection connection)
    {
        if (StoreSchema.CheckIntegrity(connection) is { } problem)
        {
            throw new DamagedStoreException(problem);
        }

        return StoreSchema.ReadEntries(connection);
    }

    private static SqliteKeyValueStore Unavailable(
        string path, string? damage, string? aside, string problem, List<KeyValuePair<string, StoredValue>> entries)
    {
        var report = new StoreOpenReport { Path = path, CanSave = false, SaveProblem = problem, DamageReason = damage, SetAsidePath = aside };
        Log.Warning(entries.Count > 0
            ? $"Progress cannot be saved to {path}: {problem}. The game goes on with the {entries.Count} keys it read and will not save."
            : $"Progress cannot be saved to {path}: {problem}. The game starts from defaults and will not save.");
        return new SqliteKeyValueStore(report, null, entries);
    }

    private static void RollBackQuietly(SqliteTransaction? transaction)
    {
        try
        {
            transaction?.Rollback();
        }
        catch (SqliteException)
        {
            // SQLite already rolled back on its own after a failed write; nothing is left to undo.
        }
        catch (InvalidOperationException)
        {
            // The transaction was already completed by SQLite's own rollback.
        }
    }

    private static SqliteCommand Prepare(SqliteConnection connection, string sql, params string[] parameterNames)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var name in parameterNames)
        {
            command.Parameters.Add(new SqliteParameter { ParameterName = name });
        }

        command.Prepare();
        return command;
    }
}
