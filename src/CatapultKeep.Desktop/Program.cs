using CatapultKeep.Desktop;
using CatapultKeep.Game;
using CatapultKeep.Platform;

StartupClock.MainEntered();
WindowsConsole.AttachToParent();
var parse = LaunchOptionsParser.Parse(args, defaultDataDirectory: "");
Console.Out.Write(parse.Output);
Console.Error.Write(parse.Error);
if (parse.Options is not { } options)
{
    return parse.ExitCode;
}

// --data-dir, or null for the user's own folders.
string? chosenFolder = options.DataDirectory.Length == 0 ? null : options.DataDirectory;
string dataDirectory;
try
{
    dataDirectory = DataFolder.Resolve(chosenFolder);
}
catch (DataFolderException ex)
{
    Console.Error.WriteLine(ex.Message);
    return LaunchParse.BadUsage;
}

// One copy per data folder, decided before the log is touched: a second copy must not start a
// log over the first one's, let alone mix their progress.
using var folderLock = DataFolderLock.Acquire(dataDirectory);
if (folderLock.HeldElsewhere)
{
    Console.Error.WriteLine($"Catapult Keep is already running on the data folder {dataDirectory}. Close that copy first, or start this one with another --data-dir.");
    return 1;
}

using var logFile = FileLogSink.TryOpen(dataDirectory);
if (logFile is not null)
{
    Log.AddSink(logFile);
}

if (folderLock.Problem is { } lockProblem)
{
    Log.Warning($"The data folder {dataDirectory} cannot be locked against a second copy of the game: {lockProblem}.");
}

using var crashReports = CrashReporter.Install(dataDirectory);

// From here a SIGTERM, Ctrl+C or closed terminal ends the run as closing the window does.
using var signals = QuitSignals.Install(() => logFile?.Flush());
SettingsFile settings;
try
{
    settings = SettingsFile.Load(ConfigFolder.Resolve(chosenFolder));
}
catch (DataFolderException ex)
{
    // Settings are a comfort, not progress: play on with the defaults and say why.
    Log.Warning($"The settings folder cannot be used ({ex.Message}); the defaults are used and nothing is saved.");
    settings = SettingsFile.InMemory();
}

GameServices.Settings = settings;
if (options.ReplayPath is not null)
{
    // A replay carries the progress it began with: the player's own is never opened.
    return ReplayCommand.Run(options, settings);
}

if (!options.Headless)
{
    // The level-end windows' "Watch replay" opens the level just played in a window of its own.
    WatchReplayButton.Viewer = ReplayCommand.OpenWindow;
}

IDisposable? session = null;
int exitCode = options.Headless ? HeadlessRun.Run(options, StartScene) : WindowHost.Run(options, settings, StartScene);

// The engine has shut down (and saved) by now; the store closes last.
session?.Dispose();
logFile?.Flush();
signals.QuitDone();
return exitCode;

void StartScene(Engine engine)
{
    switch (options.Scene)
    {
        case SceneChoice.Stress:
            StressScene.Build(engine, options.Figures);
            break;
        case SceneChoice.Showcase:
            ShowcaseScene.Build(engine);
            break;
        case SceneChoice.Figures:
            ContentShowcase.Build(engine);
            break;
        case SceneChoice.Battle:
            ContentShowcase.Battle(engine, options.Level, options.Army, options.Pose);
            break;
        default:
            session = GameBootstrap.Start(engine, dataDirectory, options.Autoplay ? options.AutoplayLinger : null);
            break;
    }
}
