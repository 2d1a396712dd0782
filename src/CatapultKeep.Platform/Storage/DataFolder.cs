using System.Runtime.InteropServices;

namespace CatapultKeep.Platform;

/// <summary>
/// Where the game keeps its files: the folder given on the command line, else the user's data
/// folder ($XDG_DATA_HOME or ~/.local/share on Linux, %APPDATA% on Windows,
/// ~/Library/Application Support on macOS), each with a CatapultKeep folder inside.
/// </summary>
public static class DataFolder
{
    /// <summary>The folder's name under the user's data directory.</summary>
    public const string AppFolderName = "CatapultKeep";

    /// <summary>The progress file's name inside the data folder.</summary>
    public const string StoreFileName = "progress.db";

    /// <summary>
    /// The data folder's full path, created when missing. Throws <see cref="DataFolderException"/>
    /// when the folder cannot be had (the path names a file, or creating it fails).
    /// </summary>
    public static string Resolve(string? overrideDir) => Resolve(overrideDir, Environment.GetEnvironmentVariable, CurrentPlatform());

    /// <summary>The progress file's path inside a data folder.</summary>
    public static string StorePath(string dataDir) => Path.Combine(dataDir, StoreFileName);

    internal static string Resolve(string? overrideDir, Func<string, string?> environment, OSPlatform platform)
    {
        if (overrideDir is not null && string.IsNullOrWhiteSpace(overrideDir))
        {
            throw new DataFolderException("The data folder path is empty.");
        }

        string folder;
        try
        {
            folder = Path.GetFullPath(overrideDir ?? Path.Combine(UserDataRoot(environment, platform), AppFolderName));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new DataFolderException($"The data folder '{overrideDir}' is not a usable path: {e.Message}", e);
        }

        if (File.Exists(folder))
        {
            throw new DataFolderException($"The data folder '{folder}' is a file, not a folder.");
        }

        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException($"The data folder '{folder}' could not be created: {e.Message}", e);
        }

        return folder;
    }

    internal static string UserDataRoot(Func<string, string?> environment, OSPlatform platform)
    {
        if (platform == OSPlatform.Windows)
        {
            return NonEmpty(environment("APPDATA")) ?? Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        }

        var home = NonEmpty(environment("HOME")) ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (platform == OSPlatform.OSX)
        {
            return Path.Combine(home, "Library", "Application Support");
        }

        // The XDG rules ignore a relative XDG_DATA_HOME.
        var xdg = NonEmpty(environment("XDG_DATA_HOME"));
        return xdg is not null && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
    }

    private static string? NonEmpty(string? value) => string.IsNullOrEmpty(value) ? null : value;

    private static OSPlatform CurrentPlatform() =>
        OperatingSystem.IsWindows() ? OSPlatform.Windows : OperatingSystem.IsMacOS() ? OSPlatform.OSX : OSPlatform.Linux;
}

/// <summary>The data folder cannot be used; the message says which path and why.</summary>
public sealed class DataFolderException : Exception
{
    /// <summary>The data folder cannot be used, for the reason in <paramref name="message"/>.</summary>
    public DataFolderException(string message, Exception? innerException)
        : base(message, innerException)
    {
    }

    /// <summary>The data folder cannot be used.</summary>
    public DataFolderException()
    {
    }

    /// <summary>The data folder cannot be used, for the reason in <paramref name="message"/>.</summary>
    public DataFolderException(string message)
        : base(message)
    {
    }
}
