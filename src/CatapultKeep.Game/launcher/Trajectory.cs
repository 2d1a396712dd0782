using System.Numerics;
using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// The flight-path preview: predicts where a body launched from the launch point would fly,
/// draws the recorded points as a line that narrows towards its end, and settles the predicted end
/// point on the ground below it. It also holds the aim marker, which the launcher moves there.
/// </summary>
public sealed class Trajectory : Singleton<Trajectory>
{
    private const float StartWidth = 0.5f;
    private const float EndWidth = 0.01f;

    // The ground test looks from one unit above the end point, five units down: ground more than
    // four units under the last recorded point is not found and the end stays in the air.
    private const float GroundProbeLift = 1f;
    private const float GroundProbeLength = 5f;

    /// <summary>Draws the path.</summary>
    public LineRenderer? lineRenderer;

    /// <summary>Most simulation steps per prediction.</summary>
    public int maxIterations = 10000;

    /// <summary>Most points per prediction, the start included; also the length of the point array.</summary>
    public int maxSegmentCount = 300;

    /// <summary>A step is recorded when its index modulo this value is 0.</summary>
    public float segmentStepModulo = 10f;

    /// <summary>The predicted end point: the last recorded point, or one unit above the ground under it.</summary>
    public Vector3 LastSegment;

    /// <summary>The aim marker's object.</summary>
    public SceneObject? Aim;

    /// <summary>The layers the ground test may hit.</summary>
    public LayerMask _mask;

    private Vector3[]? segments;

    private int numSegments;

    private PhysicsWorld? _physics;

    /// <summary>
    /// The line is shown: the line renderer's switch, which the launcher turns on while aiming and
    /// off when it fires. It hides the component's own switch, still reachable as
    /// <see cref="Component.Enabled"/> through a <see cref="Component"/> reference.
    /// </summary>
    public new bool Enabled
    {
        get => lineRenderer!.Enabled;
        set => lineRenderer!.Enabled = value;
    }

    /// <summary>The recorded points of the last prediction.</summary>
    internal ReadOnlySpan<Vector3> Segments => segments.AsSpan(0, numSegments);

    /// <summary>The point array itself, to see that predictions reuse it.</summary>
    internal Vector3[]? SegmentArray => segments;

    private PhysicsWorld Physics => _physics ??= Engine.GetSystem<PhysicsWorld>();

    /// <summary>
    /// Predicts the path of a body launched from <paramref name="launchPoint"/> (its position plus
    /// its rigid body's centre of mass) with <paramref name="forceDirection"/>, then draws it.
    /// </summary>
    public void SimulatePath(SceneObject launchPoint, Vector3 forceDirection, float mass, float drag)
    {
        var physics = Physics;
        float dt = Time.FixedDeltaTime;
        var body = launchPoint.GetComponent<Rigidbody>();
        // The centre of mass is the body's local vector, added unrotated.
        var start = launchPoint.Position + (Exists(body) ? body.CenterOfMass : Vector3.Zero);

        // One slot at least: a start point is always recorded, even when no steps may be.
        int length = Math.Max(1, maxSegmentCount);
        if (segments is null || segments.Length != length)
        {
            segments = new Vector3[length];
        }

        numSegments = PathPrediction.Run(
            start, forceDirection, mass, drag, dt, physics.Gravity, maxIterations, segmentStepModulo, segments, ref LastSegment);
        Draw();
    }

    /// <summary>Draws the recorded points and moves the end point onto the ground under it.</summary>
    private void Draw()
    {
        var line = lineRenderer!;
        line.StartWidth = StartWidth;
        line.EndWidth = EndWidth;
        line.SceneObject.Position = segments![0];
        line.SetPositions(segments.AsSpan(0, numSegments));

        // Trigger zones are no ground: only solid shapes end the path.
        if (Physics.Raycast(LastSegment + (Vector3.UnitY * GroundProbeLift), -Vector3.UnitY, GroundProbeLength, _mask, out var hit, includeTriggers: false))
        {
            LastSegment = hit.Point + (Vector3.UnitY * GroundProbeLift);
        }
    }
}
