using System.Numerics;
using CatapultKeep.Platform;

namespace CatapultKeep.Game.Tests.Content;

/// <summary>
/// The shipped game in a headless engine: the main scene on a shipped level (castle, launcher,
/// walkable ground), a scripted pointer, and helpers to put templates into play on the field.
/// </summary>
internal sealed class ContentWorld : IDisposable
{
    public ContentWorld(int location = 0)
    {
        Game = new GameFixture();
        Saves.Location = location;
        Saves.Level = location;
        Engine.GetSystem<Input>().Source = Pointer;
        MainScene.Build(Engine);
        Content = GameContent.Of(Engine)!;
    }

    public GameFixture Game { get; }

    public Engine Engine => Game.Engine;

    public HeadlessHost Host => Game.Host;

    public GameContent Content { get; }

    public ScriptedInputSource Pointer { get; } = new();

    public Game.Level Level => Map.Instance!.CurrentLevel!;

    /// <summary>A copy of the template <paramref name="name"/> under the level, as the waves and the launcher make them.</summary>
    public SceneObject Spawn(string name, Vector3 position, float yaw = 0f)
    {
        var template = Engine.Templates.Load(name) ?? throw new InvalidOperationException($"No template {name}.");
        return Engine.Scene.Instantiate(template, position, Euler.ToQuaternion(0f, yaw, 0f), Level.SceneObject);
    }

    /// <summary>A fired soldier: a copy made dynamic and given a velocity, as the launcher's push does.</summary>
    public SceneObject Launch(string name, Vector3 position, Vector3 velocity)
    {
        var soldier = Spawn(name, position);
        var body = soldier.GetComponent<Rigidbody>()!;
        body.IsKinematic = false;
        body.Velocity = velocity;
        return soldier;
    }

    public void Dispose() => Game.Dispose();
}
