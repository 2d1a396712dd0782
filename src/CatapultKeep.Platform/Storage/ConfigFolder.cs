using System.Runtime.InteropServices;

namespace CatapultKeep.Platform;

/// <summary>
/// Where the player's settings file lives: beside the progress when a data folder is given on the
/// command line, else the user's config folder ($XDG_CONFIG_HOME or ~/.config on Linux, %APPDATA%
/// on Windows, ~/Library/Application Support on macOS), each with a CatapultKeep folder inside.
/// Settings are kept apart from the progress so that a player can copy, edit or delete one
/// without touching the other.
/// </summary>
public static class ConfigFolder
{
    /// <summary>
    /// The config folder's full path, created when missing. Throws <see cref="DataFolderException"/>
    /// when the folder cannot be had.
    /// </summary>
    public static string Resolve(string? dataDirOverride) =>
        Resolve(dataDirOverride, Environment.GetEnvironmentVariable, CurrentPlatform());

    internal static string Resolve(string? dataDirOverride, Func<string, string?> environment, OSPlatform platform) =>
        dataDirOverride is not null
            ? DataFolder.Resolve(dataDirOverride, environment, platform)
            : DataFolder.Resolve(Path.Combine(UserConfigRoot(environment, platform), DataFolder.AppFolderName), environment, platform);

    internal static string UserConfigRoot(Func<string, string?> environment, OSPlatform platform)
    {
        if (platform == OSPlatform.Windows || platform == OSPlatform.OSX)
        {
            // Both keep an application's own settings in the same per-user folder as its data.
            return DataFolder.UserDataRoot(environment, platform);
        }

        var home = NonEmpty(environment("HOME")) ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // The XDG rules ignore a relative XDG_CONFIG_HOME.
        var xdg = NonEmpty(environment("XDG_CONFIG_HOME"));
        return xdg is not null && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".config");
    }

    private static string? NonEmpty(string? value) => string.IsNullOrEmpty(value) ? null : value;

    private static OSPlatform CurrentPlatform() =>
        OperatingSystem.IsWindows() ? OSPlatform.Windows : OperatingSystem.IsMacOS() ? OSPlatform.OSX : OSPlatform.Linux;
}
