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
    protected internal virtual void OnFrameStart()
    {
    }

    /// <summary>One physics step, after the components' physics-step calls: simulate and report contacts.</summary>
    protected internal virtual void OnPhysicsStep(float stepSeconds)
    {
    }

    /// <summary>After the every-frame calls, before tasks: navigation agents and animators move on.</summary>
    protected internal virtual void OnAfterUpdate(float deltaSeconds)
    {
    }

    /// <summary>After the delayed calls: tweens advance on scaled time.</summary>
    protected internal virtual void OnTweens(float deltaSeconds)
    {
    }

    /// <summary>Drawing phase.</summary>
    protected internal virtual void OnDraw()
    {
    }

    /// <summary>A component has been destroyed; drop anything held for it.</summary>
    protected internal virtual void OnComponentGone(Component component)
    {
    }

    /// <summary>The engine is shutting down.</summary>
    protected internal virtual void OnShutdown()
    {
    }
}
