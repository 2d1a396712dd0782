using System.Diagnostics;
using CatapultKeep.Battle;

namespace CatapultKeep.Stress;

/// <summary>
/// One battle (<see cref="StagedBattle"/>: the first level played by the bot, two armies added
/// to the field), then a warm-up and a measured stretch of fixed 60 Hz frames.
/// </summary>
internal static class StressRun
{
    public static StressResult Play(int perSide, int warmUpFrames, int measuredFrames, int seed, bool mortal, int arrivalFrames, AllocationSampler? sampler = null)
    {
        using var battle = StagedBattle.Start(perSide, seed, mortal, arrivalFrames);
        var host = battle.Host;
        var engine = battle.Engine;
        var probe = new PhaseProbe();
        engine.FrameProbe = probe;
        for (int i = 0; i < warmUpFrames; i++)
        {
            host.StepFrame();
        }

        probe.Reset();
        var pairSet = new PairSetWatch(engine.GetSystem<CatapultKeep.Platform.PhysicsWorld>());
        sampler?.Start();
        TraceHold.Wait();

        // The first object of a type is always in an allocation trace: this one marks where the
        // measured stretch begins (see "How to measure" in docs/performance.md).
        GC.KeepAlive(new MeasuredStretchBegins());
        var frameTicks = new long[measuredFrames];
        var frameCpu = new long[measuredFrames];
        int allocatingFrames = 0;
        int projectiles = 0;
        long allocated = 0;
        long wallTicks = 0;
        var density = new CrowdDensity();
        int lastDensity = -DensityEvery;
        for (int i = 0; i < measuredFrames; i++)
        {
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long cpu = ThreadCpuClock.Nanoseconds();
            long start = Stopwatch.GetTimestamp();
            host.StepFrame();
            frameTicks[i] = Stopwatch.GetTimestamp() - start;
            frameCpu[i] = ThreadCpuClock.Nanoseconds() - cpu;
            long frameBytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            pairSet.Sample();
            wallTicks += frameTicks[i];
            allocated += frameBytes;
            if (frameBytes != 0)
            {
                allocatingFrames++;
            }

            if ((i & 63) == 0)
            {
                projectiles = Math.Max(projectiles, SceneCensus.Projectiles(engine));
            }

            if (i % DensityEvery == DensityEvery - 1 || i == measuredFrames - 1)
            {
                density.Sample(engine, (float)((i - lastDensity) * host.FrameSeconds));
                lastDensity = i;
            }
        }

        sampler?.Stop();
        double wallSeconds = (double)wallTicks / Stopwatch.Frequency;
        engine.FrameProbe = null;

        Array.Sort(frameTicks);
        Array.Sort(frameCpu);
        double toMs = 1000.0 / Stopwatch.Frequency;
        return new StressResult(
            perSide,
            measuredFrames,
            frameTicks[measuredFrames / 2] * toMs,
            frameTicks[Math.Min(measuredFrames - 1, (int)(measuredFrames * 0.99))] * toMs,
            frameTicks[^1] * toMs,
            frameCpu[measuredFrames / 2] / 1e6,
            frameCpu[Math.Min(measuredFrames - 1, (int)(measuredFrames * 0.99))] / 1e6,
            (double)allocated / measuredFrames,
            allocatingFrames,
            engine.Tasks.WaitingCount,
            engine.Tasks.WaitingRunCount,
            engine.Tasks.PolledCount,
            measuredFrames * host.FrameSeconds / wallSeconds,
            SceneCensus.AliveUnits(engine),
            projectiles,
            probe.Shares(),
            probe.AllocationsByPhase(measuredFrames),
            pairSet.Describe(),
            density);
    }

    // Counting every pair of a thousand agents takes a few milliseconds, outside the timed frames.
    private const int DensityEvery = 100;
}

/// <summary>Made once as the measured stretch begins, so that an allocation trace can find the stretch.</summary>
internal sealed class MeasuredStretchBegins;

/// <summary>
/// With <c>STRESS_HOLD=PATH</c> set, the run waits between the warm-up and the measured stretch:
/// it writes PATH.ready and goes on once PATH.go exists, so that a tracer can stop the session it
/// started with the process and start a fresh one for the stretch alone (see "How the bytes were
/// found" in docs/performance.md).
/// </summary>
internal static class TraceHold
{
    public static void Wait()
    {
        string? hold = Environment.GetEnvironmentVariable("STRESS_HOLD");
        if (hold is null)
        {
            return;
        }

        File.WriteAllText(hold + ".ready", "");
        while (!File.Exists(hold + ".go"))
        {
            Thread.Sleep(50);
        }
    }
}
