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

    public enum FigureChange
    {
        BallMovesToTouchingLayer,
        LimbMovesToTouchingLayer,
        MatrixLetsLayersTouch,
        TouchingLimbJoins,
    }

    /// <summary>
    /// A kinematic figure stands in the tree as one entry, kept out of pairs with shapes on layers
    /// that touch none of its limbs': each change that lets a limb and a resting shape touch must
    /// bring the pair back.
    /// </summary>
    [Theory]
    [InlineData(FigureChange.BallMovesToTouchingLayer, false)]
    [InlineData(FigureChange.BallMovesToTouchingLayer, true)]
    [InlineData(FigureChange.LimbMovesToTouchingLayer, false)]
    [InlineData(FigureChange.LimbMovesToTouchingLayer, true)]
    [InlineData(FigureChange.MatrixLetsLayersTouch, false)]
    [InlineData(FigureChange.MatrixLetsLayersTouch, true)]
    [InlineData(FigureChange.TouchingLimbJoins, false)]
    [InlineData(FigureChange.TouchingLimbJoins, true)]
    public void A_figure_s_limb_and_a_resting_shape_touch_once_the_rule_lets_them(FigureChange change, bool trigger)
    {
        using var scene = new PhysicsScene();
        int figureLayer = scene.Engine.Layers.Define("Figure");
        int ballLayer = scene.Engine.Layers.Define("Loose");
        scene.Physics.SetLayerCollision(figureLayer, ballLayer, false);
        var (figure, limb) = FigureWithLimb(scene, figureLayer, new Vector3(0f, 2f, 0f), trigger);
        var ball = scene.Ball(new Vector3(0f, 2.6f, 0f), "Ball", gravity: false, layer: ballLayer);
        var ballLog = ball.SceneObject.AddComponent<ContactLog>();
        scene.Steps(5);
        Assert.Empty(ballLog.Triggers);
        Assert.Empty(ballLog.Collisions);

        switch (change)
        {
            case FigureChange.BallMovesToTouchingLayer:
                ball.SceneObject.Layer = 0;
                break;
            case FigureChange.LimbMovesToTouchingLayer:
                limb.Layer = ballLayer;
                break;
            case FigureChange.MatrixLetsLayersTouch:
                scene.Physics.SetLayerCollision(figureLayer, ballLayer, true);
                break;
            default:
                var second = new SceneObject("Limb") { Layer = ballLayer };
                second.LocalPosition = new Vector3(0f, 2f, 0f);
                var shape = second.AddComponent<SphereCollider>();
                shape.Radius = 0.5f;
                shape.IsTrigger = trigger;
                scene.Engine.Scene.Add(second, figure.SceneObject);
                break;
        }

        scene.Steps(2);

        Assert.Equal(["Limb"], trigger ? ballLog.Triggers : ballLog.CollisionNames);
    }

    [Fact]
    public void A_figure_s_entry_pairs_only_with_shapes_on_layers_its_limbs_touch()
    {
        using var scene = new PhysicsScene();
        int figureLayer = scene.Engine.Layers.Define("Figure");
        int ballLayer = scene.Engine.Layers.Define("Loose");
        scene.Physics.SetLayerCollision(figureLayer, ballLayer, false);
        var (_, limb) = FigureWithLimb(scene, figureLayer, new Vector3(0f, 2f, 0f), trigger: false);
        limb.GetComponent<SphereCollider>()!.Radius = 3f;

        // Lying in the limb, far enough apart that their own boxes never meet: like a dead unit's
        // limbs under a living one. Only the ball on a layer the figure touches may pair with it.
        var logs = new List<ContactLog>();
        for (int i = 0; i < 3; i++)
        {
            logs.Add(scene.Ball(new Vector3(-2f + (2f * i), 2f, 0f), $"Loose{i}", radius: 0.3f, gravity: false, layer: ballLayer).SceneObject.AddComponent<ContactLog>());
        }

        var touching = scene.Ball(new Vector3(0f, 2f, 2f), "Touching", radius: 0.3f, gravity: false).SceneObject.AddComponent<ContactLog>();
        scene.Steps(5);

        Assert.All(logs, log => Assert.Empty(log.Collisions));
        Assert.Equal(["Limb"], touching.CollisionNames);
        Assert.Equal(1, scene.Physics.JitterWorld.DynamicTree.HashSetInfo.Count);
    }

    /// <summary>A kinematic figure on <paramref name="layer"/> (a small root sphere) with one limb, a sphere half a metre across at <paramref name="limbAt"/>.</summary>
    private static (Rigidbody Figure, SceneObject Limb) FigureWithLimb(PhysicsScene scene, int layer, Vector3 limbAt, bool trigger)
    {
        var figure = scene.Ball(Vector3.Zero, "Figure", radius: 0.2f, kinematic: true, gravity: false, layer: layer);
        var limb = new SceneObject("Limb") { Layer = layer };
        limb.LocalPosition = limbAt;
        var shape = limb.AddComponent<SphereCollider>();
        shape.Radius = 0.5f;
        shape.IsTrigger = trigger;
        scene.Engine.Scene.Add(limb, figure.SceneObject);
        return (figure, limb);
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
