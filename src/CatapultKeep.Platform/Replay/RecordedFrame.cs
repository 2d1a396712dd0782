namespace CatapultKeep.Platform;

/// <summary>
/// One frame as its host gave it to the engine: the real seconds it lasted, the input the source
/// reported, the screen's size and whether the application was paused and focused. Feeding these
/// to a fresh engine, frame after frame, runs the same game again.
/// </summary>
public struct RecordedFrame
{
    /// <summary>Real seconds passed to <see cref="Engine.RunFrame"/>.</summary>
    public float Seconds;

    /// <summary>What the input source reported.</summary>
    public InputFrame Input;

    /// <summary>The screen's width in pixels.</summary>
    public int ScreenWidth;

    /// <summary>The screen's height in pixels.</summary>
    public int ScreenHeight;

    /// <summary>The host had reported the application paused.</summary>
    public bool Paused;

    /// <summary>The application had the focus.</summary>
    public bool Focused;

    /// <summary>The frame that <paramref name="engine"/> is starting now (read in its input phase, after the input system).</summary>
    public static RecordedFrame Capture(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var screen = engine.GetSystem<Screen>();
        return new RecordedFrame
        {
            Seconds = engine.Time.UnscaledDeltaTime,
            Input = engine.GetSystem<Input>().CurrentFrame,
            ScreenWidth = screen.Width,
            ScreenHeight = screen.Height,
            Paused = engine.IsPaused,
            Focused = engine.HasFocus,
        };
    }
}
