/*
 * Joins two bodies with a ball socket and checks that the joint holds through a fall, limits the
 * swing and forms again after a body has been away. The tests share one builder, which leaves both
 * bodies kinematic. Each test then runs a step so that the joint can form, and after that
 * releases, pushes or deactivates what it needs.
 */
using System.Numerics;

namespace CatapultKeep.Platform.Tests.Physics;

public sealed class JointTests
{
    /// <summary>A rider on a horse: two boxes held at the rider's hips, both kinematic until released.</summary>
    private static (Rigidbody Horse, Rigidbody Rider, BallSocketJoint Joint) Ragdoll(PhysicsScene scene, float swingLimit = 40f)
    {
        var unit = new SceneObject("Cavalry");
        unit.LocalPosition = new Vector3(0f, 3f, 0f);
        var horse = new SceneObject("Horse");
        var horseBody = horse.AddComponent<Rigidbody>();
        horseBody.IsKinematic = true;
        horseBody.Mass = 5f;
        horse.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 0.8f, 2f);
        var rider = new SceneObject("Rider");
        rider.LocalPosition = new Vector3(0f, 1.1f, 0f);
        var riderBody = rider.AddComponent<Rigidbody>();
        riderBody.IsKinematic = true;
        rider.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 1f, 0.4f);
        var joint = rider.AddComponent<BallSocketJoint>();
        // The joint sits on the rider and its anchor is in the rider's space. With the rider 1.1
        // above the horse, the anchor at -0.5 falls at 0.6 in the horse's space, which is the
        // point the fall test compares with.
        joint.ConnectedBody = horseBody;
        joint.Anchor = new Vector3(0f, -0.5f, 0f);
        joint.SwingLimit = swingLimit;
        joint.TwistMin = -20f;
        joint.TwistMax = 20f;
        // The whole unit is put together before it enters the scene, so the joint finds both of
        // its bodies there.
        unit.AttachChildRaw(horse);
        unit.AttachChildRaw(rider);
        scene.Engine.Scene.Add(unit);
        return (horseBody, riderBody, joint);
    }

    [Fact]
    public void Jointed_ragdoll_falls_together_and_stays_joined()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var (horse, rider, joint) = Ragdoll(scene);
        scene.Steps(1);
        Assert.True(joint.IsFormed);

        // Death: every body under the unit goes dynamic, then a shove on each.
        horse.IsKinematic = false;
        rider.IsKinematic = false;
        rider.AddRelativeForce(new Vector3(15f, 0f, 5f), ForceMode.Impulse);
        horse.AddRelativeForce(new Vector3(-5f, 0f, 25f), ForceMode.Impulse);
        scene.Seconds(3);

        Assert.True(horse.SceneObject.Position.Y < 1f, $"the horse should lie on the ground, it is at {horse.SceneObject.Position}");
        Assert.True(rider.SceneObject.Position.Y < 2f, $"the rider should be down too, at {rider.SceneObject.Position}");
        // The same hip point is carried to world space through each body. The two results drift
        // apart if the joint gives way, however the pair has tumbled.
        var hipOnRider = rider.SceneObject.TransformPoint(joint.Anchor);
        var hipOnHorse = horse.SceneObject.TransformPoint(new Vector3(0f, 0.6f, 0f));
        Assert.True(Vector3.Distance(hipOnRider, hipOnHorse) < 0.05f, $"the joint came apart: {hipOnRider} vs {hipOnHorse}");
        // A pair that fell straight down would leave the horse's centre at 0.4, half its height,
        // above the origin.
        Assert.True(Vector3.Distance(horse.SceneObject.Position, new Vector3(0f, 0.4f, 0f)) > 0.2f, "the shoves should have moved the pair");
    }

    [Fact]
    public void Swing_stays_within_its_limit()
    {
        using var scene = new PhysicsScene();
        var (horse, rider, joint) = Ragdoll(scene, swingLimit: 30f);
        scene.Steps(1);
        // The horse stays kinematic as a fixed mount, so the measured lean is the rider's alone.
        horse.IsKinematic = true;
        horse.UseGravity = false;
        rider.IsKinematic = false;
        rider.UseGravity = false;

        // Keep pushing the rider's head sideways: the cone stops the lean.
        for (int i = 0; i < 120; i++)
        {
            rider.AddForce(new Vector3(40f, 0f, 0f), ForceMode.Force);
            scene.Steps(1);
        }

        // Rounding can take the dot product slightly past 1, where Acos gives NaN, hence the
        // clamp. The range then asks for a real lean of at least 20 degrees and allows 4 over the
        // limit of 30.
        float lean = MathF.Acos(Math.Clamp(Vector3.Dot(rider.SceneObject.Up, Vector3.UnitY), -1f, 1f)) * Euler.RadToDeg;
        Assert.InRange(lean, 20f, 34f);
        Assert.True(joint.IsFormed);
    }

    [Fact]
    public void Joint_forms_again_when_a_body_comes_back()
    {
        using var scene = new PhysicsScene();
        var (horse, _, joint) = Ragdoll(scene);
        scene.Steps(1);

        // The connected body goes away while the rider, which carries the joint, stays active. So
        // the joint has to notice the other side leaving and returning.
        horse.SceneObject.SetActive(false);
        scene.Steps(1);
        Assert.False(joint.IsFormed);

        horse.SceneObject.SetActive(true);
        scene.Steps(1);
        Assert.True(joint.IsFormed);
    }
}
