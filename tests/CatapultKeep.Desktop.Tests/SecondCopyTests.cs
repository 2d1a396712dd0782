namespace CatapultKeep.Desktop.Tests;

/// <summary>
/// One copy of the game per data folder: a second copy says the game is already running there and
/// exits 1 without touching the first one's files, and a killed first copy leaves nothing stuck.
/// </summary>
public sealed class SecondCopyTests : IDisposable
{
    private static readonly TimeSpan s_startTimeout = TimeSpan.FromSeconds(90);

    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("ck-second-");

    public void Dispose() => _data.Delete(recursive: true);

    [Fact]
    public void A_second_copy_on_the_same_folder_exits_1_and_a_killed_first_copy_leaves_no_lock()
    {
        string log = Path.Combine(_data.FullName, "game.log");
        string progress = Path.Combine(_data.FullName, "progress.db");
        using (var first = GameProcess.Start(_data.FullName, ["--headless", "--data-dir", _data.FullName]))
        {
            Assert.True(first.WaitUntil(() => File.Exists(progress), s_startTimeout), $"The first copy did not open its progress. {first.Error}");
            string firstLog = Read(log);

            var (code, _, error) = GameProcess.Run(_data.FullName, "--headless", "--frames", "30", "--data-dir", _data.FullName);

            Assert.Equal(1, code);
            Assert.Contains("already running", error, StringComparison.Ordinal);
            Assert.Contains(_data.FullName, error, StringComparison.Ordinal);
            Assert.False(first.HasExited);
            // The second copy left the first one's log where it was (it did not start a log of its own over it).
            Assert.StartsWith(firstLog, Read(log), StringComparison.Ordinal);
            Assert.False(File.Exists(Path.Combine(_data.FullName, "game.prev.log")));

            first.Kill();
        }

        // The lock went with the killed process: the next copy starts and ends normally.
        var (after, _, afterError) = GameProcess.Run(_data.FullName, "--headless", "--frames", "30", "--data-dir", _data.FullName);
        Assert.True(after == 0, $"exit {after} after the first copy was killed: {afterError}");
    }

    private static string Read(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return new StreamReader(stream).ReadToEnd();
        }
        catch (FileNotFoundException)
        {
            return "";
        }
    }
}
