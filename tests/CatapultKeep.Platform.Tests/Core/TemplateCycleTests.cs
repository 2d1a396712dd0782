namespace CatapultKeep.Platform.Tests.Core;

/// <summary>A template whose build loads itself, directly or through another, is a named load error, not a stack overflow.</summary>
public sealed class TemplateCycleTests
{
    [Theory]
    [InlineData("A", "A")]
    [InlineData("A", "B")]
    public void A_template_that_loads_itself_back_while_building_is_a_named_load_error(string first, string second)
    {
        var templates = new Templates();
        templates.Register(first, () => templates.Load(second) ?? new SceneObject(first));
        if (second != first)
        {
            templates.Register(second, () => templates.Load(first) ?? new SceneObject(second));
        }

        var error = Assert.Throws<TemplateLoadException>(() => templates.Load(first));
        Assert.Contains($"\"{first}\"", error.Message, StringComparison.Ordinal);
        Assert.Contains("refers back to itself", error.Message, StringComparison.Ordinal);

        // Nothing is left half-built: the next load tries again and meets the same error, not a stale entry.
        Assert.Throws<TemplateLoadException>(() => templates.Load(first));
    }
}
