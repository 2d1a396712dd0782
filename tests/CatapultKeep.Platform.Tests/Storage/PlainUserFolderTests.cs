namespace CatapultKeep.Platform.Tests.Storage;

/// <summary>
/// Folders and files a plain user may not write, met by the store in a child program run as such a
/// user (root, as the CI runs, ignores file modes).
/// </summary>
public sealed class PlainUserFolderTests
{
    [PlainUserFact]
    public void A_read_only_data_folder_opens_with_the_saved_progress_and_says_it_cannot_save()
    {
        using var folder = new TempFolder();
        var path = folder.File(DataFolder.StoreFileName);
        using (var writer = SqliteKeyValueStore.Open(path))
        {
            writer.SetInt("Level", 4);
            writer.SetInt("Coins", 777);
        }

        var before = File.ReadAllBytes(path);
        var home = Directory.CreateDirectory(folder.File("home")).FullName;
        PlainUser.OpenUp(home, (UnixFileMode)0b111_111_111);
        PlainUser.OpenUp(folder.Root, (UnixFileMode)0b101_101_101);
        try
        {
            var lines = Peek(home, path, "Level", "Coins");

            Assert.Contains("can-save false", lines);
            Assert.Contains("Level=4", lines);
            Assert.Contains("Coins=777", lines);
            Assert.Contains(lines, l => l.StartsWith("problem: ", StringComparison.Ordinal) && l.Contains("read-only", StringComparison.Ordinal));
            Assert.Equal(before, File.ReadAllBytes(path));
        }
        finally
        {
            PlainUser.OpenUp(folder.Root, (UnixFileMode)0b111_101_101);
        }
    }

    /// <summary>Opens the store in a child run as a plain user and returns what it printed.</summary>
    internal static List<string> Peek(string home, string path, params string[] keys)
    {
        var start = PlainUser.Wrap(DotnetHost.ChildProgram("CatapultKeep.StoreChild", home, ["peek", path, .. keys]), home);
        var (exit, output, errors) = DotnetHost.RunToEnd(start, TimeSpan.FromSeconds(60), "the child");
        Assert.True(exit == 0, $"the child ended with {exit}: {errors}");
        return [.. output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)];
    }
}
