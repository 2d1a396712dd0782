namespace CatapultKeep.Desktop;

/// <summary>Where progress, logs and crash reports live.</summary>
internal static class DataFolder
{
    /// <summary>The user's data folder for the game: $XDG_DATA_HOME (or ~/.local/share) on Linux, the usual place elsewhere.</summary>
    public static string Default()
    {
        string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root))
        {
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }

        return Path.Combine(root, "CatapultKeep");
    }
}
