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
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, 0f, condition ?? throw new ArgumentNullException(nameof(condition)));

    internal enum WaitKind
    {
        Frame,
        Seconds,
        Until,
    }
}
