using System.Numerics;

namespace CatapultKeep.Platform.Tests.Physics;

/// <summary>
/// A recycled instance whose body fell asleep in its last life with nothing touching it (an
/// arrow at rest in the ground is a trigger: no contact wakes it as it leaves) must meet in the
/// first step of its next life what a new copy meets there.
/// </summary>
public sealed class RecycledSleeperTests
{
    public static TheoryData<bool, bool> PoolingAndAFrameBetween => new()
    {
        // pooling, a frame (and its step) between the recycling and the next life
        { false, true },
        { true, true },
        { true, false },
    };

    [Theory]
    [MemberData(nameof(PoolingAndAFrameBetween))]
    public void A_recycled_body_that_slept_finds_a_trigger_it_is_born_in_at_its_first_step(bool pooling, bool frameBetween)
    {
        using var scene = new PhysicsScene();
        scene.Engine.Scene.PoolingEnabled = pooling;
        var zone = scene.Static<BoxCollider>("Zone", new Vector3(10f, 1f, 0f));
        zone.Size = new Vector3(2f, 2f, 2f);
        zone.IsTrigger = true;
        var zoneLog = zone.SceneObject.AddComponent<ContactLog>();

        var template = new SceneObject("Pebble") { PoolInstances = true };
        template.AddComponent<Rigidbody>().UseGravity = false;
        template.AddComponent<SphereCollider>().Radius = 0.25f;

        // Its last life ends held still, as a stuck arrow is.
        var first = scene.Engine.Scene.Instantiate(template, new Vector3(0f, 3f, 0f), Quaternion.Identity);
        first.GetComponent<Rigidbody>()!.IsKinematic = true;
        scene.Seconds(4);
        Assert.False(first.GetComponent<Rigidbody>()!.Runtime!.Body.IsActive, "the pebble should be asleep");
        scene.Engine.Scene.Destroy(first);
        scene.Steps(1);
        if (frameBetween)
        {
            scene.Steps(1);
        }

        // Born inside the zone: a new copy's first step finds the overlap.
        var second = scene.Engine.Scene.Instantiate(template, new Vector3(10f, 1f, 0f), Quaternion.Identity);
        Assert.Equal(pooling, ReferenceEquals(first, second));
        scene.Steps(1);
        Assert.Equal(["Pebble(Clone)"], zoneLog.Triggers);
    }
}
