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

    public InputFrame Input;

    public int ScreenWidth;

    public int ScreenHeight;

    public bool Paused;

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
