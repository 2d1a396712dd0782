namespace CatapultKeep.Platform;

/// <summary>
/// Moves a damaged progress file aside, next to where it was, under a name that tells when
/// (progress.db.damaged-20261223-120301, then -2, -3 ... if that is taken). Nothing the player
/// saved is ever overwritten or deleted: they or a developer may still want to rescue it.
/// </summary>
internal static class DamagedStoreQuarantine
{
    private static readonly string[] s_companions = ["-wal", "-shm"];

    /// <summary>Moves the file (and its companions) aside and returns where it went. Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when it cannot.</summary>
    public static string MoveAside(string path, TimeProvider clock)
    {
        var aside = TextFiles.AsidePath(path, clock,
            candidate => TextFiles.Exists(candidate) || s_companions.Any(suffix => TextFiles.Exists(candidate + suffix)));

        File.Move(path, aside);

        // The journal must travel with its file, or a fresh store created under the old name would
        // replay the damaged file's journal into itself. An empty journal and the shared-memory index
        // hold nothing (SQLite rebuilds the index from the journal), and our own inspection may have
        // made them: they go.
        var journal = path + "-wal";
        if (File.Exists(journal))
        {
            if (new FileInfo(journal).Length > 0)
            {
                File.Move(journal, aside + "-wal");
            }
            else
            {
                File.Delete(journal);
            }
        }

        File.Delete(path + "-shm");
        return aside;
    }
}
