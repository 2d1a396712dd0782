/*
 * Starting a game must build a navigation surface on which the centre of an obstacle cannot be
 * walked, while open ground can.
 */
using System.Numerics;
using CatapultKeep.Platform;

namespace CatapultKeep.Game.Tests.Level;

public sealed class LevelNavigationTests
{
    [Fact]
    public void Loading_a_level_builds_its_surface_with_the_obstacles_cut_out()
    {
        using var game = new GameFixture();
        game.StartGame();
        var surface = game.Engine.GetSystem<NavigationSystem>().Surface;
        var obstacle = game.Level.SceneObject.FindChild("Obstacles")!.GetChild(0);

        Assert.NotNull(surface);
        Assert.False(surface!.IsWalkable(obstacle.Position));
        // Either point is enough, so an obstacle over one of them does not fail the test.
        Assert.True(surface.IsWalkable(new Vector3(0f, 0f, 0f)) || surface.IsWalkable(new Vector3(1f, 0f, 1f)));
    }
}
