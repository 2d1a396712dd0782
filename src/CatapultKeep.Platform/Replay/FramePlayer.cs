namespace CatapultKeep.Platform;

/// <summary>
/// Runs recorded frames on an engine as its host once ran them: the pause and focus reports, the
/// screen's size and the input of each frame, then the frame with its recorded seconds. The engine
/// must have been set up as the recording one was; the player takes over its input source.
/// </summary>
public sealed class FramePlayer : IInputSource
{
    private readonly Engine _engine;
    private readonly RecordedFrame[] _frames;
    private InputFrame _input;

    /// <summary>A player of <paramref name="frames"/> on <paramref name="engine"/>; it becomes the engine's input source.</summary>
    public FramePlayer(Engine engine, RecordedFrame[] frames)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(frames);
        _engine = engine;
        _frames = frames;
        engine.GetSystem<Input>().Source = this;
    }

    /// <summary>Frames run so far (the next one to run is this index).</summary>
    public int Played { get; private set; }

    /// <summary>The frames recorded.</summary>
    public int Count => _frames.Length;

    /// <summary>Every frame has run.</summary>
    public bool Finished => Played >= _frames.Length;

    /// <summary>Runs the next frame; false when none is left.</summary>
    public bool Step()
    {
        if (Finished)
        {
            return false;
        }

        var frame = _frames[Played];
        if (frame.Paused != _engine.IsPaused)
        {
            _engine.ReportPause(frame.Paused);
        }

        if (frame.Focused != _engine.HasFocus)
        {
            _engine.ReportFocus(frame.Focused);
        }

        if (frame.ScreenWidth > 0 && frame.ScreenHeight > 0)
        {
            _engine.GetSystem<Screen>().SetSize(frame.ScreenWidth, frame.ScreenHeight);
        }

        _input = frame.Input;
        Played++;
        _engine.RunFrame(frame.Seconds);
        return true;
    }

    void IInputSource.Read(ref InputFrame frame) => frame = _input;
}
