using CatapultKeep.Platform;

namespace CatapultKeep.Game.Tests;

/// <summary>
/// A fresh game world for one test: a headless engine, a store, the game's static state reset,
/// and the shipped content registered. Dispose ends the engine as a player quitting would.
/// </summary>
internal sealed class GameFixture : IDisposable
{
    public GameFixture(IKeyValueStore? store = null, int seed = 1, string? levelsDirectory = null)
    {
        Store = store ?? new InMemoryKeyValueStore();
        Host = new HeadlessHost(seed);
        ResetStatics(Store);
        GameBootstrap.RegisterContent(Engine, levelsDirectory);
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public IKeyValueStore Store { get; }

    /// <summary>Puts the game's static state back to a fresh start on <paramref name="store"/>.</summary>
    public static void ResetStatics(IKeyValueStore store)
    {
        Actions.ClearAll();
        GameServices.Store = store;
        GameStatusHelper.Reset();
        Saves.Load();
    }

    public void Dispose() => Host.Dispose();
}
