namespace CatapultKeep.Platform;

/// <summary>The stretches of a frame, in the order <see cref="Engine.RunFrame"/> runs them.</summary>
public enum FramePhase
{
    /// <summary>Systems' OnFrameStart (input) and pending Start calls.</summary>
    FrameStart,

    /// <summary>All fixed steps of the frame: components' FixedStep and systems' OnPhysicsStep.</summary>
    Physics,

    /// <summary>Components' Update.</summary>
    Update,

    /// <summary>One system's OnAfterUpdate (navigation, animation...); the system is passed along.</summary>
    AfterUpdate,

    /// <summary>Waiting tasks and delayed calls.</summary>
    Tasks,

    /// <summary>Systems' OnTweens.</summary>
    Tweens,

    /// <summary>Systems' OnDraw.</summary>
    Draw,

    /// <summary>End-of-frame destruction and bookkeeping.</summary>
    EndOfFrame,
}

/// <summary>
/// Told where a frame is as it runs, for profiling: install one on <see cref="Engine.FrameProbe"/>.
/// It only observes; with none installed the engine does no extra work beyond a null test.
/// </summary>
public interface IFrameProbe
{
    /// <summary>A new stretch of the frame begins (the previous one, if any, has ended).</summary>
    void Enter(FramePhase phase, EngineSystem? system);

    /// <summary>The frame is over.</summary>
    void FrameEnd();
}
