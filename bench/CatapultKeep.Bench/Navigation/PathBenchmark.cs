using System.Numerics;
using BenchmarkDotNet.Attributes;
using CatapultKeep.Platform;

namespace CatapultKeep.Bench.Navigation;

/// <summary>The cost of one path on the 100 x 100 level: across it round obstacles, and into the castle.</summary>
[MemoryDiagnoser]
public class PathBenchmark
{
    private CrowdLevel _level = null!;
    private readonly NavPath _path = new();
    private int _next;

    [GlobalSetup]
    public void Setup() => _level = new CrowdLevel(agentCount: 0);

    [GlobalCleanup]
    public void Cleanup() => _level.Dispose();

    /// <summary>Between two points of a fixed table, in turn (many cross obstacles).</summary>
    [Benchmark]
    public int RandomPath()
    {
        int i = _next++;
        _level.Surface.FindPath(_level.Destination(i), _level.Destination(i + 511), _path);
        return _path.Count;
    }

    /// <summary>From a corner of the level to the middle of the castle (the goal lies inside it).</summary>
    [Benchmark]
    public int PathIntoCastle()
    {
        _level.Surface.FindPath(_level.Destination(_next++), Vector3.Zero, _path);
        return _path.Count;
    }
}
