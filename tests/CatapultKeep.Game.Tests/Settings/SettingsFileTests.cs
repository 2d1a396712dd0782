/*
 * Puts settings files on disk, by hand or through SettingsFile, loads them and checks three
 * things: the values, the files left in the folder and the lines logged. xUnit creates a new
 * instance for each test, so the constructor and Dispose give every test its own folder and log
 * sink. The last two tests use a tmpfs mount instead, because it can be turned read-only midway to
 * make writing fail. A fixed clock makes the name of a file set aside predictable.
 */
using CatapultKeep.Game.Tests.Reliability;
using CatapultKeep.Platform;

namespace CatapultKeep.Game.Tests.Settings;

/// <summary>settings.json: read, written whole, and set aside (never overwritten) when it cannot be used.</summary>
public sealed class SettingsFileTests : IDisposable
{
    private static readonly DateTimeOffset s_now = new(2026, 12, 24, 18, 30, 5, TimeSpan.Zero);
    private readonly string _folder = Directory.CreateTempSubdirectory("ck-settings-").FullName;
    private readonly MemoryLogSink _log = new();

    public SettingsFileTests() => Log.AddSink(_log);

    public void Dispose()
    {
        // Log is static and outlives the test, so a sink left in place would go on collecting the
        // lines of later tests.
        Log.RemoveSink(_log);
        Directory.Delete(_folder, recursive: true);
    }

    private string FilePath => Path.Combine(_folder, SettingsFile.FileName);

    /// <summary>
    /// Directory.GetFiles promises no order, so names are sorted ordinally. A shorter name sorts
    /// before a longer one that begins with it: the settings file, then the one set aside, then the
    /// same with -2.
    /// </summary>
    private string[] Names() => [.. Directory.GetFiles(_folder).Select(Path.GetFileName).Order(StringComparer.Ordinal)!];

    [Fact]
    public void A_first_run_writes_the_defaults_and_changes_come_back_after_a_restart()
    {
        var first = SettingsFile.Load(_folder);
        Assert.True(first.WasCreated);
        Assert.Null(first.Notice);
        var written = File.ReadAllText(FilePath);
        // Checking the raw text pins the spelling of the names in the file, which a round trip
        // through the same serializer would not.
        Assert.Contains("\"musicVolume\": 0.6", written, StringComparison.Ordinal);
        Assert.Contains("\"pauseOnFocusLoss\": true", written, StringComparison.Ordinal);

        var v = first.Values;
        v.Window.Width = 1000;
        v.Window.Height = 600;
        // A negative window position is valid and has to survive the restart unclamped.
        v.Window.X = -1800;
        v.Window.Y = 40;
        v.Window.Fullscreen = true;
        v.Display.Vsync = false;
        v.Display.FrameCap = 144;
        v.Display.UiScale = 1.25f;
        v.Audio.EffectsVolume = 0.33f;
        v.Audio.MusicVolume = 0f;
        v.Play.PauseOnFocusLoss = false;
        v.Play.CameraShake = false;
        v.Bindings.Keys["fire"] = ["Enter"];
        v.Bindings.Gamepad["pause"] = ["North", "Start"];
        Assert.True(first.Save());

        var again = SettingsFile.Load(_folder);

        Assert.False(again.WasCreated);
        // Comparing the serialized text covers the whole tree of settings at once. The two checks
        // after it look at values directly, since a setting that Serialize left out would be
        // missing from both texts.
        Assert.Equal(SettingsFile.Serialize(first.Values), SettingsFile.Serialize(again.Values));
        Assert.Equal(-1800, again.Values.Window.X);
        Assert.Equal(["Enter"], again.Values.Bindings.Keys["fire"]);
        Assert.Equal([SettingsFile.FileName], Names());
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// Each row holds a label, the file's content and a piece of the expected warning. The word
    /// null is valid JSON yet yields no object, and the newer version is well formed, so both are
    /// refused for reasons of their own.
    /// </summary>
    public static TheoryData<string, string, string> Unusable => new()
    {
        { "garbage", "\u0001\u00ffnot json at all {{{", "not valid JSON" },
        { "empty", "", "not valid JSON" },
        { "cut short", "{ \"version\": 1, \"window\": { \"width\": 9", "not valid JSON" },
        { "a list", "[1, 2, 3]", "not valid JSON" },
        { "null", "null", "holds no settings" },
        { "a wrong type", "{ \"version\": 1, \"window\": { \"width\": \"wide\" } }", "not valid JSON" },
        { "a newer version", "{ \"version\": 2, \"audio\": { \"musicVolume\": 0.1 } }", "version 2" },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void An_unusable_file_gives_the_defaults_and_is_kept_aside(string kind, string content, string reason)
    {
        File.WriteAllText(FilePath, content);
        // Bytes are kept, not the string, because the file set aside must match the damaged one
        // byte for byte.
        var before = File.ReadAllBytes(FilePath);

        var settings = SettingsFile.Load(_folder, new FixedTime(s_now));

        // The suffix is the fixed instant in local time: 18:30:05 UTC on a machine one hour ahead
        // ends in 193005.
        string aside = SettingsFile.FileName + ".damaged-" + s_now.ToLocalTime().ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(SettingsFile.Serialize(new UserSettings()), SettingsFile.Serialize(settings.Values));
        Assert.Equal([SettingsFile.FileName, aside], Names());
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(_folder, aside)));
        Assert.Contains(aside, settings.Notice, StringComparison.Ordinal);
        // Single throws unless exactly one line was logged, so a second warning fails the row too;
        // kind only labels the failure.
        Assert.True(_log.Lines.Single().Level == LogLevel.Warning && _log.Contains(reason), kind);

        // The fresh file is the defaults; a second damaged file goes beside the first, not over it.
        Assert.NotNull(SettingsFile.Parse(File.ReadAllText(FilePath)).Values);
        // The clock has not moved, so the second file would get the same name as the first and has
        // to take the suffix -2.
        File.WriteAllText(FilePath, content);
        SettingsFile.Load(_folder, new FixedTime(s_now));
        Assert.Equal([SettingsFile.FileName, aside, aside + "-2"], Names());
    }

    [Fact]
    public void Values_out_of_range_are_brought_back_into_it_and_named_in_the_log()
    {
        File.WriteAllText(FilePath, """
            {
              // a person's edits: comments and a trailing comma are fine
              "version": 1,
              "window": { "width": 100, "height": 99999, "x": 5, "y": -99999 },
              "display": { "frameCap": 5, "uiScale": 9 },
              "audio": { "effectsVolume": -1, "musicVolume": 1.5 },
              "play": null,
            }
            """);

        var v = SettingsFile.Load(_folder).Values;

        // Numbers out of range move to the nearest limit and are not reset to defaults; x is
        // within range and stays 5.
        Assert.Equal((WindowSettings.MinWidth, 16384, 5, -16384), (v.Window.Width, v.Window.Height, v.Window.X, v.Window.Y));
        Assert.Equal((15, DisplaySettings.MaxUiScale), (v.Display.FrameCap, v.Display.UiScale));
        Assert.Equal((0f, 1f), (v.Audio.EffectsVolume, v.Audio.MusicVolume));
        // A section given as null must come back as an object with its defaults, or reading these
        // flags would throw.
        Assert.True(v.Play.CameraShake && v.Play.PauseOnFocusLoss);
        // One warning for each value moved: width, height, y, frameCap, uiScale and the two
        // volumes. The null section adds none.
        Assert.Equal(7, _log.Lines.Count(l => l.Level == LogLevel.Warning));
        Assert.True(_log.Contains("display.uiScale 9"));
    }

    [Fact]
    public void Bindings_keep_known_names_and_give_every_action_left_out_its_defaults()
    {
        File.WriteAllText(FilePath, """
            { "version": 1, "bindings": {
                "keys": { "FIRE": ["enter", "Enter", "NoSuchKey", "3"], "jump": ["Space"], "pause": [] },
                "gamepad": { "fire": ["North", "None", "1"] } } }
            """);

        var b = SettingsFile.Load(_folder).Values.Bindings;

        // FIRE and enter are matched without regard to case and stored in their proper spelling,
        // so the two spellings of Enter merge into one.
        Assert.Equal(["Enter"], b.Keys["fire"]);
        // An empty list is a choice and leaves the action without keys, whereas an action left
        // out, such as aimLeft, gets its defaults.
        Assert.Empty(b.Keys["pause"]);
        Assert.Equal(BindingSettings.DefaultKeys()["aimLeft"], b.Keys["aimLeft"]);
        Assert.False(b.Keys.ContainsKey("jump"));
        Assert.Equal(Enum.GetValues<GameAction>().Select(BindingSettings.FileName).Order(), b.Keys.Keys.Order());
        Assert.Equal(["North"], b.Gamepad["fire"]);
        Assert.Equal(["Start"], b.Gamepad["pause"]);
        // The five lines match the five names not accepted: NoSuchKey, 3 and jump among the keys,
        // None and 1 on the gamepad. The repeated Enter adds none.
        Assert.Equal(5, _log.Lines.Count);
    }

    [Fact]
    public void The_old_effects_volume_in_the_store_moves_into_a_first_settings_file_only()
    {
        var store = new InMemoryKeyValueStore();
        store.SetFloat(EffectsVolume.OldStoreKey, 0.33f);

        // The folder is still empty, so this Load creates the file and the old volume is taken.
        // The next Load finds that file, and the changed 0.66 in the store must then be ignored.
        GameSession.TakeOldEffectsVolume(store, SettingsFile.Load(_folder));
        var moved = SettingsFile.Load(_folder);
        store.SetFloat(EffectsVolume.OldStoreKey, 0.66f);
        GameSession.TakeOldEffectsVolume(store, moved);

        // Loading once more shows that the moved value reached the disk and not just the object in
        // memory.
        Assert.Equal(0.33f, SettingsFile.Load(_folder).Values.Audio.EffectsVolume);
    }

    [TmpfsFact]
    public void In_a_read_only_folder_a_damaged_file_is_left_untouched_and_nothing_is_written()
    {
        using var mount = TmpfsFolder.Mount(64);
        var path = Path.Combine(mount.Root, SettingsFile.FileName);
        // The damaged file must be in place before the remount, since nothing can be written after
        // it.
        File.WriteAllText(path, "{ damaged");
        mount.RemountReadOnly();

        var settings = SettingsFile.Load(mount.Root);
        settings.Values.Audio.MusicVolume = 0.1f;

        Assert.False(settings.Writable);
        Assert.False(settings.Save());
        Assert.Equal("{ damaged", File.ReadAllText(path));
        // Setting the file aside is impossible here, so it has to remain the only file, under its
        // own name.
        Assert.Equal([SettingsFile.FileName], Directory.GetFiles(mount.Root).Select(Path.GetFileName));
        Assert.Contains("not saved", settings.Notice, StringComparison.Ordinal);
    }

    [TmpfsFact]
    public void A_save_refused_by_the_folder_keeps_the_old_file_whole_and_says_so_once()
    {
        using var mount = TmpfsFolder.Mount(64);
        var settings = SettingsFile.Load(mount.Root);
        // Load has just created this file while the folder was still writable; it is the content
        // that must outlast the failed saves.
        var before = File.ReadAllText(Path.Combine(mount.Root, SettingsFile.FileName));
        mount.RemountReadOnly();

        settings.Values.Audio.MusicVolume = 0.1f;
        Assert.False(settings.Save());
        Assert.False(settings.Save());

        Assert.Equal(before, File.ReadAllText(Path.Combine(mount.Root, SettingsFile.FileName)));
        // A failed save must leave no temporary or partial file beside the old one.
        Assert.Equal([SettingsFile.FileName], Directory.GetFiles(mount.Root).Select(Path.GetFileName));
        Assert.Contains("could not be saved", settings.Notice, StringComparison.Ordinal);
        // After two refused saves the log holds exactly two such lines.
        Assert.Equal(2, _log.Lines.Count(l => l.Message.Contains("could not be saved", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Only the UTC time is replaced. GetLocalNow in the base class still applies the machine's
    /// time zone to it, in line with the ToLocalTime in the expected name.
    /// </summary>
    private sealed class FixedTime(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }
}
