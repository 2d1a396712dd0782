using CatapultKeep.Platform;

namespace CatapultKeep.Game.Tests.Content;

/// <summary>The real castle under attack on every shipped level.</summary>
public sealed class CastleSiegeTests
{
    /// <summary>Every spawn point of every shipped level.</summary>
    public static TheoryData<int, string> SpawnPoints()
    {
        var data = new TheoryData<int, string>();
        for (int index = 0; index < GameBootstrap.LevelCount; index++)
        {
            using var game = new GameFixture();
            foreach (var point in game.Engine.Templates.Load($"Levels/Level_{index}")!.FindChild("SpawnPoints")!.Children)
            {
                data.Add(index, point.Name);
            }
        }

        return data;
    }

    /// <summary>
    /// An enemy archer alone, sent from any of the level's spawn points, stops at its reach from the
    /// keep and shoots: its arrows must land in the keep's hit volume, not in the stone around it.
    /// </summary>
    [Theory]
    [MemberData(nameof(SpawnPoints))]
    public void AnEnemyArcherAloneAtTheKeep_WearsItDown(int index, string from)
    {
        using var world = new ContentWorld(location: index);
        world.Host.StepFrame();
        var main = MainPoint.Instance!;
        var spawn = world.Level.SceneObject.FindChild("SpawnPoints")!.FindChild(from)!;
        var template = world.Engine.Templates.Load(TemplateNames.EnemyArcher)!;
        var archer = world.Engine.Scene.Instantiate(template, spawn.Position, template.Rotation, world.Level.SceneObject).GetComponent<Unit>()!;

        for (int second = 0; second < 60 && main.currentHealth == main.health; second++)
        {
            world.Host.StepSeconds(1);
        }

        Assert.True(main.currentHealth < main.health, $"the keep lost nothing; the archer stood {System.Numerics.Vector3.Distance(archer.SceneObject.Position, main.SceneObject.Position):0.0} from it");
        Assert.False(archer.isDie);
        Assert.Equal(0, world.Engine.ExceptionCount);
    }
}
