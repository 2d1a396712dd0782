using System.Numerics;
using CatapultKeep.Platform;

namespace CatapultKeep.Game.Tests;

/// <summary>
/// A fresh game world for one test: a headless engine, a store, the game's static state reset,
/// and the level files registered (the shipped ones unless a folder is given). Dispose ends the
/// engine as a player quitting would.
/// </summary>
internal sealed class GameFixture : IDisposable
{
    public GameFixture(IKeyValueStore? store = null, int seed = 1, string? levelsDirectory = null)
    {
        Store = store ?? new InMemoryKeyValueStore();
        Host = new HeadlessHost(seed);
        Services = new RecordingServices();
        ResetStatics(Store, Services);
        GameBootstrap.RegisterContent(Engine, levelsDirectory);
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public IKeyValueStore Store { get; }

    public RecordingServices Services { get; }

    public Map? Map { get; private set; }

    public Game.Level Level => Map!.CurrentLevel!;

    public Interface Hud => Interface.Instance!;

    /// <summary>Puts the game's static state back to a fresh start on <paramref name="store"/>.</summary>
    public static void ResetStatics(IKeyValueStore store, RecordingServices? services = null)
    {
        GameServices.StartFresh(store, services);
    }

    /// <summary>Builds the main scene (the map loads the saved level at once); a level without a castle gets a stand-in main point.</summary>
    public Map StartGame(int mainPointHealth = 100)
    {
        MainScene.Build(Engine);
        Map = Map.Instance!;
        if (Map.CurrentLevel && Map.CurrentLevel!.GetComponentInChildren<MainPoint>() is null)
        {
            AddMainPoint(mainPointHealth);
        }

        return Map;
    }

    /// <summary>A plain castle stand-in under the level, with the given health.</summary>
    public MainPoint AddMainPoint(int health)
    {
        var point = new SceneObject("Castle");
        var main = point.AddComponent<MainPoint>();
        main.health = health;
        point.LocalPosition = new Vector3(0f, 3f, -20f);
        Engine.Scene.Add(point, Level.SceneObject);
        return main;
    }

    /// <summary>Gives the engine a scripted input, builds the main scene and steps one frame; returns the input.</summary>
    public ScriptedInputSource StartGameWithInput()
    {
        var input = new ScriptedInputSource();
        Engine.GetSystem<Input>().Source = input;
        StartGame();
        Host.StepFrame();
        return input;
    }

    /// <summary>The tap on the start prompt.</summary>
    public void Tap() => Hud.OrderToStartGame();

    /// <summary>Holds <paramref name="key"/> down for one frame and lets it up the next.</summary>
    public void TapKey(ScriptedInputSource input, Key key)
    {
        input.SetKey(key, true);
        Host.StepFrame();
        input.SetKey(key, false);
        Host.StepFrame();
    }

    public void Dispose() => Host.Dispose();
}
