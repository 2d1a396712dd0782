using System.Globalization;
using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// The replays of one engine. Recording, every level from its load to its end becomes a replay
/// file: the header (seed, identities, progress) taken as the level loads, every frame as the host
/// ran it, and a checkpoint every <see cref="CheckpointSeconds"/> and at the end. Playing, it sets
/// the level's start up as recorded and compares the checkpoints as the frames re-run.
/// </summary>
public sealed class LevelReplays : EngineSystem
{
    /// <summary>Real seconds between two checkpoints.</summary>
    public const double CheckpointSeconds = 5;

    private readonly ReplayArchive? _archive;
    private readonly int _runSeed;
    private readonly ReplayFile? _replay;
    private readonly List<ReplayCheckpoint> _checkpoints = [];
    private FrameLogWriter? _frames;
    private ReplayHeader? _header;
    private Map? _map;
    private double _sinceCheckpoint;
    private bool _started;
    private int _nextExpected;
    private int _played;
    private IDisposable? _crashDetail;

    private LevelReplays(ReplayArchive? archive, int runSeed, ReplayFile? replay)
    {
        _archive = archive;
        _runSeed = runSeed;
        _replay = replay;
    }

    /// <summary>After the input system's frame start (it reads what the input system read); checkpoints before drawing.</summary>
    public override int Order => -999;

    /// <summary>Records every level played in <paramref name="engine"/> into <paramref name="archive"/>. Add it before the main scene is built.</summary>
    public static LevelReplays Record(Engine engine, ReplayArchive archive)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(archive);
        var replays = new LevelReplays(archive, engine.Random.Seed, null);
        engine.AddSystem(replays);
        replays._crashDetail = CrashReporter.AddDetail(replays.SaveForCrash);
        return replays;
    }

    /// <summary>Re-runs <paramref name="replay"/> in <paramref name="engine"/> (a fresh one). Add it before the main scene is built.</summary>
    public static LevelReplays Play(Engine engine, ReplayFile replay)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(replay);
        var replays = new LevelReplays(null, 0, replay);
        engine.AddSystem(replays);
        return replays;
    }

    /// <summary>Levels played here are recorded (not a replay re-running).</summary>
    public bool IsRecording => _replay is null;

    /// <summary>The replay written last (of a level that ended, was left or crashed), or null.</summary>
    public string? LastWritten { get; private set; }

    /// <summary>Raised after a replay was written, with its path and how the level went.</summary>
    public event Action<string, LevelOutcome>? Written;

    /// <summary>Playing: the checkpoints re-run so far.</summary>
    public IReadOnlyList<ReplayCheckpoint> Reached => _checkpoints;

    /// <summary>Playing: the first checkpoint that came out otherwise (its index among the recorded ones), or null.</summary>
    public int? FirstDifference { get; private set; }

    /// <summary>Playing: what differed at <see cref="FirstDifference"/>.</summary>
    public string? DifferenceText { get; private set; }

    /// <summary>Playing a level that began in the middle of a run: the map's first load waits until the scene has settled.</summary>
    internal bool HoldingLoad
    {
        get => _holding;
        set
        {
            _holding = value;
            _played = 0;
        }
    }

    private bool _holding;

    /// <summary>Called by the map as a level is about to be made from its template; false holds the load back.</summary>
    internal bool LevelLoading(Map map)
    {
        _map = map;
        if (_replay is not null)
        {
            if (HoldingLoad)
            {
                return false;
            }


            if (!_started)
            {
                _started = true;
                Engine.Random.Reseed(_replay.Header.Seed);
                Engine.ContinueIdentitiesFrom(_replay.Header.FirstIdentity);
                var h = _replay.Header;
                Engine.ContinueClockFrom(h.StartTime, h.StartUnscaledTime, h.StartFrame);
                map.isBomb = h.BombArmed;
            }

            return true;
        }

        if (_frames is not null)
        {
            // The level was left before it ended (the error window's buttons).
            Finish(LevelOutcome.Playing, "unfinished");
        }

        // The level begins from a seed of its own, so its play depends on nothing before it.
        int seed = Engine.Random.Range(int.MinValue, int.MaxValue);
        Engine.Random.Reseed(seed);
        _header = new ReplayHeader
        {
            GameVersion = GameBuild.Version,
            Build = GameBuild.Build,
            ContentHash = ContentHashOnce(),
            Recorded = _archive!.Now.ToString("yyyy-MM-ddTHH:mm:sszzz", CultureInfo.InvariantCulture),
            Level = Saves.Level,
            Location = Saves.Location,
            Loop = Saves.Loop,
            RunSeed = _runSeed,
            Seed = seed,
            FirstIdentity = Engine.NextIdentity,
            StartFrame = Engine.Time.FrameCount,
            StartTime = Engine.Time.Time,
            StartUnscaledTime = Engine.Time.UnscaledTime,
            Bot = SceneEntity.Exists(Engine.Scene.FindFirst<AutoPlayer>()),
            BombArmed = map.isBomb,
            Settings = SettingsFile.Serialize(GameServices.Settings.Values),
            Progress = ProgressNow(),
        };
        _frames = new FrameLogWriter();
        _frames.Append(RecordedFrame.Capture(Engine));
        _checkpoints.Clear();
        _sinceCheckpoint = 0;
        return true;
    }

    protected override void OnFrameStart()
    {
        if (_replay is not null)
        {
            _played++;
            return;
        }

        _frames?.Append(RecordedFrame.Capture(Engine));
    }

    protected override void OnDraw()
    {
        if (!SceneEntity.Exists(_map))
        {
            return;
        }

        if (_replay is not null)
        {
            if (!_holding)
            {
                CheckPlayback();
            }

            return;
        }

        if (_frames is null)
        {
            return;
        }

        // The first frame of the log is the one before the level (its input primes the re-run).
        int frame = _frames.Count - 1;
        var level = _map.CurrentLevel;
        if (SceneEntity.Exists(level) && level.isComplete)
        {
            var end = ReplayCheckpoint.Take(_map, frame);
            _checkpoints.Add(end);
            Finish(end.Outcome, end.Outcome == LevelOutcome.Lost ? "lost" : "won");
            return;
        }

        _sinceCheckpoint += Engine.Time.UnscaledDeltaTime;
        if (_sinceCheckpoint >= CheckpointSeconds)
        {
            _sinceCheckpoint = 0;
            _checkpoints.Add(ReplayCheckpoint.Take(_map, frame));
        }
    }

    protected override void OnShutdown()
    {
        if (_frames is not null)
        {
            // The player quit during the level: what was played is still worth keeping.
            Finish(LevelOutcome.Playing, "unfinished");
        }

        _crashDetail?.Dispose();
        _crashDetail = null;
    }

    private void CheckPlayback()
    {
        var expected = _replay!.Checkpoints;
        int played = _played;
        while (_nextExpected < expected.Count && expected[_nextExpected].Frame == played)
        {
            var reached = ReplayCheckpoint.Take(_map!, played);
            _checkpoints.Add(reached);
            if (FirstDifference is null && reached.Difference(expected[_nextExpected]) is { } what)
            {
                FirstDifference = _nextExpected;
                DifferenceText = what;
            }

            _nextExpected++;
        }
    }

    /// <summary>
    /// Writes the level's replay as it stands; a folder that refuses it is logged, and play goes on.
    /// A level that did not end (left, quit, crashed) keeps every frame, and its last checkpoint is
    /// its end state: the state between two frames is only certain at a checkpoint. One left before
    /// its first checkpoint had barely begun and is not kept.
    /// </summary>
    private void Finish(LevelOutcome outcome, string how)
    {
        var frames = _frames!;
        var header = _header!;
        _frames = null;
        if (_checkpoints.Count == 0)
        {
            return;
        }

        var path = WriteFile(header, frames, how);
        if (path is not null)
        {
            Written?.Invoke(path, outcome);
        }
    }

    private string? WriteFile(ReplayHeader header, FrameLogWriter frames, string how)
    {
        try
        {
            var path = _archive!.Write(header.Level, how, ReplayFile.Pack(header, frames, _checkpoints));
            LastWritten = path;
            return path;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The replay of level {header.Level} could not be written: {ex.Message}");
            return null;
        }
    }

    /// <summary>For a crash report: the level in play saved as it stood, and where.</summary>
    private string? SaveForCrash()
    {
        if (_frames is not { } frames || _header is null)
        {
            return LastWritten is null ? null : $"Replay of the last level played: {LastWritten}";
        }

        _frames = null;
        if (_checkpoints.Count == 0)
        {
            return "The level in play had just begun: no replay of it was kept.";
        }

        var path = WriteFile(_header, frames, "crash");
        return path is null ? "The replay of the level in play could not be written." : $"Replay of the level in play: {path}";
    }

    private static string? s_contentHash;

    private static string ContentHashOnce()
    {
        try
        {
            return s_contentHash ??= GameBuild.ContentHash(GameBuild.DefaultContentDirectory);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return "unreadable";
        }
    }

    /// <summary>Every key of the store, with the progress held in memory written over it.</summary>
    private static List<StoredEntry> ProgressNow()
    {
        var entries = new SortedDictionary<string, StoredEntry>(StringComparer.Ordinal);
        if (GameServices.Store is KeyValueStore store)
        {
            foreach (var entry in store.Entries())
            {
                entries[entry.Key] = entry;
            }
        }

        var batch = new EntryBatch(entries);
        Saves.WriteTo(batch);
        return [.. entries.Values];
    }

    /// <summary>A batch that only collects what is written into it.</summary>
    private sealed class EntryBatch(SortedDictionary<string, StoredEntry> entries) : IKeyValueBatch
    {
        public void SetInt(string key, int value) => entries[key] = StoredEntry.Int(key, value);

        public void SetFloat(string key, float value) => entries[key] = StoredEntry.Float(key, value);

        public void DeleteKey(string key) => entries.Remove(key);

        public void Commit()
        {
        }

        public void Dispose()
        {
        }
    }
}
