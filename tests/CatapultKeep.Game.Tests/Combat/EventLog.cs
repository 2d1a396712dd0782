using CatapultKeep.Platform;

namespace CatapultKeep.Game.Tests.Combat;

/// <summary>Writes down the game-wide combat events in the order they are raised.</summary>
internal sealed class EventLog : IDisposable
{
    private readonly Action<SceneObject, SceneObject> _picked;
    private readonly Action<SceneObject> _died;
    private readonly Action _enemyDied;

    public EventLog()
    {
        _picked = (target, attacker) => Picks.Add((target, attacker));
        _died = dead => Entries.Add($"MinusTarget {dead.Name}");
        _enemyDied = () => Entries.Add("EnemyDie");
        Actions.YouMyTarget += _picked;
        Actions.MinusTarget += _died;
        Actions.EnemyDie += _enemyDied;
    }

    /// <summary>Every (target, attacker) of "you are my target".</summary>
    public List<(SceneObject Target, SceneObject Attacker)> Picks { get; } = [];

    /// <summary>"EnemyDie" and "MinusTarget name" in order.</summary>
    public List<string> Entries { get; } = [];

    public void Dispose()
    {
        Actions.YouMyTarget -= _picked;
        Actions.MinusTarget -= _died;
        Actions.EnemyDie -= _enemyDied;
    }
}
