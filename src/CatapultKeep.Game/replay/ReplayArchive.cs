using System.Globalization;
using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// The replays folder of a data folder: each level's replay written whole or not at all, named by
/// when it ended, its level and how ("won", "lost", "unfinished", "crash"). Every lost level and
/// every crash is kept; of the others the newest <see cref="KeptOthers"/>.
/// </summary>
public sealed class ReplayArchive
{
    /// <summary>How many replays of won or unfinished levels are kept.</summary>
    public const int KeptOthers = 20;

    private readonly TimeProvider _clock;

    public ReplayArchive(string folder, TimeProvider? clock = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Folder = folder;
        _clock = clock ?? TimeProvider.System;
    }

    public string Folder { get; }

    /// <summary>The replays folder inside <paramref name="dataDirectory"/>.</summary>
    public static ReplayArchive InDataFolder(string dataDirectory) => new(Path.Combine(dataDirectory, "replays"));

    /// <summary>The local time now, for the file name and the header.</summary>
    public DateTimeOffset Now => _clock.GetLocalNow();

    /// <summary>Writes one replay and drops the oldest beyond what is kept; returns its path. Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when the folder refuses it.</summary>
    public string Write(int level, string how, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        Directory.CreateDirectory(Folder);
        string stem = Path.Combine(Folder, string.Create(CultureInfo.InvariantCulture, $"{Now:yyyyMMdd-HHmmss}-level{level:0000}-{how}"));
        string path = Next(stem);
        AtomicFile.WriteAllBytes(path, bytes);
        Prune();
        return path;
    }

    /// <summary>Removes the oldest replays of won and unfinished levels beyond the newest <see cref="KeptOthers"/>.</summary>
    public void Prune()
    {
        if (!Directory.Exists(Folder))
        {
            return;
        }

        var others = Directory.GetFiles(Folder, "*" + ReplayFile.Extension)
            .Where(p => !IsKeptForGood(p))
            .OrderByDescending(File.GetLastWriteTimeUtc)
            .ThenByDescending(p => p, StringComparer.Ordinal)
            .Skip(KeptOthers);
        foreach (var old in others)
        {
            try
            {
                File.Delete(old);
            }
            catch (IOException ex)
            {
                Log.Warning($"An old replay could not be removed: {ex.Message}");
            }
            catch (UnauthorizedAccessException ex)
            {
                Log.Warning($"An old replay could not be removed: {ex.Message}");
            }
        }
    }

    /// <summary>Lost levels and crashes are what a maintainer asks for; they stay until the player removes them.</summary>
    public static bool IsKeptForGood(string path)
    {
        string name = Path.GetFileNameWithoutExtension(path);
        return name.Contains("-lost", StringComparison.Ordinal) || name.Contains("-crash", StringComparison.Ordinal);
    }

    private static string Next(string stem)
    {
        string candidate = stem + ReplayFile.Extension;
        for (int counter = 2; File.Exists(candidate); counter++)
        {
            candidate = string.Create(CultureInfo.InvariantCulture, $"{stem}-{counter}{ReplayFile.Extension}");
        }

        return candidate;
    }
}
