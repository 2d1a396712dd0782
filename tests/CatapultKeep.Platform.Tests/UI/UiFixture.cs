using System.Numerics;

namespace CatapultKeep.Platform.Tests.UI;

/// <summary>A headless engine with a scripted pointer and one canvas at the 1920 x 1080 reference.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 1920, int height = 1080)
    {
        Host = new HeadlessHost();
        Screen.SetSize(width, height);
        Engine.GetSystem<Input>().Source = Pointer;
        Canvas = UiFactory.Canvas(Engine.Scene, "Canvas").SceneObject;
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public Screen Screen => Engine.GetSystem<Screen>();

    public UiSystem Ui => Engine.GetSystem<UiSystem>();

    public ScriptedInputSource Pointer { get; } = new();

    public SceneObject Canvas { get; }

    /// <summary>A press and release at one point, a frame each, as a player's tap.</summary>
    public void Tap(Vector2 point)
    {
        Pointer.Press(point);
        Host.StepFrame();
        Pointer.Release();
        Host.StepFrame();
    }

    public void Dispose() => Host.Dispose();
}
