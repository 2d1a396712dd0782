using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>What a row of the settings screen changes.</summary>
public enum OptionField
{
    Sound,
    Vibration,
    EffectsVolume,
    MusicVolume,
    Vsync,
    FrameCap,
    UiScale,
    PauseOnFocusLoss,
    CameraShake,
}

/// <summary>A button of the settings screen: a step of one setting (a toggle flips, a choice moves on, a volume moves by a tenth).</summary>
public sealed class OptionRow : Component
{
    public OptionsMenu? menu;

    public OptionField field;

    /// <summary>+1 or -1: the direction of the step.</summary>
    public int step = 1;

    /// <summary>Bound to the button.</summary>
    public void Press()
    {
        if (Exists(menu))
        {
            menu.Change(field, step);
        }
    }
}

/// <summary>
/// A volume bar: pressing or dragging on it with the mouse sets the volume to where the pointer is.
/// (The keyboard and gamepad use the minus and plus buttons beside it.)
/// </summary>
public sealed class VolumeBar : Component
{
    public OptionsMenu? menu;

    public OptionField field;

    public UiImage? bar;

    private bool _dragging;

    protected override void Update()
    {
        var input = Engine.GetSystem<Input>();
        if (!Exists(bar) || !Exists(menu))
        {
            return;
        }

        var rect = bar.ScreenRect;
        if (input.DevicePointerPressed && rect.Contains(input.PointerPosition))
        {
            _dragging = true;
        }

        if (_dragging && rect.Width > 0f)
        {
            // Follows the pointer while held; written to the file once, when let go.
            bool letGo = !input.DevicePointerHeld;
            menu.SetVolume(field, Math.Clamp((input.PointerPosition.X - rect.X) / rect.Width, 0f, 1f), save: letGo);
            _dragging = !letGo;
        }
    }
}
