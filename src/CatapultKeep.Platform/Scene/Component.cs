using System.Numerics;

namespace CatapultKeep.Platform;

/// <summary>
/// Base of every behaviour attached to a scene object. The engine calls the overridden callbacks
/// only (see <see cref="ComponentCallbacks"/>), each inside its own guard: an exception is logged with
/// the object's name and ends that one call.
/// <list type="bullet">
/// <item><see cref="OnCreate"/>: once, when the component first becomes part of an active object
/// (during instantiation or when the object is first activated), before <see cref="OnEnable"/>.</item>
/// <item><see cref="OnEnable"/>/<see cref="OnDisable"/>: whenever the component becomes active and
/// enabled, or stops being so (also just before it is destroyed).</item>
/// <item><see cref="Start"/>: once, before the component's first per-step or per-frame call.</item>
/// <item><see cref="FixedStep"/>: every physics step, before the simulation.</item>
/// <item><see cref="Update"/>: every frame, after the physics steps.</item>
/// <item><see cref="OnTriggerEnter"/>/<see cref="OnCollisionEnter"/>: after the simulation step in
/// which the contact began.</item>
/// <item><see cref="OnDestroy"/>: at the end of the frame in which destruction was requested.</item>
/// <item>Application pause, focus and quit: when the host reports them.</item>
/// </list>
/// Tasks keep running while the component is disabled; they end when its object is deactivated or
/// destroyed. Delayed calls end only with destruction.
/// </summary>
public abstract class Component : SceneEntity
{
    private bool _enabled = true;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject { get; internal set; } = null!;

    /// <summary>Whether the component runs; a disabled one gets no <c>Update</c> or <c>FixedStep</c>.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            SceneObject?.Scene?.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled, and its object active in a live scene.</summary>
    public bool IsActiveAndEnabled => _enabled && SceneObject is { ActiveInHierarchy: true } && !IsDestroyed;

    // Engine bookkeeping, reset on every clone.
    internal bool Created { get; set; }

    internal bool Started { get; set; }

    internal bool StartQueued { get; set; }

    internal bool EnabledCalled { get; set; }

    internal int UpdateSlot { get; set; } = -1;

    internal int FixedSlot { get; set; } = -1;

    /// <summary>The newest of this component's running tasks; each links to the one started before it.</summary>
    internal TaskInstance? LastTask { get; set; }

    internal void ResetEngineState()
    {
        SceneObject = null!;
        Created = false;
        Started = false;
        StartQueued = false;
        EnabledCalled = false;
        UpdateSlot = -1;
        FixedSlot = -1;
        LastTask = null;
        IsDestroyed = false;
    }

    /// <summary>A destroyed component of a recycled instance, back on <paramref name="owner"/> as new: engine state cleared, switched as <paramref name="template"/> is.</summary>
    internal void ResetToTemplate(Component template, SceneObject owner)
    {
        ResetEngineState();
        _enabled = template._enabled;
        SceneObject = owner;
    }

    /// <summary>A recycled instance is let go for good: whatever the component kept for its next life goes.</summary>
    internal virtual void OnLeftPool()
    {
    }

    /// <summary>The engine that runs this component's scene.</summary>
    public Engine Engine => SceneObject.Scene?.Engine ?? Engine.Current ?? throw new InvalidOperationException("No engine is running.");

    /// <summary>The engine's game clock.</summary>
    public GameTime Time => Engine.Time;

    /// <summary>The engine's seeded random source.</summary>
    public GameRandom Random => Engine.Random;

    /// <summary>The name of the object the component is on.</summary>
    public string Name => SceneObject.Name;

    /// <summary>The tag of the object the component is on.</summary>
    public string Tag
    {
        get => SceneObject.Tag;
        set => SceneObject.Tag = value;
    }

    /// <summary>The world position of the object the component is on.</summary>
    public Vector3 Position
    {
        get => SceneObject.Position;
        set => SceneObject.Position = value;
    }

    /// <summary>Whether the object's tag is <paramref name="tag"/>.</summary>
    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    /// <summary>The first component of type <typeparamref name="T"/> on the same object, or null.</summary>
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    /// <summary>The first component of type <typeparamref name="T"/> on the object or one of its parents, nearest first, or null.</summary>
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>The first component of type <typeparamref name="T"/> on the object or below it, depth first, or null.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    // ---- Lifecycle callbacks ---------------------------------------------------------------

    /// <summary>Once, when the component first becomes part of an active object in the scene.</summary>
    protected virtual void OnCreate()
    {
    }

    /// <summary>Each time the component becomes active and enabled.</summary>
    protected virtual void OnEnable()
    {
    }

    /// <summary>Once, before the component's first <c>FixedStep</c> or <c>Update</c>.</summary>
    protected virtual void Start()
    {
    }

    /// <summary>Every physics step, before the simulation.</summary>
    protected virtual void FixedStep()
    {
    }

    /// <summary>Every frame.</summary>
    protected virtual void Update()
    {
    }

    /// <summary>A trigger contact with <paramref name="other"/> began in the last physics step.</summary>
    protected virtual void OnTriggerEnter(Collider other)
    {
    }

    /// <summary>A solid contact began in the last physics step.</summary>
    protected virtual void OnCollisionEnter(Collision collision)
    {
    }

    /// <summary>Each time the component stops being active and enabled, and just before destruction.</summary>
    protected virtual void OnDisable()
    {
    }

    /// <summary>At the end of the frame in which destruction was asked.</summary>
    protected virtual void OnDestroy()
    {
    }

    /// <summary>The host paused (true) or resumed (false) the application.</summary>
    protected virtual void OnApplicationPause(bool paused)
    {
    }

    /// <summary>The application gained (true) or lost (false) focus.</summary>
    protected virtual void OnApplicationFocus(bool hasFocus)
    {
    }

    /// <summary>The application is about to quit.</summary>
    protected virtual void OnApplicationQuit()
    {
    }

    // The engine reaches the protected callbacks through these, so that game assemblies override
    // them as plain protected members.
    internal void CallOnCreate() => OnCreate();

    internal void CallOnEnable() => OnEnable();

    internal void CallStart() => Start();

    internal void CallFixedStep() => FixedStep();

    internal void CallUpdate() => Update();

    internal void CallOnTriggerEnter(Collider other) => OnTriggerEnter(other);

    internal void CallOnCollisionEnter(Collision collision) => OnCollisionEnter(collision);

    internal void CallOnDisable() => OnDisable();

    internal void CallOnDestroy() => OnDestroy();

    internal void CallOnApplicationPause(bool paused) => OnApplicationPause(paused);

    internal void CallOnApplicationFocus(bool hasFocus) => OnApplicationFocus(hasFocus);

    internal void CallOnApplicationQuit() => OnApplicationQuit();

    /// <summary>
    /// Destruction was requested; the component itself goes at the end of the frame. Engine parts
    /// that must stop at once (a physics shape that should report no further touches) leave here.
    /// </summary>
    internal virtual void OnDestroyRequested()
    {
    }

    // ---- Tasks and delayed calls -------------------------------------------------------------

    /// <summary>
    /// Finds now the operation <paramref name="methodName"/> that a later <see cref="Invoke(string, float)"/> or
    /// message of that name calls on this component's type: it is found and compiled the first
    /// time a type and a name meet, which would otherwise allocate in the frame of the first call.
    /// </summary>
    protected void PrepareCall(string methodName) => _ = MessageDispatch.Find(GetType(), methodName);

    /// <summary>
    /// Starts a task under <paramref name="name"/>: it runs at once up to its first wait. Every start
    /// is a new instance, even when one of that name is already running.
    /// </summary>
    public void StartTask(string name, IEnumerator<Wait> routine) => Engine.Tasks.Start(this, name, routine);

    /// <summary>
    /// Starts a task under <paramref name="name"/> that runs <paramref name="steps"/> from step 0,
    /// at once up to its first wait. The same routine object may run any number of instances.
    /// </summary>
    public void StartTask(string name, StepRoutine steps) => Engine.Tasks.Start(this, name, steps);

    /// <summary>Ends every running instance of the task <paramref name="name"/>.</summary>
    public void StopTask(string name) => Engine.Tasks.Stop(this, name);

    /// <summary>Stops every task of this component.</summary>
    public void StopAllTasks() => Engine.Tasks.StopAll(this);

    /// <summary>Whether a task of that name runs for this component.</summary>
    public bool IsTaskRunning(string name) => Engine.Tasks.IsRunning(this, name);

    /// <summary>Calls this component's parameterless method <paramref name="methodName"/> after <paramref name="seconds"/> of game time.</summary>
    public void Invoke(string methodName, float seconds) => Engine.DelayedCalls.Schedule(this, methodName, seconds);

    /// <summary>Cancels the pending delayed calls of that method.</summary>
    public void CancelInvoke(string methodName) => Engine.DelayedCalls.Cancel(this, methodName);

    /// <summary>Whether a delayed call of that method is pending.</summary>
    public bool IsInvoking(string methodName) => Engine.DelayedCalls.IsPending(this, methodName);

    // ---- Scene helpers -----------------------------------------------------------------------

    /// <summary>Copies <paramref name="template"/> into the scene at a pose, under <paramref name="parent"/> or at the root.</summary>
    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, SceneObject? parent = null) =>
        Engine.Scene.Instantiate(template, position, rotation, parent);

    /// <summary>Copies <paramref name="template"/> into the scene under <paramref name="parent"/> or at the root, at the template's own pose.</summary>
    public SceneObject Instantiate(SceneObject template, SceneObject? parent = null) => Engine.Scene.Instantiate(template, parent);

    /// <summary>Destroys an object (with everything under it) or a component at the end of the frame.</summary>
    public void Destroy(SceneEntity? entity) => Engine.Scene.Destroy(entity);

    /// <summary>The first component of type <typeparamref name="T"/> in the scene, or null.</summary>
    public T? FindFirst<T>() where T : class => Engine.Scene.FindFirst<T>();

    /// <inheritdoc/>
    public override string ToString() => SceneObject is null ? GetType().Name : $"{SceneObject.Name} ({GetType().Name})";
}
