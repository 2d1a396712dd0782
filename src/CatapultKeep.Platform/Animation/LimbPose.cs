using System.Numerics;

namespace CatapultKeep.Platform;

/// <summary>
/// Where a limb is at one moment of a clip, relative to its rest pose: a turn (Euler angles in
/// degrees, in the limb's own frame) and a shift of its local position.
/// </summary>
public readonly record struct LimbPose(Vector3 Rotation, Vector3 Offset)
{
    /// <summary>The rest pose itself.</summary>
    public static LimbPose Rest => default;

    /// <summary>A turn of the limb in degrees: pitch about X (positive tips forward down), yaw about Y, roll about Z.</summary>
    public static LimbPose Rotate(float pitch = 0f, float yaw = 0f, float roll = 0f) => new(new Vector3(pitch, yaw, roll), Vector3.Zero);

    /// <summary>A shift of the limb's local position.</summary>
    public static LimbPose Move(Vector3 offset) => new(Vector3.Zero, offset);

    /// <summary>The pose part way from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static LimbPose Lerp(LimbPose a, LimbPose b, float t) =>
        new(Vector3.Lerp(a.Rotation, b.Rotation, t), Vector3.Lerp(a.Offset, b.Offset, t));
}

/// <summary>A limb's pose as a function of the clip's normalized time (0 at the start, 1 at the end).</summary>
public delegate LimbPose LimbMotion(float t);

/// <summary>A moment of a key-framed limb motion (see <see cref="LimbCurves.Keys"/>).</summary>
public readonly record struct LimbKey(float Time, LimbPose Pose);
