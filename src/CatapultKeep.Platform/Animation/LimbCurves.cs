using System.Numerics;

namespace CatapultKeep.Platform;

/// <summary>
/// Ready-made limb motions. Each returns a delegate built once; evaluating it every frame
/// allocates nothing.
/// </summary>
public static class LimbCurves
{
    /// <summary>
    /// A to-and-fro turn: each angle (degrees) times a sine that runs <paramref name="cycles"/>
    /// times over the clip, shifted by <paramref name="phase"/> (in cycles; 0.5 swings opposite).
    /// </summary>
    public static LimbMotion Swing(float pitch = 0f, float yaw = 0f, float roll = 0f, float phase = 0f, float cycles = 1f)
    {
        var amplitude = new Vector3(pitch, yaw, roll);
        return t => new LimbPose(amplitude * Wave(t, phase, cycles), Vector3.Zero);
    }

    /// <summary>An up-and-down or to-and-fro shift: <paramref name="offset"/> times a sine over the clip.</summary>
    public static LimbMotion Bob(Vector3 offset, float phase = 0f, float cycles = 1f) =>
        t => new LimbPose(Vector3.Zero, offset * Wave(t, phase, cycles));

    /// <summary>
    /// Poses at set moments (normalized time), eased smoothly in between; before the first key
    /// the first pose holds, after the last the last. Keys may come in any order.
    /// </summary>
    public static LimbMotion Keys(params LimbKey[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Length == 0)
        {
            throw new ArgumentException("A key-framed motion needs at least one key.", nameof(keys));
        }

        var sorted = keys.OrderBy(k => k.Time).ToArray();
        return t => Sample(sorted, t);
    }

    private static float Wave(float t, float phase, float cycles) => MathF.Sin(2f * MathF.PI * ((t * cycles) + phase));

    private static LimbPose Sample(LimbKey[] keys, float t)
    {
        if (t <= keys[0].Time)
        {
            return keys[0].Pose;
        }

        for (int i = 1; i < keys.Length; i++)
        {
            if (t <= keys[i].Time)
            {
                var a = keys[i - 1];
                var b = keys[i];
                float span = b.Time - a.Time;
                float u = span > 0f ? (t - a.Time) / span : 1f;
                return LimbPose.Lerp(a.Pose, b.Pose, u * u * (3f - (2f * u)));
            }
        }

        return keys[^1].Pose;
    }
}
