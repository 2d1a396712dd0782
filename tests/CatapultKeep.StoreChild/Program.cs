using System.Globalization;
using CatapultKeep.Platform;

// Usage:
//   saves <progress file>  writes batches of SaveKeys.Count keys, all set to one rising counter,
//                          and prints "start N" (the counter found) then each counter once committed.
//   crash <data folder>    installs the crash reporter with a file log, then throws.
//   peek <progress file> <key>...
//                          opens the store as the game does and prints "can-save true|false",
//                          "problem: ..." when it cannot save, and "key=value" for each int key.
return args switch
{
    ["saves", var path] => WriteSavesForever(path),
    ["peek", var path, .. var keys] => Peek(path, keys),
    ["crash", var dataDir] => Crash(dataDir),
    _ => Usage(),
};

static int WriteSavesForever(string path)
{
    // The test keeps our standard input open; when it goes away (test run ended or crashed), so do we.
    new Thread(() =>
    {
        Console.In.ReadToEnd();
        Environment.Exit(3);
    })
    { IsBackground = true }.Start();

    using var store = SqliteKeyValueStore.Open(path);
    if (!store.OpenReport.CanSave)
    {
        Console.Error.WriteLine(store.OpenReport.PlayerMessage);
        return 1;
    }

    var counter = store.GetInt(SaveKeys.Names[0]);
    Console.WriteLine($"start {counter.ToString(CultureInfo.InvariantCulture)}");
    while (true)
    {
        counter++;
        using (var batch = store.BeginBatch())
        {
            foreach (var name in SaveKeys.Names)
            {
                batch.SetInt(name, counter);
            }

            batch.Commit();
        }

        Console.WriteLine(counter.ToString(CultureInfo.InvariantCulture));
    }
}

static int Peek(string path, string[] keys)
{
    using var store = SqliteKeyValueStore.Open(path);
    Console.WriteLine($"can-save {(store.OpenReport.CanSave ? "true" : "false")}");
    if (store.OpenReport.SaveProblem is { } problem)
    {
        Console.WriteLine($"problem: {problem}");
    }

    foreach (var key in keys)
    {
        Console.WriteLine($"{key}={(store.HasKey(key) ? store.GetInt(key).ToString(CultureInfo.InvariantCulture) : "absent")}");
    }

    return 0;
}

static int Crash(string dataDir)
{
    var log = FileLogSink.Open(dataDir);
    Log.AddSink(log);
    CrashReporter.Install(dataDir);
    throw new InvalidOperationException("Deliberate crash to test the crash report.");
}

static int Usage()
{
    Console.Error.WriteLine("usage: CatapultKeep.StoreChild saves <progress file> | crash <data folder> | peek <progress file> <key>...");
    return 2;
}

/// <summary>The keys a save writes, as many as the game's own save.</summary>
internal static class SaveKeys
{
    public static readonly string[] Names = [.. Enumerable.Range(0, 31).Select(i => $"Field{i:00}")];
}
