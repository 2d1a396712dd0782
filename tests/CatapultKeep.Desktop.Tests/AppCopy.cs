namespace CatapultKeep.Desktop.Tests;

/// <summary>
/// A copy of the built game in a temporary folder, whose content files a test may damage: the
/// program's files are copied, the big folders of native libraries and assets linked.
/// </summary>
internal sealed class AppCopy : IDisposable
{
    private readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("ck-app-");

    public AppCopy()
    {
        var built = AppContext.BaseDirectory;
        foreach (var file in Directory.GetFiles(built))
        {
            File.Copy(file, Path.Combine(_root.FullName, Path.GetFileName(file)));
        }

        foreach (var folder in Directory.GetDirectories(built))
        {
            string name = Path.GetFileName(folder);
            if (name == "content")
            {
                CopyTree(folder, Path.Combine(_root.FullName, name));
            }
            else
            {
                Directory.CreateSymbolicLink(Path.Combine(_root.FullName, name), folder);
            }
        }
    }

    public string Root => _root.FullName;

    /// <summary>The path of a content file of the copy, such as "units.json".</summary>
    public string Content(string name) => Path.Combine(Root, "content", name);

    public string Program => Path.Combine(Root, "CatapultKeep.dll");

    public void Dispose() => _root.Delete(recursive: true);

    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }

        foreach (var folder in Directory.GetDirectories(from))
        {
            CopyTree(folder, Path.Combine(to, Path.GetFileName(folder)));
        }
    }
}
