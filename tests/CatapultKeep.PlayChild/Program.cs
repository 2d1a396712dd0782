using System.Globalization;
using CatapultKeep.Game;
using CatapultKeep.Platform;
using CatapultKeep.PlayChild;
using Microsoft.Data.Sqlite;

// Usage:
//   play <data folder> <seed> <frames between actions>
//     Opens the game in the data folder as the desktop does, with the bot playing as fast as the
//     machine allows and a restless player (see RestlessPlayer) causing save moments about every
//     <frames between actions> frames, and plays until it is killed. Every write to the progress
//     store is journalled first (see JournaledStore). Standard output carries "ready", "saving N",
//     "saved N" and "level N won|lost"; standard error any exception the game reported.
return args switch
{
    ["play", var dataDir, var seed, var frames] => Play(dataDir, Number(seed), Number(frames)),
    _ => Usage(),
};

static int Play(string dataDir, int seed, int framesBetweenActions)
{
    // The test keeps our standard input open; when it goes away (test run ended or crashed), so do we.
    new Thread(() =>
    {
        Console.In.ReadToEnd();
        Environment.Exit(3);
    })
    { IsBackground = true }.Start();

    // The desktop's own set-up around the game: the log and the crash reports in the data folder.
    using var log = FileLogSink.TryOpen(dataDir);
    if (log is not null)
    {
        Log.AddSink(log);
    }

    using var crashReports = CrashReporter.Install(dataDir);
    var random = new Random(seed);
    using var host = new HeadlessHost(seed);
    var engine = host.Engine;
    engine.GetSystem<Screen>().SetSize(1280, 720);
    engine.ExceptionReported += (component, what, exception) => Console.Error.WriteLine($"exception in {what}: {exception.Message}");

    // As GameBootstrap.Start with the bot, except that the game sees its store through the journal.
    using var session = GameSession.Open(dataDir);
    using var journal = new SaveJournal(Path.Combine(dataDir, SaveJournal.FileName));
    GameServices.Store = new JournaledStore(session.Store, journal, StoredRows(session.Store.Path), Console.WriteLine);
    var player = new SceneObject("Autoplay") { KeepAcrossLoads = true };
    var bot = player.AddComponent<AutoPlayer>();
    bot.WindowReadingSeconds = random.NextSingle() * 0.5f;
    bot.RetryAfterLoss = random.Next(2) == 0;
    engine.Scene.Add(player);
    session.Start(engine);

    var hand = new RestlessPlayer(engine, random, framesBetweenActions);
    Console.WriteLine("ready");
    var told = 0;
    while (true)
    {
        host.StepFrame();
        hand.AfterFrame();
        for (; told < bot.Results.Count; told++)
        {
            var result = bot.Results[told];
            Console.WriteLine($"level {result.Level.ToString(CultureInfo.InvariantCulture)} {(result.Won ? "won" : "lost")}");
        }
    }
}

// Every value the store holds at open, read through a connection of our own: the store does not list its keys.
static Dictionary<string, string> StoredRows(string path)
{
    using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
    connection.Open();
    return SaveJournal.ReadStoreRows(connection);
}

static int Number(string text) => int.Parse(text, CultureInfo.InvariantCulture);

static int Usage()
{
    Console.Error.WriteLine("usage: CatapultKeep.PlayChild play <data folder> <seed> <frames between actions>");
    return 2;
}
