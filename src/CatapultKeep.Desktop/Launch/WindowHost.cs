using System.Diagnostics;
using CatapultKeep.Platform;
using Raylib_cs;

namespace CatapultKeep.Desktop;

/// <summary>
/// Runs an engine in a resizable window: raylib's input, audio and drawing plugged into the
/// platform's seams, one engine frame per window frame, F11 or Alt+Enter for borderless
/// fullscreen, focus and minimising reported as the application's focus and pause. Closing the
/// window (or the last of --frames) quits the way the engine's shutdown says: quit callbacks,
/// then every object destroyed.
/// </summary>
internal static class WindowHost
{
    public static int Run(LaunchOptions options, Action<Engine> startScene) => Run(options, startScene, null);

    /// <summary>The same, with <paramref name="driver"/> running the engine's frames instead of the window's clock (a replay).</summary>
    public static int Run(LaunchOptions options, Action<Engine> startScene, IFrameDriver? driver)
    {
        StartupClock.Mark("launch");
        // No high-DPI flag: with it raylib's fullscreen toggling breaks on some desktops.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Multisampling is opt-in: on a software renderer it costs a third of the frame.
        Raylib.SetConfigFlags(options.Multisample ? ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint : ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.Width, options.Height, "Catapult Keep");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("The window could not be opened (is there a display?). Use --headless to run without one.");
            return 1;
        }

        StartupClock.Mark("window");

        Raylib.SetWindowMinSize(640, 360);
        Raylib.SetExitKey(KeyboardKey.Null);

        var audio = RaylibAudioOutput.TryOpen();
        StartupClock.Mark("audio");
        var hud = new HudRenderer(Path.Combine(AppContext.BaseDirectory, "assets", "fonts"));
        StartupClock.Mark("fonts");
        var renderer = new WorldRenderer(hud);
        StartupClock.Mark("renderer");
        int exitCode = 0;
        using (var engine = new Engine(options.Seed))
        {
            engine.GetSystem<Screen>().SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            engine.GetSystem<Input>().Source = new RaylibInputSource();
            engine.GetSystem<Haptics>().Output = new GamepadHaptics();
            if (audio is not null)
            {
                engine.GetSystem<AudioSystem>().Output = audio;
            }

            engine.GetSystem<UiSystem>();
            engine.AddSystem(renderer);
            StartupClock.Mark("engine");
            startScene(engine);
            StartupClock.Mark("scene");
            exitCode = Loop(engine, options, audio, renderer, driver);
            engine.Shutdown();
        }

        renderer.Dispose();
        hud.Dispose();
        audio?.Dispose();
        Raylib.CloseWindow();
        return exitCode;
    }

    private static int Loop(Engine engine, LaunchOptions options, RaylibAudioOutput? audio, WorldRenderer renderer, IFrameDriver? driver)
    {
        var stats = new FrameStats();
        var clock = Stopwatch.StartNew();
        int appliedFps = -2;
        bool focused = true;
        bool minimized = false;
        long frame = 0;
        while (!Raylib.WindowShouldClose() && !engine.QuitRequested)
        {
            frame++;
            ApplyFrameRate(engine, options, ref appliedFps);
            HandleWindowKeys();
            audio?.Update();
            if (driver is null)
            {
                ReportWindowState(engine, ref focused, ref minimized);
                engine.GetSystem<Screen>().SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                Raylib.BeginDrawing();
                engine.RunFrame(Raylib.GetFrameTime());
            }
            else
            {
                // A replay's frames carry their own focus, pause and screen size.
                Raylib.BeginDrawing();
                driver.Frame(engine, renderer, Raylib.GetFrameTime());
            }

            bool last = options.Frames is { } limit && frame >= limit;
            if (last && options.ScreenshotPath is { } path)
            {
                SaveScreenshot(path);
            }

            Raylib.EndDrawing();
            StartupClock.FramePresented();
            stats.Add(clock.Elapsed.TotalMilliseconds);
            clock.Restart();
            if (last)
            {
                break;
            }
        }

        Console.WriteLine(stats.Summary($", draw calls {renderer.DrawCalls}, mesh instances {renderer.Instances}, window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}"));
        return 0;
    }

    /// <summary>Runs the engine's frames for one window frame, in place of the window's clock.</summary>
    internal interface IFrameDriver
    {
        void Frame(Engine engine, WorldRenderer renderer, float windowSeconds);
    }

    private static void ApplyFrameRate(Engine engine, LaunchOptions options, ref int applied)
    {
        // The command line wins when it asks for an unthrottled run; otherwise the game's wish does.
        int wanted = options.TargetFps == 0 ? 0 : engine.Time.TargetFrameRate > 0 ? engine.Time.TargetFrameRate : options.TargetFps;
        if (wanted != applied)
        {
            Raylib.SetTargetFPS(wanted);
            applied = wanted;
        }
    }

    private static void HandleWindowKeys()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter)))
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

    private static void SaveScreenshot(string path)
    {
        string? folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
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
        }
    }
}
