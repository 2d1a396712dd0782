using CatapultKeep.Desktop;
using CatapultKeep.Game;
using CatapultKeep.Platform;

StartupClock.MainEntered();
var parse = LaunchOptionsParser.Parse(args, defaultDataDirectory: "");
Console.Out.Write(parse.Output);
Console.Error.Write(parse.Error);
if (parse.Options is not { } options)
{
    return parse.ExitCode;
}

string dataDirectory;
try
{
    dataDirectory = DataFolder.Resolve(options.DataDirectory.Length == 0 ? null : options.DataDirectory);
}
catch (DataFolderException ex)
{
    Console.Error.WriteLine(ex.Message);
    return LaunchParse.BadUsage;
}

using var logFile = FileLogSink.TryOpen(dataDirectory);
if (logFile is not null)
{
    Log.AddSink(logFile);
}

using var crashReports = CrashReporter.Install(dataDirectory);
if (options.ReplayPath is not null)
{
    return ReplayCommand.Run(options);
}

if (options.Levels is { } levels)
{
    return BalanceReport.Run(levels, options.Seed, options.Seeds, options.ReportPath);
}

IDisposable? session = null;
int exitCode = options.Headless ? HeadlessRun.Run(options, StartScene) : WindowHost.Run(options, StartScene);

// The engine has shut down (and saved) by now; the store closes last.
session?.Dispose();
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
            ContentShowcase.Battle(engine, options.Level);
            break;
        default:
            session = GameBootstrap.Start(engine, dataDirectory, options.Autoplay ? options.AutoplayLinger : null);
            break;
    }
}
