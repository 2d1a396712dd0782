using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using CatapultKeep.Battle;

namespace CatapultKeep.Bench.Frame;

/// <summary>
/// One whole 60 Hz frame of the 200-a-side battle the stress runner measures: the first level
/// played by the bot with 200 soldiers against 200 enemies, made to last so the crowd keeps its
/// size. The armies arrive over a second and the warm-up (five seconds) covers their first clash.
/// Every invocation is one <c>Engine.RunFrame</c>, so the game moves on through the run; the
/// job is fixed and short (about 1,100 frames, some 18 simulated seconds after the
/// warm-up) because the battle is not a steady state over minutes: waiting tasks pile up and the
/// level's waves keep coming.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 15, invocationCount: FramesPerIteration)]
public class BattleFrameBenchmark
{
    private const int FramesPerIteration = 60;
    private const int WarmUpFrames = 300;
    private const float FrameSeconds = 1f / 60f;

    private StagedBattle _battle = null!;

    /// <summary>Soldiers and enemies each.</summary>
    [Params(200)]
    public int PerSide { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _battle = StagedBattle.Start(PerSide, seed: 7, mortal: false);
        _battle.Host.StepFrames(WarmUpFrames);
    }

    [GlobalCleanup]
    public void Cleanup() => _battle.Dispose();

    [Benchmark]
    public void RunFrame() => _battle.Engine.RunFrame(FrameSeconds);
}
