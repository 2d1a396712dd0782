namespace CatapultKeep.Platform;

/// <summary>
/// The engine's clock. <see cref="DeltaTime"/> is the scaled frame time, or the fixed physics step
/// while physics-step callbacks run; a time scale of 0 stops scaled time (waits, delayed calls,
/// tweens and physics stand still) while unscaled time goes on.
/// </summary>
public sealed class GameTime
{
    private float _timeScale = 1f;
    private int _maximumSteps = 4;

    /// <summary>Scaled seconds of the current frame (the physics step length inside physics steps).</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Real seconds of the current frame.</summary>
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Scaled seconds since the engine started, in double precision so long runs stay exact.</summary>
    public double Time { get; internal set; }

    /// <summary>Seconds since the engine started, ignoring the time scale.</summary>
    public double UnscaledTime { get; internal set; }

    /// <summary>The physics step: 1/60 s.</summary>
    public float FixedDeltaTime { get; set; } = 1f / 60f;

    /// <summary>The longest frame the clock admits, so a stall does not trigger a burst of physics steps.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>
    /// The most physics steps a frame at normal speed catches up on (more at a time scale above 1,
    /// in proportion). A frame that took longer than this many steps advances the clock by only
    /// this many: when the machine cannot keep up, the game runs slower instead of spending ever
    /// more of each frame on catching up, which would make the next frame slower still.
    /// </summary>
    public int MaximumStepsPerFrame
    {
        get => _maximumSteps;
        set => _maximumSteps = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), "A frame needs at least one physics step.");
    }

    /// <summary>How fast game time runs: 1 normal, 0 stopped, 2 double speed; never negative.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? throw new ArgumentOutOfRangeException(nameof(value), "The time scale cannot be negative.") : value;
    }

    /// <summary>The frame rate the host aims for; -1 leaves it to the host.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>Frames run so far; the first frame is frame 1.</summary>
    public long FrameCount { get; internal set; }

    /// <summary>True while physics-step callbacks and the simulation run.</summary>
    public bool InFixedStep { get; internal set; }
}
