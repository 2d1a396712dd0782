/*
 * Checks the rotation conventions of scene objects and how a child's pose depends on its parent.
 * The first two tests use objects with no host, while the parenting test creates its objects in a
 * headless engine's scene and compares positions within a small tolerance.
 */
using System.Numerics;

namespace CatapultKeep.Platform.Tests.Core;

public sealed class TransformTests
{
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 10f)]
    [InlineData(350f, 200f, 5f)]
    [InlineData(0f, 270f, 0f)]
    [InlineData(80f, 10f, 300f)]
    public void Euler_angles_read_back_in_zero_to_360(float x, float y, float z)
    {
        var o = new SceneObject { LocalEulerAngles = new Vector3(x, y, z) };
        var back = o.LocalEulerAngles;

        // The same rotation, whichever way it is written.
        var q1 = Euler.ToQuaternion(new Vector3(x, y, z));
        var q2 = Euler.ToQuaternion(back);
        // One rotation has many Euler forms, and a quaternion and its negative turn alike, so the
        // absolute dot product is compared instead of the angles. Above 0.9999 the two rotations
        // differ by less than about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(q1, q2)) > 0.9999f, $"{back}");
        Assert.InRange(back.X, 0f, 360f);
        Assert.InRange(back.Y, 0f, 360f);
        Assert.InRange(back.Z, 0f, 360f);
    }

    [Fact]
    public void Positive_pitch_turns_forward_down_and_positive_yaw_turns_it_toward_plus_x()
    {
        var pitched = new SceneObject { LocalEulerAngles = new Vector3(30f, 0f, 0f) };
        var turned = new SceneObject { LocalEulerAngles = new Vector3(0f, 90f, 0f) };

        // A pitch of 30 degrees gives -sin 30 = -0.5, with a little room for rounding.
        Assert.True(pitched.Forward.Y < -0.49f);
        Assert.Equal(1f, turned.Forward.X, 4);
    }

    [Fact]
    public void Child_world_pose_follows_its_parent_and_set_parent_can_keep_the_world_pose()
    {
        using var host = new HeadlessHost();
        var parent = host.Engine.Scene.CreateObject("p");
        parent.Position = new Vector3(10, 0, 0);
        parent.LocalEulerAngles = new Vector3(0, 90, 0);
        var child = host.Engine.Scene.CreateObject("c", parent);
        child.LocalPosition = new Vector3(0, 0, 1);

        // The parent's yaw turns the child's local +Z offset into +X, so 10 + 1 = 11.
        Assert.True(Vector3.Distance(new Vector3(11, 0, 0), child.Position) < 1e-4f);

        var other = host.Engine.Scene.CreateObject("o");
        other.Position = new Vector3(-5, 0, 0);
        child.SetParent(other, keepWorldPose: true);
        Assert.True(Vector3.Distance(new Vector3(11, 0, 0), child.Position) < 1e-4f);
        // The new parent is not rotated, so the local offset is 11 - (-5) = 16. Without
        // keepWorldPose, the next call leaves this local value as it is.
        Assert.True(Vector3.Distance(new Vector3(16, 0, 0), child.LocalPosition) < 1e-4f);

        child.SetParent(parent, keepWorldPose: false);
        Assert.True(Vector3.Distance(new Vector3(16, 0, 0), child.LocalPosition) < 1e-4f);
    }
}
