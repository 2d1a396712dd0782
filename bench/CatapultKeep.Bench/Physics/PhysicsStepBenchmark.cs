using System.Numerics;
using BenchmarkDotNet.Attributes;
using CatapultKeep.Platform;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JitterBody = Jitter2.Dynamics.RigidBody;

namespace CatapultKeep.Bench.Physics;

/// <summary>
/// One physics step of a busy battle: 300 kinematic units (capsules) on a ground box and 40
/// dynamic projectiles (spheres) flying into them, all under the level's object as in the game, relaunched every two seconds so the step never
/// settles into sleep. The same bodies step once through the bridge (kinematic following, pose
/// write-back, layer and trigger filters, contact reports) and once in a bare Jitter2 world.
/// With <see cref="UnitsWalk"/> the units march back and forth, moved by their transforms in the
/// bridge and by velocities in the bare world.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class PhysicsStepBenchmark
{
    private const int Units = 300;
    private const int Projectiles = 40;
    private const int RelaunchEvery = 120;
    private const float Step = 1f / 60f;

    private HeadlessHost _host = null!;
    private PhysicsWorld _physics = null!;
    private readonly List<SceneObject> _unitObjects = [];
    private readonly List<Platform.Rigidbody> _projectiles = [];
    private int _bridgeSteps;

    private World _raw = null!;
    private readonly List<JitterBody> _rawUnits = [];
    private readonly List<JitterBody> _rawProjectiles = [];
    private int _rawSteps;

    [Params(false, true)]
    public bool UnitsWalk { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        SetUpBridge();
        SetUpRaw();

        // Past the first launch and landing, into the steady churn.
        for (int i = 0; i < 3 * RelaunchEvery; i++)
        {
            BridgeStep();
            RawStep();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        _raw.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void RawStep()
    {
        int step = _rawSteps++;
        if (step % RelaunchEvery == 0)
        {
            for (int i = 0; i < _rawProjectiles.Count; i++)
            {
                var (position, velocity) = Launch(i);
                var body = _rawProjectiles[i];
                body.Position = position;
                body.Orientation = JQuaternion.Identity;
                body.Velocity = velocity;
                body.AngularVelocity = JVector.Zero;
            }
        }

        if (UnitsWalk)
        {
            JVector march = MarchVelocity(step);
            for (int i = 0; i < _rawUnits.Count; i++)
            {
                _rawUnits[i].Velocity = march;
            }
        }

        _raw.Step(Step, multiThread: false);
    }

    [Benchmark]
    public void BridgeStep()
    {
        int step = _bridgeSteps++;
        if (step % RelaunchEvery == 0)
        {
            for (int i = 0; i < _projectiles.Count; i++)
            {
                var (position, velocity) = Launch(i);
                var body = _projectiles[i];
                body.SceneObject.SetPositionAndRotation(position, Quaternion.Identity);
                body.Velocity = velocity;
                body.AngularVelocity = Vector3.Zero;
            }
        }

        if (UnitsWalk)
        {
            var stride = MarchVelocity(step) * Step;
            for (int i = 0; i < _unitObjects.Count; i++)
            {
                _unitObjects[i].LocalPosition += stride;
            }
        }

        _physics.CallPhysicsStep(Step);
    }

    private void SetUpBridge()
    {
        _host = new HeadlessHost(seed: 1);
        var scene = _host.Engine.Scene;
        _physics = _host.Engine.GetSystem<PhysicsWorld>();

        // As in the game: everything made during play lives under the level's object.
        var level = scene.CreateObject("Level");
        var ground = scene.CreateObject("Ground", level);
        ground.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(120f, 1f, 120f);

        for (int i = 0; i < Units; i++)
        {
            var unit = new SceneObject($"Unit{i}") { Tag = "Enemy" };
            unit.LocalPosition = UnitPlace(i);
            unit.AddComponent<Platform.Rigidbody>().IsKinematic = true;
            var capsule = unit.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.3f;
            capsule.Height = 1.8f;
            scene.Add(unit, level);
            _unitObjects.Add(unit);
        }

        for (int i = 0; i < Projectiles; i++)
        {
            var stone = new SceneObject($"Stone{i}");
            var (position, _) = Launch(i);
            stone.LocalPosition = position;
            var body = stone.AddComponent<Platform.Rigidbody>();
            body.Drag = 0.002f * 60f; // Jitter's own default damping, so both worlds lose the same speed
            stone.AddComponent<SphereCollider>().Radius = 0.25f;
            scene.Add(stone, level);
            _projectiles.Add(body);
        }
    }

    private void SetUpRaw()
    {
        _raw = new World();
        var ground = _raw.CreateRigidBody();
        ground.AddShape(new BoxShape(120f, 1f, 120f));
        ground.Position = new JVector(0f, -0.5f, 0f);
        ground.MotionType = MotionType.Static;

        for (int i = 0; i < Units; i++)
        {
            var unit = _raw.CreateRigidBody();
            unit.AddShape(new CapsuleShape(0.3f, 1.2f));
            unit.Position = UnitPlace(i);
            unit.MotionType = MotionType.Kinematic;
            _rawUnits.Add(unit);
        }

        for (int i = 0; i < Projectiles; i++)
        {
            var stone = _raw.CreateRigidBody();
            stone.AddShape(new SphereShape(0.25f));
            stone.Position = Launch(i).Position;
            _rawProjectiles.Add(stone);
        }
    }

    private static Vector3 UnitPlace(int i) => new(-20f + ((i % 20) * 2f), 0.9f, -15f + ((i / 20) * 2f));

    private static (Vector3 Position, Vector3 Velocity) Launch(int i) =>
        (new Vector3(-22f + i, 6f + (i % 5), -20f), new Vector3(1f - ((i % 3) * 1f), 4f + (i % 4), 9f + (i % 7)));

    private static Vector3 MarchVelocity(int step) => new(((step / 90) % 2 == 0) ? 1.5f : -1.5f, 0f, 0f);
}
