namespace CatapultKeep.Platform;

/// <summary>A store that lives in memory only: for tests and for runs that keep no progress.</summary>
public sealed class InMemoryKeyValueStore : KeyValueStore
{
    private protected override void Persist(IReadOnlyList<KeyChange> changes)
    {
        // The in-memory copy is the whole store: the base class applies the changes.
    }
}
