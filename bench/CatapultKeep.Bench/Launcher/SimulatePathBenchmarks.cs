using System.Numerics;
using BenchmarkDotNet.Attributes;
using CatapultKeep.Game;
using CatapultKeep.Platform;

namespace CatapultKeep.Bench.Launcher;

/// <summary>
/// The flight-path preview, which runs every frame and every physics step while the player aims.
/// Every case runs all 10,000 steps: gravity is off and the path runs level at height 10, so it
/// never drops to 0.7, and the point array is long enough for every recorded step (300 points at
/// modulo 40, the default length; 1,002 at the default modulo 10). The bare loop is the same
/// vector arithmetic written inline with nothing else, the baseline the others are held to.
/// </summary>
[MemoryDiagnoser]
public class SimulatePathBenchmarks
{
    private const int Steps = 10_000;
    private const float Dt = 1f / 60f;

    private static readonly Vector3 Start = new(0f, 10f, 0f);
    private static readonly Vector3 Force = new(3f, 0f, 20f);

    private HeadlessHost _host = null!;
    private Trajectory _trajectory = null!;
    private SceneObject _launchPoint = null!;
    private Vector3[] _segments = null!;
    private Vector3 _last;

    // Read from fields (set in the setup) so the loops cannot fold them away.
    private Vector3 _gravity;
    private float _drag;

    /// <summary>A step is recorded when its index modulo this is 0.</summary>
    [Params(10, 40)]
    public int Modulo { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        int length = Modulo == 40 ? 300 : (Steps / Modulo) + 2;
        _segments = new Vector3[length];
        _gravity = Vector3.Zero;
        _drag = 0f;

        _host = new HeadlessHost(1);
        var engine = _host.Engine;
        engine.GetSystem<PhysicsWorld>().Gravity = Vector3.Zero;
        var ground = new SceneObject("Ground") { LocalPosition = new Vector3(0f, -0.5f, 0f), Layer = engine.Layers["Ground"] };
        ground.AddComponent<BoxCollider>().Size = new Vector3(1000f, 1f, 1000f);
        engine.Scene.Add(ground);

        _launchPoint = new SceneObject("BulletPosition") { LocalPosition = Start };
        _launchPoint.AddComponent<Rigidbody>().IsKinematic = true;
        engine.Scene.Add(_launchPoint);

        var line = new SceneObject("Trajectory");
        var renderer = line.AddComponent<LineRenderer>();
        _trajectory = line.AddComponent<Trajectory>();
        _trajectory.lineRenderer = renderer;
        _trajectory._mask = LayerMask.Of(engine.Layers["Ground"]);
        _trajectory.segmentStepModulo = Modulo;
        _trajectory.maxSegmentCount = length;
        engine.Scene.Add(line);

        // The first prediction makes the point array and grows the line; the measured ones reuse both.
        _trajectory.SimulatePath(_launchPoint, Force, 1f, 0f);
        if (_trajectory.Segments.Length != (Steps / Modulo) + 1)
        {
            throw new InvalidOperationException($"the path stopped early: {_trajectory.Segments.Length} points");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public int BareLoop()
    {
        var segments = _segments;
        var p = Start;
        var d = Force * Dt;
        var fall = _gravity * Dt * Dt;
        float k = 1f - (Dt * _drag);
        int modulo = Modulo;
        segments[0] = p;
        int count = 1;
        for (int i = 0; i < Steps; i++)
        {
            d = (d + fall) * k;
            p += d;
            if (i % modulo == 0)
            {
                segments[count++] = p;
            }

            if (p.Y <= 0.7f || count >= segments.Length)
            {
                break;
            }
        }

        _last = segments[count - 1];
        return count;
    }

    [Benchmark]
    public int PathPredictionRun() =>
        PathPrediction.Run(Start, Force, 1f, _drag, Dt, _gravity, Steps, Modulo, _segments, ref _last);

    /// <summary>The component's whole prediction: the model, the line's points and the ground ray cast.</summary>
    [Benchmark]
    public int TrajectorySimulatePath()
    {
        _trajectory.SimulatePath(_launchPoint, Force, 1f, 0f);
        return _trajectory.Segments.Length;
    }

    /// <summary>The model as it was first written, with a float remainder in every step, for comparison.</summary>
    [Benchmark]
    public int FloatRemainderLoop()
    {
        var segments = _segments;
        var p = Start;
        var d = Force * Dt;
        var fall = _gravity * Dt * Dt;
        float k = 1f - (Dt * _drag);
        float modulo = Modulo;
        segments[0] = p;
        int count = 1;
        int i = 0;
        do
        {
            d = (d + fall) * k;
            p += d;
            if ((float)i % modulo == 0f)
            {
                segments[count] = p;
                count++;
            }

            _last = segments[count - 1];
            i++;
        }
        while (i < Steps && p.Y > 0.7f && count < segments.Length);

        return count;
    }
}
