/*
 * Checks how Saves loads its static fields from a key-value store, limits them and writes them
 * back. Constructing a GameFixture on a store loads the fields, and Saves.Save, a pause, a lost
 * focus or disposing the fixture writes them. A test therefore fills the store before it makes the
 * fixture, and inspects the store before disposal unless the quit itself is under test. The fields
 * are shared by the whole process, so each test begins from a new fixture.
 */
using System.Reflection;
using CatapultKeep.Platform;

namespace CatapultKeep.Game.Tests.Frame;

public sealed class SavesTests
{
    /// <summary>
    /// Reflection picks up the public static fields, so a newly added one joins the round trip
    /// below without being named there.
    /// </summary>
    private static readonly FieldInfo[] s_fields = typeof(Saves).GetFields(BindingFlags.Public | BindingFlags.Static);

    [Fact]
    public void Empty_store_gives_the_defaults_and_makes_the_helper_object()
    {
        using var game = new GameFixture();

        Assert.Equal(0, Saves.Level);
        Assert.Equal(0, Saves.Location);
        Assert.Equal(100, Saves.Coins);
        Assert.True(Saves.Sounds);
        Assert.True(Saves.Vibro);
        Assert.Equal(0, Saves.Loop);
        // These fields are chosen by name ending, so a field with another ending is not covered by
        // this check.
        Assert.All(s_fields.Where(f => f.Name.EndsWith("Count", StringComparison.Ordinal) || f.Name.EndsWith("Health", StringComparison.Ordinal) || f.Name.EndsWith("Damage", StringComparison.Ordinal)), f => Assert.Equal(0, f.GetValue(null)));
        var helper = game.Engine.Scene.FindRoot(GameStatusHelper.OBJECT_NAME);
        Assert.NotNull(helper);
        Assert.True(helper!.KeepAcrossLoads);
        Assert.Single(helper.Components);
    }

    /// <summary>
    /// Each row holds a key, the number stored and the number expected after loading. Numbers above
    /// the range come down to that key's own limit, and negative ones come up to 0.
    /// </summary>
    public static TheoryData<string, int, int> BeyondReach => new()
    {
        { "StoneCount", 1_000_000, StoredLimits.MaxCount },
        { "StoneCount", 1000, StoredLimits.MaxCount },
        { "BigArrowCount", int.MaxValue, StoredLimits.MaxArrows },
        { "FootmanHealth", 1 << 30, StoredLimits.MaxBonus },
        { "MammothDamage", -7, 0 },
        { "Level", int.MaxValue, StoredLimits.MaxLevel },
        { "Level", -3, 0 },
        { "Loop", int.MaxValue, StoredLimits.MaxLevel },
        { "Coins", int.MaxValue, StoredLimits.MaxCoins },
        { "Coins", -50, 0 },
    };

    [Theory]
    [MemberData(nameof(BeyondReach))]
    public void A_stored_value_no_play_can_reach_is_clamped_and_logged_and_the_file_and_other_keys_stay(string key, int stored, int expected)
    {
        var store = new InMemoryKeyValueStore();
        store.SetInt(key, stored);
        // A second key holds an ordinary value to show that clamping one key leaves its neighbour
        // alone. It is Coins, except in the Coins rows, where Level takes its place.
        store.SetInt(key == "Coins" ? "Level" : "Coins", 345);
        store.SetInt("index", 6);
        // The capture has to be open before the fixture is made, because the warning is logged
        // while the fixture loads the store.
        using var log = new LogCapture();
        using var game = new GameFixture(store);

        Assert.Equal(expected, (int)typeof(Saves).GetField(key)!.GetValue(null)!);
        Assert.Equal(345, key == "Coins" ? Saves.Level : Saves.Coins);
        Assert.Single(log.Sink.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains($"{key} = {stored}", StringComparison.Ordinal));

        // The file keeps what it held until the next save writes the clamped value with the rest.
        Assert.Equal((stored, 6), (store.GetInt(key), store.GetInt("index")));
        Saves.Save();
        Assert.Equal((expected, 345, 6), (store.GetInt(key), store.GetInt(key == "Coins" ? "Level" : "Coins"), store.GetInt("index")));
    }

    [Fact]
    public void A_level_at_the_limit_shows_a_positive_number()
    {
        var store = new InMemoryKeyValueStore();
        // The label shows the level plus one. Without the clamp, int.MaxValue + 1 would wrap round
        // to a negative number.
        store.SetInt("Level", int.MaxValue);
        using var game = new GameFixture(store);
        game.StartGame();

        Assert.Equal($"LEVEL {StoredLimits.MaxLevel + 1}", game.Hud._levelLabel!.Text);
    }

    [Fact]
    public void Stored_sounds_of_two_reads_false_and_is_stored_as_zero_next_save()
    {
        var store = new InMemoryKeyValueStore();
        store.SetInt("Sounds", 2);
        using var game = new GameFixture(store);

        Assert.False(Saves.Sounds);
        Saves.Save();
        // The fallback of -1 keeps a missing key from passing as a stored zero.
        Assert.Equal(0, store.GetInt("Sounds", -1));
    }

    [Fact]
    public void Every_field_survives_a_save_and_a_fresh_load()
    {
        var store = new InMemoryKeyValueStore();
        using (new GameFixture(store))
        {
            int n = 1;
            foreach (var f in s_fields)
            {
                // The numbers run 7, 14, 21 and so on, all different, so mixed-up keys would show.
                // With 31 fields they cannot pass 217; a value above its field's limit would be
                // clamped on load and break the comparison.
                f.SetValue(null, f.FieldType == typeof(bool) ? false : n++ * 7);
            }

            Saves.Save();
        }

        var expected = s_fields.Select(f => f.GetValue(null)).ToArray();
        // The fields are overwritten with values that differ from the saved ones, so values left
        // in memory cannot pass for loaded ones.
        foreach (var f in s_fields)
        {
            f.SetValue(null, f.FieldType == typeof(bool) ? true : -1);
        }

        using var again = new GameFixture(store);
        // Adding or removing a public static field in Saves changes this count, so the number has
        // to be updated with it.
        Assert.Equal(31, s_fields.Length);
        Assert.Equal(expected, s_fields.Select(f => f.GetValue(null)).ToArray());
    }

    [Theory]
    [InlineData("pause", true)]
    [InlineData("resume", false)]
    [InlineData("focus lost", true)]
    [InlineData("focus gained", false)]
    public void Save_moments(string moment, bool saves)
    {
        var store = new InMemoryKeyValueStore();
        using var game = new GameFixture(store);
        Saves.Coins = 321;

        switch (moment)
        {
            case "pause": game.Engine.ReportPause(true); break;
            case "resume": game.Engine.ReportPause(false); break;
            case "focus lost": game.Engine.ReportFocus(false); break;
            default: game.Engine.ReportFocus(true); break;
        }

        // The store began empty, so the key exists only if the moment caused a save. This must be
        // read before the fixture is disposed, since quitting saves as well.
        Assert.Equal(saves, store.HasKey("Coins"));
    }

    [Fact]
    public void Quitting_saves()
    {
        var store = new InMemoryKeyValueStore();
        // There is no using here because Dispose is the step under test.
        var game = new GameFixture(store);
        Saves.Level = 4;

        game.Dispose();

        Assert.Equal(4, store.GetInt("Level", -1));
    }

    [Fact]
    public void Second_create_makes_no_second_helper()
    {
        using var game = new GameFixture();
        // The fixture has already made one helper, so this is the second call.
        GameStatusHelper.Create();
        game.Host.StepFrame();

        Assert.Single(game.Engine.Scene.RootObjects, o => o.Name == GameStatusHelper.OBJECT_NAME);
    }

    [Fact]
    public void Refused_save_leaves_every_key_as_it_was_and_says_so()
    {
        var inner = new InMemoryKeyValueStore();
        // The starting values go straight into the inner store, which is also read at the end, so
        // the check does not depend on the wrapper.
        inner.SetInt("Coins", 100);
        inner.SetInt("Level", 2);
        var store = new FaultyKeyValueStore(inner);
        using var game = new GameFixture(store);
        Saves.Coins = 999;
        Saves.Level = 3;
        string? told = null;
        Saves.SaveFailed += Told;
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            store.RefuseAllWrites = true;
            Saves.Save();
        }
        finally
        {
            // The log's sinks and the SaveFailed event are static and would carry over into later
            // tests if left attached. Writes are allowed again because disposing the fixture saves
            // once more.
            Log.RemoveSink(log);
            Saves.SaveFailed -= Told;
            store.RefuseAllWrites = false;
        }

        Assert.True(Saves.LastSaveFailed);
        Assert.NotNull(told);
        // Said once in the log, by the store that refused it.
        Assert.Single(log.Lines, l => l.Level >= LogLevel.Warning && l.Message.Contains(store.FaultReason, StringComparison.Ordinal));
        Assert.Equal(100, inner.GetInt("Coins"));
        Assert.Equal(2, inner.GetInt("Level"));
        void Told(string why) => told = why;
    }
}
