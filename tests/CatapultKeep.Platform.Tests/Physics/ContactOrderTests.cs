using System.Numerics;

namespace CatapultKeep.Platform.Tests.Physics;

/// <summary>
/// Jitter finds new contacts in the order of a pair hash set whose hash is seeded afresh in every
/// process, so the order differs from run to run of the game. Within one process the seed is
/// fixed, but the order also moves with where the shapes sit in the broad-phase tree: shapes
/// parked far away before the scene is built shuffle it just as another process would. Neither
/// the motion nor the order of the reports may follow it.
/// </summary>
public sealed class ContactOrderTests
{
    [Fact]
    public void A_pile_lands_the_same_whatever_else_the_world_holds()
    {
        var plain = Pile(parked: 0);

        Assert.Equal(plain, Pile(parked: 7));
        Assert.Equal(plain, Pile(parked: 40));
    }

    private static string Pile(int parked)
    {
        using var scene = new PhysicsScene();
        Park(scene, parked);
        scene.Ground();
        var logs = new List<ContactLog>();
        // Rows that land together, so one step begins many contacts at once.
        var bodies = scene.SpinningPile(25, i => new Vector3((i % 5) * 0.55f, 0.6f + ((i / 5) * 1.1f), ((i % 3) - 1) * 0.2f), 0.3f, new Vector3(0.5f, 0.4f, 0.6f), logs);

        scene.Seconds(3);
        var poses = bodies.Select(b => $"{b.SceneObject.Position.X:R},{b.SceneObject.Position.Y:R},{b.SceneObject.Position.Z:R},{b.SceneObject.Rotation.W:R}");
        var heard = logs.Select(l => string.Join(",", l.CollisionNames));
        return string.Join(";", poses) + " | " + string.Join(";", heard);
    }

    [Fact]
    public void A_trigger_meeting_two_shapes_in_one_step_hears_them_in_the_order_they_were_made()
    {
        foreach (int parked in new[] { 0, 3, 11, 40 })
        {
            using var scene = new PhysicsScene();
            Park(scene, parked);
            var first = scene.Static<BoxCollider>("First", new Vector3(0.3f, 0f, 1f));
            first.Size = new Vector3(0.5f, 1f, 0.5f);
            var second = scene.Static<BoxCollider>("Second", new Vector3(-0.3f, 0f, 1f));
            second.Size = new Vector3(0.5f, 1f, 0.5f);
            var arrow = scene.Ball(Vector3.Zero, "Arrow", radius: 0.4f, trigger: true, gravity: false);
            var log = arrow.SceneObject.AddComponent<ContactLog>();
            arrow.Velocity = new Vector3(0f, 0f, 6f);

            scene.Seconds(0.5);

            Assert.Equal(["First", "Second"], log.Triggers);
        }
    }

    /// <summary>Static boxes far from everything, on their own layer: they only take places in the tree.</summary>
    private static void Park(PhysicsScene scene, int count)
    {
        for (int i = 0; i < count; i++)
        {
            scene.Static<BoxCollider>($"Parked{i}", new Vector3(500f + (i * 7f), 0f, 500f), layer: 9);
        }
    }
}
