namespace CatapultKeep.Desktop.Tests;

/// <summary>The checked-out repository the tests were built from, for files it ships (the README, packaging).</summary>
internal static class Repository
{
    /// <summary>The folder above the built tests that holds CatapultKeep.slnx.</summary>
    public static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "CatapultKeep.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("The repository root (with CatapultKeep.slnx) is not above " + AppContext.BaseDirectory);
    }
}
