namespace CatapultKeep.Platform;

/// <summary>
/// A subsystem that the engine drives at fixed points of every frame (physics, navigation,
/// animation, tweens, input, drawing). Systems of one phase run in ascending <see cref="Order"/>.
/// </summary>
public abstract class EngineSystem
{
    /// <summary>The engine this system belongs to (set when it is added).</summary>
    public Engine Engine { get; internal set; } = null!;

    /// <summary>Position among the systems of a phase; lower runs first.</summary>
    public virtual int Order => 0;

    /// <summary>Input phase, first thing in a frame.</summary>
    protected virtual void OnFrameStart()
    {
    }

    /// <summary>One physics step, after the components' physics-step calls: simulate and report contacts.</summary>
    protected virtual void OnPhysicsStep(float stepSeconds)
    {
    }

    /// <summary>After the every-frame calls, before tasks: navigation agents and animators move on.</summary>
    protected virtual void OnAfterUpdate(float deltaSeconds)
    {
    }

    /// <summary>After the delayed calls: tweens advance on scaled time.</summary>
    protected virtual void OnTweens(float deltaSeconds)
    {
    }

    /// <summary>Drawing phase.</summary>
    protected virtual void OnDraw()
    {
    }

    /// <summary>A component has been destroyed; drop anything held for it.</summary>
    protected virtual void OnComponentGone(Component component)
    {
    }

    /// <summary>The layer of a live object was set to a new value.</summary>
    protected virtual void OnLayerChanged(SceneObject sceneObject)
    {
    }

    /// <summary>The engine is shutting down.</summary>
    protected virtual void OnShutdown()
    {
    }

    // The engine reaches the protected hooks through these, so systems in any assembly override
    // them as plain protected members.
    internal void CallFrameStart() => OnFrameStart();

    internal void CallPhysicsStep(float stepSeconds) => OnPhysicsStep(stepSeconds);

    internal void CallAfterUpdate(float deltaSeconds) => OnAfterUpdate(deltaSeconds);

    internal void CallTweens(float deltaSeconds) => OnTweens(deltaSeconds);

    internal void CallDraw() => OnDraw();

    internal void CallComponentGone(Component component) => OnComponentGone(component);

    internal void CallLayerChanged(SceneObject sceneObject) => OnLayerChanged(sceneObject);

    internal void CallShutdown() => OnShutdown();
}
