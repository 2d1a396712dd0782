/*
 * Checks how the SQLite store behaves when the file system itself refuses writes. Each test mounts
 * a small tmpfs, prepares the folder while it is writable, then remounts it read-only or fills it
 * up. The store must still open and give what it can read, report the problem and leave the
 * existing file untouched. On the full disk, a save must work again once space is freed.
 */
namespace CatapultKeep.Platform.Tests.Storage;

/// <summary>Real read-only folders and a real full disk, on small tmpfs mounts (root ignores chmod).</summary>
public sealed class UnwritableFolderTests
{
    [TmpfsFact]
    public void A_read_only_folder_opens_with_the_saved_progress_and_refuses_every_write()
    {
        using var mount = TmpfsMount.Create(1024);
        var path = mount.Folder.File(DataFolder.StoreFileName);
        // The writer must be closed before the remount: Linux refuses to make a mount read-only
        // while a file on it is open for writing. The clean close also puts both values into the
        // main file, the only one read below.
        using (var writer = SqliteKeyValueStore.Open(path))
        {
            writer.SetInt("Level", 6);
            writer.SetFloat("Bomb", 0.5f);
        }

        var before = File.ReadAllBytes(path);
        mount.RemountReadOnly();

        using var store = SqliteKeyValueStore.Open(path);
        Assert.False(store.OpenReport.CanSave);
        Assert.NotNull(store.OpenReport.SaveProblem);
        Assert.StartsWith("Progress cannot be saved: ", store.OpenReport.PlayerMessage, StringComparison.Ordinal);
        Assert.Equal(6, store.GetInt("Level"));
        Assert.Equal(0.5f, store.GetFloat("Bomb"));

        var refused = Assert.Throws<StoreWriteException>(() => store.SetInt("Level", 7));
        // A refused write gives the same reason that the store reported on opening, so a caller
        // can show either one.
        Assert.Equal(store.OpenReport.SaveProblem, refused.Reason);
        Assert.True(store.LastWriteFailed);
        Assert.Equal(6, store.GetInt("Level"));
        Assert.Equal(before, File.ReadAllBytes(path));
    }

    [TmpfsFact]
    public void A_read_only_folder_without_progress_gives_defaults()
    {
        using var mount = TmpfsMount.Create(64);
        mount.RemountReadOnly();

        using var store = SqliteKeyValueStore.Open(mount.Folder.File(DataFolder.StoreFileName));

        Assert.False(store.OpenReport.CanSave);
        // A missing file is not damage: the store opens empty and only reports that it cannot
        // save.
        Assert.Null(store.OpenReport.DamageReason);
        Assert.Equal(100, store.GetInt("Coins", 100));
        Assert.Throws<StoreWriteException>(() => store.SetInt("Coins", 1));
    }

    [TmpfsFact]
    public void A_damaged_file_in_a_read_only_folder_is_left_where_it_is()
    {
        using var mount = TmpfsMount.Create(64);
        var path = mount.Folder.File(DataFolder.StoreFileName);
        // The text lacks the header that starts a SQLite database, so the file cannot be read as
        // one.
        File.WriteAllText(path, "not a database, but long enough to look like one was meant to be here........................................");
        var before = File.ReadAllBytes(path);
        mount.RemountReadOnly();

        using var store = SqliteKeyValueStore.Open(path);

        Assert.False(store.OpenReport.CanSave);
        Assert.NotNull(store.OpenReport.DamageReason);
        // Nothing can be renamed in a read-only folder, so no set-aside path is given, and the
        // name and bytes checked below stay the same.
        Assert.Null(store.OpenReport.SetAsidePath);
        Assert.Equal(0, store.Count);
        Assert.Equal([DataFolder.StoreFileName], mount.Folder.Names());
        Assert.Equal(before, File.ReadAllBytes(path));
    }

    [TmpfsFact]
    public void On_a_full_disk_a_save_is_refused_whole_and_goes_through_once_there_is_room()
    {
        using var mount = TmpfsMount.Create(512);
        var path = mount.Folder.File(DataFolder.StoreFileName);
        var filler = mount.Folder.File("filler");
        using (var store = SqliteKeyValueStore.Open(path))
        {
            store.SetInt("Coins", 100);
            // Takes the remaining space only after the store is open and has saved Coins, so the
            // refusal hits the later save and not the opening.
            Tmpfs.Fill(filler);

            var refused = Assert.Throws<StoreWriteException>(() => SaveMany(store, 2));
            Assert.Equal("the disk is full", refused.Reason);
            Assert.Equal(100, store.GetInt("Coins"));
            // Coins is the first entry of the batch and bought-000 the second. Neither may remain,
            // which shows that the save was refused whole.
            Assert.False(store.HasKey("bought-000"));

            File.Delete(filler);
            SaveMany(store, 2);
            Assert.Equal(2, store.GetInt("Coins"));
            // Fills the disk again so that the store also has to close without free space. The
            // save already committed must survive that, as the reopen below checks.
            Tmpfs.Fill(filler);
        }

        File.Delete(filler);
        using var reopened = SqliteKeyValueStore.Open(path);
        Assert.Equal(2, reopened.GetInt("Coins"));
        Assert.Equal(2, reopened.GetInt("bought-499"));
    }

    /// <summary>A save big enough to need new pages in the journal.</summary>
    private static void SaveMany(IKeyValueStore store, int value)
    {
        // Adds 501 entries in one commit, Coins and bought-000 to bought-499, so checking the
        // first and the last covers both ends of the save.
        using var batch = store.BeginBatch();
        batch.SetInt("Coins", value);
        for (var i = 0; i < 500; i++)
        {
            batch.SetInt($"bought-{i:000}", value);
        }

        batch.Commit();
    }
}
