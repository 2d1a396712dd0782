using System.Numerics;
using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>Turns an arrow's nose into its direction of flight, for the archers' arrows and the launcher's.</summary>
internal static class FlightSteering
{
    /// <summary>
    /// The fastest an arrow turns, in radians per second. The steering torque grows with speed
    /// and an arrow weighs little, so unchecked a single step can set it spinning hundreds of
    /// turns a second instead of settling along its path; a light body's turn rate is held here.
    /// </summary>
    public const float MaxTurnRate = 7f;

    /// <summary>One physics step of steering: the torque velocity × (forward × −gain), that is gain · (forward × velocity).</summary>
    public static void Steer(Rigidbody body, Vector3 forward, float gain)
    {
        if (body.IsKinematic)
        {
            return;
        }

        body.AddTorque(Vector3.Cross(body.Velocity, forward * -gain));
        var spin = body.AngularVelocity;
        float rate = spin.Length();
        if (rate > MaxTurnRate)
        {
            body.AngularVelocity = spin * (MaxTurnRate / rate);
        }
    }
}
