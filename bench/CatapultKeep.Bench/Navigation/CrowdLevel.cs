using System.Numerics;
using CatapultKeep.Platform;

namespace CatapultKeep.Bench.Navigation;

/// <summary>
/// A 100 x 100 level with a castle in the middle and scattered rocks and walls, and a crowd of
/// agents on it. Built the same way from the same seed every time.
/// </summary>
internal sealed class CrowdLevel : IDisposable
{
    public const float HalfSize = 50f;

    private readonly Vector3[] _destinations;

    public CrowdLevel(int agentCount, int seed = 42)
    {
        var random = new Random(seed);
        Host = new HeadlessHost(seed);
        var obstacles = new List<NavObstacle> { NavObstacle.Box(Vector3.Zero, new Vector3(10f, 8f, 10f)) };
        for (int i = 0; i < 40; i++)
        {
            var at = new Vector3(Next(random, -45f, 45f), 0f, Next(random, -45f, 45f));
            if (at.Length() < 10f)
            {
                continue;
            }

            obstacles.Add(i % 3 == 0
                ? NavObstacle.Circle(at, Next(random, 1f, 3f))
                : NavObstacle.Box(at, new Vector3(Next(random, 1f, 8f), 2f, Next(random, 1f, 8f)), Next(random, 0f, 180f)));
        }

        Navigation = Host.Engine.GetSystem<NavigationSystem>();
        Surface = Navigation.Build(new Vector3(-HalfSize, 0f, -HalfSize), new Vector3(HalfSize, 0f, HalfSize), 0f, obstacles);

        _destinations = new Vector3[1024];
        for (int i = 0; i < _destinations.Length; i++)
        {
            _destinations[i] = RandomWalkablePoint(random);
        }

        Agents = new NavAgent[agentCount];
        for (int i = 0; i < agentCount; i++)
        {
            var so = new SceneObject("Unit") { LocalPosition = RandomWalkablePoint(random) };
            Agents[i] = so.AddComponent<NavAgent>();
            Host.Engine.Scene.Add(so);
        }
    }

    public HeadlessHost Host { get; }

    public NavigationSystem Navigation { get; }

    public NavSurface Surface { get; }

    public NavAgent[] Agents { get; }

    public Vector3 Destination(int i) => _destinations[i & (_destinations.Length - 1)];

    /// <summary>Every agent heads for a far point (from the side of the level opposite to it).</summary>
    public void SendAllFar()
    {
        for (int i = 0; i < Agents.Length; i++)
        {
            Vector3 here = Agents[i].SceneObject.Position;
            Agents[i].SetDestination(new Vector3(-here.X * 0.9f, 0f, -here.Z * 0.9f));
        }
    }

    public void Dispose() => Host.Dispose();

    private Vector3 RandomWalkablePoint(Random random)
    {
        while (true)
        {
            var p = new Vector3(Next(random, -HalfSize, HalfSize), 0f, Next(random, -HalfSize, HalfSize));
            if (Surface.IsWalkable(p))
            {
                return p;
            }
        }
    }

    private static float Next(Random random, float min, float max) => min + ((float)random.NextDouble() * (max - min));
}

/// <summary>Asks its agent for a new path once a second, each on its own frame of the second.</summary>
internal sealed class Wanderer : Component
{
    public CrowdLevel? Level;
    public int Index;

    protected override void Update()
    {
        if ((Time.FrameCount + Index) % 60 == 0)
        {
            var agent = SceneObject.GetComponent<NavAgent>()!;
            agent.SetDestination(Level!.Destination((int)(Time.FrameCount / 60) + (Index * 7)));
        }
    }
}
