using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace CatapultKeep.Platform;

/// <summary>
/// The first solid contact in a process compiles Jitter's whole contact path (arbiters, contact
/// data, the manifold builder, the solver's contact rows): 10-30 ms in the frame where the first
/// stone lands or the first arrow hits. Once per process, when the first physics world is made,
/// a few bodies settle on a box in a throwaway world of their own, so that code is compiled while
/// the game starts rather than in the middle of a battle. The game's world never sees them;
/// Jitter numbers its shapes and bodies from one counter for the whole process, so the game's
/// get numbers a few higher, in the same order.
/// </summary>
internal static class JitterWarmUp
{
    private static int s_done;

    public static void RunOnce()
    {
        if (Interlocked.Exchange(ref s_done, 1) != 0)
        {
            return;
        }

        using var world = new World();
        world.Gravity = new JVector(0f, -9.81f, 0f);
        var ground = world.CreateRigidBody();
        ground.AddShape(new BoxShape(20f, 1f, 20f));
        ground.Position = new JVector(0f, -0.5f, 0f);
        ground.MotionType = MotionType.Static;

        // A box tipped onto an edge (a many-point manifold), a ball and a capsule, all landing at once.
        Drop(world, new BoxShape(1f), new JVector(0f, 0.75f, 0f), JQuaternion.CreateRotationZ(0.3f));
        Drop(world, new SphereShape(0.5f), new JVector(2f, 0.55f, 0f), JQuaternion.Identity);
        Drop(world, new CapsuleShape(0.3f, 1f), new JVector(-2f, 0.35f, 0f), JQuaternion.CreateRotationZ(1.5f));

        // And a fast small ball with swept contacts, as arrows fly.
        var arrow = Drop(world, new SphereShape(0.05f), new JVector(4f, 1f, 0f), JQuaternion.Identity);
        arrow.EnableCcd = true;
        arrow.Velocity = new JVector(0f, -40f, 0f);
        for (int i = 0; i < 30; i++)
        {
            world.Step(1f / 60f, multiThread: false);
        }
    }

    private static RigidBody Drop(World world, RigidBodyShape shape, JVector position, JQuaternion orientation)
    {
        var body = world.CreateRigidBody();
        body.AddShape(shape);
        body.Position = position;
        body.Orientation = orientation;
        return body;
    }
}
