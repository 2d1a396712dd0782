using System.Numerics;
using CatapultKeep.Platform;

namespace CatapultKeep.Game.Tests.Combat;

/// <summary>
/// A small battlefield: the game's layers, a bare HUD, a map holding one level (a flat ground
/// 60 x 60 tagged "Ground" on its layer, the barrier at -8) with a navigation surface, and
/// optionally a main point. Units and projectiles built by the tests go under the level.
/// </summary>
internal sealed class CombatWorld : IDisposable
{
    public const float BarrierHeight = -8f;
    public const float HalfSize = 30f;

    private readonly MemoryLogSink _log = new();

    public CombatWorld(bool mainPoint = false, int mainPointHealth = 100, Action<SceneObject>? buildLevel = null, int seed = 1)
    {
        Game = new GameFixture(seed: seed);
        Log.AddSink(_log);
        GameLayers.Setup(Engine);
        Engine.Scene.Add(TestHud.Build());

        var template = new SceneObject("Arena");
        template.AddComponent<Game.Level>();
        var ground = new SceneObject("Ground") { Tag = GameTags.Ground, Layer = Layer(GameLayers.Ground) };
        ground.LocalPosition = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(HalfSize * 2f, 1f, HalfSize * 2f);
        ground.SetParent(template, keepWorldPose: false);
        var barrier = new SceneObject("Barrier") { LocalPosition = new Vector3(0f, BarrierHeight, 0f) };
        barrier.SetParent(template, keepWorldPose: false);
        template.GetComponent<Game.Level>()!.barrier = barrier;
        buildLevel?.Invoke(template);
        Engine.Templates.Register("Levels/Level_0", template);

        DeathPaint = new Material("Death", new Color(0.2f, 0.2f, 0.2f));
        var mapObject = new SceneObject("Map");
        var map = mapObject.AddComponent<Map>();
        map._levelCount = 1;
        map.dethMaterial = DeathPaint;
        Engine.Scene.Add(mapObject);
        Map = map;
        Level = map.CurrentLevel!;
        Ground = Level.SceneObject.FindChild("Ground")!;

        Engine.GetSystem<NavigationSystem>().Build(new Vector3(-HalfSize, 0f, -HalfSize), new Vector3(HalfSize, 0f, HalfSize), 0f, null);

        if (mainPoint)
        {
            var castle = new SceneObject("Castle") { LocalPosition = new Vector3(0f, 1f, -25f) };
            Main = castle.AddComponent<MainPoint>();
            Main.health = mainPointHealth;
            castle.AddComponent<BoxCollider>().Size = new Vector3(4f, 2f, 2f);
            Engine.Scene.Add(castle, Level.SceneObject);
        }
    }

    public GameFixture Game { get; }

    public HeadlessHost Host => Game.Host;

    public Engine Engine => Game.Engine;

    public PhysicsWorld Physics => Engine.GetSystem<PhysicsWorld>();

    public Map Map { get; }

    public Game.Level Level { get; }

    public SceneObject Ground { get; }

    public MainPoint? Main { get; }

    public Material DeathPaint { get; }

    /// <summary>Every error line logged since the world was made (exceptions in callbacks land here).</summary>
    public IEnumerable<string> Errors => _log.Lines.Where(l => l.Level >= LogLevel.Error).Select(l => l.Message);

    public int Layer(string name) => GameLayers.Of(Engine, name);

    /// <summary>Brings a detached tree alive under the level (its creation steps run now, its start at the next frame).</summary>
    public SceneObject Add(SceneObject detached) => Engine.Scene.Add(detached, Level.SceneObject);

    /// <summary>Adds a unit built by <see cref="TestFigures"/> and runs one frame, so that its start-up has run.</summary>
    public T Spawn<T>(SceneObject detached) where T : Unit
    {
        Add(detached);
        Step();
        return detached.GetComponent<T>()!;
    }

    public void Step(int frames = 1) => Host.StepFrames(frames);

    public void Seconds(double seconds) => Host.StepSeconds(seconds);

    public void Dispose()
    {
        Log.RemoveSink(_log);
        Game.Dispose();
    }
}
