using System.Numerics;

namespace CatapultKeep.Platform.Tests.Physics;

/// <summary>
/// Room made ahead in the physics world (its own lists, Jitter's sets, pools and step lists)
/// changes only capacities: a crowd plays exactly the same with it, and meets its new highs of
/// bodies, contacts and islands without growing those collections in the steps.
/// </summary>
public sealed class PhysicsReserveTests
{
    [Fact]
    public void A_crowd_plays_the_same_with_room_made_ahead_and_allocates_less_doing_it()
    {
        Crowd(reserve: false, out _); // compiles the step's code before anything is counted

        string plain = Crowd(reserve: false, out long plainBytes);
        string reserved = Crowd(reserve: true, out long reservedBytes);

        Assert.Equal(plain, reserved);
        Assert.True(reservedBytes < plainBytes / 2, $"with room made ahead {reservedBytes} B, without {plainBytes} B");
    }

    [Fact]
    public void Negative_room_is_refused()
    {
        using var scene = new PhysicsScene();
        Assert.Throws<ArgumentOutOfRangeException>(() => scene.Physics.Reserve(-1, 0, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => scene.Physics.Reserve(0, -1, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => scene.Physics.Reserve(0, 0, -1));
    }

    private static string Crowd(bool reserve, out long bytes)
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var logs = new List<ContactLog>();
        // Rows dropped onto each other: contacts begin and end, islands join and split.
        var bodies = scene.SpinningPile(60, i => new Vector3((i % 6) * 0.55f, 0.6f + ((i / 6) * 0.9f), ((i % 4) - 1.5f) * 0.3f), 0.3f, new Vector3(0.5f, 0.4f, 0.6f), logs);

        scene.Steps(1);
        if (reserve)
        {
            scene.Physics.Reserve(bodies: 80, shapes: 80, contacts: 600);
        }

        foreach (var log in logs)
        {
            log.Collisions.Capacity = 256;
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        scene.Seconds(3);
        bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        var poses = bodies.Select(b => $"{b.SceneObject.Position.X:R},{b.SceneObject.Position.Y:R},{b.SceneObject.Position.Z:R},{b.SceneObject.Rotation.W:R}");
        var heard = logs.Select(l => string.Join(",", l.CollisionNames));
        return string.Join(";", poses) + " | " + string.Join(";", heard);
    }
}
