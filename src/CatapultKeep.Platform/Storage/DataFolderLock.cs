namespace CatapultKeep.Platform;

/// <summary>
/// Keeps a second copy of the game off a data folder the first one uses: an operating-system lock
/// on game.lock in the folder, held while the game runs. The system drops the lock with the
/// process, so a crashed or killed copy leaves nothing stuck (the file itself may stay; only the
/// lock counts, never its content).
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>The lock file's name in the data folder.</summary>
    public const string FileName = "game.lock";

    private FileStream? _file;

    private DataFolderLock(FileStream? file, bool heldElsewhere, string? problem)
    {
        _file = file;
        HeldElsewhere = heldElsewhere;
        Problem = problem;
    }

    /// <summary>Another process holds the folder: this copy must not use it.</summary>
    public bool HeldElsewhere { get; }

    /// <summary>Why no lock could be taken although nobody else holds one (a read-only folder), or null.</summary>
    public string? Problem { get; }

    /// <summary>True while this process holds the folder.</summary>
    public bool IsHeld => _file is not null;

    /// <summary>Takes the lock on <paramref name="dataDir"/>; never throws for a bad folder: see <see cref="HeldElsewhere"/> and <see cref="Problem"/>.</summary>
    public static DataFolderLock Acquire(string dataDir)
    {
        string path = Path.Combine(dataDir, FileName);
        try
        {
            // FileShare.None is an exclusive flock on Unix and a sharing lock on Windows, both
            // released by the system when the process ends however it ends.
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            WriteOwner(file);
            return new DataFolderLock(file, heldElsewhere: false, problem: null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!File.Exists(path))
            {
                // The folder takes no new file: it is read-only, and so a second copy could not save there either.
                return new DataFolderLock(null, heldElsewhere: false, $"the lock file could not be created ({e.Message})");
            }

            return TryReadOnly(path, e);
        }
    }

    /// <summary>Drops the lock.</summary>
    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }

    /// <summary>The file exists but could not be opened for writing: locked by another copy, or in a folder or file that is read-only.</summary>
    private static DataFolderLock TryReadOnly(string path, Exception first)
    {
        try
        {
            return new DataFolderLock(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None), heldElsewhere: false, problem: null);
        }
        catch (UnauthorizedAccessException)
        {
            return new DataFolderLock(null, heldElsewhere: false, $"the lock file cannot be opened ({first.Message})");
        }
        catch (IOException)
        {
            return new DataFolderLock(null, heldElsewhere: true, problem: null);
        }
    }

    private static void WriteOwner(FileStream file)
    {
        // For a person looking into the folder; the game never reads it back.
        try
        {
            file.SetLength(0);
            var text = System.Text.Encoding.UTF8.GetBytes($"{Environment.ProcessId}\n");
            file.Write(text);
            file.Flush();
        }
        catch (IOException)
        {
            // A full disk: the lock holds all the same.
        }
    }
}
