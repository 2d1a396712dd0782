using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// The settings panel: switches sound and vibration on and off and shows each choice with an icon
/// (entry 0 off, entry 1 on). The choices are kept in the saved progress.
/// </summary>
public sealed class Settings : Component
{
    /// <summary>The vibration switch's icon.</summary>
    public UiImage? _vibroButton;

    /// <summary>The sound switch's icon.</summary>
    public UiImage? _soundsButton;

    /// <summary>Entry 0: vibration off, entry 1: vibration on.</summary>
    public Picture[] _vibroIcons = [];

    /// <summary>Entry 0: sound off, entry 1: sound on.</summary>
    public Picture[] _soundIcons = [];

    /// <summary>The panel's content, shown and hidden by <see cref="Switch"/>.</summary>
    public SceneObject? _content;

    protected override void Start()
    {
        ShowSound();
        MuteEverySource();
        ShowVibro();
        Engine.GetSystem<Haptics>().Enabled = Saves.Vibro;
    }

    /// <summary>The switches are shown.</summary>
    public bool IsOpen => Exists(_content) && _content.ActiveSelf;

    /// <summary>Shows the panel content if hidden, hides it if shown.</summary>
    public void Switch()
    {
        if (Exists(_content))
        {
            _content.SetActive(!_content.ActiveSelf);
        }
    }

    public void SwitchSound()
    {
        Saves.Sounds = !Saves.Sounds;
        ShowSound();
        MuteEverySource();
    }

    public void SwitchVibro()
    {
        Saves.Vibro = !Saves.Vibro;
        ShowVibro();
        Engine.GetSystem<Haptics>().Enabled = Saves.Vibro;
    }

    private void ShowSound() => ShowIcon(_soundsButton, _soundIcons, Saves.Sounds);

    private void ShowVibro() => ShowIcon(_vibroButton, _vibroIcons, Saves.Vibro);

    /// <summary>
    /// Every source present now, on hidden objects too, so a panel or effect shown later is already
    /// silent. Sources made afterwards keep their own mute.
    /// </summary>
    private void MuteEverySource()
    {
        bool mute = !Saves.Sounds;
        foreach (var source in Engine.Scene.FindAll<AudioSource>(includeInactive: true))
        {
            source.Mute = mute;
        }
    }

    private static void ShowIcon(UiImage? icon, Picture[] icons, bool on)
    {
        int entry = on ? 1 : 0;
        if (Exists(icon) && icons is not null && entry < icons.Length)
        {
            icon.OverridePicture = icons[entry];
        }
    }
}
