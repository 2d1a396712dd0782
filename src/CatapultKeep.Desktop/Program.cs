using CatapultKeep.Desktop;
using CatapultKeep.Platform;

var parse = LaunchOptionsParser.Parse(args, DataFolder.Default());
Console.Out.Write(parse.Output);
Console.Error.Write(parse.Error);
if (parse.Options is not { } options)
{
    return parse.ExitCode;
}

using var logFile = new FileLogSink(options.DataDirectory);
Log.AddSink(logFile);
AppDomain.CurrentDomain.UnhandledException += (_, e) =>
{
    string? report = FileLogSink.WriteCrashReport(options.DataDirectory, e.ExceptionObject);
    Console.Error.WriteLine(report is null ? "Catapult Keep stopped on an error." : $"Catapult Keep stopped on an error; the report is in {report}.");
};

Action<Engine> startScene = ChooseScene(options);
return options.Headless ? HeadlessRun.Run(options, startScene) : WindowHost.Run(options, startScene);

static Action<Engine> ChooseScene(LaunchOptions options)
{
    var game = GameEntry.Start;
    switch (options.Scene)
    {
        case SceneChoice.Stress:
            return engine => StressScene.Build(engine, options.Figures);
        case SceneChoice.Showcase:
            return ShowcaseScene.Build;
        case SceneChoice.Game when game is null:
            Log.Warning("The game is not plugged into this build yet; showing the showcase scene.");
            return ShowcaseScene.Build;
        default:
            return game is null ? ShowcaseScene.Build : engine => game(engine, options.DataDirectory);
    }
}
