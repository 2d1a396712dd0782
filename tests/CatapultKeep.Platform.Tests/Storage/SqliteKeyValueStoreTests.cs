/*
 * Checks the SQLite store against its real file: exact values after a reopen, journal settings,
 * refused saves and use after close. Most tests write through the store, close it and open the
 * same path again, so what they read comes from disk and not from memory. Failures are provoked
 * either by the store's hook that runs after a row is written or by a page limit on its
 * connection. The helpers below save a full set of keys, cause a refusal and read the rows through
 * a separate connection.
 */
using Microsoft.Data.Sqlite;

namespace CatapultKeep.Platform.Tests.Storage;

public sealed class SqliteKeyValueStoreTests : IDisposable
{
    /// <summary>
    /// Gives Field00 to Field30. The two-digit padding makes text order equal number order, which
    /// the comparison with the sorted rows on disk relies on.
    /// </summary>
    private static readonly string[] s_saveKeys = [.. Enumerable.Range(0, 31).Select(i => $"Field{i:00}")];

    private readonly TempFolder _folder = new();

    private string StorePath => _folder.File(DataFolder.StoreFileName);

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Every_value_survives_a_close_and_reopen_bit_for_bit()
    {
        (string Key, int Value)[] ints = [("Level", 0), ("Coins", int.MaxValue), ("Loop", int.MinValue), ("index", -1), ("-123", 1), ("4567", 0)];
        (string Key, float Value)[] floats =
            [("Bomb", 0.1f), ("neg-zero", -0f), ("nan", float.NaN), ("inf", float.NegativeInfinity), ("tiny", float.Epsilon)];
        using (var store = SqliteKeyValueStore.Open(StorePath))
        {
            foreach (var (key, value) in ints)
            {
                store.SetInt(key, value);
            }

            foreach (var (key, value) in floats)
            {
                store.SetFloat(key, value);
            }
        }

        using var reopened = SqliteKeyValueStore.Open(StorePath);
        Assert.True(reopened.OpenReport.IsClean);
        Assert.Equal(ints.Length + floats.Length, reopened.Count);
        // Some stored values are 0, so the default is 12345: a lost key then cannot pass for a
        // saved zero.
        Assert.All(ints, e => Assert.Equal(e.Value, reopened.GetInt(e.Key, 12345)));
        // Bits are compared because -0f equals 0f as a number, and a lost sign would go unnoticed.
        Assert.All(floats, e => Assert.Equal(BitConverter.SingleToInt32Bits(e.Value), BitConverter.SingleToInt32Bits(reopened.GetFloat(e.Key, 12345f))));
    }

    [Fact]
    public void It_runs_in_WAL_mode_with_full_syncs_and_a_clean_close_leaves_one_file()
    {
        using (var store = SqliteKeyValueStore.Open(StorePath))
        {
            store.SetInt("Coins", 100);
            Assert.Equal("wal", Pragma(store.Connection!, "journal_mode"));
            Assert.Equal(2L, Pragma(store.Connection!, "synchronous")); // 2 = FULL
            // The -wal file exists while the store is open. Closing the last connection cleanly
            // moves its content into the main file and removes it, so just one name is left below.
            Assert.Contains(DataFolder.StoreFileName + "-wal", _folder.Names());
        }

        Assert.Equal([DataFolder.StoreFileName], _folder.Names());
        // Without pooling, disposing the connection really closes the file, so the folder can be
        // deleted afterwards.
        using var raw = new SqliteConnection($"Data Source={StorePath};Pooling=False;Mode=ReadOnly");
        raw.Open();
        Assert.Equal(1L, Pragma(raw, "user_version"));
    }

    [Fact]
    public void A_zero_length_file_is_an_empty_store()
    {
        File.WriteAllBytes(StorePath, []);

        using (var store = SqliteKeyValueStore.Open(StorePath))
        {
            Assert.True(store.OpenReport.IsClean);
            Assert.Equal(0, store.Count);
            store.SetInt("Level", 3);
        }

        Assert.Equal([DataFolder.StoreFileName], _folder.Names());
        using var reopened = SqliteKeyValueStore.Open(StorePath);
        Assert.Equal(3, reopened.GetInt("Level"));
    }

    public static TheoryData<string, string> Refusals => new()
    {
        { "I/O error mid-save", "the disk reported an input/output error" },
        { "disk full at the last row", "the disk is full" },
        { "SQLite runs out of pages", "the disk is full" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_save_writes_nothing_and_keeps_the_previous_values_in_memory_and_on_disk(string refusal, string reason)
    {
        var failures = new List<StoreWriteException>();
        using (var store = SqliteKeyValueStore.Open(StorePath))
        {
            WriteSave(store, 1);
            store.WriteFailed += failures.Add;
            // The refusal is set up after the first save, which must succeed to give the old
            // values that are checked later.
            Refuse(store, refusal);

            // New keys too, so the save needs fresh pages (the refusal by page count needs them).
            using var batch = store.BeginBatch();
            foreach (var key in s_saveKeys)
            {
                batch.SetInt(key, 2);
            }

            for (var i = 0; i < 300; i++)
            {
                batch.SetInt($"bought-{i:000}-{new string('x', 40)}", 1);
            }

            var refused = Assert.Throws<StoreWriteException>(batch.Commit);
            Assert.Equal($"Progress could not be saved: {reason}.", refused.Message);
            // The event must hand over the same exception that the caller catches, and just once.
            Assert.Equal([refused], failures);
            Assert.True(store.LastWriteFailed);
            Assert.All(s_saveKeys, key => Assert.Equal(1, store.GetInt(key)));
            Assert.Equal(s_saveKeys.Length, store.Count);
            // Memory and disk are checked separately: a rollback on disk alone would still leave
            // the new values readable in the store, and the reverse would lose them at the next
            // open.
            Assert.Equal(s_saveKeys.Select(key => (key, 1L)), RowsOnDisk());

            // Once the cause is gone, the next save goes through.
            store.AfterRowWritten = null;
            // A page limit stays on the connection after the refused commit, so it has to be
            // raised by hand. For the two hook cases this line changes nothing that matters.
            store.Connection!.ExecutePragma("max_page_count = 1073741823");
            WriteSave(store, 3);
            Assert.False(store.LastWriteFailed);
        }

        using var reopened = SqliteKeyValueStore.Open(StorePath);
        Assert.All(s_saveKeys, key => Assert.Equal(3, reopened.GetInt(key)));
        Assert.Equal(s_saveKeys.Length, reopened.Count);
    }

    [Fact]
    public void A_refused_single_write_keeps_the_old_value_and_says_why()
    {
        using var store = SqliteKeyValueStore.Open(StorePath);
        store.SetFloat("Bomb", 0.25f);
        // Result code 13 is SQLite's "full" error, and the store turns it into the reason checked
        // below.
        store.AfterRowWritten = _ => throw new SqliteException("database or disk is full", 13);

        var refused = Assert.Throws<StoreWriteException>(() => store.SetFloat("Bomb", 0.75f));

        Assert.Equal("the disk is full", refused.Reason);
        Assert.Equal(0.25f, store.GetFloat("Bomb"));
        Assert.True(store.LastWriteFailed);
    }

    [Fact]
    public void After_close_writes_are_refused_and_reads_still_answer()
    {
        // There is no using here because the test closes the store itself. The second Dispose at
        // the end shows that closing twice does not throw.
        var store = SqliteKeyValueStore.Open(StorePath);
        store.SetInt("Level", 2);
        store.Dispose();

        Assert.Throws<StoreWriteException>(() => store.SetInt("Level", 3));
        Assert.Equal(2, store.GetInt("Level"));
        store.Dispose();
    }

    /// <summary>What another reader of the file sees now (WAL lets it read while the store is open).</summary>
    private List<(string Key, long Value)> RowsOnDisk()
    {
        using var reader = new SqliteConnection($"Data Source={StorePath};Pooling=False;Mode=ReadOnly");
        reader.Open();
        using var command = reader.CreateCommand();
        command.CommandText = "SELECT key, value FROM entries ORDER BY key;";
        using var rows = command.ExecuteReader();
        var found = new List<(string, long)>();
        while (rows.Read())
        {
            found.Add((rows.GetString(0), rows.GetInt64(1)));
        }

        return found;
    }

    private static void WriteSave(IKeyValueStore store, int value)
    {
        using var batch = store.BeginBatch();
        foreach (var key in s_saveKeys)
        {
            batch.SetInt(key, value);
        }

        batch.Commit();
    }

    private static void Refuse(SqliteKeyValueStore store, string refusal)
    {
        switch (refusal)
        {
            case "I/O error mid-save":
                // Throwing at row 5 leaves earlier rows of the same transaction already written,
                // so the test fails unless they are rolled back.
                store.AfterRowWritten = row => { if (row == 5) throw new SqliteException("disk I/O error", 10); };
                break;
            case "disk full at the last row":
                // Starts to throw once the row number reaches 30, the key count of 31 less one.
                store.AfterRowWritten = row => { if (row >= s_saveKeys.Length - 1) throw new SqliteException("database or disk is full", 13); };
                break;
            default:
                // Sets the limit to the pages already in use. The new keys need more, so SQLite
                // itself reports that it is full, with no exception made by the test.
                var pages = Pragma(store.Connection!, "page_count");
                store.Connection!.ExecutePragma($"max_page_count = {pages}");
                break;
        }
    }

    private static object? Pragma(SqliteConnection connection, string name)
    {
        using var command = connection.CreateCommand();
        command.CommandText = $"PRAGMA {name};";
        return command.ExecuteScalar();
    }
}

internal static class SqliteConnectionTestExtensions
{
    public static void ExecutePragma(this SqliteConnection connection, string assignment)
    {
        using var command = connection.CreateCommand();
        command.CommandText = $"PRAGMA {assignment};";
        command.ExecuteNonQuery();
    }
}
