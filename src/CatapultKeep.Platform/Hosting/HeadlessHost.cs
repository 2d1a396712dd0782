namespace CatapultKeep.Platform;

/// <summary>
/// Runs an engine without a window: a fixed frame time and a seeded random source, as fast as
/// the machine allows. Tests, benchmarks and the bot drive the game through it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    /// <summary>A host with a new engine seeded with <paramref name="seed"/>, stepping <paramref name="frameSeconds"/> a frame.</summary>
    public HeadlessHost(int seed = 1, float frameSeconds = 1f / 60f)
    {
        if (!(frameSeconds > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(frameSeconds), "A frame must last some time.");
        }

        Engine = new Engine(seed);
        FrameSeconds = frameSeconds;
    }

    /// <summary>The engine it drives.</summary>
    public Engine Engine { get; }

    /// <summary>The length of each frame, in seconds.</summary>
    public float FrameSeconds { get; }

    /// <summary>Runs one frame.</summary>
    public void StepFrame() => Engine.RunFrame(FrameSeconds);

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void StepFrames(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Engine.RunFrame(FrameSeconds);
        }
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of real (unscaled) time have passed.</summary>
    public void StepSeconds(double seconds)
    {
        int frames = (int)Math.Ceiling((seconds / FrameSeconds) - 1e-6);
        StepFrames(frames);
    }

    /// <summary>Runs frames until the condition holds or the time is up; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds)
    {
        ArgumentNullException.ThrowIfNull(condition);
        double elapsed = 0;
        while (!condition())
        {
            if (elapsed >= maxSeconds)
            {
                return false;
            }

            StepFrame();
            elapsed += FrameSeconds;
        }

        return true;
    }

    /// <summary>Disposes the engine.</summary>
    public void Dispose() => Engine.Dispose();
}
