using System.Numerics;

namespace CatapultKeep.Platform;

internal enum PrimitiveKind
{
    Sphere,
    Box,
    Capsule,
}

/// <summary>
/// A collider's shape at its final size, centred on its own origin: a sphere, a box (half
/// extents) or a capsule along its local Y (radius and half the length of its straight part),
/// with the rotation that turns it onto the component's axis.
/// </summary>
internal readonly record struct Primitive(PrimitiveKind Kind, float Radius, Vector3 HalfExtents, float HalfLength, Quaternion AxisRotation)
{
    public static Primitive Sphere(float radius) => new(PrimitiveKind.Sphere, radius, Vector3.Zero, 0f, Quaternion.Identity);

    public static Primitive Box(Vector3 halfExtents) => new(PrimitiveKind.Box, 0f, halfExtents, 0f, Quaternion.Identity);

    public static Primitive Capsule(float radius, float halfLength, Quaternion axisRotation) => new(PrimitiveKind.Capsule, radius, Vector3.Zero, halfLength, axisRotation);

    public float Volume => Kind switch
    {
        PrimitiveKind.Sphere => 4f / 3f * MathF.PI * Radius * Radius * Radius,
        PrimitiveKind.Box => 8f * HalfExtents.X * HalfExtents.Y * HalfExtents.Z,
        _ => (MathF.PI * Radius * Radius * 2f * HalfLength) + (4f / 3f * MathF.PI * Radius * Radius * Radius),
    };

    /// <summary>Principal moments of inertia at unit density about the centre, in the primitive's own axes (capsule along Y).</summary>
    public Vector3 PrincipalInertia()
    {
        float r2 = Radius * Radius;
        switch (Kind)
        {
            case PrimitiveKind.Sphere:
                return new Vector3(0.4f * Volume * r2);
            case PrimitiveKind.Box:
            {
                float m = Volume;
                var h = HalfExtents * HalfExtents;
                return new Vector3(m / 3f * (h.Y + h.Z), m / 3f * (h.X + h.Z), m / 3f * (h.X + h.Y));
            }

            default:
            {
                // A cylinder of length L with a half-sphere at each end.
                float length = 2f * HalfLength;
                float cylinder = MathF.PI * r2 * length;
                float ball = 4f / 3f * MathF.PI * r2 * Radius;
                float along = (cylinder * r2 / 2f) + (ball * 0.4f * r2);
                float across = (cylinder * ((length * length / 12f) + (r2 / 4f)))
                    + (ball * ((0.4f * r2) + (length * length / 4f) + (3f * length * Radius / 8f)));
                return new Vector3(across, along, across);
            }
        }
    }
}
