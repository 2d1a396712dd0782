using System.Globalization;
using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// The settings screen, opened from the pause menu: sound and vibration (the progress's switches),
/// the effects and music volumes, vsync, the frame cap, the UI scale, pause on focus loss and
/// camera shake, and the way to the key bindings. Every change is written to the settings file at
/// once. Mouse, keyboard (Tab, Enter, Esc) and gamepad (RB, A, B) each work it alone.
/// </summary>
public sealed class OptionsMenu : Singleton<OptionsMenu>
{
    public static readonly float[] UiScales = [0.75f, 1f, 1.25f, 1.5f];

    /// <summary>The screen's shade, shown and hidden.</summary>
    public SceneObject? window;

    /// <summary>The value shown in each row, by <see cref="OptionField"/>.</summary>
    public UiText?[] values = [];

    /// <summary>The volume bars' fills, by <see cref="OptionField"/> (null where a row has none).</summary>
    public UiImage?[] fills = [];

    public BindingsMenu? bindings;

    public ControlsScreen? controls;

    public bool IsOpen => Exists(window) && window.ActiveSelf;

    public void Open()
    {
        if (Exists(window))
        {
            window.SetActive(true);
            Refresh();
        }
    }

    public void Close()
    {
        if (Exists(window))
        {
            window.SetActive(false);
        }
    }

    /// <summary>Bound to the KEYS button.</summary>
    public void OpenBindings()
    {
        if (Exists(bindings))
        {
            bindings.Open();
        }
    }

    /// <summary>One step of <paramref name="field"/> in the direction of <paramref name="step"/>.</summary>
    public void Change(OptionField field, int step)
    {
        var file = GameServices.Settings;
        var v = file.Values;
        switch (field)
        {
            case OptionField.Sound:
                WithSettings(s => s.SwitchSound());
                break;
            case OptionField.Vibration:
                WithSettings(s => s.SwitchVibro());
                break;
            case OptionField.EffectsVolume:
                SetVolume(field, v.Audio.EffectsVolume + (0.1f * step), save: true);
                return;
            case OptionField.MusicVolume:
                SetVolume(field, v.Audio.MusicVolume + (0.1f * step), save: true);
                return;
            case OptionField.Vsync:
                v.Display.Vsync = !v.Display.Vsync;
                break;
            case OptionField.FrameCap:
                v.Display.FrameCap = Next(DisplaySettings.FrameCaps, v.Display.FrameCap, step);
                break;
            case OptionField.UiScale:
                v.Display.UiScale = Next(UiScales, v.Display.UiScale, step);
                break;
            case OptionField.PauseOnFocusLoss:
                v.Play.PauseOnFocusLoss = !v.Play.PauseOnFocusLoss;
                break;
            case OptionField.CameraShake:
                v.Play.CameraShake = !v.Play.CameraShake;
                break;
        }

        file.Save();
        Refresh();
    }

    /// <summary>Sets a volume (0 to 1, to the nearest hundredth); <paramref name="save"/> false while a bar is dragged.</summary>
    public void SetVolume(OptionField field, float volume, bool save)
    {
        var audio = GameServices.Settings.Values.Audio;
        volume = MathF.Round(Math.Clamp(volume, 0f, 1f) * 100f) / 100f;
        if (field == OptionField.EffectsVolume)
        {
            audio.EffectsVolume = volume;
            var effects = FindFirst<EffectsVolume>();
            if (Exists(effects))
            {
                effects.Show();
            }
        }
        else
        {
            audio.MusicVolume = volume;
        }

        if (save)
        {
            GameServices.Settings.Save();
        }
        else
        {
            GameServices.Settings.NotifyChanged();
        }

        Refresh();
    }

    /// <summary>Writes every row's value.</summary>
    public void Refresh()
    {
        var v = GameServices.Settings.Values;
        Show(OptionField.Sound, Saves.Sounds ? "ON" : "OFF");
        Show(OptionField.Vibration, Saves.Vibro ? "ON" : "OFF");
        Show(OptionField.EffectsVolume, Percent(v.Audio.EffectsVolume));
        Show(OptionField.MusicVolume, Percent(v.Audio.MusicVolume));
        Show(OptionField.Vsync, v.Display.Vsync ? "ON" : "OFF");
        Show(OptionField.FrameCap, v.Display.FrameCap == 0 ? "NO CAP" : v.Display.FrameCap.ToString(CultureInfo.InvariantCulture) + " FPS");
        Show(OptionField.UiScale, Percent(v.Display.UiScale));
        Show(OptionField.PauseOnFocusLoss, v.Play.PauseOnFocusLoss ? "ON" : "OFF");
        Show(OptionField.CameraShake, v.Play.CameraShake ? "ON" : "OFF");
        Fill(OptionField.EffectsVolume, v.Audio.EffectsVolume);
        Fill(OptionField.MusicVolume, v.Audio.MusicVolume);
    }

    protected override void Update()
    {
        bool bindingsOpen = Exists(bindings) && (bindings.IsOpen || bindings.ClosedInFrame == Engine.Time.FrameCount);
        bool controlsOpen = Exists(controls) && (controls.IsOpen || controls.ClosedInFrame == Engine.Time.FrameCount);
        Controls.Suspended = IsOpen || bindingsOpen || controlsOpen;
        if (!IsOpen || bindingsOpen)
        {
            return;
        }

        var input = Engine.GetSystem<Input>();
        if (input.WasKeyPressed(Key.Escape) || input.WasGamepadButtonPressed(GamepadButtons.East))
        {
            Close();
        }
    }

    protected override void OnDestroy()
    {
        Controls.Suspended = false;
        base.OnDestroy();
    }

    private void WithSettings(Action<Settings> change)
    {
        var settings = FindFirst<Settings>();
        if (Exists(settings))
        {
            change(settings);
        }
    }

    private void Show(OptionField field, string text)
    {
        var label = (int)field < values.Length ? values[(int)field] : null;
        if (Exists(label))
        {
            label.Text = text;
        }
    }

    private void Fill(OptionField field, float amount)
    {
        var fill = (int)field < fills.Length ? fills[(int)field] : null;
        if (Exists(fill))
        {
            fill.FillAmount = amount;
        }
    }

    private static string Percent(float value) => ((int)MathF.Round(value * 100f)).ToString(CultureInfo.InvariantCulture) + "%";

    private static T Next<T>(T[] choices, T current, int step)
    {
        int at = Array.IndexOf(choices, current);
        int next = at < 0 ? 0 : (at + step + choices.Length) % choices.Length;
        return choices[next];
    }
}
