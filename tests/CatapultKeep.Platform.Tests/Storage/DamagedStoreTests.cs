/*
 * Puts unusable files where the progress store belongs and checks what opening the store does with
 * them. MakeBadFile prepares the damage, SqliteKeyValueStore.Open reacts to it, and the tests
 * compare the open report, the log and the folder's contents with what was there before. A fixed
 * clock makes the set-aside name known in advance. Stores are disposed before the folder is
 * listed, so that the listing shows what remains after closing.
 */
using Microsoft.Data.Sqlite;

namespace CatapultKeep.Platform.Tests.Storage;

/// <summary>A progress file the game cannot use is kept, untouched, beside a fresh empty store.</summary>
public sealed class DamagedStoreTests : IDisposable
{
    /// <summary>
    /// The suffix is the time FixedClock gives, so this name holds only for stores opened with that
    /// clock.
    /// </summary>
    private const string Aside = DataFolder.StoreFileName + ".damaged-20261223-120301";

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no case sees files left by
    /// another.
    /// </summary>
    private readonly TempFolder _folder = new();
    private readonly LogCapture _log = new();

    private string StorePath => _folder.File(DataFolder.StoreFileName);

    /// <summary>
    /// These names are the cases of MakeBadFile; one without a matching case there makes it throw.
    /// </summary>
    public static TheoryData<string> BadFiles =>
        ["garbage", "truncated to half", "truncated to its header", "newer format", "another program's database", "hand-edited table"];

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_kept_aside_unchanged_and_the_game_starts_from_defaults(string badFile)
    {
        MakeBadFile(badFile);
        // The bytes are read before Open, which moves the file away and puts a new store in its
        // place.
        var original = File.ReadAllBytes(StorePath);

        using (var store = SqliteKeyValueStore.Open(StorePath, new FixedClock()))
        {
            var report = store.OpenReport;
            Assert.Equal(0, store.Count);
            // The fallback of 100 comes back even for the hand-edited table, which does hold a
            // Coins row, so nothing is salvaged from the bad file.
            Assert.Equal(100, store.GetInt("Coins", 100));
            Assert.True(report.CanSave);
            Assert.NotNull(report.DamageReason);
            Assert.Equal(_folder.File(Aside), report.SetAsidePath);
            Assert.Contains(Aside, report.PlayerMessage, StringComparison.Ordinal);
            Assert.Equal(original, File.ReadAllBytes(_folder.File(Aside)));
            Assert.True(_log.HasWarningWith(_folder.File(Aside)), "the log names where the bad file went");

            store.SetInt("Coins", 7);
        }

        // A second open has to be clean and find the 7, which shows that the replacement is a real
        // saved store and that the damage is reported once.
        using (var reopened = SqliteKeyValueStore.Open(StorePath, new FixedClock()))
        {
            Assert.True(reopened.OpenReport.IsClean);
            Assert.Equal(7, reopened.GetInt("Coins"));
        }

        Assert.Equal([DataFolder.StoreFileName, Aside], _folder.Names());
    }

    [Fact]
    public void A_folder_in_the_progress_files_place_is_named_as_such_and_left_alone()
    {
        // A folder cannot be opened as a database, and here it is not moved aside either: the
        // store opens, but reports that it cannot save.
        Directory.CreateDirectory(StorePath);

        using var store = SqliteKeyValueStore.Open(StorePath);

        Assert.False(store.OpenReport.CanSave);
        Assert.Equal("the progress file's name is taken by a folder", store.OpenReport.SaveProblem);
        Assert.True(Directory.Exists(StorePath));
    }

    [Fact]
    public void A_taken_set_aside_name_gets_a_counter_and_the_journal_goes_with_its_file()
    {
        File.WriteAllText(_folder.File(Aside), "an earlier damaged file");
        MakeBadFile("garbage");
        // SQLite finds a write-ahead journal by the database name plus -wal. Left behind, this one
        // would sit beside the fresh store under exactly the name that store's own journal uses.
        File.WriteAllText(StorePath + "-wal", "the damaged file's journal");

        using (var store = SqliteKeyValueStore.Open(StorePath, new FixedClock()))
        {
            Assert.Equal(_folder.File(Aside + "-2"), store.OpenReport.SetAsidePath);
        }

        Assert.Equal("an earlier damaged file", File.ReadAllText(_folder.File(Aside)));
        // The counter comes before -wal, so the moved pair still match by SQLite's naming.
        Assert.Equal("the damaged file's journal", File.ReadAllText(_folder.File(Aside + "-2-wal")));
        Assert.Equal([DataFolder.StoreFileName, Aside, Aside + "-2", Aside + "-2-wal"], _folder.Names());
    }

    private void MakeBadFile(string kind)
    {
        switch (kind)
        {
            case "garbage":
                var noise = new byte[5000];
                // The fixed seed gives the same noise on every run.
                new Random(7).NextBytes(noise);
                File.WriteAllBytes(StorePath, noise);
                break;
            case "truncated to half":
                WriteRealStore();
                Truncate(new FileInfo(StorePath).Length / 2);
                break;
            case "truncated to its header":
                WriteRealStore();
                // An SQLite file starts with a 100-byte header, so this leaves a valid start with
                // no table data behind it.
                Truncate(100);
                break;
            case "newer format":
                WriteRealStore();
                // The contents stay sound and just the version number changes, to one above the 1
                // used in the hand-edited case.
                Execute("PRAGMA user_version = 2;");
                break;
            case "another program's database":
                // No file exists yet, so SQLite creates it: a healthy database that lacks the
                // entries table.
                Execute("CREATE TABLE scores (name TEXT, points INTEGER); INSERT INTO scores VALUES ('x', 1);");
                break;
            case "hand-edited table":
                // The table name and version fit, but the value column has no declared type, so
                // SQLite accepts the text 'lots' for a Coins entry that the test reads as a
                // number.
                Execute("CREATE TABLE entries (key TEXT PRIMARY KEY, kind INTEGER, value); INSERT INTO entries VALUES ('Coins', 0, 'lots'); PRAGMA user_version = 1;");
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }
    }

    /// <summary>A real progress file of several pages, closed cleanly.</summary>
    private void WriteRealStore()
    {
        using var store = SqliteKeyValueStore.Open(StorePath);
        // Using declarations are disposed in reverse order, so the batch ends before its store
        // closes, and both are done before the caller cuts or edits the file.
        using var batch = store.BeginBatch();
        for (var i = 0; i < 400; i++)
        {
            // Multiplying gives 400 distinct keys whose text order differs from the order of
            // writing: 7919, 15838, 23757.
            batch.SetInt($"{i * 7919}", i);
        }

        batch.Commit();
    }

    private void Truncate(long length)
    {
        using var file = new FileStream(StorePath, FileMode.Open);
        file.SetLength(length);
    }

    private void Execute(string sql)
    {
        // A pooled connection could keep the file open after disposal, which would get in the way
        // of the store that is opened on it next.
        using var connection = new SqliteConnection($"Data Source={StorePath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
