using System.Globalization;
using CatapultKeep.Platform;
using Xunit.Abstractions;

namespace CatapultKeep.Game.Tests.Reliability;

/// <summary>
/// The bot plays a shipped level, and from ten seconds after its start (the first wave out)
/// until the fight is decided (every enemy beaten or the keep fallen), or for at most
/// <see cref="MeasuredSeconds"/>, the frames allocate nothing on the main thread: the level's
/// units, shots, landings, deaths and effects were all made, or given their room, while it
/// loaded. FIGHT_BYTES_LEVELS picks the levels ("all", or numbers such as "1,5,13"); by default
/// two of them, an early one and the first boss level.
/// </summary>
public sealed class FightAllocationTests(ITestOutputHelper output)
{
    private const double AfterStartSeconds = 10;

    private const double MeasuredSeconds = 40;

    /// <summary>Game time allowed from the game's start to the level's start (the bot taps at once).</summary>
    private const double StartSeconds = 30;

    public static TheoryData<int> Levels
    {
        get
        {
            string? chosen = Environment.GetEnvironmentVariable("FIGHT_BYTES_LEVELS");
            if (string.Equals(chosen, "all", StringComparison.OrdinalIgnoreCase))
            {
                return [.. Enumerable.Range(0, GameBootstrap.LevelCount)];
            }

            if (string.IsNullOrWhiteSpace(chosen))
            {
                return [1, 5];
            }

            return [.. chosen.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(n => int.Parse(n, CultureInfo.InvariantCulture))];
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Once_the_first_wave_is_out_a_level_s_frames_allocate_nothing_until_the_fight_is_decided(int level)
    {
        var store = new InMemoryKeyValueStore();
        store.SetInt(nameof(Saves.Level), level);
        store.SetInt(nameof(Saves.Location), level);
        using var host = new HeadlessHost(seed: 7);
        var bot = BalanceRunner.StartGame(host.Engine, store, buyUpgrades: false);
        Assert.True(host.RunUntil(() => SceneEntity.Exists(Game.Level.Instance) && Game.Level.Instance.isTimer, StartSeconds), "the level did not start");
        var playing = Game.Level.Instance!;
        host.StepSeconds(AfterStartSeconds);

        var allocating = new List<(long Frame, long Bytes)>();
        long total = 0;
        int frames = 0;
        int limit = (int)Math.Round(MeasuredSeconds / host.FrameSeconds);
        while (frames < limit)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.StepFrame();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (Decided(playing, bot))
            {
                // The deciding frame ends the level (its report, the win's delayed call): a moment, as the load is.
                break;
            }

            frames++;
            if (bytes > 0)
            {
                total += bytes;
                allocating.Add((host.Engine.Time.FrameCount, bytes));
            }
        }

        output.WriteLine($"level {level}: {frames} frames measured, {total} B in {allocating.Count} of them; {playing.CurrentEnemyCount} of {playing.MaxEnemyCount} enemies beaten");
        Assert.True(frames > 60, $"the fight was decided within {frames} frames of the measured stretch's start");
        Assert.True(total == 0, $"level {level}: {total} B in {allocating.Count} of {frames} frames, e.g. {string.Join(", ", allocating.Take(12).Select(a => $"frame {a.Frame}: {a.Bytes} B"))}");
    }

    /// <summary>The fight is over once every enemy is beaten or the keep has fallen (the level's end, its reports and window, is a moment as its load is).</summary>
    private static bool Decided(Game.Level playing, AutoPlayer bot) =>
        !SceneEntity.Exists(playing)
        || !ReferenceEquals(Game.Level.Instance, playing)
        || playing.isComplete
        || playing.CurrentEnemyCount >= playing.MaxEnemyCount
        || (SceneEntity.Exists(MainPoint.Instance) && MainPoint.Instance.currentHealth <= 0)
        || bot.Results.Count > 0;
}
