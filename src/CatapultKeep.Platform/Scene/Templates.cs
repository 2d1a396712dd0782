namespace CatapultKeep.Platform;

/// <summary>Supplies object templates by name (code-built figures, level files, ...).</summary>
public interface ITemplateSource
{
    /// <summary>Builds the template called <paramref name="name"/>, or returns null when this source has none.</summary>
    SceneObject? TryBuild(string name);
}

/// <summary>
/// Object templates loaded by name. Each name is built once by the first source that knows it and
/// then kept; templates are detached objects that never run.
/// </summary>
public sealed class Templates
{
    private readonly List<ITemplateSource> _sources = [];
    private readonly Dictionary<string, SceneObject> _loaded = new(StringComparer.Ordinal);

    // The names whose build is under way: a build that loads one of them again would never end.
    private readonly List<string> _building = [];

    /// <summary>Adds a source asked for the names no earlier source knows.</summary>
    public void AddSource(ITemplateSource source) => _sources.Add(source);

    /// <summary>Registers a ready template under a name (replacing any earlier one).</summary>
    public void Register(string name, SceneObject template)
    {
        if (template.Scene is not null)
        {
            throw new ArgumentException("A template must be a detached object.", nameof(template));
        }

        _loaded[name] = template;
    }

    /// <summary>Registers a template built on first use.</summary>
    public void Register(string name, Func<SceneObject> build) => _sources.Add(new Lazy(name, build));

    /// <summary>The template of that name, or null when no source has it.</summary>
    /// <exception cref="TemplateLoadException">The template's build loads the template itself, directly or through others.</exception>
    public SceneObject? Load(string name)
    {
        if (_loaded.TryGetValue(name, out var template))
        {
            return template;
        }

        if (_building.Contains(name))
        {
            throw new TemplateLoadException(
                $"The template \"{name}\" refers back to itself while it is built ({string.Join(" -> ", _building)} -> {name}).");
        }

        _building.Add(name);
        try
        {
            foreach (var source in _sources)
            {
                var built = source.TryBuild(name);
                if (built is not null)
                {
                    _loaded[name] = built;
                    return built;
                }
            }
        }
        finally
        {
            _building.RemoveAt(_building.Count - 1);
        }

        return null;
    }

    /// <summary>Forgets a loaded template so the next load builds it again (a changed level file).</summary>
    public void Forget(string name) => _loaded.Remove(name);

    private sealed class Lazy(string name, Func<SceneObject> build) : ITemplateSource
    {
        public SceneObject? TryBuild(string requested) => requested == name ? build() : null;
    }
}
