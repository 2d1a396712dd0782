using System.Diagnostics;
using System.Runtime.ExceptionServices;
using CatapultKeep.Platform;

namespace CatapultKeep.Desktop;

/// <summary>
/// Makes the engine and builds its first scene on a thread of its own, so the content, the store
/// and the level load while the window and its GL context open (the two took about the same time
/// one after the other). Nothing here touches the window or GL: the scene is plain data until the
/// host draws it. The audio device is opened before, because a level starts its music as it is
/// made; the host's other seams (input, haptics, the renderer, the real screen size) are attached
/// after <see cref="Join"/>, before the first frame.
/// </summary>
internal sealed class SceneBuild
{
    // Building a scene recurses through the object trees; give it the room of a main thread.
    private const int StackBytes = 16 * 1024 * 1024;

    private readonly Thread _thread;
    private Engine? _engine;
    private ExceptionDispatchInfo? _failure;
    private long _ticks;

    private SceneBuild(int seed, int width, int height, IAudioOutput? audio, Action<Engine> startScene)
    {
        _thread = new Thread(() => Build(seed, width, height, audio, startScene), StackBytes)
        {
            Name = "Scene build",
            IsBackground = true,
        };
    }

    /// <summary>How long the build took on its own thread.</summary>
    public TimeSpan Elapsed => Stopwatch.GetElapsedTime(0, _ticks);

    /// <summary>
    /// Starts making an engine seeded with <paramref name="seed"/>, its screen <paramref name="width"/>
    /// by <paramref name="height"/> (the window's size as asked for), with <paramref name="audio"/>
    /// as its sound when there is a device, and running <paramref name="startScene"/> in it.
    /// </summary>
    public static SceneBuild Start(int seed, int width, int height, IAudioOutput? audio, Action<Engine> startScene)
    {
        var build = new SceneBuild(seed, width, height, audio, startScene);
        build._thread.Start();
        return build;
    }

    /// <summary>
    /// Waits for the build and hands the engine over to the calling thread. A failure in the build
    /// is thrown here, as it would have been had the scene been built on this thread; the engine
    /// made before it is shut down first.
    /// </summary>
    public Engine Join()
    {
        _thread.Join();
        var engine = _engine!;
        engine.MakeCurrent();
        if (_failure is { } failure)
        {
            engine.Dispose();
            failure.Throw();
        }

        return engine;
    }

    private void Build(int seed, int width, int height, IAudioOutput? audio, Action<Engine> startScene)
    {
        long start = Stopwatch.GetTimestamp();
        var engine = new Engine(seed) { CollectsAtQuietMoments = true };
        _engine = engine;
        try
        {
            // The systems the host sets up, in the order it always made them.
            engine.GetSystem<Screen>().SetSize(width, height);
            engine.GetSystem<Input>();
            engine.GetSystem<Haptics>();
            if (audio is not null)
            {
                engine.GetSystem<AudioSystem>().Output = audio;
            }

            engine.GetSystem<UiSystem>();
            startScene(engine);
        }
        catch (Exception ex)
        {
            _failure = ExceptionDispatchInfo.Capture(ex);
        }

        _ticks = Stopwatch.GetTimestamp() - start;
    }
}
