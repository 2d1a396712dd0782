using System.Globalization;
using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// The loudness of the sound effects, apart from the sound switch: a button in the settings
/// column steps it through full, two thirds and one third. Kept in the settings file.
/// </summary>
public sealed class EffectsVolume : Component
{
    /// <summary>Where the volume was kept before the settings file; read once to carry it over.</summary>
    public const string OldStoreKey = "EffectsVolume";

    private static readonly float[] s_steps = [1f, 0.66f, 0.33f];

    /// <summary>The button's caption, the volume in percent.</summary>
    public UiText? label;

    public float Volume { get; private set; } = 1f;

    protected override void Start()
    {
        Volume = GameServices.Settings.Values.Audio.EffectsVolume;
        Apply();
    }

    /// <summary>Bound to the button: the next step down, wrapping back to full.</summary>
    public void Step()
    {
        int current = Array.FindIndex(s_steps, s => MathF.Abs(s - Volume) < 0.01f);
        Volume = s_steps[(current + 1) % s_steps.Length];
        GameServices.Settings.Values.Audio.EffectsVolume = Volume;
        GameServices.Settings.Save();
        Apply();
    }

    /// <summary>Takes the volume from the settings again (the settings screen changed it) and applies it.</summary>
    public void Show()
    {
        Volume = GameServices.Settings.Values.Audio.EffectsVolume;
        Apply();
    }

    private void Apply()
    {
        var sounds = Sounds.Instance;
        var source = Exists(sounds) ? sounds.GetComponent<AudioSource>() : null;
        if (Exists(source))
        {
            source.Volume = Volume;
        }

        if (Exists(label))
        {
            label.Text = ((int)MathF.Round(Volume * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
        }
    }
}
