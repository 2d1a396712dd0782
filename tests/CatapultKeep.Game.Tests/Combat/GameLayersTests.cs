/*
 * Checks that the collision rules in GameLayers and those held by the physics world agree, and
 * that layer numbers and search masks come out as expected. Each test starts its own GameFixture
 * and calls GameLayers.Setup on that engine before it reads the physics or the layer names.
 */
using CatapultKeep.Platform;

namespace CatapultKeep.Game.Tests.Combat;

public sealed class GameLayersTests
{
    [Theory]
    [InlineData(GameLayers.Soldiers, GameLayers.Ground, true)]
    [InlineData(GameLayers.BodyParts, GameLayers.Ground, true)]
    [InlineData(GameLayers.Dead, GameLayers.Ground, true)]
    [InlineData(GameLayers.IgnorBoth, GameLayers.Ground, true)]
    [InlineData(GameLayers.Projectiles, GameLayers.BodyParts, true)]
    [InlineData(GameLayers.Projectiles, GameLayers.Dead, true)]
    [InlineData(GameLayers.Projectiles, GameLayers.Default, true)]
    [InlineData(GameLayers.Soldiers, GameLayers.Enemies, false)]
    [InlineData(GameLayers.BodyParts, GameLayers.BodyParts, false)]
    [InlineData(GameLayers.Dead, GameLayers.Soldiers, false)]
    [InlineData(GameLayers.Dead, GameLayers.BodyParts, false)]
    [InlineData(GameLayers.IgnorBoth, GameLayers.Enemies, false)]
    [InlineData(GameLayers.IgnorBoth, GameLayers.Projectiles, false)]
    [InlineData(GameLayers.Projectiles, GameLayers.Soldiers, false)]
    [InlineData(GameLayers.Projectiles, GameLayers.Projectiles, false)]
    public void Setup_puts_the_matrix_into_the_physics(string a, string b, bool touch)
    {
        using var game = new GameFixture();
        GameLayers.Setup(game.Engine);
        var physics = game.Engine.GetSystem<PhysicsWorld>();

        // The pair is read in both orders, so a rule entered one way round only would fail. Touch
        // takes no engine, which makes the last check a comparison of the static rule with what
        // Setup stored.
        Assert.Equal(touch, physics.GetLayerCollision(a, b));
        Assert.Equal(touch, physics.GetLayerCollision(b, a));
        Assert.Equal(touch, GameLayers.Touch(a, b));
    }

    [Fact]
    public void The_layers_keep_their_numbers_and_the_search_looks_at_the_other_side_only()
    {
        using var game = new GameFixture();
        GameLayers.Setup(game.Engine);
        var layers = game.Engine.Layers;

        Assert.Equal(GameLayers.All, Enumerable.Range(0, GameLayers.All.Count).Select(i => layers.NameOf(i)));
        // The argument is the tag being searched for, not the searcher's own. Enemy must give the
        // Enemies layer alone, so body parts and the dead stay out of the search.
        Assert.Equal(layers.Mask(GameLayers.Enemies), GameLayers.SearchMaskFor(game.Engine, GameTags.Enemy));
        Assert.Equal(layers.Mask(GameLayers.Soldiers), GameLayers.SearchMaskFor(game.Engine, GameTags.Friend));
        Assert.Equal(layers.Mask(GameLayers.Ground), GameLayers.GroundMask(game.Engine));
    }
}
