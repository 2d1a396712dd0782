/*
 * Lays out three windows in code and wires each to the component that runs it. Build puts the
 * three components on one host, links them, then calls one builder per window. Each builder gets a
 * shade and panel from Window, fills the panel with rows, and ends with Footer, which adds the
 * bottom buttons and hides the window. Texts and bars that change later are handed to the
 * components in arrays indexed by enum value or row number, so both sides must agree on that
 * index. Presses on a setting or binding go through a small row component that remembers which one
 * it stands for.
 */
using System.Numerics;
using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// Builds the settings screen, the key bindings page and the controls screen (each a modal window
/// over the pause menu) on one always-active object that carries their components. Sizes are in
/// the canvas's 1920 x 1080 reference units.
/// </summary>
public static class SettingsScreens
{
    /// <summary>
    /// Anchors are fractions of the parent, with y growing downwards: 0 is the top edge and 1 the
    /// bottom. A larger y offset therefore sits lower, and the footer's buttons need a negative one
    /// to rise from the bottom edge.
    /// </summary>
    private static readonly Vector2 TopLeft = new(0f, 0f);
    private static readonly Vector2 TopCenter = new(0.5f, 0f);
    private static readonly Vector2 Center = new(0.5f, 0.5f);
    private static readonly Vector2 BottomCenter = new(0.5f, 1f);
    private static readonly Color Shade = new(0f, 0f, 0f, 0.6f);
    private static readonly Color Panel = new(0.08f, 0.1f, 0.16f);
    private static readonly Color Control = Color.FromHex("#3C6E9E");
    private static readonly Color Back = Color.FromHex("#C0392B");
    private static readonly Color Track = new(1f, 1f, 1f, 0.18f);
    private static readonly Color Filled = Color.FromHex("#5DADE2");
    private static readonly Color Dim = new(1f, 1f, 1f, 0.65f);

    /// <summary>
    /// One entry per line of the settings screen, in the order shown, which need not be the enum's
    /// order. Volume picks the bar with minus and plus buttons; the others get a single button that
    /// shows the value. The label also names the row's objects.
    /// </summary>
    private static readonly (OptionField Field, string Label, bool Volume)[] s_rows =
    [
        (OptionField.Sound, "Sound", false),
        (OptionField.Vibration, "Vibration", false),
        (OptionField.EffectsVolume, "Effects volume", true),
        (OptionField.MusicVolume, "Music volume", true),
        (OptionField.Vsync, "Vertical sync", false),
        (OptionField.FrameCap, "Frame cap", false),
        (OptionField.UiScale, "Interface size", false),
        (OptionField.PauseOnFocusLoss, "Pause when the window loses focus", false),
        (OptionField.CameraShake, "Camera shake", false),
    ];

    /// <summary>Builds the three screens under <paramref name="root"/> (hidden) and returns the settings screen's component.</summary>
    public static OptionsMenu Build(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var host = UiFactory.Group(root, "Settings Screens", TopLeft, TopLeft, Vector2.Zero, Vector2.Zero);
        host.Stretch();
        // The components sit on the host and not on the windows, so hiding a window does not
        // deactivate the component that has to open it again.
        var menu = host.SceneObject.AddComponent<OptionsMenu>();
        var bindings = host.SceneObject.AddComponent<BindingsMenu>();
        var controls = host.SceneObject.AddComponent<ControlsScreen>();
        // Both the settings screen and the controls screen lead to the same bindings page, so they
        // share one component.
        menu.bindings = bindings;
        menu.controls = controls;
        controls.bindings = bindings;
        BuildOptions(host.SceneObject, menu);
        BuildBindings(host.SceneObject, bindings);
        BuildControls(host.SceneObject, controls);
        return menu;
    }

    /// <summary>
    /// Fills the settings window from s_rows and gives the menu the texts and bars it has to keep
    /// up to date.
    /// </summary>
    private static void BuildOptions(SceneObject host, OptionsMenu menu)
    {
        var (shade, panel) = Window(host, "Settings Screen", "SETTINGS", new Vector2(1240f, 1000f));
        int count = Enum.GetValues<OptionField>().Length;
        // Indexed by the enum's number, not by row, so the enum must run from 0 without gaps. A
        // field without a row leaves its entry null, and fills stays null for each field that is
        // not a volume.
        menu.values = new UiText?[count];
        menu.fills = new UiImage?[count];
        for (int i = 0; i < s_rows.Length; i++)
        {
            var (field, label, volume) = s_rows[i];
            // Rows are 76 apart: the ninth starts at 140 + 8 * 76 = 748 and ends at 818. A tenth
            // would end at 894, overlapping the footer buttons, whose top is at 1000 - 40 - 96 =
            // 864.
            float y = 140f + (i * 76f);
            UiFactory.Text(panel, label, label, TopLeft, TopLeft, new Vector2(70f, y), new Vector2(620f, 70f), 36f, Color.White, TextAlignment.Left);
            if (volume)
            {
                // The parts of a volume row share the centre line y + 35: 3 + 64 / 2 for the
                // buttons, 22 + 26 / 2 for the bar and 70 / 2 for the texts. Changing one height
                // means changing its offset too.
                Step(panel, menu, field, -1, "-", new Vector2(650f, y + 3f));
                var track = UiFactory.Image(panel, label + " Bar", TopLeft, TopLeft, new Vector2(734f, y + 22f), new Vector2(250f, 26f), Track);
                track.CornerRadius = 13f;
                var fill = UiFactory.Image(track.SceneObject, "Fill", TopLeft, TopLeft, Vector2.Zero, Vector2.Zero, Filled);
                fill.UiRect!.Stretch();
                fill.FillMethod = FillMethod.Horizontal;
                fill.CornerRadius = 13f;
                // The fill covers the track, so it must let the pointer through to the track,
                // which carries the VolumeBar.
                fill.RaycastTarget = false;
                var drag = track.SceneObject.AddComponent<VolumeBar>();
                drag.menu = menu;
                drag.field = field;
                drag.bar = track;
                menu.fills[(int)field] = fill;
                Step(panel, menu, field, 1, "+", new Vector2(1004f, y + 3f));
                menu.values[(int)field] = UiFactory.Text(panel, label + " Value", "100%", TopLeft, TopLeft, new Vector2(1078f, y), new Vector2(130f, 70f), 32f, Dim, TextAlignment.Left);
            }
            else
            {
                var button = UiFactory.Button(panel, label + " Button", TopLeft, TopLeft, new Vector2(734f, y + 3f), new Vector2(330f, 64f), Control, "ON", 32f);
                // With only one button there is no way to step back, so its step is always 1.
                Bind(button, menu, field, 1);
                // The button's own caption doubles as the value display; "ON" is only what it
                // holds until the menu writes to it.
                menu.values[(int)field] = button.SceneObject.GetComponentInChildren<UiText>(includeInactive: true);
            }
        }

        Footer(shade, panel, menu, ("Keys", nameof(OptionsMenu.OpenBindings)), ("Close", nameof(OptionsMenu.Close)), new Vector2(200f, -40f), new Vector2(360f, 96f), 42f);
        menu.window = shade;
    }

    /// <summary>
    /// Builds one row per GameAction with a keyboard and a gamepad cell, and hands the cells'
    /// captions to the menu.
    /// </summary>
    private static void BuildBindings(SceneObject host, BindingsMenu menu)
    {
        var (shade, panel) = Window(host, "Bindings Screen", "KEYS AND BUTTONS", new Vector2(1500f, 1040f));
        var actions = Enum.GetValues<GameAction>();
        menu.keyTexts = new UiText?[actions.Length];
        menu.padTexts = new UiText?[actions.Length];
        UiFactory.Text(panel, "Keyboard Heading", "KEYBOARD", TopLeft, TopLeft, new Vector2(660f, 126f), new Vector2(460f, 44f), 28f, Dim);
        UiFactory.Text(panel, "Gamepad Heading", "GAMEPAD", TopLeft, TopLeft, new Vector2(1140f, 126f), new Vector2(300f, 44f), 28f, Dim);
        foreach (var action in actions)
        {
            // Placed by the action's number, which also indexes both text arrays. The status line
            // starts at 846, so ten actions fit: the tenth ends at 176 + 9 * 66 + 60 = 830, and an
            // eleventh would end at 896.
            float y = 176f + ((int)action * 66f);
            UiFactory.Text(panel, action + " Label", BindingsMenu.Label(action), TopLeft, TopLeft, new Vector2(60f, y), new Vector2(590f, 60f), 32f, Color.White, TextAlignment.Left);
            menu.keyTexts[(int)action] = Cell(panel, menu, action, gamepad: false, new Vector2(660f, y + 2f), new Vector2(460f, 56f));
            menu.padTexts[(int)action] = Cell(panel, menu, action, gamepad: true, new Vector2(1140f, y + 2f), new Vector2(300f, 56f));
        }

        var status = UiFactory.Text(panel, "Status", "", TopCenter, TopCenter, new Vector2(0f, 846f), new Vector2(1400f, 60f), 28f, Color.White);
        // Messages here may be longer than the 1400 wide line, so they wrap within its height of
        // 60.
        status.WrapText = true;
        menu.status = status;
        Footer(shade, panel, menu, ("Reset", nameof(BindingsMenu.ResetToDefaults)), ("Back", nameof(BindingsMenu.Close)), new Vector2(200f, -30f), new Vector2(360f, 90f), 40f);
        menu.window = shade;
    }

    /// <summary>
    /// Builds a read-only table from ControlsScreen.Rows. The mouse column is fixed text, while the
    /// key and gamepad columns start empty and are left to the screen to fill.
    /// </summary>
    private static void BuildControls(SceneObject host, ControlsScreen screen)
    {
        var (shade, panel) = Window(host, "Controls Screen", "CONTROLS", new Vector2(1560f, 880f));
        var rows = ControlsScreen.Rows;
        // Indexed by position in ControlsScreen.Rows, unlike the other two windows, which index by
        // enum value.
        screen.keyTexts = new UiText?[rows.Length];
        screen.padTexts = new UiText?[rows.Length];
        UiFactory.Text(panel, "Mouse Heading", "MOUSE OR TOUCH", TopLeft, TopLeft, new Vector2(560f, 126f), new Vector2(360f, 44f), 28f, Dim);
        UiFactory.Text(panel, "Keyboard Heading", "KEYBOARD", TopLeft, TopLeft, new Vector2(940f, 126f), new Vector2(330f, 44f), 28f, Dim);
        UiFactory.Text(panel, "Gamepad Heading", "GAMEPAD", TopLeft, TopLeft, new Vector2(1280f, 126f), new Vector2(240f, 44f), 28f, Dim);
        for (int i = 0; i < rows.Length; i++)
        {
            // Seven rows fit: the seventh ends at 180 + 6 * 76 + 64 = 700, above the footer
            // buttons at 880 - 36 - 90 = 754. An eighth would end at 776.
            float y = 180f + (i * 76f);
            UiFactory.Text(panel, rows[i].Label, rows[i].Label, TopLeft, TopLeft, new Vector2(60f, y), new Vector2(500f, 64f), 32f, Color.White, TextAlignment.Left);
            UiFactory.Text(panel, rows[i].Label + " Mouse", rows[i].Mouse, TopLeft, TopLeft, new Vector2(560f, y), new Vector2(360f, 64f), 30f, Dim);
            screen.keyTexts[i] = UiFactory.Text(panel, rows[i].Label + " Keys", "", TopLeft, TopLeft, new Vector2(940f, y), new Vector2(330f, 64f), 30f, Color.White);
            screen.padTexts[i] = UiFactory.Text(panel, rows[i].Label + " Gamepad", "", TopLeft, TopLeft, new Vector2(1280f, y), new Vector2(240f, 64f), 30f, Color.White);
        }

        Footer(shade, panel, screen, ("Change Keys", nameof(ControlsScreen.ChangeKeys)), ("Back", nameof(ControlsScreen.Close)), new Vector2(220f, -36f), new Vector2(400f, 90f), 38f);
        screen.window = shade;
    }

    /// <summary>A full-screen shade with a centred panel and its title; returns both objects.</summary>
    private static (SceneObject Shade, SceneObject Panel) Window(SceneObject host, string name, string title, Vector2 size)
    {
        // Created without a size because Stretch then makes it fill the host; the panel is its
        // child, so hiding the shade hides the whole window.
        var shade = UiFactory.Image(host, name, TopLeft, TopLeft, Vector2.Zero, Vector2.Zero, Shade);
        shade.UiRect!.Stretch();
        var panel = UiFactory.Image(shade.SceneObject, "Panel", Center, Center, Vector2.Zero, size, Panel);
        panel.CornerRadius = 30f;
        // The title ends at 30 + 90 = 120, so a window's own content has to start below that.
        UiFactory.Text(panel.SceneObject, "Title", title, TopCenter, TopCenter, new Vector2(0f, 30f), new Vector2(size.X - 80f, 90f), 64f, Color.White, bold: true);
        return (shade.SceneObject, panel.SceneObject);
    }

    /// <summary>
    /// The window's two bottom buttons, each captioned with its name in capitals and bound to a
    /// method of <paramref name="target"/>: an action on the left and the way back (the panel's
    /// default) on the right, mirrored round the centre at <paramref name="right"/>. Hides the window.
    /// </summary>
    private static void Footer(SceneObject shade, SceneObject panel, Component target, (string Name, string Method) action, (string Name, string Method) back, Vector2 right, Vector2 size, float fontSize)
    {
        // The same offset with its x negated, so right.X must exceed half the button's width: 200
        // with a width of 360 leaves a gap of 40 between the two.
        var left = UiFactory.Button(panel, action.Name, BottomCenter, BottomCenter, new Vector2(-right.X, right.Y), size, Control, action.Name.ToUpperInvariant(), fontSize);
        // The listener is registered by method name; callers pass it with nameof, so a rename is
        // caught when compiling.
        left.OnClick.AddPersistentListener(target, action.Method);
        var backButton = UiFactory.Button(panel, back.Name, BottomCenter, BottomCenter, right, size, Back, back.Name.ToUpperInvariant(), fontSize);
        backButton.OnClick.AddPersistentListener(target, back.Method);
        shade.AddComponent<UiPanel>().DefaultButton = backButton;
        // Comes last, once the window's contents are in place; the builder then hands this same
        // shade to its component as the window to show and hide.
        shade.SetActive(false);
    }

    /// <summary>
    /// Adds one of the two square buttons beside a volume bar; the sign of the step decides both
    /// the object's name and the direction.
    /// </summary>
    private static void Step(SceneObject panel, OptionsMenu menu, OptionField field, int step, string caption, Vector2 at)
    {
        var button = UiFactory.Button(panel, field + (step < 0 ? " Down" : " Up"), TopLeft, TopLeft, at, new Vector2(64f, 64f), Control, caption, 40f);
        Bind(button, menu, field, step);
    }

    /// <summary>
    /// Puts the field and step on the button itself, since the listener is given only a target and
    /// a method name and so cannot carry them.
    /// </summary>
    private static void Bind(UiButton button, OptionsMenu menu, OptionField field, int step)
    {
        var row = button.SceneObject.AddComponent<OptionRow>();
        row.menu = menu;
        row.field = field;
        row.step = step;
        button.OnClick.AddPersistentListener(row, nameof(OptionRow.Press));
    }

    /// <summary>
    /// Makes a binding's button and returns its caption, so the menu can rewrite the shown key; the
    /// "-" stands there until then.
    /// </summary>
    private static UiText Cell(SceneObject panel, BindingsMenu menu, GameAction action, bool gamepad, Vector2 at, Vector2 size)
    {
        var button = UiFactory.Button(panel, action + (gamepad ? " Gamepad" : " Keys"), TopLeft, TopLeft, at, size, Control, "-", 30f);
        var row = button.SceneObject.AddComponent<BindingRow>();
        row.menu = menu;
        row.action = action;
        row.gamepad = gamepad;
        button.OnClick.AddPersistentListener(row, nameof(BindingRow.Press));
        // Inactive objects are included so the lookup does not depend on whether the screens are
        // active while being built.
        return button.SceneObject.GetComponentInChildren<UiText>(includeInactive: true)!;
    }
}
