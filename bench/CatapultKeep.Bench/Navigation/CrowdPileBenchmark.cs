using System.Numerics;
using BenchmarkDotNet.Attributes;
using CatapultKeep.Platform;

namespace CatapultKeep.Bench.Navigation;

/// <summary>
/// The crowd's separation alone, on the kind of pile a long battle of 500 a side builds: 1,000
/// agents (one in five a brute of radius 0.9, the rest soldiers of 0.6) packed about four to the
/// square unit, so that each is in contact with some eighteen others; two in three walk. One
/// operation is one pass over the crowd; the baseline tests every pair.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class CrowdPileBenchmark
{
    private HeadlessHost _host = null!;
    private List<NavAgent> _agents = null!;
    private NavCrowd _crowd = null!;

    [Params(1000)]
    public int Agents { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(5);
        _host = new HeadlessHost(seed: 5);
        var navigation = _host.Engine.GetSystem<NavigationSystem>();
        navigation.Build(new Vector3(-60f, 0f, -60f), new Vector3(60f, 0f, 60f), 0f, obstacles: null);
        _agents = [];
        float pile = MathF.Sqrt(Agents / (4f * MathF.PI));
        for (int i = 0; i < Agents; i++)
        {
            float angle = (float)random.NextDouble() * 2f * MathF.PI;
            float distance = pile * MathF.Sqrt((float)random.NextDouble());
            var so = new SceneObject("Soldier") { LocalPosition = new Vector3(distance * MathF.Cos(angle), 0f, distance * MathF.Sin(angle)) };
            var agent = so.AddComponent<NavAgent>();
            agent.Radius = i % 5 == 0 ? 0.9f : 0.6f;
            _host.Engine.Scene.Add(so);
            if (i % 3 != 0)
            {
                // Walking out of the pile, far away: nobody arrives while measured.
                agent.SetDestination(new Vector3(50f * MathF.Cos(angle), 0f, 50f * MathF.Sin(angle)));
            }

            Vector3 p = so.Position;
            agent.StepStart = agent.StepTarget = new Vector2(p.X, p.Z);
            agent.Walked = agent.HasPath;
            agent.Heading = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            _agents.Add(agent);
        }

        _crowd = new NavCrowd();
        _crowd.Separate(_agents, 1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public void EveryPair() => _crowd.SeparateAllPairs(_agents, 1f / 60f);

    [Benchmark]
    public void Grids() => _crowd.Separate(_agents, 1f / 60f);
}
