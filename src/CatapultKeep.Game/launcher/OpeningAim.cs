using System.Numerics;
using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// A level's opening aim: the launcher starts turned and tilted so that the flight path it shows
/// first ends where the level's first enemy is when the first shot is ready, so a player's first
/// shot lands among the first enemies without touching the aim.
/// </summary>
internal static class OpeningAim
{
    /// <summary>Seconds from the start to the first shot: the charge, and a moment to press.</summary>
    public const float FirstShotSeconds = Control.ChargeSeconds + 1.5f;

    /// <summary>
    /// Turns and tilts the launcher of <paramref name="control"/> toward the level's first enemy,
    /// walking at <paramref name="walkSpeed"/> from <paramref name="firstSpawn"/> toward
    /// <paramref name="gate"/>, and records the offsets from the base pose on the control.
    /// </summary>
    public static void Apply(Control control, SceneObject firstSpawn, float walkSpeed, Vector3 gate, Vector3 gravity)
    {
        var launcher = control.SceneObject;
        var module = control.verticalModule!;
        var launchPoint = control.bulletPosition!;
        var from = firstSpawn.Position;
        var toGate = new Vector3(gate.X - from.X, 0f, gate.Z - from.Z);
        float walk = MathF.Min(walkSpeed * FirstShotSeconds, toGate.Length() * 0.6f);
        var target = toGate.LengthSquared() > 1e-6f ? from + (Vector3.Normalize(toGate) * walk) : from;

        float baseTurn = launcher.LocalEulerAngles.Y;
        float baseTilt = module.LocalEulerAngles.X;
        var pivot = launcher.Position;
        var parentYaw = launcher.Parent is { } parent ? parent.EulerAngles.Y : 0f;
        float wantYaw = MathF.Atan2(target.X - pivot.X, target.Z - pivot.Z) * Euler.RadToDeg;
        float turn = Math.Clamp(NormalizeDegrees(wantYaw - parentYaw - baseTurn), -control.maxHorisontalRotate, control.maxHorisontalRotate);
        launcher.LocalEulerAngles = launcher.LocalEulerAngles with { Y = baseTurn + turn };

        float force = control.defaultForce + control.addForce;
        var segments = new Vector3[300];
        float bestTilt = 0f;
        float bestError = float.MaxValue;
        for (float tilt = -control.maxUpVerticalRotate; tilt <= control.maxDownVerticalRotate; tilt += 0.5f)
        {
            module.LocalEulerAngles = module.LocalEulerAngles with { X = baseTilt + tilt };
            var start = launchPoint.Position;
            var end = start;
            PathPrediction.Run(start, launchPoint.Forward * force, 1f, 0f, 1f / 60f, gravity, 10000, 10f, segments, ref end);
            float error = Vector2.Distance(new Vector2(end.X, end.Z), new Vector2(target.X, target.Z));
            if (error < bestError)
            {
                bestError = error;
                bestTilt = tilt;
            }
        }

        module.LocalEulerAngles = module.LocalEulerAngles with { X = baseTilt + bestTilt };
        control.openingTurn = turn;
        control.openingTilt = bestTilt;
    }

    private static float NormalizeDegrees(float degrees) => degrees - (360f * MathF.Round(degrees / 360f));
}
