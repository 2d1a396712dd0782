namespace CatapultKeep.Game.Tests.Replays;

/// <summary>A temporary folder for the replays of one test, removed with everything in it.</summary>
internal sealed class ReplayFolder : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("ck-replays-");

    public string Path => _folder.FullName;

    public ReplayArchive Archive => new(Path);

    /// <summary>The replay files written so far, oldest first.</summary>
    public string[] Files() => [.. Directory.GetFiles(Path, "*" + ReplayFile.Extension).OrderBy(f => f, StringComparer.Ordinal)];

    public void Dispose() => _folder.Delete(recursive: true);
}
