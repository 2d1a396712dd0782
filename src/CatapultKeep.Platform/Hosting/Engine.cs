namespace CatapultKeep.Platform;

/// <summary>
/// One running game world: scene, clock, random source, tasks, delayed calls, layers, templates and
/// the subsystems. Everything runs on the thread that calls <see cref="RunFrame"/>. A frame runs in
/// this order: input; pending before-first-frame calls; physics steps (each: physics-step calls,
/// simulation, contact callbacks); every-frame calls; navigation and animation; tasks; delayed
/// calls; tweens; drawing; end-of-frame destruction.
/// </summary>
public sealed class Engine : IDisposable
{
    [ThreadStatic]
    private static Engine? t_current;

    private readonly List<EngineSystem> _systems = [];
    private EngineSystem[] _ordered = [];
    private readonly List<Action> _betweenFrames = [];
    private double _physicsAccumulator;
    private int _nextInstanceId;
    private bool _shutDown;
    private bool _inFrame;

    /// <summary>A new engine whose random source is seeded with <paramref name="seed"/>; it becomes the current one.</summary>
    public Engine(int seed = 1)
    {
        // The engine being built is current from here on, so the objects it makes count their identities in it.
        t_current = this;
        Time = new GameTime();
        Random = new GameRandom(seed);
        Layers = new Layers();
        Templates = new Templates();
        Callbacks = new CallbackRegistry();
        Tasks = new TaskScheduler(this);
        DelayedCalls = new DelayedCalls(this);
        Scene = new Scene(this);
    }

    /// <summary>The engine whose frame or set-up is running on this thread.</summary>
    public static Engine? Current => t_current;

    /// <summary>The game clock: scaled and unscaled time, the frame's delta, the time scale.</summary>
    public GameTime Time { get; }

    /// <summary>The seeded random source the game draws from.</summary>
    public GameRandom Random { get; }

    /// <summary>The named physics layers.</summary>
    public Layers Layers { get; }

    /// <summary>The registered template sources and the templates they build.</summary>
    public Templates Templates { get; }

    /// <summary>The scene: its root objects, instantiation and destruction.</summary>
    public Scene Scene { get; }

    /// <summary>The tasks of the components.</summary>
    public TaskScheduler Tasks { get; }

    /// <summary>The delayed calls of the components (Invoke).</summary>
    public DelayedCalls DelayedCalls { get; }

    internal CallbackRegistry Callbacks { get; }

    /// <summary>
    /// Makes room for <paramref name="components"/> more components with per-frame or per-step
    /// callbacks than run now (a battle about to bring its units and their shots), so that the
    /// lists of those to call do not grow in play.
    /// </summary>
    public void ReserveCallbacks(int components)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(components);
        Callbacks.Reserve(components);
    }

    private readonly RepeatedFailures _repeats = new();

    /// <summary>Exceptions caught in callbacks, tasks and delayed calls so far.</summary>
    public int ExceptionCount { get; private set; }

    /// <summary>Raised for every exception caught in a callback: the component (if any), what ran, the exception.</summary>
    public event Action<Component?, string, Exception>? ExceptionReported;

    /// <summary>True between a pause report and the matching resume.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>False between a focus-lost report and the matching focus-gained one.</summary>
    public bool HasFocus { get; private set; } = true;

    /// <summary>True while <see cref="RunFrame"/> runs the phases of a frame.</summary>
    public bool IsInFrame => _inFrame;

    /// <summary>The identity the next object or component made in this engine will take.</summary>
    public int NextIdentity => _nextInstanceId + 1;

    /// <summary>The game asked to quit (a Quit button); the host ends its loop and shuts the engine down.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>An observer told as each stretch of a frame begins (profiling only); null for none.</summary>
    public IFrameProbe? FrameProbe { get; set; }

    /// <summary>
    /// Whether <see cref="CollectGarbageNow"/> collects (off by default: tests and tools share
    /// their process and would only be slowed). The game's own hosts turn it on.
    /// </summary>
    public bool CollectsAtQuietMoments { get; set; }

    /// <summary>
    /// A full, blocking garbage collection now, when <see cref="CollectsAtQuietMoments"/> is on.
    /// Called where a pause is not seen (a level has just been loaded): what the load let go is
    /// gone and the collector's budgets start afresh, so no older-generation collection falls in
    /// the middle of play.
    /// </summary>
    public void CollectGarbageNow()
    {
        if (CollectsAtQuietMoments)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
    }

    /// <summary>Asks the host to end the run after this frame.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>Makes this engine the one new scene entities count their identities in.</summary>
    public void MakeCurrent() => t_current = this;

    internal int NextInstanceId() => ++_nextInstanceId;

    /// <summary>Makes <paramref name="engine"/> the thread's current one (null for none) and returns the one before.</summary>
    internal static Engine? SwapCurrent(Engine? engine)
    {
        var before = t_current;
        t_current = engine;
        return before;
    }

    /// <summary>
    /// Makes the identities of objects and components made from here on count on from
    /// <paramref name="next"/>, so that a world rebuilt afresh gives the same identities as the one
    /// it re-creates. Identities never go back: a smaller value than <see cref="NextIdentity"/> throws.
    /// </summary>
    public void ContinueIdentitiesFrom(int next)
    {
        if (next < NextIdentity)
        {
            throw new ArgumentOutOfRangeException(nameof(next), $"Identities already reached {NextIdentity}; they cannot go back to {next}.");
        }

        _nextInstanceId = next - 1;
    }

    /// <summary>
    /// Sets the clock forward to a reading taken in another engine (scaled and real seconds, frames
    /// run), so that a world re-created here keeps the times it was made with. The clock never goes
    /// back: an earlier reading throws.
    /// </summary>
    public void ContinueClockFrom(double time, double unscaledTime, long frameCount)
    {
        if (!(time >= Time.Time) || !(unscaledTime >= Time.UnscaledTime) || frameCount < Time.FrameCount)
        {
            throw new ArgumentOutOfRangeException(nameof(time), "The clock cannot go back.");
        }

        Time.Time = time;
        Time.UnscaledTime = unscaledTime;
        Time.FrameCount = frameCount;
    }

    /// <summary>
    /// Runs <paramref name="action"/> between frames: after the end of the frame now running (its
    /// destruction carried out), or at once when no frame is running. Work that must start from a
    /// settled world, such as loading a level over the one being destroyed, goes here.
    /// </summary>
    public void RunBetweenFrames(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (_inFrame)
        {
            _betweenFrames.Add(action);
        }
        else
        {
            action();
        }
    }

    // ---- Systems ---------------------------------------------------------------------------

    /// <summary>The system of type T, added on first request.</summary>
    public T GetSystem<T>() where T : EngineSystem, new()
    {
        foreach (var s in _systems)
        {
            if (s is T match)
            {
                return match;
            }
        }

        var created = new T();
        AddSystem(created);
        return created;
    }

    /// <summary>The system of type <typeparamref name="T"/>, or null when there is none.</summary>
    public T? FindSystem<T>() where T : EngineSystem
    {
        foreach (var s in _systems)
        {
            if (s is T match)
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>Adds a system; systems run each phase in the order of their <see cref="EngineSystem.Order"/>.</summary>
    public void AddSystem(EngineSystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        system.Engine = this;
        _systems.Add(system);
        _ordered = [.. _systems.OrderBy(s => s.Order)];
    }

    // ---- Frame -----------------------------------------------------------------------------

    /// <summary>Runs one frame that lasted <paramref name="unscaledSeconds"/> of real time.</summary>
    public void RunFrame(float unscaledSeconds)
    {
        ObjectDisposedException.ThrowIf(_shutDown, this);
        t_current = this;
        _inFrame = true;
        try
        {
            RunFramePhases(unscaledSeconds);
        }
        finally
        {
            _inFrame = false;
        }

        RunBetweenFrameWork();
    }

    private void RunBetweenFrameWork()
    {
        if (_betweenFrames.Count == 0)
        {
            return;
        }

        for (int i = 0; i < _betweenFrames.Count; i++)
        {
            try
            {
                _betweenFrames[i]();
            }
            catch (Exception ex)
            {
                ReportException(null, "between frames", ex);
            }
        }

        _betweenFrames.Clear();
        Scene.FlushDestroyed();
    }

    private void RunFramePhases(float unscaledSeconds)
    {
        var time = Time;
        float real = float.IsFinite(unscaledSeconds) && unscaledSeconds > 0f ? unscaledSeconds : 0f;
        float admitted = MathF.Min(real, MathF.Min(time.MaximumDeltaTime, time.MaximumStepsPerFrame * time.FixedDeltaTime));
        float scaled = admitted * time.TimeScale;
        time.FrameCount++;
        time.UnscaledDeltaTime = real;
        time.UnscaledTime += real;
        time.DeltaTime = scaled;
        time.Time += scaled;

        // Each phase reads the systems afresh: one made during a frame (the first animator of a run
        // makes the animation system) takes part from the next phase on, as it would had it been there.
        var probe = FrameProbe;
        probe?.Enter(FramePhase.FrameStart, null);
        foreach (var s in _ordered)
        {
            GuardSystem(s, "OnFrameStart", static (x, _) => x.CallFrameStart(), 0f);
        }

        Callbacks.FlushStarts(this);

        probe?.Enter(FramePhase.Physics, null);
        _physicsAccumulator += scaled;
        float step = time.FixedDeltaTime;
        int maxSteps = Math.Max(1, (int)MathF.Ceiling((time.MaximumStepsPerFrame * MathF.Max(1f, time.TimeScale)) - 1e-4f));
        int steps = 0;
        while (_physicsAccumulator >= step - 1e-9 && steps < maxSteps)
        {
            _physicsAccumulator -= step;
            steps++;
            time.InFixedStep = true;
            time.DeltaTime = step;
            Callbacks.FlushStarts(this);
            Callbacks.RunFixedSteps(this);
            foreach (var s in _ordered)
            {
                GuardSystem(s, "OnPhysicsStep", static (x, dt) => x.CallPhysicsStep(dt), step);
            }

            time.InFixedStep = false;
        }

        if (steps == maxSteps)
        {
            // Too far behind: drop the backlog instead of spiralling.
            _physicsAccumulator = Math.Min(_physicsAccumulator, step);
        }

        time.DeltaTime = scaled;
        probe?.Enter(FramePhase.Update, null);
        Callbacks.FlushStarts(this);
        Callbacks.RunUpdates(this);
        foreach (var s in _ordered)
        {
            probe?.Enter(FramePhase.AfterUpdate, s);
            GuardSystem(s, "OnAfterUpdate", static (x, dt) => x.CallAfterUpdate(dt), scaled);
        }

        probe?.Enter(FramePhase.Tasks, null);
        Tasks.RunFrame();
        DelayedCalls.RunFrame();
        probe?.Enter(FramePhase.Tweens, null);
        foreach (var s in _ordered)
        {
            GuardSystem(s, "OnTweens", static (x, dt) => x.CallTweens(dt), scaled);
        }

        probe?.Enter(FramePhase.Draw, null);
        foreach (var s in _ordered)
        {
            GuardSystem(s, "OnDraw", static (x, _) => x.CallDraw(), 0f);
        }

        probe?.Enter(FramePhase.EndOfFrame, null);
        Scene.FlushDestroyed();
        Callbacks.Compact();
        probe?.FrameEnd();
    }

    /// <summary>Carries out pending destruction outside a frame (set-up code and tests).</summary>
    public void FlushDestroyed() => Scene.FlushDestroyed();

    // ---- Application events ----------------------------------------------------------------

    /// <summary>The host tells the components the application was paused or resumed.</summary>
    public void ReportPause(bool paused)
    {
        IsPaused = paused;
        Callbacks.ForEachApplicationListener(this, "OnApplicationPause", paused ? static c => c.CallOnApplicationPause(true) : static c => c.CallOnApplicationPause(false));
    }

    /// <summary>The host tells the components the application gained or lost focus.</summary>
    public void ReportFocus(bool hasFocus)
    {
        HasFocus = hasFocus;
        Callbacks.ForEachApplicationListener(this, "OnApplicationFocus", hasFocus ? static c => c.CallOnApplicationFocus(true) : static c => c.CallOnApplicationFocus(false));
    }

    /// <summary>The application quits: quit callbacks run, then every object is destroyed.</summary>
    public void Shutdown()
    {
        if (_shutDown)
        {
            return;
        }

        t_current = this;
        Callbacks.ForEachApplicationListener(this, "OnApplicationQuit", static c => c.CallOnApplicationQuit());
        foreach (var root in Scene.RootObjects.ToArray())
        {
            Scene.Destroy(root);
        }

        Scene.FlushDestroyed();
        foreach (var s in _ordered)
        {
            GuardSystem(s, "OnShutdown", static (x, _) => x.CallShutdown(), 0f);
        }

        _shutDown = true;
    }

    /// <summary>Ends the run: destroys the scene and shuts the systems down.</summary>
    public void Dispose()
    {
        Shutdown();
        if (ReferenceEquals(t_current, this))
        {
            t_current = null;
        }
    }

    // ---- Guards ----------------------------------------------------------------------------

    internal void Guard(Component component, string what, Action<Component> call)
    {
        try
        {
            call(component);
        }
        catch (Exception ex)
        {
            ReportException(component, what, ex);
        }
    }

    internal void NotifyComponentGone(Component component)
    {
        foreach (var s in _ordered)
        {
            s.CallComponentGone(component);
        }
    }

    internal void NotifyLayerChanged(SceneObject sceneObject)
    {
        foreach (var s in _ordered)
        {
            s.CallLayerChanged(sceneObject);
        }
    }

    private void GuardSystem(EngineSystem system, string what, Action<EngineSystem, float> call, float dt)
    {
        try
        {
            call(system, dt);
        }
        catch (Exception ex)
        {
            ReportException(null, $"{system.GetType().Name}.{what}", ex);
        }
    }

    internal void ReportException(Component? component, string what, Exception ex)
    {
        ExceptionCount++;
        int times = _repeats.Count(component, what, ex);
        if (times == 1 || RepeatedFailures.IsNoted(times))
        {
            string where = component is null ? what : $"{what} on '{component.SceneObject?.Name ?? "?"}' ({component.GetType().Name})";
            // A callback that fails every frame would write its stack sixty times a second: the
            // first failure is logged whole, later ones only at each tenfold count.
            Log.Error(times == 1 ? $"{where} failed: {ex}" : $"{where} failed {times} times so far ({ex.GetType().Name}: {ex.Message})");
        }

        ExceptionReported?.Invoke(component, what, ex);
    }
}
