/*
 * Steps a HeadlessHost until a quit signal, the engine's own quit request or the frame limit ends
 * the loop, then shuts the engine down and prints the timing summary.
 */
using System.Diagnostics;
using CatapultKeep.Platform;

namespace CatapultKeep.Desktop;

/// <summary>The same frame loop without a window: fixed frame time, nothing drawn, sound recorded.</summary>
internal static class HeadlessRun
{
    public static int Run(LaunchOptions options, Action<Engine> startScene)
    {
        var stats = new FrameStats();
        using var host = new HeadlessHost(options.Seed);
        var engine = host.Engine;
        // Set before the scene starts, so its start-up already finds the requested size.
        engine.GetSystem<Screen>().SetSize(options.Width, options.Height);
        startScene(engine);
        var clock = Stopwatch.StartNew();
        long frame = 0;
        // Without a frame limit the last test is true throughout, leaving the two quit requests to
        // end the run.
        while (!QuitSignals.Requested && !engine.QuitRequested && (options.Frames is not { } limit || frame < limit))
        {
            host.StepFrame();
            frame++;
            stats.Add(clock.Elapsed.TotalMilliseconds);
            clock.Restart();
        }

        // Counted before Shutdown, while the audio system is still running; no recorder counts as
        // 0.
        int sounds = engine.GetSystem<AudioSystem>().Recorder?.Sounds.Count ?? 0;
        engine.Shutdown();
        Console.WriteLine(stats.Summary($", sounds recorded {sounds} (headless)"));
        return 0;
    }
}
