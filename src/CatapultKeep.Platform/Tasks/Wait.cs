namespace CatapultKeep.Platform;

/// <summary>
/// What a task waits for before it goes on. A value type: yielding it allocates nothing. A
/// condition delegate is made once per wait, not per frame.
/// </summary>
public readonly struct Wait
{
    private Wait(WaitKind kind, float seconds, Func<bool>? condition)
    {
        Kind = kind;
        Seconds = seconds;
        Condition = condition;
    }

    internal WaitKind Kind { get; }

    internal float Seconds { get; }

    internal Func<bool>? Condition { get; }

    /// <summary>Go on in the next frame.</summary>
    public static Wait NextFrame => default;

    /// <summary>Go on once this many seconds of scaled game time have passed (in a later frame).</summary>
    public static Wait ForSeconds(float seconds) => new(WaitKind.Seconds, seconds, null);

    /// <summary>Go on in the first later frame in which the condition holds (tested once per frame).</summary>
    /// <param name="condition">
    /// Tested in the tasks phase at the task's turn. It must only read: change nothing, start or
    /// stop no task, raise no event. Instances waiting on the very same delegate share its tests,
    /// so it is called once for all of them until some task or other code has run in between;
    /// a condition with side effects would see fewer calls than it has waiters. Keep the
    /// delegate in a field and pass the same one each time, so the instances that pile up on it
    /// share one test and waiting allocates nothing.
    /// </param>
    /// <remarks>A condition that throws ends that task, like an exception in the task itself.</remarks>
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, 0f, condition ?? throw new ArgumentNullException(nameof(condition)));

    internal enum WaitKind
    {
        Frame,
        Seconds,
        Until,
    }
}
