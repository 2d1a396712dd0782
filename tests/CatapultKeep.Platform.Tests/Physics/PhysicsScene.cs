using System.Numerics;

namespace CatapultKeep.Platform.Tests.Physics;

/// <summary>A headless engine with its physics world and short ways to make bodies and shapes.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public PhysicsScene(int seed = 1, float frameSeconds = 1f / 60f)
    {
        Host = new HeadlessHost(seed, frameSeconds);
        Physics = Engine.GetSystem<PhysicsWorld>();
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public PhysicsWorld Physics { get; }

    public float Step => Physics.StepSeconds;

    /// <summary>A static box 40 wide whose top face is at <paramref name="top"/>.</summary>
    public SceneObject Ground(float top = 0f, string name = "Ground", int layer = 0)
    {
        var ground = Engine.Scene.CreateObject(name);
        ground.Layer = layer;
        ground.Position = new Vector3(0f, top - 0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
        return ground;
    }

    /// <summary>A ball with a body (dynamic unless told), built detached and brought alive in one go.</summary>
    public Rigidbody Ball(Vector3 position, string name = "Ball", float radius = 0.5f, bool trigger = false, bool kinematic = false, float mass = 1f, bool gravity = true, int layer = 0)
    {
        var ball = new SceneObject(name) { Layer = layer };
        ball.LocalPosition = position;
        var body = ball.AddComponent<Rigidbody>();
        body.Mass = mass;
        body.IsKinematic = kinematic;
        body.UseGravity = gravity;
        var shape = ball.AddComponent<SphereCollider>();
        shape.Radius = radius;
        shape.IsTrigger = trigger;
        Engine.Scene.Add(ball);
        return body;
    }

    /// <summary>A box with a body.</summary>
    public Rigidbody Box(Vector3 position, Vector3 size, string name = "Box", bool kinematic = false, float mass = 1f, bool gravity = true)
    {
        var box = new SceneObject(name);
        box.LocalPosition = position;
        var body = box.AddComponent<Rigidbody>();
        body.Mass = mass;
        body.IsKinematic = kinematic;
        body.UseGravity = gravity;
        box.AddComponent<BoxCollider>().Size = size;
        Engine.Scene.Add(box);
        return body;
    }

    /// <summary>A static shape of any kind on a new object.</summary>
    public T Static<T>(string name, Vector3 position, int layer = 0)
        where T : Collider, new()
    {
        var o = Engine.Scene.CreateObject(name);
        o.Layer = layer;
        o.Position = position;
        return o.AddComponent<T>();
    }

    /// <summary>
    /// Balls and boxes in turn, one at each of <paramref name="count"/> places, each set spinning
    /// its own way so that contacts begin and end and islands join and split; with
    /// <paramref name="logs"/> each writes down its contact reports.
    /// </summary>
    public List<Rigidbody> SpinningPile(int count, Func<int, Vector3> place, float radius, Vector3 boxSize, List<ContactLog>? logs = null)
    {
        var bodies = new List<Rigidbody>(count);
        for (int i = 0; i < count; i++)
        {
            var body = i % 2 == 0
                ? Ball(place(i), $"B{i}", radius: radius)
                : Box(place(i), boxSize, $"B{i}");
            body.AddTorque(new Vector3(i, -i, 2f), ForceMode.VelocityChange);
            bodies.Add(body);
            logs?.Add(body.SceneObject.AddComponent<ContactLog>());
        }

        return bodies;
    }

    public void Steps(int steps) => Host.StepFrames(steps);

    public void Seconds(double seconds) => Host.StepSeconds(seconds);

    public void Dispose() => Host.Dispose();
}

/// <summary>Writes down every contact report its object receives.</summary>
internal sealed class ContactLog : Component
{
    public List<string> Triggers { get; } = [];

    public List<Collision> Collisions { get; } = [];

    public List<string> CollisionNames => [.. Collisions.Select(c => c.SceneObject.Name)];

    protected override void OnTriggerEnter(Collider other) => Triggers.Add(other.SceneObject.Name);

    protected override void OnCollisionEnter(Collision collision) => Collisions.Add(collision);
}
