using System.Numerics;

namespace CatapultKeep.Platform.Tests.Physics;

/// <summary>
/// Pairs that may not touch (no dynamic party, layers kept apart, a joint between them) never
/// enter the broad phase. When the rule changes for shapes that already overlap and do not move,
/// nothing would make the broad phase look at them again: these cases catch a pair left out.
/// </summary>
public sealed class PairRuleTests
{
    public enum Change
    {
        TurnsDynamic,
        MovesToTouchingLayer,
        MatrixLetsLayersTouch,
    }

    [Theory]
    [InlineData(Change.TurnsDynamic, true)]
    [InlineData(Change.TurnsDynamic, false)]
    [InlineData(Change.MovesToTouchingLayer, true)]
    [InlineData(Change.MovesToTouchingLayer, false)]
    [InlineData(Change.MatrixLetsLayersTouch, true)]
    [InlineData(Change.MatrixLetsLayersTouch, false)]
    public void Resting_shapes_that_overlap_touch_once_the_rule_lets_them(Change change, bool trigger)
    {
        using var scene = new PhysicsScene();
        int apart = scene.Engine.Layers.Define("Apart");
        scene.Physics.SetLayerCollision(apart, 0, false);
        var zone = scene.Static<BoxCollider>("Zone", Vector3.Zero);
        zone.Size = new Vector3(2f, 2f, 2f);
        zone.IsTrigger = trigger;
        var zoneLog = zone.SceneObject.AddComponent<ContactLog>();

        // Inside the zone, or sunk a little into the top of the solid box; no gravity, so it stays.
        var at = trigger ? Vector3.Zero : new Vector3(0f, 1.4f, 0f);
        var ball = scene.Ball(at, gravity: false, kinematic: change == Change.TurnsDynamic, layer: change == Change.TurnsDynamic ? 0 : apart);
        var ballLog = ball.SceneObject.AddComponent<ContactLog>();
        scene.Steps(5);
        Assert.Empty(zoneLog.Triggers);
        Assert.Empty(zoneLog.Collisions);

        switch (change)
        {
            case Change.TurnsDynamic:
                ball.IsKinematic = false;
                break;
            case Change.MovesToTouchingLayer:
                ball.SceneObject.Layer = 0;
                break;
            default:
                scene.Physics.SetLayerCollision(apart, 0, true);
                break;
        }

        scene.Steps(2);

        if (trigger)
        {
            Assert.Equal(["Ball"], zoneLog.Triggers);
            Assert.Equal(["Zone"], ballLog.Triggers);
        }
        else
        {
            Assert.Equal(["Ball"], zoneLog.CollisionNames);
            Assert.Equal(["Zone"], ballLog.CollisionNames);
        }
    }

    [Fact]
    public void Jointed_bodies_kept_apart_touch_once_the_joint_goes()
    {
        using var scene = new PhysicsScene();
        var a = scene.Box(Vector3.Zero, Vector3.One, name: "A", gravity: false);
        var b = scene.Box(new Vector3(0.8f, 0f, 0f), Vector3.One, name: "B", gravity: false);
        var joint = a.SceneObject.AddComponent<BallSocketJoint>();
        joint.ConnectedBody = b;
        joint.Anchor = new Vector3(0.4f, 0f, 0f);
        var log = a.SceneObject.AddComponent<ContactLog>();
        scene.Steps(5);
        Assert.True(joint.IsFormed);
        Assert.Empty(log.Collisions);

        joint.Enabled = false;
        scene.Steps(2);

        Assert.Equal(["B"], log.CollisionNames);
    }
}
