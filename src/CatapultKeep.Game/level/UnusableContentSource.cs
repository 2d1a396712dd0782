using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>Stands in for the level files when the game's content could not be read: every level load fails with the content's own error.</summary>
public sealed class UnusableContentSource(string reason) : ITemplateSource
{
    public SceneObject? TryBuild(string name) =>
        name.StartsWith(LevelTemplateSource.NamePrefix, StringComparison.Ordinal) ? throw new TemplateLoadException(reason) : null;
}
