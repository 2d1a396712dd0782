using System.Numerics;

namespace CatapultKeep.Game.Tests.Content;

/// <summary>The real castle under attack on every shipped level.</summary>
public sealed class CastleSiegeTests
{
    /// <summary>
    /// An enemy archer from every spawn point of every shipped level (its arrows leave from its
    /// hands and arrive high), and the other kinds from each level's first spawn point.
    /// </summary>
    public static TheoryData<int, string, string> Attackers()
    {
        var data = new TheoryData<int, string, string>();
        for (int index = 0; index < GameBootstrap.LevelCount; index++)
        {
            using var game = new GameFixture();
            var points = game.Engine.Templates.Load($"Levels/Level_{index}")!.FindChild("SpawnPoints")!.Children;
            foreach (var point in points)
            {
                data.Add(index, point.Name, TemplateNames.EnemyArcher);
            }

            foreach (var kind in new[] { TemplateNames.EnemyFootman, TemplateNames.EnemyBrute, TemplateNames.EnemyRider })
            {
                data.Add(index, points[0].Name, kind);
            }
        }

        return data;
    }

    /// <summary>
    /// An enemy alone, with no soldier to draw it off, walks on the keep and wears it down: an
    /// archer stops at its reach and shoots, and its arrows must land in the keep's hit volume,
    /// not in the stone around it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Attackers))]
    public void An_enemy_alone_at_the_keep_wears_it_down(int index, string from, string kind)
    {
        using var world = new ContentWorld(location: index);
        world.Host.StepFrame();
        var main = MainPoint.Instance!;
        var spawn = world.Level.SceneObject.FindChild("SpawnPoints")!.FindChild(from)!;
        var template = world.Engine.Templates.Load(kind)!;
        var enemy = world.Engine.Scene.Instantiate(template, spawn.Position, template.Rotation, world.Level.SceneObject).GetComponent<Unit>()!;

        for (int second = 0; second < 60 && main.currentHealth == main.health; second++)
        {
            world.Host.StepSeconds(1);
        }

        Assert.True(main.currentHealth < main.health, $"the keep lost nothing; the {kind} stood {Vector3.Distance(enemy.SceneObject.Position, main.SceneObject.Position):0.0} from it");
        Assert.False(enemy.isDie);
        Assert.Equal(0, world.Engine.ExceptionCount);
    }
}
