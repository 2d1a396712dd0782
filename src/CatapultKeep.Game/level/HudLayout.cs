using System.Numerics;
using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// Builds the heads-up display in the 1920x1080 reference resolution: level label, coins, charge
/// indicator with the projectile sign and the bomb indicator, joystick, progress bar, the castle's
/// health bar, the tap-to-start prompt and the two level-end windows, all wired to
/// <see cref="Interface"/>.
/// </summary>
public static class HudLayout
{
    private static readonly Color Panel = Color.FromHex("#1B2433CC");
    private static readonly Color WindowPanel = Color.FromHex("#1B2433F2");
    private static readonly Color OpaquePanel = Color.FromHex("#1B2433");
    private static readonly Color Gold = Color.FromHex("#FFD966");
    private static readonly Color Health = Color.FromHex("#E0584F");
    private static readonly Color Progress = Color.FromHex("#6CCB5F");
    private static readonly Color Charge = Color.FromHex("#F2B33D");
    private static readonly Color Early = Color.FromHex("#E04848");
    private static readonly Color ButtonGreen = Color.FromHex("#3E9B4F");
    private static readonly Color ButtonRed = Color.FromHex("#B5483F");

    private static readonly Vector2 TopLeft = new(0f, 0f);
    private static readonly Vector2 TopCenter = new(0.5f, 0f);
    private static readonly Vector2 TopRight = new(1f, 0f);
    private static readonly Vector2 Center = new(0.5f, 0.5f);
    private static readonly Vector2 BottomCenter = new(0.5f, 1f);
    private static readonly Vector2 BottomRight = new(1f, 1f);

    /// <summary>The built HUD: its root and the interface component that drives it.</summary>
    public sealed record Result(SceneObject Root, Interface Interface);

    /// <summary>Builds the detached HUD tree; <paramref name="map"/> and the interface component receive the button bindings.</summary>
    public static Result Build(Map map)
    {
        var root = new SceneObject("HUD");
        root.AddComponent<UiCanvas>();
        var rootRect = root.AddComponent<UiRect>();
        rootRect.Stretch();
        var ui = root.AddComponent<Interface>();

        // Level label and coins, top left.
        var levelPanel = UiFactory.Image(root, "Level Panel", TopLeft, TopLeft, new Vector2(30f, 30f), new Vector2(380f, 170f), Panel);
        levelPanel.CornerRadius = 22f;
        ui._levelLabel = UiFactory.Text(levelPanel.SceneObject, "Level", "LEVEL 1", TopLeft, TopLeft, new Vector2(24f, 14f), new Vector2(340f, 70f), 58f, Color.White, TextAlignment.Left, bold: true);
        UiFactory.Image(levelPanel.SceneObject, "Coin", TopLeft, TopLeft, new Vector2(24f, 96f), new Vector2(56f, 56f), Color.White, Icons.Coin());
        var coinLabel = UiFactory.Text(levelPanel.SceneObject, "Coins", "100", TopLeft, TopLeft, new Vector2(94f, 92f), new Vector2(260f, 64f), 46f, Gold, TextAlignment.Left, bold: true);
        coinLabel.SceneObject.AddComponent<Coins>().coins = coinLabel;

        // Progress bar, top centre: the castle's health, and the share of kills after each kill.
        var progressBack = UiFactory.Image(root, "Progress Bar", TopCenter, TopCenter, new Vector2(0f, 40f), new Vector2(720f, 46f), Panel);
        progressBack.CornerRadius = 23f;
        var progressFill = UiFactory.Image(progressBack.SceneObject, "Fill", TopLeft, TopLeft, Vector2.Zero, Vector2.Zero, Progress);
        progressFill.UiRect!.Stretch(6f, 6f, 6f, 6f);
        progressFill.FillMethod = FillMethod.Horizontal;
        progressFill.CornerRadius = 17f;
        progressBack.SceneObject.AddComponent<ProgressBar>()._image = progressFill;
        progressBack.SceneObject.SetActive(false);
        ui.progressBar = progressBack.SceneObject;

        // The castle's health bar: placed over the castle on the screen every frame.
        var hpBack = UiFactory.Image(root, "Hp Bar", TopLeft, Center, Vector2.Zero, new Vector2(240f, 28f), Panel);
        hpBack.CornerRadius = 14f;
        var hpFill = UiFactory.Image(hpBack.SceneObject, "Fill", TopLeft, TopLeft, Vector2.Zero, Vector2.Zero, Health);
        hpFill.UiRect!.Stretch(4f, 4f, 4f, 4f);
        hpFill.FillMethod = FillMethod.Horizontal;
        hpFill.CornerRadius = 10f;
        hpBack.SceneObject.AddComponent<Hpbar>()._image = hpFill;
        hpBack.SceneObject.SetActive(false);
        ui.hpBar = hpBack.SceneObject;

        // Charge indicator with the projectile sign inside, bottom right; the bomb indicator rides on the sign.
        var chargeBack = UiFactory.Image(root, "Charge", BottomRight, BottomRight, new Vector2(-60f, -60f), new Vector2(230f, 230f), Panel, Icons.Circle(Color.White));
        var chargeFill = UiFactory.Image(chargeBack.SceneObject, "Charge Fill", Center, Center, Vector2.Zero, new Vector2(230f, 230f), Charge, Icons.Ring(Color.White));
        chargeFill.FillMethod = FillMethod.Radial360;
        var indicator = chargeFill.SceneObject.AddComponent<IndicatorBullet>();
        indicator._image = chargeFill;
        indicator.earlyColor = Early;
        var sign = UiFactory.Image(chargeBack.SceneObject, "Sign", Center, Center, Vector2.Zero, new Vector2(130f, 130f), Color.White);
        sign.PreserveAspect = true;
        sign.SceneObject.SetActive(false);
        ui.signOfbullet = sign;
        BuildBombIndicator(sign.SceneObject);

        // The joystick follows a drag from wherever the pointer goes down on the left part of the screen.
        var joystick = UiFactory.Joystick(root, "Joystick", new Vector2(0f, 0.35f), new Vector2(0.45f, 1f), 280f, Icons.OutlinedRing(Color.White), Icons.Knob(Color.FromHex("#E8EEF6")));
        joystick.SceneObject.SetActive(false);
        ui.joystick = joystick.SceneObject;

        // Tap to start: the whole screen is the button.
        var tap = UiFactory.Button(root, "Tap To Start", TopLeft, TopLeft, Vector2.Zero, Vector2.Zero, new Color(0f, 0f, 0f, 0.18f));
        tap.SceneObject.GetComponent<UiRect>()!.Stretch();
        var prompt = UiFactory.Text(tap.SceneObject, "Prompt", "TAP TO START", Center, Center, new Vector2(0f, 160f), new Vector2(1600f, 120f), 84f, Color.White, bold: true);
        prompt.SceneObject.AddComponent<DevicePrompt>().label = prompt;
        tap.OnClick.AddPersistentListener(ui, nameof(Interface.OrderToStartGame));
        tap.SceneObject.SetActive(false);
        ui.tapToStart = tap.SceneObject;

        // The upgrade shop, offered before every level but the first; drawn over the start prompt.
        ui.updater = ShopPanel.Build(root);

        // The two level-end windows.
        var complete = BuildWindow(root, "Complete Window", "VICTORY", Gold, map, retry: false, out var victoryLevel);
        var fail = BuildWindow(root, "Fail Window", "DEFEAT", Health, map, retry: true, out _);
        ui._levelvictory = victoryLevel!;
        ui._windows = new Interface.WindowsPreset { Complete = complete, Fail = fail };

        BuildErrorWindow(root);
        BuildHint(root);
        BuildSpeedAndPause(root);

        // Over the pause menu, which opens them.
        SettingsPanel.Build(root);
        SettingsScreens.Build(root);
        root.AddComponent<UiScaleFollower>();
        BuildNoticeBar(root);

        // Built last, so the objects made before them (the shop's buttons among them) keep their identities.
        LabelBars(progressBack.SceneObject, hpBack.SceneObject);
        return new Result(root, ui);
    }

    /// <summary>
    /// Says what the bars are: the keep's bar at the top with a shield and "KEEP", and under it
    /// the waves and the enemies left; the bar over the castle with a heart. The two bars differ
    /// by icon as well as by colour.
    /// </summary>
    private static void LabelBars(SceneObject keepBar, SceneObject castleBar)
    {
        UiFactory.Image(keepBar, "Keep Icon", new Vector2(0f, 0.5f), Center, new Vector2(-34f, 0f), new Vector2(76f, 76f), Color.White, Icons.Shield(Health)).RaycastTarget = false;
        var keepLabel = UiFactory.Text(keepBar, "Keep Label", "KEEP", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(22f, 0f), new Vector2(200f, 46f), 32f, Color.White, TextAlignment.Left, bold: true);
        keepLabel.RaycastTarget = false;

        var wavePanel = UiFactory.Image(keepBar, "Waves", BottomCenter, TopCenter, new Vector2(0f, 12f), new Vector2(440f, 58f), OpaquePanel);
        wavePanel.CornerRadius = 20f;
        wavePanel.RaycastTarget = false;
        UiFactory.Image(wavePanel.SceneObject, "Sword", new Vector2(0f, 0.5f), Center, new Vector2(36f, 0f), new Vector2(46f, 46f), Color.White, Icons.Sword()).RaycastTarget = false;
        var waves = UiFactory.Text(wavePanel.SceneObject, "Text", WaveIndicator.Describe(1, 1, 0), Center, Center, new Vector2(18f, 0f), new Vector2(380f, 54f), 36f, Color.White, bold: true);
        waves.RaycastTarget = false;
        wavePanel.SceneObject.AddComponent<WaveIndicator>().label = waves;

        UiFactory.Image(castleBar, "Heart", new Vector2(0f, 0.5f), Center, new Vector2(-18f, 0f), new Vector2(50f, 50f), Color.White, Icons.Heart(Health)).RaycastTarget = false;

        // The castle's bar only shows: it takes no presses, so where it hangs (and its moving with
        // the camera's shake) never changes what a press over the castle does.
        var graphics = new List<UiImage>();
        castleBar.GetComponentsInChildren(graphics, includeInactive: true);
        foreach (var graphic in graphics)
        {
            graphic.RaycastTarget = false;
        }
    }

    private static void BuildErrorWindow(SceneObject root)
    {
        var shade = UiFactory.Image(root, "Level Error", TopLeft, TopLeft, Vector2.Zero, Vector2.Zero, new Color(0f, 0f, 0f, 0.55f));
        shade.UiRect!.Stretch();
        var panel = UiFactory.Image(shade.SceneObject, "Panel", Center, Center, Vector2.Zero, new Vector2(1100f, 560f), Panel);
        panel.CornerRadius = 30f;
        UiFactory.Text(panel.SceneObject, "Title", "THIS LEVEL CANNOT BE LOADED", TopCenter, TopCenter, new Vector2(0f, 36f), new Vector2(1040f, 90f), 60f, Health, bold: true);
        var text = UiFactory.Text(panel.SceneObject, "Message", "", TopCenter, TopCenter, new Vector2(0f, 140f), new Vector2(1000f, 240f), 32f, Color.White);
        text.WrapText = true;
        // On the always-active root, so the map finds it while the window is hidden.
        var errors = root.AddComponent<LevelErrorWindow>();
        errors.window = shade.SceneObject;
        errors.message = text;
        var retry = UiFactory.Button(panel.SceneObject, "Retry", BottomCenter, BottomCenter, new Vector2(-340f, -40f), new Vector2(300f, 110f), ButtonGreen, "RETRY", 48f);
        var next = UiFactory.Button(panel.SceneObject, "Next", BottomCenter, BottomCenter, new Vector2(0f, -40f), new Vector2(300f, 110f), Color.FromHex("#3C6E9E"), "NEXT LEVEL", 40f);
        var quit = UiFactory.Button(panel.SceneObject, "Quit", BottomCenter, BottomCenter, new Vector2(340f, -40f), new Vector2(300f, 110f), ButtonRed, "QUIT", 48f);
        retry.OnClick.AddPersistentListener(errors, nameof(LevelErrorWindow.Retry));
        next.OnClick.AddPersistentListener(errors, nameof(LevelErrorWindow.Skip));
        quit.OnClick.AddPersistentListener(errors, nameof(LevelErrorWindow.Quit));
        shade.SceneObject.AddComponent<UiPanel>().DefaultButton = retry;
        shade.SceneObject.SetActive(false);
    }

    private static void BuildHint(SceneObject root)
    {
        // Below the keep's bar and the wave line, which stay readable while it shows.
        var panel = UiFactory.Image(root, "Hint", TopCenter, TopCenter, new Vector2(0f, 172f), new Vector2(1060f, 150f), Panel);
        panel.CornerRadius = 24f;
        panel.RaycastTarget = false;
        var text = UiFactory.Text(panel.SceneObject, "How To Play", "Drag on the left side, or use WASD / the arrow keys, to aim.\nHold (or Space) to see the flight path, release to fire.", TopLeft, TopLeft, Vector2.Zero, Vector2.Zero, 38f, Color.White);
        text.SceneObject.GetComponent<UiRect>()!.Stretch(24f, 12f, 24f, 12f);
        text.WrapText = true;
        text.RaycastTarget = false;
        var follow = text.SceneObject.AddComponent<DevicePrompt>();
        follow.label = text;
        follow.kind = DevicePromptKind.Hint;
        panel.SceneObject.SetActive(false);
        root.AddComponent<FirstLevelHint>().panel = panel.SceneObject;
    }

    private static void BuildSpeedAndPause(SceneObject root)
    {
        var speed = UiFactory.Button(root, "Speed", TopRight, TopRight, new Vector2(-150f, 40f), new Vector2(110f, 80f), Panel, "x1", 40f);
        speed.SceneObject.SetActive(false);

        var pause = UiFactory.Button(root, "Pause", TopRight, TopRight, new Vector2(-270f, 40f), new Vector2(90f, 80f), Panel, "II", 40f);

        var shade = UiFactory.Image(root, "Pause Menu", TopLeft, TopLeft, Vector2.Zero, Vector2.Zero, new Color(0f, 0f, 0f, 0.6f));
        shade.UiRect!.Stretch();
        // Opaque: the battle behind must not show through the menu's words.
        var panel = UiFactory.Image(shade.SceneObject, "Panel", Center, Center, Vector2.Zero, new Vector2(560f, 680f), OpaquePanel);
        panel.CornerRadius = 30f;
        UiFactory.Text(panel.SceneObject, "Title", "PAUSED", TopCenter, TopCenter, new Vector2(0f, 40f), new Vector2(500f, 100f), 80f, Color.White, bold: true);
        var resume = UiFactory.Button(panel.SceneObject, "Resume", TopCenter, TopCenter, new Vector2(0f, 166f), new Vector2(380f, 96f), ButtonGreen, "RESUME", 46f);
        var settings = UiFactory.Button(panel.SceneObject, "Settings", TopCenter, TopCenter, new Vector2(0f, 278f), new Vector2(380f, 96f), Color.FromHex("#3C6E9E"), "SETTINGS", 46f);
        var controls = UiFactory.Button(panel.SceneObject, "Controls", TopCenter, TopCenter, new Vector2(0f, 390f), new Vector2(380f, 96f), Color.FromHex("#3C6E9E"), "CONTROLS", 46f);
        var quit = UiFactory.Button(panel.SceneObject, "Quit", TopCenter, TopCenter, new Vector2(0f, 502f), new Vector2(380f, 96f), ButtonRed, "QUIT", 46f);
        var version = UiFactory.Text(panel.SceneObject, "Version", "Catapult Keep " + GameVersion.Text, BottomCenter, BottomCenter, new Vector2(0f, -12f), new Vector2(520f, 36f), 24f, new Color(1f, 1f, 1f, 0.6f));
        version.RaycastTarget = false;
        shade.SceneObject.AddComponent<UiPanel>().DefaultButton = resume;
        shade.SceneObject.SetActive(false);

        var control = root.AddComponent<GameSpeed>();
        control.pausePanel = shade.SceneObject;
        control.speedButton = speed.SceneObject;
        control.speedLabel = speed.SceneObject.GetComponentInChildren<UiText>(includeInactive: true);
        speed.OnClick.AddPersistentListener(control, nameof(GameSpeed.ToggleSpeed));
        pause.OnClick.AddPersistentListener(control, nameof(GameSpeed.TogglePause));
        resume.OnClick.AddPersistentListener(control, nameof(GameSpeed.Resume));
        settings.OnClick.AddPersistentListener(control, nameof(GameSpeed.OpenSettings));
        controls.OnClick.AddPersistentListener(control, nameof(GameSpeed.OpenControls));
        quit.OnClick.AddPersistentListener(control, nameof(GameSpeed.Quit));
    }

    private static void BuildNoticeBar(SceneObject root)
    {
        // The bar's component sits on an always-active group so that it hears save failures at once;
        // only the panel under it is shown and hidden.
        var area = UiFactory.Group(root, "Notices", TopCenter, TopCenter, new Vector2(0f, 110f), new Vector2(1300f, 70f));
        var back = UiFactory.Image(area.SceneObject, "Notice", TopLeft, TopLeft, Vector2.Zero, Vector2.Zero, Color.FromHex("#7A2E2AE6"));
        back.UiRect!.Stretch();
        back.CornerRadius = 18f;
        back.RaycastTarget = false;
        var text = UiFactory.Text(back.SceneObject, "Message", "", TopLeft, TopLeft, Vector2.Zero, Vector2.Zero, 30f, Color.White);
        text.SceneObject.GetComponent<UiRect>()!.Stretch(20f, 6f, 20f, 6f);
        text.WrapText = true;
        text.RaycastTarget = false;
        back.SceneObject.SetActive(false);
        var bar = area.SceneObject.AddComponent<NoticeBar>();
        bar.label = text;
        bar.panel = back.SceneObject;
    }

    private static void BuildBombIndicator(SceneObject sign)
    {
        var back = UiFactory.Image(sign, "Bomb Indicator", BottomCenter, Center, new Vector2(-95f, -10f), new Vector2(84f, 84f), Panel, Icons.Circle(Color.White));
        var fill = UiFactory.Image(back.SceneObject, "Bomb Fill", Center, Center, Vector2.Zero, new Vector2(84f, 84f), Color.FromHex("#E8703A"), Icons.Ring(Color.White));
        fill.FillMethod = FillMethod.Radial360;
        UiFactory.Image(back.SceneObject, "Bomb Icon", Center, Center, Vector2.Zero, new Vector2(50f, 50f), Color.White, Icons.Bomb());
        var glow = UiFactory.Image(back.SceneObject, "Armed", Center, Center, Vector2.Zero, new Vector2(120f, 120f), new Color(1f, 0.55f, 0.2f, 0.5f), Icons.Ring(Color.White));
        glow.SceneObject.SetActive(false);
        var bomb = back.SceneObject.AddComponent<ImageBomb>();
        bomb._image = fill;
        bomb.particles = glow.SceneObject;
    }

    private static CompleteWindow BuildWindow(SceneObject root, string name, string title, Color titleColor, Map map, bool retry, out UiText? levelLabel)
    {
        var shade = UiFactory.Image(root, name, TopLeft, TopLeft, Vector2.Zero, Vector2.Zero, new Color(0f, 0f, 0f, 0.45f));
        shade.UiRect!.Stretch();
        var panel = UiFactory.Image(shade.SceneObject, "Panel", Center, Center, Vector2.Zero, new Vector2(760f, 520f), WindowPanel);
        panel.CornerRadius = 30f;
        UiFactory.Text(panel.SceneObject, "Title", title, TopCenter, TopCenter, new Vector2(0f, 40f), new Vector2(700f, 120f), 110f, titleColor, bold: true);
        // The level number on the end screen is the victory window's (the interface keeps one such label).
        levelLabel = null;
        if (retry)
        {
            UiFactory.Text(panel.SceneObject, "Reason", "The keep has fallen.", TopCenter, TopCenter, new Vector2(0f, 180f), new Vector2(700f, 80f), 44f, Color.White);
        }
        else
        {
            levelLabel = UiFactory.Text(panel.SceneObject, "Level", "LEVEL 1", TopCenter, TopCenter, new Vector2(0f, 170f), new Vector2(700f, 80f), 54f, Color.White, bold: true);
            UiFactory.Image(panel.SceneObject, "Coin", TopCenter, TopCenter, new Vector2(-60f, 262f), new Vector2(64f, 64f), Color.White, Icons.Coin());
            UiFactory.Text(panel.SceneObject, "Reward", "+20", TopCenter, TopCenter, new Vector2(84f, 258f), new Vector2(200f, 72f), 56f, Gold, TextAlignment.Left, bold: true);
        }

        var next = UiFactory.Button(panel.SceneObject, "Next", BottomCenter, BottomCenter, new Vector2(retry ? 170f : 0f, -40f), new Vector2(300f, 110f), ButtonGreen, "NEXT", 52f);
        next.OnClick.AddPersistentListener(map, nameof(Map.Next));
        if (retry)
        {
            var again = UiFactory.Button(panel.SceneObject, "Retry", BottomCenter, BottomCenter, new Vector2(-170f, -40f), new Vector2(300f, 110f), ButtonRed, "RETRY", 52f);
            again.OnClick.AddPersistentListener(map, nameof(Map.LoadLevel));
        }

        // Below the panel: the level just played, again.
        var watch = UiFactory.Button(shade.SceneObject, "Watch Replay", Center, Center, new Vector2(0f, 330f), new Vector2(340f, 86f), Panel, "Watch replay", 40f);
        var replay = shade.SceneObject.AddComponent<WatchReplayButton>();
        replay.button = watch.SceneObject;
        watch.OnClick.AddPersistentListener(replay, nameof(WatchReplayButton.Watch));

        // Enter (or the gamepad's A) presses the green NEXT, as it is the window's own way on.
        shade.SceneObject.AddComponent<UiPanel>().DefaultButton = next;
        var window = shade.SceneObject.AddComponent<CompleteWindow>();
        shade.SceneObject.SetActive(false);
        return window;
    }
}
