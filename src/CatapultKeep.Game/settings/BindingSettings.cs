using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// Keys and gamepad buttons per action, by name ("aimLeft": ["A", "Left"]). An action the file
/// does not name keeps its default keys; an empty list leaves it unbound on that device.
/// </summary>
public sealed class BindingSettings
{
    /// <summary>Key names per action name (the names of <see cref="Key"/> and <see cref="GameAction"/>).</summary>
    public Dictionary<string, List<string>> Keys { get; set; } = DefaultKeys();

    /// <summary>Gamepad button names per action name (the names of <see cref="GamepadButtons"/>).</summary>
    public Dictionary<string, List<string>> Gamepad { get; set; } = DefaultGamepad();

    public static Dictionary<string, List<string>> DefaultKeys() => Table(
        (GameAction.AimLeft, [nameof(Key.A), nameof(Key.Left)]),
        (GameAction.AimRight, [nameof(Key.D), nameof(Key.Right)]),
        (GameAction.AimUp, [nameof(Key.W), nameof(Key.Up)]),
        (GameAction.AimDown, [nameof(Key.S), nameof(Key.Down)]),
        (GameAction.Fire, [nameof(Key.Space)]),
        (GameAction.Pause, [nameof(Key.Escape), nameof(Key.P)]),
        (GameAction.Speed, [nameof(Key.F)]),
        (GameAction.Hint, [nameof(Key.H)]),
        (GameAction.Mute, [nameof(Key.M)]),
        (GameAction.Fullscreen, [nameof(Key.F11)]));

    public static Dictionary<string, List<string>> DefaultGamepad() => Table(
        (GameAction.AimLeft, []),
        (GameAction.AimRight, []),
        (GameAction.AimUp, []),
        (GameAction.AimDown, []),
        (GameAction.Fire, [nameof(GamepadButtons.South)]),
        (GameAction.Pause, [nameof(GamepadButtons.Start)]),
        (GameAction.Speed, [nameof(GamepadButtons.North)]),
        (GameAction.Hint, [nameof(GamepadButtons.West)]),
        (GameAction.Mute, [nameof(GamepadButtons.Select)]),
        (GameAction.Fullscreen, []));

    /// <summary>The name an action has in the file: its own name in camel case.</summary>
    public static string FileName(GameAction action)
    {
        var name = action.ToString();
        return char.ToLowerInvariant(name[0]) + name[1..];
    }

    internal void Clamp(List<string> changes)
    {
        Keys = Checked(Keys, DefaultKeys(), IsKeyName, "bindings.keys", changes);
        Gamepad = Checked(Gamepad, DefaultGamepad(), IsButtonName, "bindings.gamepad", changes);
    }

    private static string? IsKeyName(string name) =>
        !IsNumber(name) && Enum.TryParse<Key>(name, ignoreCase: true, out var key) && Enum.IsDefined(key) ? key.ToString() : null;

    private static string? IsButtonName(string name) =>
        !IsNumber(name) && Enum.TryParse<GamepadButtons>(name, ignoreCase: true, out var b) && b != GamepadButtons.None && Enum.IsDefined(b) ? b.ToString() : null;

    // Enum parsing takes numbers and comma lists too; a person's file names keys by name only.
    private static bool IsNumber(string name) => name.Length == 0 || char.IsDigit(name[0]) || name[0] == '-' || name.Contains(',', StringComparison.Ordinal);

    /// <summary>Every action once, under its file name, with only names this build knows.</summary>
    private static Dictionary<string, List<string>> Checked(
        Dictionary<string, List<string>>? given, Dictionary<string, List<string>> defaults, Func<string, string?> canonical, string section, List<string> changes)
    {
        var result = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        var byAction = new Dictionary<GameAction, List<string>?>();
        foreach (var (name, names) in given ?? [])
        {
            if (IsNumber(name) || !Enum.TryParse<GameAction>(name, ignoreCase: true, out var action) || !Enum.IsDefined(action))
            {
                changes.Add($"{section}: there is no action \"{name}\"; it is left out.");
                continue;
            }

            byAction[action] = names;
        }

        foreach (var action in Enum.GetValues<GameAction>())
        {
            string key = FileName(action);
            if (!byAction.TryGetValue(action, out var names) || names is null)
            {
                result[key] = defaults[key];
                continue;
            }

            var kept = new List<string>();
            foreach (var n in names)
            {
                if ((n is null ? null : canonical(n)) is not { } name)
                {
                    changes.Add($"{section}.{key}: \"{n}\" is not a name this game knows; it is left out.");
                }
                else if (!kept.Contains(name))
                {
                    kept.Add(name);
                }
            }

            result[key] = kept;
        }

        return result;
    }

    private static Dictionary<string, List<string>> Table(params (GameAction Action, List<string> Names)[] rows)
    {
        var table = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var (action, names) in rows)
        {
            table[FileName(action)] = names;
        }

        return table;
    }
}
