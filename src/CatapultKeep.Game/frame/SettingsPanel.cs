/*
 * Assembles a gear button and its drop-down column as a detached tree, and attaches it to the
 * parent only once everything is wired. Build makes the root, the hidden column and three round
 * switches through the Switch, Icon and Child helpers, then puts Settings and EffectsVolume
 * components on the root and hands them the widgets they change. Clicks reach those two components
 * by method name, so after building the panel's behaviour lives in them.
 */
using System.Numerics;
using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// Builds the settings widgets in the top-right corner: a gear button that opens and closes a
/// small column with the sound and vibration switches, wired to <see cref="Settings"/>. Sizes are
/// in the canvas's 1920 x 1080 reference units.
/// </summary>
public static class SettingsPanel
{
    private const float GearSize = 112f;
    private const float SwitchSize = 96f;
    private const float Gap = 16f;

    private static readonly Color Backing = new(0.08f, 0.1f, 0.16f, 0.78f);
    private static readonly Color SwitchColor = new(0.2f, 0.45f, 0.8f);

    /// <summary>
    /// Builds the panel under <paramref name="parent"/> (a live widget or one of a tree not yet in
    /// the scene) and returns its root, which carries <see cref="Settings"/>. The switches start hidden.
    /// </summary>
    public static SceneObject Build(SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);

        var root = new SceneObject("Settings");
        root.AddComponent<UiRect>().SetAnchor(new(1f, 0f), new(1f, 0f), new(-32f, 32f), new(GearSize, GearSize));
        var backing = root.AddComponent<UiImage>();
        backing.Picture = Icons.Circle(Backing);
        var gearButton = root.AddComponent<UiButton>();
        gearButton.TargetGraphic = backing;
        Icon(root, "Gear", Icons.Gear(Color.White), GearSize * 0.7f);

        var content = Child(root, "Content");
        // Three switches with a gap above, between and below them: 3 * 96 + 4 * 16 = 352 units.
        // The tops passed to Switch below are 16, 128 and 240, so the last one ends at 336 and
        // leaves the bottom gap. Another switch needs both counts raised.
        float columnHeight = (3f * SwitchSize) + (4f * Gap);
        content.AddComponent<UiRect>().SetAnchor(new(0.5f, 1f), new(0.5f, 0f), new(0f, Gap), new(SwitchSize + (2f * Gap), columnHeight));
        var column = content.AddComponent<UiImage>();
        column.Color = Backing;
        // Half the column's width: 48 + 16 = 64 of 128, which makes both ends semicircles
        // concentric with the outer switches.
        column.CornerRadius = (SwitchSize * 0.5f) + Gap;
        content.SetActive(false);
        content.AddComponent<UiPanel>().Modal = false;

        // Settings indexes these pairs with 0 for off and 1 for on, so the order matters. The
        // switches are built with the "on" picture, and Settings.Start replaces it according to
        // the saved choice.
        var soundIcons = new[] { Icons.SoundOff(), Icons.SoundOn() };
        var vibroIcons = new[] { Icons.VibrationOff(), Icons.VibrationOn() };
        var (soundButton, soundIcon) = Switch(content, "Sound", Gap, soundIcons[1]);
        var (vibroButton, vibroIcon) = Switch(content, "Vibration", (2f * Gap) + SwitchSize, vibroIcons[1]);

        var (volumeButton, volumeIcon) = Switch(content, "Effects Volume", (3f * Gap) + (2f * SwitchSize), Icons.SoundOn());
        // This switch shows a percentage instead of an on/off pair, so its icon is faded to 35%
        // alpha to keep the label over it readable.
        volumeIcon.Color = new Color(1f, 1f, 1f, 0.35f);
        var volumeLabel = new SceneObject("Percent");
        volumeLabel.AddComponent<UiRect>().Stretch();
        var volumeText = volumeLabel.AddComponent<UiText>();
        volumeText.Text = "100%";
        volumeText.FontSize = 26f;
        volumeText.Bold = true;
        // The label is stretched over the whole button and would otherwise take the clicks meant
        // for it.
        volumeText.RaycastTarget = false;
        volumeLabel.SetParent(volumeButton.SceneObject, keepWorldPose: false);
        var volume = root.AddComponent<EffectsVolume>();
        volume.label = volumeText;
        volumeButton.OnClick.AddPersistentListener(volume, nameof(EffectsVolume.Step));

        var settings = root.AddComponent<Settings>();
        settings._soundsButton = soundIcon;
        settings._vibroButton = vibroIcon;
        settings._soundIcons = soundIcons;
        settings._vibroIcons = vibroIcons;
        settings._content = content;

        // Handlers are bound by name; nameof makes a renamed method a compile error here instead
        // of a dead button.
        gearButton.OnClick.AddPersistentListener(settings, nameof(Settings.Switch));
        soundButton.OnClick.AddPersistentListener(settings, nameof(Settings.SwitchSound));
        vibroButton.OnClick.AddPersistentListener(settings, nameof(Settings.SwitchVibro));

        // A parent already in a scene gets the finished root through that scene; otherwise the
        // root just joins the detached tree and enters the scene with it.
        if (parent.Scene is not null)
        {
            parent.Scene.Add(root, parent);
        }
        else
        {
            root.SetParent(parent, keepWorldPose: false);
        }

        return root;
    }

    /// <summary>A round switch <paramref name="top"/> units below the column's top; returns its button and its icon.</summary>
    private static (UiButton Button, UiImage Icon) Switch(SceneObject column, string name, float top, Picture icon)
    {
        var o = Child(column, name);
        o.AddComponent<UiRect>().SetAnchor(new(0.5f, 0f), new(0.5f, 0f), new(0f, top), new(SwitchSize, SwitchSize));
        var disc = o.AddComponent<UiImage>();
        disc.Picture = Icons.Circle(SwitchColor);
        var button = o.AddComponent<UiButton>();
        button.TargetGraphic = disc;
        return (button, Icon(o, "Icon", icon, SwitchSize * 0.62f));
    }

    private static UiImage Icon(SceneObject parent, string name, Picture picture, float size)
    {
        var o = Child(parent, name);
        o.AddComponent<UiRect>().SetAnchor(new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(size, size));
        var image = o.AddComponent<UiImage>();
        image.Picture = picture;
        // Leaves pointer hits to the button's own disc beneath.
        image.RaycastTarget = false;
        return image;
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.SetParent(parent, keepWorldPose: false);
        return o;
    }
}
