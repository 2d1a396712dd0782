using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>The outside services the game talks to, set up by the host before the game starts.</summary>
public static class GameServices
{
    private static IKeyValueStore? _store;

    /// <summary>The key-value store of the saved progress (an in-memory one until the host sets a real one).</summary>
    public static IKeyValueStore Store
    {
        get => _store ??= new InMemoryKeyValueStore();
        set => _store = value;
    }
}
