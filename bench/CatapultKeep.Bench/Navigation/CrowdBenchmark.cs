using BenchmarkDotNet.Attributes;

namespace CatapultKeep.Bench.Navigation;

/// <summary>
/// 300 agents on a 100 x 100 level with obstacles. One operation is one 60 Hz engine frame;
/// each benchmark runs a second of frames per invocation.
/// </summary>
[MemoryDiagnoser]
public class CrowdBenchmark
{
    private const int Frames = 60;

    private CrowdLevel _repathing = null!;
    private CrowdLevel _walking = null!;

    [Params(300)]
    public int Agents { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _repathing = new CrowdLevel(Agents);
        for (int i = 0; i < Agents; i++)
        {
            var wanderer = _repathing.Agents[i].SceneObject.AddComponent<Wanderer>();
            wanderer.Level = _repathing;
            wanderer.Index = i;
        }

        _walking = new CrowdLevel(Agents);

        // Warm up: every buffer grows to its working size before measuring.
        _repathing.Host.StepFrames(Frames * 3);
        _walking.SendAllFar();
        _walking.Host.StepFrames(Frames);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _repathing.Dispose();
        _walking.Dispose();
    }

    /// <summary>Every agent asks for a new path once a second (five paths a frame) and walks it.</summary>
    [Benchmark(OperationsPerInvoke = Frames)]
    public void FrameWithRepaths() => _repathing.Host.StepFrames(Frames);

    [IterationSetup(Target = nameof(FrameWalkingOnly))]
    public void SendWalkersFar() => _walking.SendAllFar();

    /// <summary>Agents walk long paths and separate; nobody asks for a path.</summary>
    [Benchmark(OperationsPerInvoke = Frames)]
    public void FrameWalkingOnly() => _walking.Host.StepFrames(Frames);
}
