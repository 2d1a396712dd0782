using System.Numerics;

namespace CatapultKeep.Platform;

/// <summary>The outline of an obstacle's footprint on the ground.</summary>
public enum NavObstacleShape
{
    /// <summary>A box of the object's size, turned with it.</summary>
    Box,
    /// <summary>A circle around the object.</summary>
    Circle,
}

/// <summary>
/// The footprint of something agents cannot walk through (a wall, a rock, the castle), given in
/// world space: a box turned about the vertical axis, or a circle. Only X and Z matter; the
/// surface is flat.
/// </summary>
public readonly struct NavObstacle
{
    private NavObstacle(NavObstacleShape shape, Vector3 center, float halfX, float halfZ, float yawDegrees, float radius)
    {
        Shape = shape;
        Center = center;
        HalfX = halfX;
        HalfZ = halfZ;
        YawDegrees = yawDegrees;
        Radius = radius;
    }

    /// <summary>The obstacle's outline.</summary>
    public NavObstacleShape Shape { get; }

    /// <summary>World-space centre of the footprint.</summary>
    public Vector3 Center { get; }

    /// <summary>Half the box's width along its own X axis (0 for a circle).</summary>
    public float HalfX { get; }

    /// <summary>Half the box's depth along its own Z axis (0 for a circle).</summary>
    public float HalfZ { get; }

    /// <summary>The box's turn about the vertical axis, in degrees.</summary>
    public float YawDegrees { get; }

    /// <summary>The circle's radius (0 for a box).</summary>
    public float Radius { get; }

    /// <summary>A box footprint: world centre, full size (X and Z used) and a turn about Y in degrees.</summary>
    public static NavObstacle Box(Vector3 center, Vector3 size, float yawDegrees = 0f) =>
        new(NavObstacleShape.Box, center, MathF.Abs(size.X) * 0.5f, MathF.Abs(size.Z) * 0.5f, yawDegrees, 0f);

    /// <summary>A box footprint turned like <paramref name="rotation"/> (only its heading counts).</summary>
    public static NavObstacle Box(Vector3 center, Vector3 size, Quaternion rotation)
    {
        Vector3 right = Vector3.Transform(Vector3.UnitX, rotation);
        float yaw = MathF.Atan2(-right.Z, right.X) * Euler.RadToDeg;
        return Box(center, size, yaw);
    }

    /// <summary>A round footprint: world centre and radius.</summary>
    public static NavObstacle Circle(Vector3 center, float radius) =>
        new(NavObstacleShape.Circle, center, 0f, 0f, 0f, MathF.Abs(radius));

    /// <summary>The half extents of the footprint's world-aligned bounding rectangle, grown by <paramref name="margin"/>.</summary>
    internal Vector2 BoundingHalfExtents(float margin)
    {
        if (Shape == NavObstacleShape.Circle)
        {
            return new Vector2(Radius + margin);
        }

        float yaw = YawDegrees * Euler.DegToRad;
        float c = MathF.Abs(MathF.Cos(yaw));
        float s = MathF.Abs(MathF.Sin(yaw));
        return new Vector2((HalfX * c) + (HalfZ * s) + margin, (HalfX * s) + (HalfZ * c) + margin);
    }

    /// <summary>True when the ground point (x, z) lies within <paramref name="margin"/> of the footprint.</summary>
    internal bool Covers(float x, float z, float margin)
    {
        float dx = x - Center.X;
        float dz = z - Center.Z;
        if (Shape == NavObstacleShape.Circle)
        {
            float reach = Radius + margin;
            return (dx * dx) + (dz * dz) <= reach * reach;
        }

        // Into the box's own frame: a turn by +yaw about Y maps local X to (cos, -sin) in world X/Z.
        float yaw = YawDegrees * Euler.DegToRad;
        float cos = MathF.Cos(yaw);
        float sin = MathF.Sin(yaw);
        float localX = (dx * cos) - (dz * sin);
        float localZ = (dx * sin) + (dz * cos);
        float outX = MathF.Max(MathF.Abs(localX) - HalfX, 0f);
        float outZ = MathF.Max(MathF.Abs(localZ) - HalfZ, 0f);
        return (outX * outX) + (outZ * outZ) <= margin * margin;
    }
}
