using System.Numerics;
using Jitter2.LinearMath;

namespace CatapultKeep.Platform;

/// <summary>Small vector helpers shared by the physics bridge.</summary>
internal static class PhysicsMath
{
    /// <summary>Jitter rejects shapes of zero size; a scaled-away shape keeps this much.</summary>
    public const float Tiny = 1e-4f;

    public static float AtLeastTiny(float value) => MathF.Max(value, Tiny);

    public static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    public static void CheckPositive(float value, string name)
    {
        if (!(value > 0f) || !float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(name, value, $"{name} must be a positive finite number.");
        }
    }

    public static void CheckFinite(Vector3 value, string name)
    {
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
        {
            throw new ArgumentOutOfRangeException(name, value, $"{name} must be finite.");
        }
    }

    /// <summary>The scale of an object along its own axes, from its world matrix.</summary>
    public static Vector3 LossyScale(in Matrix4x4 world) => new(
        new Vector3(world.M11, world.M12, world.M13).Length(),
        new Vector3(world.M21, world.M22, world.M23).Length(),
        new Vector3(world.M31, world.M32, world.M33).Length());

    /// <summary>The angular velocity (radians per second, world axes) that turns <paramref name="from"/> into <paramref name="to"/> in <paramref name="seconds"/>.</summary>
    public static Vector3 AngularVelocity(Quaternion from, Quaternion to, float seconds)
    {
        var delta = to * Quaternion.Conjugate(from);
        if (delta.W < 0f)
        {
            // The same turn the short way round.
            delta = new Quaternion(-delta.X, -delta.Y, -delta.Z, -delta.W);
        }

        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        float sinHalf = axis.Length();
        if (sinHalf < 1e-7f)
        {
            return Vector3.Zero;
        }

        float angle = 2f * MathF.Atan2(sinHalf, delta.W);
        return axis * (angle / (sinHalf * seconds));
    }

    /// <summary>Applies a body-space symmetric matrix to a world vector, for a body turned by <paramref name="rotation"/>.</summary>
    public static Vector3 TransformByBodyMatrix(in JSymmetricMatrix local, Quaternion rotation, Vector3 world)
    {
        var inverse = Quaternion.Conjugate(rotation);
        JVector inBody = Vector3.Transform(world, inverse);
        var scaled = JVector.Transform(inBody, local);
        return Vector3.Transform((Vector3)scaled, rotation);
    }
}
