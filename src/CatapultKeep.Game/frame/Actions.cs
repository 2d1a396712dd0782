using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// The four game-wide events. Handlers run synchronously in the order they were added; removing
/// takes out the last entry with the same method on the same object. A handler added or removed
/// during a raise takes effect from the next raise (delegates are immutable lists; every unit's
/// "a unit died" handler is kept in a <see cref="HandlerList{T}"/> that behaves the same without
/// copying the list at each unit's coming and going). Units hear
/// "you are my target" through <see cref="ListenToPicks"/>, before the event's other handlers.
/// </summary>
public sealed class Actions : Component
{
    private static readonly HandlerList<SceneObject> s_minusTarget = new();

    /// <summary>A unit has died; the argument is its own object.</summary>
    public static event Action<SceneObject>? MinusTarget
    {
        add => s_minusTarget.Add(value);
        remove => s_minusTarget.Remove(value);
    }

    /// <summary>A unit tagged "Enemy" has died.</summary>
    public static event Action? EnemyDie;

    /// <summary>The player tapped the start prompt.</summary>
    public static event Action? LevelToStart;

    /// <summary>A unit (<c>WhoWantAttack</c>) chose another unit (<c>Iam</c>) as its target.</summary>
    public static event Action<SceneObject, SceneObject>? YouMyTarget;

    // The units that hear picks, by the object they stand on (see RaiseYouMyTarget).
    private static readonly Dictionary<SceneObject, List<Unit>> s_pickListeners = new(ReferenceEqualityComparer.Instance);
    private static int s_pickListenerCount;

    // Lists of objects that no longer have listeners, for the next: units come and go all level long.
    private static readonly Stack<List<Unit>> s_spareListenerLists = new();

    public static bool HasMinusTarget => s_minusTarget.Count > 0;

    public static bool HasEnemyDie => EnemyDie is not null;

    public static bool HasLevelToStart => LevelToStart is not null;

    public static bool HasYouMyTarget => YouMyTarget is not null || s_pickListenerCount > 0;

    public static void RaiseMinusTarget(SceneObject dead) => s_minusTarget.Raise(dead);

    public static void RaiseEnemyDie() => EnemyDie?.Invoke();

    public static void RaiseLevelToStart() => LevelToStart?.Invoke();

    /// <summary>
    /// Tells the units standing on <paramref name="iam"/>, then the other listeners. A unit only
    /// ever answers a pick of its own object, so the others are not called at all: with every unit
    /// listening and a pick on every walk order, calling them all made a battle's cost grow with
    /// the square of its size.
    /// </summary>
    public static void RaiseYouMyTarget(SceneObject iam, SceneObject whoWantAttack)
    {
        // A guard for the map's key, not a liveness test: a unit destroyed meanwhile has left the map already.
#pragma warning disable CK0002
        if (iam is not null && s_pickListeners.TryGetValue(iam, out var units))
#pragma warning restore CK0002
        {
            // Counter-attacks neither start nor stop listening, so the list holds still meanwhile.
            for (int i = 0; i < units.Count; i++)
            {
                units[i].ContrAttack(iam, whoWantAttack);
            }
        }

        YouMyTarget?.Invoke(iam!, whoWantAttack);
    }

    /// <summary>The unit hears picks of its own object from now on (once, however often called).</summary>
    public static void ListenToPicks(Unit unit)
    {
        var key = unit.SceneObject;
        if (!s_pickListeners.TryGetValue(key, out var units))
        {
            units = s_spareListenerLists.TryPop(out var spare) ? spare : [];
            s_pickListeners.Add(key, units);
        }

        if (!units.Contains(unit))
        {
            units.Add(unit);
            s_pickListenerCount++;
        }
    }

    /// <summary>Room for <paramref name="units"/> units listening to deaths and picks at once, made now rather than as a battle grows.</summary>
    internal static void Reserve(int units)
    {
        s_minusTarget.Reserve(units);
        s_pickListeners.EnsureCapacity(units);
        while (s_pickListeners.Count + s_spareListenerLists.Count < units)
        {
            s_spareListenerLists.Push(new List<Unit>(1));
        }

        // Every list may come back to the spares at once (a wave beaten): room for all of them.
        s_spareListenerLists.EnsureCapacity(s_pickListeners.Count + s_spareListenerLists.Count);
    }

    /// <summary>The unit stops hearing picks; nothing happens when it was not listening.</summary>
    public static void StopListeningToPicks(Unit unit)
    {
        var key = unit.SceneObject;
        if (!s_pickListeners.TryGetValue(key, out var units) || !units.Remove(unit))
        {
            return;
        }

        s_pickListenerCount--;
        if (units.Count == 0)
        {
            s_pickListeners.Remove(key);
            s_spareListenerLists.Push(units);
        }
    }

    /// <summary>How many handlers each event holds (leak checks after long play).</summary>
    public static (int MinusTarget, int EnemyDie, int LevelToStart, int YouMyTarget) HandlerCounts =>
        (s_minusTarget.Count, Count(EnemyDie), Count(LevelToStart), Count(YouMyTarget) + s_pickListenerCount);

    /// <summary>Drops every handler (a fresh game in tests).</summary>
    internal static void ClearAll()
    {
        s_minusTarget.Clear();
        EnemyDie = null;
        LevelToStart = null;
        YouMyTarget = null;
        s_pickListeners.Clear();
        s_pickListenerCount = 0;
    }

    private static int Count(Delegate? d) => d?.GetInvocationList().Length ?? 0;
}
