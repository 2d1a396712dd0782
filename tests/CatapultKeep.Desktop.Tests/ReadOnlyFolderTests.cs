using CatapultKeep.Platform;

namespace CatapultKeep.Desktop.Tests;

/// <summary>
/// The real game run by a plain user on a data folder it may not write (root, as the CI runs,
/// ignores file modes): it plays on the saved progress and says it cannot save (with no log in
/// the folder, the log's lines go to standard error).
/// </summary>
public sealed class ReadOnlyFolderTests : IDisposable
{
    private readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("ck-readonly-");

    public void Dispose()
    {
        PlainUser.OpenUp(_root.FullName, (UnixFileMode)0b111_101_101);
        foreach (var folder in _root.GetDirectories())
        {
            PlainUser.OpenUp(folder.FullName, (UnixFileMode)0b111_101_101);
        }

        _root.Delete(recursive: true);
    }

    [PlainUserFact]
    public void A_plain_user_on_a_read_only_folder_plays_on_the_saved_progress_and_is_told_it_cannot_save()
    {
        var data = _root.CreateSubdirectory("data").FullName;
        var home = _root.CreateSubdirectory("home").FullName;
        var store = Path.Combine(data, DataFolder.StoreFileName);
        using (var seed = SqliteKeyValueStore.Open(store))
        {
            seed.SetInt("Level", 3);
            seed.SetInt("Location", 3);
            seed.SetInt("Coins", 4321);
        }

        var before = File.ReadAllBytes(store);
        PlainUser.OpenUp(_root.FullName, (UnixFileMode)0b111_101_101);
        PlainUser.OpenUp(home, (UnixFileMode)0b111_111_111);
        PlainUser.OpenUp(data, (UnixFileMode)0b101_101_101);

        using var game = GameProcess.Start(home, ["--headless", "--frames", "120", "--data-dir", data], plainUserHome: home);
        int exit = game.WaitForExit();

        Assert.True(exit == 0, $"exit {exit}: {game.Error}");
        Assert.Contains("The game goes on with the 3 keys it read and will not save", game.Error, StringComparison.Ordinal);
        Assert.Contains("Progress cannot be saved: the data folder or the progress file is read-only", game.Error, StringComparison.Ordinal);
        Assert.Equal(before, File.ReadAllBytes(store));
    }
}
