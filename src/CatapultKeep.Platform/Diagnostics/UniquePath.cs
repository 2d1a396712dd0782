namespace CatapultKeep.Platform;

/// <summary>Picks a file name that is not taken yet: stem + extension, else stem-2 + extension, stem-3 ...</summary>
internal static class UniquePath
{
    public static string Next(string stem, string extension, Func<string, bool> isTaken)
    {
        var candidate = stem + extension;
        for (var counter = 2; isTaken(candidate); counter++)
        {
            candidate = $"{stem}-{counter}{extension}";
        }

        return candidate;
    }
}
