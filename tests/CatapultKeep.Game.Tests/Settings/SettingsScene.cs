using CatapultKeep.Platform;
using GameSettings = CatapultKeep.Game.Settings;

namespace CatapultKeep.Game.Tests.Settings;

/// <summary>
/// A game with the settings panel built as the main scene builds it and a few audio sources: one
/// active, one on a hidden object, one under a hidden parent and one whose component is disabled.
/// </summary>
internal sealed class SettingsScene : IDisposable
{
    public SettingsScene(IKeyValueStore? store = null)
    {
        Game = new GameFixture(store);
        var scene = Game.Engine.Scene;
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<UiRect>();
        canvas.AddComponent<UiCanvas>();
        scene.Add(canvas);

        var root = SettingsPanel.Build(canvas);
        Panel = root.GetComponent<GameSettings>()!;
        Gear = root.GetComponent<UiButton>()!;
        SoundButton = Panel._soundsButton!.SceneObject.Parent!.GetComponent<UiButton>()!;
        VibroButton = Panel._vibroButton!.SceneObject.Parent!.GetComponent<UiButton>()!;

        var active = scene.CreateObject("Music").AddComponent<AudioSource>();
        var hidden = new SceneObject("Hidden effect");
        hidden.SetActive(false);
        var hiddenSource = hidden.AddComponent<AudioSource>();
        scene.Add(hidden);
        var parent = new SceneObject("Hidden window");
        parent.SetActive(false);
        var child = new SceneObject("Click");
        child.SetParent(parent, keepWorldPose: false);
        var nestedSource = child.AddComponent<AudioSource>();
        scene.Add(parent);
        var disabled = scene.CreateObject("Disabled").AddComponent<AudioSource>();
        disabled.Enabled = false;
        Sources = [active, hiddenSource, nestedSource, disabled];
    }

    public GameFixture Game { get; }

    public GameSettings Panel { get; }

    public UiButton Gear { get; }

    public UiButton SoundButton { get; }

    public UiButton VibroButton { get; }

    public AudioSource[] Sources { get; }

    public Haptics Haptics => Game.Engine.GetSystem<Haptics>();

    /// <summary>Runs the first frame, in which the panel shows the saved state.</summary>
    public void Start() => Game.Host.StepFrame();

    /// <summary>Opens the switches with the gear, clicks one, and closes them again.</summary>
    public void Press(UiButton button)
    {
        Assert.True(Gear.Click());
        Assert.True(button.Click());
        Assert.True(Gear.Click());
    }

    public void Dispose() => Game.Dispose();
}
