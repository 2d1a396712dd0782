using System.Diagnostics;
using System.Globalization;
using CatapultKeep.Game;
using CatapultKeep.Platform;

namespace CatapultKeep.Stress;

/// <summary>
/// Normal play instead of a staged battle: the bot plays from a level on with its real waves
/// (and on into the next levels when it ends one), and every ten seconds of game time the runner
/// prints how many task instances wait, what the tasks stretch of the frame costs, what the
/// frames allocated (a frame's share and the window's exact bytes) and how many collections of
/// each generation ran in those ten seconds.
/// </summary>
internal static class PlayRun
{
    private const double WindowSeconds = 10;

    public static void Play(int level, double seconds, int seed)
    {
        var store = new InMemoryKeyValueStore();
        store.SetInt(nameof(Saves.Level), level);
        store.SetInt(nameof(Saves.Location), level);
        using var host = new HeadlessHost(seed);
        var engine = host.Engine;

        // As the game's window does: a full collection at every level load.
        engine.CollectsAtQuietMoments = true;
        var bot = BalanceRunner.StartGame(engine, store, buyUpgrades: false);
        var probe = new PhaseProbe();
        engine.FrameProbe = probe;

        Console.WriteLine($"Playing from level {level} for {seconds} s of game time, seed {seed}.");
        Console.WriteLine("  time  level  units  waiting  most waiting  polled  frame ms  tasks ms  tasks B/frame  frame B/frame  gen0  gen1  gen2  window B");
        int windowFrames = (int)Math.Round(WindowSeconds / host.FrameSeconds);
        int mostWaitingOverall = 0;
        double played = 0;
        int window = 0;
        while (played < seconds)
        {
            PlayWindowEvents.Log.WindowBegins(window++, SceneEntity.Exists(Level.Instance) ? Saves.Level : -1);
            probe.Reset();
            int mostWaiting = 0;
            long frameTicks = 0;
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            int gen0 = GC.CollectionCount(0);
            int gen1 = GC.CollectionCount(1);
            int gen2 = GC.CollectionCount(2);
            for (int i = 0; i < windowFrames; i++)
            {
                long start = Stopwatch.GetTimestamp();
                host.StepFrame();
                frameTicks += Stopwatch.GetTimestamp() - start;
                mostWaiting = Math.Max(mostWaiting, engine.Tasks.WaitingCount);
            }

            long frameBytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            played += windowFrames * host.FrameSeconds;
            mostWaitingOverall = Math.Max(mostWaitingOverall, mostWaiting);
            double toMs = 1000.0 / Stopwatch.Frequency / windowFrames;
            var current = Level.Instance;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{played,6:F0}  {(SceneEntity.Exists(current) ? Saves.Level : -1),5}  {SceneCensus.AliveUnits(engine),5}  {engine.Tasks.WaitingCount,7}  {mostWaiting,12}  {engine.Tasks.PolledCount,6}  {frameTicks * toMs,8:F2}  {probe.Ticks(PhaseProbe.Bucket.Tasks) * toMs,8:F3}  {probe.Bytes(PhaseProbe.Bucket.Tasks) / windowFrames,13}  {frameBytes / windowFrames,13}  {GC.CollectionCount(0) - gen0,4}  {GC.CollectionCount(1) - gen1,4}  {GC.CollectionCount(2) - gen2,4}  {frameBytes,8}"));
        }

        PlayWindowEvents.Log.WindowBegins(window, -1);
        engine.FrameProbe = null;
        Console.WriteLine($"Levels ended: {bot.Results.Count} ({string.Join(", ", bot.Results.Select(r => $"{r.Level} {(r.Won ? "won" : "lost")} in {r.Seconds:F0} s"))}); most waiting at once: {mostWaitingOverall}.");
    }
}
