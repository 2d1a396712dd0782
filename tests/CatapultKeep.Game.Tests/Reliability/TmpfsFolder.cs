namespace CatapultKeep.Game.Tests.Reliability;

/// <summary>
/// A small tmpfs mounted on a fresh temp folder for the game's data (see <see cref="Tmpfs"/>), with
/// a way to fill it.
/// </summary>
internal sealed class TmpfsFolder : IDisposable
{
    private TmpfsFolder(string root) => Root = root;

    public string Root { get; }

    public static TmpfsFolder Mount(int sizeKb)
    {
        var root = Directory.CreateTempSubdirectory("ck-tmpfs-").FullName;
        try
        {
            Tmpfs.Mount(root, sizeKb);
        }
        catch
        {
            Directory.Delete(root);
            throw;
        }

        return new TmpfsFolder(root);
    }

    public void RemountReadOnly() => Tmpfs.RemountReadOnly(Root);

    /// <summary>Writes a file until the disk refuses more; delete it to make room again.</summary>
    public string Fill()
    {
        var filler = Path.Combine(Root, "filler");
        Tmpfs.Fill(filler);
        return filler;
    }

    public void Dispose()
    {
        Tmpfs.Unmount(Root);
        Directory.Delete(Root, recursive: true);
    }
}
