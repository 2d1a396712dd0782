using System.Globalization;
using CatapultKeep.Battle;

namespace CatapultKeep.Game.Tests.Frame;

/// <summary>
/// The stress battle's frames allocate nothing once it has settled: every list a crowd fills has
/// its room made with the battle, and what a frame makes (shots, flashes, stuck arrows, tasks)
/// goes round. Only the bytes of this thread count (<see cref="GC.GetAllocatedBytesForCurrentThread"/>),
/// so tests on other threads change nothing, and nothing is timed. STRESS_ZERO_SIDE and
/// STRESS_ZERO_FRAMES give a bigger battle and a longer stretch (say 500 and 3000).
/// </summary>
public sealed class StressBattleBytesTests
{
    // Past the first clash of the two lines (about 3.3 s in), as the stress runner's warm-up is.
    private const int WarmUpFrames = 600;

    private static int FromEnvironment(string name, int otherwise) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : otherwise;

    [Fact]
    public void The_settled_stress_battle_allocates_nothing_on_the_main_thread()
    {
        int perSide = FromEnvironment("STRESS_ZERO_SIDE", 200);
        int frames = FromEnvironment("STRESS_ZERO_FRAMES", 300);
        using var battle = StagedBattle.Start(perSide, seed: 7, mortal: false);
        for (int i = 0; i < WarmUpFrames; i++)
        {
            battle.Host.StepFrame();
        }

        var allocating = new List<string>();
        long total = 0;
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            battle.Host.StepFrame();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes != 0)
            {
                total += bytes;
                allocating.Add($"frame {WarmUpFrames + i}: {bytes} B");
            }
        }

        // A failure names the frames; an allocation trace of the stress runner's stretch names the
        // sites (docs/performance.md, "How the bytes were found").
        Assert.True(total == 0, $"{total} B in {allocating.Count} of {frames} frames at {perSide} a side: {string.Join(", ", allocating.Take(12))}");
    }
}
