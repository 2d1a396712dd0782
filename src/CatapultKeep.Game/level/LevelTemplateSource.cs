using System.Globalization;
using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// Supplies the level templates "Levels/Level_{n}" from the level files content/Levels/Level_{n}.json.
/// A missing file means no such template; a damaged one is reported with the file and the field.
/// </summary>
public sealed class LevelTemplateSource : ITemplateSource
{
    public const string NamePrefix = "Levels/Level_";

    private readonly string _levelsDirectory;
    private readonly GameContent _content;

    public LevelTemplateSource(string levelsDirectory, GameContent content)
    {
        _levelsDirectory = levelsDirectory;
        _content = content;
    }

    /// <summary>The shipped level files, next to the game's binaries.</summary>
    public static string DefaultDirectory => Path.Combine(AppContext.BaseDirectory, "content", "Levels");

    public static string FileNameFor(int index) => string.Format(CultureInfo.InvariantCulture, "Level_{0}.json", index);

    public SceneObject? TryBuild(string name)
    {
        if (!name.StartsWith(NamePrefix, StringComparison.Ordinal)
            || !int.TryParse(name.AsSpan(NamePrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int index))
        {
            return null;
        }

        string path = Path.Combine(_levelsDirectory, FileNameFor(index));
        if (!File.Exists(path))
        {
            return null;
        }

        try
        {
            var data = LevelFileReader.Read(path);
            return LevelTemplateBuilder.Build(data, Path.GetFileName(path), index, _content);
        }
        catch (ContentFileException ex)
        {
            throw new TemplateLoadException(ex.Message, ex);
        }
    }
}
