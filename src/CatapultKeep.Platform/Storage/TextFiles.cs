using System.Globalization;
using System.Text;

namespace CatapultKeep.Platform;

/// <summary>
/// Small text files a person may edit (the settings): written whole or not at all, and set aside
/// under a dated name, never overwritten, when they cannot be read.
/// </summary>
public static class TextFiles
{
    /// <summary>
    /// Writes <paramref name="text"/> as UTF-8 (through <see cref="AtomicFile"/>) to a temporary file beside <paramref name="path"/>, forces it
    /// to disk and renames it over <paramref name="path"/>: a reader (or a crash) sees the old file
    /// or the new one, never half of one. Throws <see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/> when the folder refuses; then the old file is untouched.
    /// </summary>
    public static void WriteAtomically(string path, string text) =>
        AtomicFile.WriteAllBytes(path, Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Moves an unreadable file aside, next to where it was, as NAME.damaged-YYYYMMDD-HHMMSS
    /// (then -2, -3 ... if that is taken), and returns the new path. Throws <see cref="IOException"/>
    /// or <see cref="UnauthorizedAccessException"/> when it cannot be moved.
    /// </summary>
    public static string SetAside(string path, TimeProvider clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        var aside = AsidePath(path, clock, Exists);
        File.Move(path, aside);
        return aside;
    }

    /// <summary>The first NAME.damaged-YYYYMMDD-HHMMSS (then -2, -3 ...) that <paramref name="isTaken"/> refuses.</summary>
    internal static string AsidePath(string path, TimeProvider clock, Func<string, bool> isTaken)
    {
        var stamp = clock.GetLocalNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        return UniquePath.Next($"{path}.damaged-{stamp}", "", isTaken);
    }

    /// <summary>Whether a file or a folder has that path.</summary>
    internal static bool Exists(string path) => File.Exists(path) || Directory.Exists(path);
}
