using System.Numerics;

namespace CatapultKeep.Game;

/// <summary>
/// The ballistic model of the flight-path preview: a body stepped with the physics step and the
/// world gravity, every n-th position recorded, stopping at a fixed height of 0.7.
/// </summary>
public static class PathPrediction
{
    /// <summary>The world height at which a predicted path ends.</summary>
    public const float FloorHeight = 0.7f;

    /// <summary>
    /// Fills <paramref name="segments"/> from index 0 with the start and the recorded positions,
    /// returns how many are valid, and moves <paramref name="lastSegment"/> to the last recorded
    /// one (it keeps its value when the path cannot start).
    /// </summary>
    public static int Run(
        Vector3 start,
        Vector3 forceDirection,
        float mass,
        float drag,
        float stepSeconds,
        Vector3 gravity,
        int maxIterations,
        float segmentStepModulo,
        Vector3[] segments,
        ref Vector3 lastSegment)
    {
        int maxSegmentCount = segments.Length;
        var p = start;
        segments[0] = p;
        int count = 1;
        if (maxIterations < 1 || p.Y <= FloorHeight || maxSegmentCount < 2)
        {
            return count;
        }

        var d = forceDirection / mass * stepSeconds;
        float k = 1f - (stepSeconds * drag);
        var fall = gravity * stepSeconds * stepSeconds;
        int i = 0;
        do
        {
            d = (d + fall) * k;
            p += d;
            if ((float)i % segmentStepModulo == 0f)
            {
                segments[count] = p;
                count++;
            }

            lastSegment = segments[count - 1];
            i++;
        }
        while (i < maxIterations && p.Y > FloorHeight && count < maxSegmentCount);

        return count;
    }
}
