using Microsoft.Data.Sqlite;

namespace CatapultKeep.Platform.Tests.Storage;

/// <summary>
/// Another program holding the progress file locked (a backup tool, a database browser): while it
/// does, the saved values are read and saves are refused; once it lets go, the next save moment
/// writes, without a restart.
/// </summary>
public sealed class LockedStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();

    private string StorePath => _folder.File(DataFolder.StoreFileName);

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Locked_at_start_the_saved_values_are_read_and_the_first_save_after_the_lock_goes_writes()
    {
        using (var first = SqliteKeyValueStore.Open(StorePath))
        {
            first.SetInt("Level", 4);
            first.SetInt("Coins", 900);
        }

        using (var holder = HoldLocked())
        {
            using var store = SqliteKeyValueStore.Open(StorePath);
            Assert.Equal((4, 900), (store.GetInt("Level"), store.GetInt("Coins")));
            Assert.Null(store.OpenReport.DamageReason);
            Assert.Equal([DataFolder.StoreFileName], _folder.Names().Where(n => !n.EndsWith("-wal", StringComparison.Ordinal) && !n.EndsWith("-shm", StringComparison.Ordinal)));

            var refused = Assert.Throws<StoreWriteException>(() => store.SetInt("Level", 5));
            Assert.Equal("another program is using the progress file", refused.Reason);
            Assert.Equal(4, store.GetInt("Level"));

            holder.Dispose();
            store.SetInt("Level", 5);
            Assert.False(store.LastWriteFailed);
        }

        using var reopened = SqliteKeyValueStore.Open(StorePath);
        Assert.Equal((5, 900), (reopened.GetInt("Level"), reopened.GetInt("Coins")));
    }

    [Fact]
    public void Locked_during_play_a_save_is_refused_and_the_next_save_moment_writes()
    {
        using (var store = SqliteKeyValueStore.Open(StorePath))
        {
            store.SetInt("Level", 1);
            using (HoldWriting())
            {
                Assert.Throws<StoreWriteException>(() => Save(store, 2));
                Assert.Equal(1, store.GetInt("Level"));
            }

            Save(store, 3);
            Assert.False(store.LastWriteFailed);
        }

        using var reopened = SqliteKeyValueStore.Open(StorePath);
        Assert.Equal((3, 3), (reopened.GetInt("Level"), reopened.GetInt("Coins")));
    }

    private static void Save(IKeyValueStore store, int value)
    {
        using var batch = store.BeginBatch();
        batch.SetInt("Level", value);
        batch.SetInt("Coins", value);
        batch.Commit();
    }

    /// <summary>Another program's connection that holds the file locked, for reads and writes, until disposed.</summary>
    private SqliteConnection HoldLocked() => Other("PRAGMA locking_mode = EXCLUSIVE; BEGIN EXCLUSIVE; CREATE TABLE IF NOT EXISTS other_program (x); COMMIT;");

    /// <summary>Another program's connection in the middle of a write, which it keeps open (and then rolls back) until disposed.</summary>
    private SqliteConnection HoldWriting() => Other("BEGIN IMMEDIATE; CREATE TABLE IF NOT EXISTS other_program (x);");

    private SqliteConnection Other(string sql)
    {
        var other = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = StorePath, Pooling = false, DefaultTimeout = 1 }.ToString());
        other.Open();
        using var command = other.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
        return other;
    }
}
