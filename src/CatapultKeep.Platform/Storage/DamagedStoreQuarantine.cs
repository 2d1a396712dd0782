using System.Globalization;

namespace CatapultKeep.Platform;

/// <summary>
/// Moves a damaged progress file aside, next to where it was, under a name that tells when
/// (progress.db.damaged-20261223-120301, then -2, -3 ... if that is taken). Nothing is ever
/// overwritten or deleted: the player or a developer may still want to rescue it.
/// </summary>
internal static class DamagedStoreQuarantine
{
    // SQLite's companion files: the journal must travel with its file, or a fresh store created
    // under the old name would replay the damaged file's journal into itself.
    private static readonly string[] s_companions = ["-wal", "-shm"];

    /// <summary>Moves the file (and its companions) aside and returns where it went. Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when it cannot.</summary>
    public static string MoveAside(string path, TimeProvider clock)
    {
        var stamp = clock.GetLocalNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = UniquePath.Next($"{path}.damaged-{stamp}", "",
            candidate => Exists(candidate) || s_companions.Any(suffix => Exists(candidate + suffix)));

        File.Move(path, aside);

        foreach (var suffix in s_companions)
        {
            if (File.Exists(path + suffix))
            {
                File.Move(path + suffix, aside + suffix);
            }
        }

        return aside;
    }

    private static bool Exists(string path) => File.Exists(path) || Directory.Exists(path);
}
