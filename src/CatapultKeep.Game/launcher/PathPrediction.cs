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

    // Below this every step index converts to float exactly, so "index mod n is 0" and
    // "fmod(index as float, n) is 0" agree for a whole n.
    private const int ExactFloatIndexLimit = 1 << 24;

    /// <summary>
    /// Fills <paramref name="segments"/> from index 0 with the start and the recorded positions,
    /// returns how many are valid, and moves <paramref name="lastSegment"/> to the last recorded
    /// one (it keeps its value when the path cannot start). Step i is recorded when
    /// fmod(i, <paramref name="segmentStepModulo"/>) is 0, i taken as a single float.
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
        segments[0] = start;
        if (maxIterations < 1 || start.Y <= FloorHeight || segments.Length < 2)
        {
            return 1;
        }

        var d = forceDirection / mass * stepSeconds;
        float k = 1f - (stepSeconds * drag);
        var fall = gravity * stepSeconds * stepSeconds;
        int stride = WholeStride(segmentStepModulo, maxIterations);

        // The preview runs every frame and every physics step while the player aims. A float
        // remainder is a call into the runtime, and a call in the loop makes the vectors go
        // through memory on every step, so a whole modulo is counted off in a loop of its own.
        int count = stride > 0
            ? StepCounted(start, d, fall, k, maxIterations, stride, segments)
            : StepByRemainder(start, d, fall, k, maxIterations, segmentStepModulo, segments);

        lastSegment = segments[count - 1];
        return count;
    }

    private static int StepCounted(Vector3 p, Vector3 d, Vector3 fall, float k, int maxIterations, int stride, Vector3[] segments)
    {
        int count = 1;
        int nextRecorded = 0;
        int i = 0;
        do
        {
            d = (d + fall) * k;
            p += d;
            if (i == nextRecorded)
            {
                segments[count] = p;
                count++;
                nextRecorded += stride;
            }

            i++;
        }
        while (i < maxIterations && p.Y > FloorHeight && count < segments.Length);

        return count;
    }

    private static int StepByRemainder(Vector3 p, Vector3 d, Vector3 fall, float k, int maxIterations, float segmentStepModulo, Vector3[] segments)
    {
        int count = 1;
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

            i++;
        }
        while (i < maxIterations && p.Y > FloorHeight && count < segments.Length);

        return count;
    }

    /// <summary>The modulo as a whole step count when counting is exact, else 0 (use the remainder).</summary>
    private static int WholeStride(float segmentStepModulo, int maxIterations)
    {
        float size = MathF.Abs(segmentStepModulo);
        bool whole = size >= 1f && size <= ExactFloatIndexLimit && MathF.Floor(size) == size;
        return whole && maxIterations <= ExactFloatIndexLimit ? (int)size : 0;
    }
}
