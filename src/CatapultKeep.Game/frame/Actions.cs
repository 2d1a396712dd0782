using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// The four game-wide events. Handlers run synchronously in the order they were added; removing
/// takes out the last entry with the same method on the same object. A handler added or removed
/// during a raise takes effect from the next raise (delegates are immutable lists).
/// </summary>
public sealed class Actions : Component
{
    /// <summary>A unit has died; the argument is its own object.</summary>
    public static event Action<SceneObject>? MinusTarget;

    /// <summary>A unit tagged "Enemy" has died.</summary>
    public static event Action? EnemyDie;

    /// <summary>The player tapped the start prompt.</summary>
    public static event Action? LevelToStart;

    /// <summary>A unit (<c>WhoWantAttack</c>) chose another unit (<c>Iam</c>) as its target.</summary>
    public static event Action<SceneObject, SceneObject>? YouMyTarget;

    public static bool HasMinusTarget => MinusTarget is not null;

    public static bool HasEnemyDie => EnemyDie is not null;

    public static bool HasLevelToStart => LevelToStart is not null;

    public static bool HasYouMyTarget => YouMyTarget is not null;

    public static void RaiseMinusTarget(SceneObject dead) => MinusTarget?.Invoke(dead);

    public static void RaiseEnemyDie() => EnemyDie?.Invoke();

    public static void RaiseLevelToStart() => LevelToStart?.Invoke();

    public static void RaiseYouMyTarget(SceneObject iam, SceneObject whoWantAttack) => YouMyTarget?.Invoke(iam, whoWantAttack);

    /// <summary>How many handlers each event holds (leak checks after long play).</summary>
    public static (int MinusTarget, int EnemyDie, int LevelToStart, int YouMyTarget) HandlerCounts =>
        (Count(MinusTarget), Count(EnemyDie), Count(LevelToStart), Count(YouMyTarget));

    /// <summary>Drops every handler (a fresh game in tests).</summary>
    internal static void ClearAll()
    {
        MinusTarget = null;
        EnemyDie = null;
        LevelToStart = null;
        YouMyTarget = null;
    }

    private static int Count(Delegate? d) => d?.GetInvocationList().Length ?? 0;
}
