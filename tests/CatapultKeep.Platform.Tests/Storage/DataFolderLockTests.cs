namespace CatapultKeep.Platform.Tests.Storage;

/// <summary>The data folder's lock: one holder at a time, released with its holder.</summary>
public sealed class DataFolderLockTests
{
    [Fact]
    public void The_folder_is_held_by_one_lock_at_a_time_and_free_again_once_it_is_released()
    {
        using var folder = new TempFolder();
        using (var first = DataFolderLock.Acquire(folder.Root))
        {
            Assert.True(first.IsHeld);
            using var second = DataFolderLock.Acquire(folder.Root);
            Assert.True(second.HeldElsewhere);
            Assert.False(second.IsHeld);
        }

        // The file stays behind, as after a killed copy; only the lock counts.
        Assert.True(File.Exists(folder.File(DataFolderLock.FileName)));
        using var again = DataFolderLock.Acquire(folder.Root);
        Assert.True(again.IsHeld);
    }
}
