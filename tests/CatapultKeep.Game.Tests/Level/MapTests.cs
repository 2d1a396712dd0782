/*
 * These tests drive the Map through a started game: it loads the template numbered by
 * Saves.Location as its child, and Next moves the saved progress on and replaces that child. A
 * fixture created over a store makes Saves read from that store, so values written before creation
 * act as a saved game. The remaining cases cover a restart without saving and a template that does
 * not exist.
 */
using System.Numerics;
using CatapultKeep.Platform;

namespace CatapultKeep.Game.Tests.Level;

public sealed class MapTests
{
    [Fact]
    public void At_creation_loads_the_saved_template_as_a_child_at_the_origin()
    {
        var store = new InMemoryKeyValueStore();
        store.SetInt("Location", 3);
        using var game = new GameFixture(store);

        var map = game.StartGame();

        var level = map.CurrentLevel!;
        Assert.Equal("Level_3(Clone)", level.SceneObject.Name);
        Assert.Same(map.SceneObject, level.SceneObject.Parent);
        Assert.Equal(Vector3.Zero, level.SceneObject.LocalPosition);
        Assert.Equal(Vector3.Zero, level.SceneObject.LocalEulerAngles);
        Assert.Same(level, Game.Level.Instance);
    }

    [Fact]
    public void Next_from_the_last_template_wraps_to_ten_and_counts_a_loop()
    {
        var store = new InMemoryKeyValueStore();
        // The saved location is the last template, so one step more has nowhere to go. Location
        // then becomes 10, Loop goes from 0 to 1, and Level still counts on from 30 to 31.
        store.SetInt("Location", GameBootstrap.LevelCount - 1);
        store.SetInt("Level", 30);
        using var game = new GameFixture(store);
        var map = game.StartGame();

        map.Next();

        Assert.Equal(10, Saves.Location);
        Assert.Equal(1, Saves.Loop);
        Assert.Equal(31, Saves.Level);
        Assert.Equal("Level_10(Clone)", map.CurrentLevel!.SceneObject.Name);
    }

    [Fact]
    public void Next_replaces_the_level_the_old_one_going_at_the_end_of_the_frame()
    {
        using var game = new GameFixture();
        var map = game.StartGame();
        var old = map.CurrentLevel!;
        var oldChild = old.SceneObject.FindChild("Ground")!;

        map.Next();

        // A level used as a condition tells whether it is still alive. The old one stays alive
        // until the frame ends, although CurrentLevel and Instance already point to the new one,
        // so code running in between can meet both.
        Assert.True(old);
        Assert.NotSame(old, map.CurrentLevel);
        Assert.Same(map.CurrentLevel, Game.Level.Instance);
        game.Host.StepFrame();
        Assert.False(old);
        Assert.False(oldChild);
        Assert.Single(map.SceneObject.Children);
    }

    [Fact]
    public void Two_next_calls_without_a_save_moment_are_lost_on_restart()
    {
        var store = new InMemoryKeyValueStore();
        InMemoryKeyValueStore snapshot;
        using (var game = new GameFixture(store))
        {
            var map = game.StartGame();
            game.Engine.ReportPause(true);
            // The copy is taken right after the pause, which is a save moment, and before the two
            // Next calls. Location reaches 2 in the running game, but the restart begins from this
            // copy and reads 0.
            snapshot = Copy(store);
            map.Next();
            map.Next();
            Assert.Equal(2, Saves.Location);

        }

        // The process ended without a save moment; the copy taken at the pause is what the disk holds.
        using var restarted = new GameFixture(snapshot);
        Assert.Equal(0, Saves.Location);
        Assert.Equal(0, Saves.Level);
    }

    private static InMemoryKeyValueStore Copy(InMemoryKeyValueStore store)
    {
        var copy = new InMemoryKeyValueStore();
        // Only these keys are carried over, so a test that checks another saved value after a
        // restart has to add its key here.
        foreach (var key in new[] { "Level", "Location", "Loop", "Coins" })
        {
            copy.SetInt(key, store.GetInt(key));
        }

        return copy;
    }

    [Fact]
    public void Missing_template_stops_the_load_and_the_log_names_it()
    {
        var store = new InMemoryKeyValueStore();
        store.SetInt("Location", 99);
        using var game = new GameFixture(store);
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            var map = game.StartGame();

            Assert.Null(map.CurrentLevel);
            Assert.Contains("Levels/Level_99", map.LastLoadError, StringComparison.Ordinal);
            Assert.True(log.Contains("Levels/Level_99"));
        }
        finally
        {
            // The log is shared by all tests in the process, so the sink is removed even when an
            // assertion fails.
            Log.RemoveSink(log);
        }
    }

    [Fact]
    public void A_level_that_cannot_load_shows_the_error_window_and_next_moves_on()
    {
        var store = new InMemoryKeyValueStore();
        store.SetInt("Location", 99);
        using var game = new GameFixture(store);
        game.StartGame();
        var errors = LevelErrorWindow.Instance!;

        Assert.True(errors.IsShown);
        Assert.Contains("Levels/Level_99", errors.message!.Text, StringComparison.Ordinal);

        // Retry reads the saved location again. With 99 replaced by 2 the load succeeds, and that
        // closes the window.
        Saves.Location = 2;
        errors.Retry();
        Assert.False(errors.IsShown);
        Assert.Equal("Level_2(Clone)", game.Map!.CurrentLevel!.SceneObject.Name);
    }
}
