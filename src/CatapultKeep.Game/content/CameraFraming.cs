using System.Numerics;
using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// Where the camera stands for a level: low behind the keep, looking down the field at a tilt
/// that keeps the whole launcher and the gate (where the keep's health bar hangs) in the lower
/// part of the view and the farthest spawn point just below the top bar. Low and near, so a
/// footman at mid-field stands 42 to 48 px tall at 1280 x 720.
/// </summary>
internal static class CameraFraming
{
    public const float FieldOfView = 48f;
    private const float Height = 12.5f;
    private const float Behind = 9f;
    private const float Pitch = 27f;

    /// <summary>The camera's position and the point it looks at, for a castle at <paramref name="castle"/> turned by <paramref name="castleYaw"/> degrees.</summary>
    public static (Vector3 Position, Vector3 Target) For(Vector3 castle, float castleYaw)
    {
        var turn = Euler.ToQuaternion(0f, castleYaw, 0f);
        var forward = Vector3.Transform(Vector3.UnitZ, turn);
        var position = castle + (Vector3.UnitY * Height) - (forward * Behind);
        float pitch = Pitch * Euler.DegToRad;
        var look = (forward * MathF.Cos(pitch)) - (Vector3.UnitY * MathF.Sin(pitch));
        return (position, position + (look * 10f));
    }
}
