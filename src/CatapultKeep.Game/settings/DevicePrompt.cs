using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// A prompt that names the player's own device: the mouse (or a finger), the keyboard with the
/// keys bound now, or the gamepad's buttons, following the device used last. Before any is used
/// it names all three.
/// </summary>
public sealed class DevicePrompt : Component
{
    public UiText? label;

    /// <summary>What the prompt says.</summary>
    public DevicePromptKind kind;

    private static readonly GameAction[] s_aim = [GameAction.AimUp, GameAction.AimLeft, GameAction.AimDown, GameAction.AimRight];

    private InputDevice _shown = (InputDevice)(-1);
    private int _revision = -1;
    private SettingsFile? _settings;

    // The words for each device under the settings read last: a player (or the bot) moving between
    // the mouse and the keys switches the prompt back and forth without making its text again.
    private readonly string?[] _texts = new string?[Enum.GetValues<InputDevice>().Length];

    protected override void Update()
    {
        var device = Engine.GetSystem<Input>().LastDevice;
        int revision = GameServices.Settings.Revision;
        bool sameSettings = revision == _revision && ReferenceEquals(GameServices.Settings, _settings);
        if (device == _shown && sameSettings)
        {
            return;
        }

        if (!sameSettings)
        {
            Array.Clear(_texts);
        }

        _shown = device;
        _revision = revision;
        _settings = GameServices.Settings;
        if (Exists(label))
        {
            int slot = (int)device;
            label.Text = (uint)slot < (uint)_texts.Length
                ? _texts[slot] ??= Text(kind, device)
                : Text(kind, device);
        }
    }

    /// <summary>The prompt's words for a device.</summary>
    public static string Text(DevicePromptKind kind, InputDevice device)
    {
        string fire = Controls.DescribeFirstKey(GameAction.Fire);
        string pad = Controls.DescribeButtons(GameAction.Fire);
        if (kind == DevicePromptKind.Start)
        {
            return device switch
            {
                InputDevice.Pointer => "CLICK TO START",
                InputDevice.Keyboard => $"PRESS {fire.ToUpperInvariant()} TO START",
                InputDevice.Gamepad => $"PRESS {pad.ToUpperInvariant()} TO START",
                _ => $"CLICK OR PRESS {fire.ToUpperInvariant()} / {pad.ToUpperInvariant()} TO START",
            };
        }

        string aim = string.Join(" / ", s_aim.Select(Controls.DescribeFirstKey));
        return device switch
        {
            InputDevice.Keyboard => $"Aim with {aim}.\nHold {fire} to see the flight path, release to fire.",
            InputDevice.Gamepad => $"Aim with the left stick or the d-pad.\nHold {pad} to see the flight path, release to fire.",
            _ => "Drag on the left side to aim.\nHold anywhere else to see the flight path, release to fire.",
        };
    }
}

public enum DevicePromptKind
{
    /// <summary>The start prompt.</summary>
    Start,

    /// <summary>The first level's hint.</summary>
    Hint,
}
