using System.Diagnostics;
using CatapultKeep.Game;
using CatapultKeep.Platform;
using Raylib_cs;

namespace CatapultKeep.Desktop;

/// <summary>
/// Runs an engine in a resizable window: raylib's input, audio and drawing plugged into the
/// platform's seams, one engine frame per window frame, F11 or Alt+Enter for borderless
/// fullscreen, focus and minimising reported as the application's focus and pause. Closing the
/// window (or the last of --frames) quits the way the engine's shutdown says: quit callbacks,
/// then every object destroyed. The window opens where the settings left it and its windowed size,
/// place and fullscreen state go back into the settings when it closes.
/// </summary>
internal static class WindowHost
{
    public static int Run(LaunchOptions options, SettingsFile settings, Action<Engine> startScene) => Run(options, settings, startScene, null);

    /// <summary>The same, with <paramref name="driver"/> running the engine's frames instead of the window's clock (a replay).</summary>
    public static int Run(LaunchOptions options, SettingsFile settings, Action<Engine> startScene, IFrameDriver? driver)
    {
        StartupClock.Mark("launch");
        var window = settings.Values.Window;
        if (options.SizeGiven)
        {
            window.Width = options.Width;
            window.Height = options.Height;
        }

        if (DisplayCheck.Problem() is { } problem)
        {
            Log.Error(problem);
            Console.Error.WriteLine(problem);
            return 1;
        }

        NativeLog.Route();
        if (!NativeHeap.KeepFreedMemory() && OperatingSystem.IsLinux())
        {
            Log.Info("The C heap keeps its usual limits (not glibc): a software renderer may spend time on page faults.");
        }

        // No high-DPI flag: with it raylib's fullscreen toggling breaks on some desktops.
        // Multisampling is opt-in: on a software renderer it costs a third of the frame.
        var flags = ConfigFlags.ResizableWindow;
        if (options.Multisample)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        if (settings.Values.Display.Vsync && !options.FpsGiven)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        Raylib.SetConfigFlags(flags);
        // The sound device first (a hundredth of a second): the level starts its music as it is
        // made, and the scene is made beside the window from here on.
        var audio = RaylibAudioOutput.TryOpen();
        StartupClock.Mark("audio");
        // The HUD's icons are painted on spare cores while the scene that shows them is built.
        Picture.AheadRunner = static work => ThreadPool.UnsafeQueueUserWorkItem(static w => w(), work, preferLocal: false);
        var build = SceneBuild.Start(options.Seed, window.Width, window.Height, audio, startScene);

        // Written out before the call: if the driver dies in there, the log says where it was.
        Log.Info($"Opening the window, {window.Width}x{window.Height}.");
        Raylib.InitWindow(window.Width, window.Height, "Catapult Keep");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("The window could not be opened (is there a display?). Use --headless to run without one.");
            // The game the build started goes down the usual way: its progress is saved, not dropped.
            using (build.Join())
            {
            }

            audio?.Dispose();
            return 1;
        }

        StartupClock.Mark("window");

        SetIcon();
        Raylib.SetWindowMinSize(WindowSettings.MinWidth, WindowSettings.MinHeight);
        Raylib.SetExitKey(KeyboardKey.Null);
        var placed = Place(window);

        var hud = new HudRenderer(Path.Combine(AppContext.BaseDirectory, "assets", "fonts"));
        StartupClock.Mark("fonts");
        var renderer = new WorldRenderer(hud);
        StartupClock.Mark("renderer");
        int exitCode = 0;
        using (var engine = build.Join())
        {
            StartupClock.Mark("scene");
            StartupClock.Beside("scene built", build.Elapsed);
            engine.GetSystem<Screen>().SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            var input = new RaylibInputSource();
            engine.GetSystem<Input>().Source = input;
            engine.GetSystem<Haptics>().Output = new GamepadHaptics();
            engine.AddSystem(renderer);
            exitCode = Loop(engine, input, options, settings, audio, renderer, ref placed, driver);
            engine.Shutdown();
        }

        if (driver is null)
        {
            // A replay's window takes the recorded size: it is not the player's choice to keep.
            KeepPlacement(settings, placed);
        }

        renderer.Dispose();
        hud.Dispose();
        audio?.Dispose();
        Raylib.CloseWindow();
        return exitCode;
    }

    private static int Loop(Engine engine, RaylibInputSource input, LaunchOptions options, SettingsFile settings, RaylibAudioOutput? audio, WorldRenderer renderer, ref ScreenArea placed, IFrameDriver? driver)
    {
        var pacer = new FramePacer();
        var stats = new FrameStats();
        var clock = Stopwatch.StartNew();
        int appliedFps = -2;
        bool appliedVsync = settings.Values.Display.Vsync && !options.FpsGiven;
        bool focused = true;
        bool minimized = false;
        long frame = 0;
        long engineStart = 0;
        int exitCode = 0;
        double lastBegin = double.NaN;
        while (!Raylib.WindowShouldClose() && !engine.QuitRequested && !QuitSignals.Requested)
        {
            frame++;
            ApplyFrameRate(options, settings.Values.Display, ref appliedFps, ref appliedVsync);
            HandleWindowKeys(input, engine.GetSystem<Input>());
            NoteWindowedPlacement(ref placed);
            audio?.Update();
            if (driver is null)
            {
                ReportWindowState(engine, ref focused, ref minimized);
                engine.GetSystem<Screen>().SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                // A frame with no time to spare shows its picture late (see LatePresent), which
                // leaves raylib's own frame clock behind: the time between frames is taken here.
                renderer.Present.BeginFrame(showLate: LatePresent.ShowsLate(frame, pacer.Waited, appliedVsync));
                Raylib.BeginDrawing();
                double begin = Raylib.GetTime();
                float seconds = double.IsNaN(lastBegin) ? Raylib.GetFrameTime() : (float)(begin - lastBegin);
                lastBegin = begin;
                engineStart = Stopwatch.GetTimestamp();
                engine.RunFrame(seconds);
            }
            else
            {
                // A replay's frames carry their own focus, pause and screen size.
                renderer.Present.BeginFrame(showLate: false);
                Raylib.BeginDrawing();
                driver.Frame(engine, renderer, Raylib.GetFrameTime(), input);
                input.DiscardPresses();
            }

            bool last = options.Frames is { } limit && frame >= limit;
            if (last && options.ScreenshotPath is { } path && !SaveScreenshot(path))
            {
                // Asked for and not written: a script waiting for the picture must not take silence for success.
                exitCode = 1;
            }

            long presentStart = Stopwatch.GetTimestamp();
            renderer.Present.EndFrame();
            long presented = Stopwatch.GetTimestamp();
            pacer.WaitForNextFrame(appliedFps, input);
            StartupClock.FramePresented();
            stats.Add(clock.Elapsed.TotalMilliseconds);
            if (driver is null)
            {
                // A picture shown late is swapped inside the engine's drawing phase: that wait counts as presenting.
                double shown = Stopwatch.GetElapsedTime(0, renderer.Present.ShowTicks).TotalMilliseconds;
                stats.AddSplit(
                    Stopwatch.GetElapsedTime(engineStart, presentStart).TotalMilliseconds - shown,
                    Stopwatch.GetElapsedTime(0, renderer.GatherTicks).TotalMilliseconds,
                    Stopwatch.GetElapsedTime(0, renderer.SubmitTicks).TotalMilliseconds,
                    Stopwatch.GetElapsedTime(presentStart, presented).TotalMilliseconds + shown);
            }

            clock.Restart();
            if (last)
            {
                break;
            }
        }

        Console.WriteLine(stats.Summary($", draw calls {renderer.DrawCalls}, mesh instances {renderer.Instances}, triangles {renderer.Triangles}, window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}"));
        return exitCode;
    }

    /// <summary>Runs the engine's frames for one window frame, in place of the window's clock.</summary>
    internal interface IFrameDriver
    {
        /// <summary>One window frame; <paramref name="keys"/> holds the presses seen since the last one (the host forgets them afterwards).</summary>
        void Frame(Engine engine, WorldRenderer renderer, float windowSeconds, RaylibInputSource keys);
    }

    /// <summary>
    /// --fps wins when given (measuring runs); otherwise the player's frame cap and vsync from the
    /// settings, which may change while the game runs. The rules' wish for 60 frames a second is
    /// the settings' default cap.
    /// </summary>
    private static void ApplyFrameRate(LaunchOptions options, DisplaySettings display, ref int appliedFps, ref bool appliedVsync)
    {
        int wanted = options.FpsGiven ? options.TargetFps : display.FrameCap;
        if (wanted != appliedFps)
        {
            // The host holds the frame rate itself (see FramePacer), so raylib never waits.
            Raylib.SetTargetFPS(0);
            appliedFps = wanted;
        }

        bool vsync = display.Vsync && !options.FpsGiven;
        if (vsync != appliedVsync)
        {
            if (vsync)
            {
                Raylib.SetWindowState(ConfigFlags.VSyncHint);
            }
            else
            {
                Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            }

            appliedVsync = vsync;
        }
    }

    /// <summary>The game's icon on the window (the title bar and the task bar; macOS takes its icon from the bundle instead).</summary>
    private static void SetIcon()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "assets", "icon", "icon.png");
        if (!File.Exists(path))
        {
            Log.Warning($"The window icon {path} is missing.");
            return;
        }

        var image = Raylib.LoadImage(path);
        // The window system takes 8-bit RGBA only; a PNG may load as fewer channels.
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        // 128 pixels is plenty for a title or task bar.
        Raylib.ImageResize(ref image, 128, 128);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    /// <summary>Moves the new window to the saved place, fitted onto a monitor, and back into fullscreen if it was.</summary>
    private static ScreenArea Place(WindowSettings window)
    {
        int count = Raylib.GetMonitorCount();
        var monitors = new List<ScreenArea>(count);
        for (int i = 0; i < count; i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            monitors.Add(new ScreenArea((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }

        var area = WindowPlacement.Fit(window, monitors);
        if (area.Width != Raylib.GetScreenWidth() || area.Height != Raylib.GetScreenHeight())
        {
            Raylib.SetWindowSize(area.Width, area.Height);
        }

        Raylib.SetWindowPosition(area.X, area.Y);
        Log.Info($"Window at {area.X},{area.Y}, {area.Width}x{area.Height}, on {count} monitor(s).");
        if (window.Fullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
        }

        return area;
    }

    /// <summary>The windowed size and place, kept while the window is neither fullscreen nor minimised.</summary>
    private static void NoteWindowedPlacement(ref ScreenArea placed)
    {
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowState(ConfigFlags.FullscreenMode)
            || Raylib.IsWindowMinimized() || Raylib.IsWindowMaximized())
        {
            return;
        }

        var at = Raylib.GetWindowPosition();
        placed = new ScreenArea((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    private static void KeepPlacement(SettingsFile settings, ScreenArea placed)
    {
        var window = settings.Values.Window;
        window.X = placed.X;
        window.Y = placed.Y;
        window.Width = Math.Max(placed.Width, WindowSettings.MinWidth);
        window.Height = Math.Max(placed.Height, WindowSettings.MinHeight);
        window.Fullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        settings.Save();
    }

    private static void HandleWindowKeys(RaylibInputSource input, Input engineInput)
    {
        // Once for all the keys asked about below: each note reads every key from raylib.
        input.NotePresses();
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        bool toggle = alt && input.WasPressedSinceRead(Key.Enter);
        if (!Controls.Suspended)
        {
            // Not while a settings screen has the keys: binding F11 to something else toggles nothing.
            foreach (var key in Controls.Keys(GameAction.Fullscreen))
            {
                toggle |= input.WasPressedSinceRead(key);
            }

            // A gamepad button bound to it, as the engine saw it in the last frame.
            var buttons = Controls.Buttons(GameAction.Fullscreen);
            toggle |= buttons != GamepadButtons.None && engineInput.WasGamepadButtonPressed(buttons);
        }

        if (toggle)
        {
            Raylib.ToggleBorderlessWindowed();
        }
    }

    private static void ReportWindowState(Engine engine, ref bool focused, ref bool minimized)
    {
        bool nowFocused = Raylib.IsWindowFocused();
        if (nowFocused != focused)
        {
            focused = nowFocused;
            engine.ReportFocus(nowFocused);
        }

        bool nowMinimized = Raylib.IsWindowMinimized();
        if (nowMinimized != minimized)
        {
            minimized = nowMinimized;
            engine.ReportPause(nowMinimized);
        }
    }

    private static bool SaveScreenshot(string path)
    {
        string? folder = Path.GetDirectoryName(path);
        try
        {
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The screenshot could not be written to {path}: {ex.Message}");
            Console.Error.WriteLine($"The screenshot could not be written to {path}: {ex.Message}");
            return false;
        }

        var image = Raylib.LoadImageFromScreen();
        bool written = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (written)
        {
            Log.Info($"Screenshot written to {path}.");
        }
        else
        {
            Log.Error($"The screenshot could not be written to {path}.");
            Console.Error.WriteLine($"The screenshot could not be written to {path}.");
        }

        return written;
    }
}
