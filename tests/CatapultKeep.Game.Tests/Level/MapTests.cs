using System.Numerics;
using CatapultKeep.Platform;

namespace CatapultKeep.Game.Tests.Level;

public sealed class MapTests
{
    [Fact]
    public void AtCreation_LoadsTheSavedTemplate_AsAChildAtTheOrigin()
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
    public void Next_FromTheLastTemplate_WrapsToTenAndCountsALoop()
    {
        var store = new InMemoryKeyValueStore();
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
    public void Next_ReplacesTheLevel_TheOldOneGoingAtTheEndOfTheFrame()
    {
        using var game = new GameFixture();
        var map = game.StartGame();
        var old = map.CurrentLevel!;
        var oldChild = old.SceneObject.FindChild("Ground")!;

        map.Next();

        Assert.True(old);
        Assert.NotSame(old, map.CurrentLevel);
        Assert.Same(map.CurrentLevel, Game.Level.Instance);
        game.Host.StepFrame();
        Assert.False(old);
        Assert.False(oldChild);
        Assert.Single(map.SceneObject.Children);
    }

    [Fact]
    public void TwoNextCalls_WithoutASaveMoment_AreLostOnRestart()
    {
        var store = new InMemoryKeyValueStore();
        InMemoryKeyValueStore snapshot;
        using (var game = new GameFixture(store))
        {
            var map = game.StartGame();
            game.Engine.ReportPause(true);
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
        foreach (var key in new[] { "Level", "Location", "Loop", "Coins" })
        {
            copy.SetInt(key, store.GetInt(key));
        }

        return copy;
    }

    [Fact]
    public void MissingTemplate_StopsTheLoad_AndTheLogNamesIt()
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
            Log.RemoveSink(log);
        }
    }

    [Fact]
    public void ALevelThatCannotLoad_ShowsTheErrorWindow_AndNextMovesOn()
    {
        var store = new InMemoryKeyValueStore();
        store.SetInt("Location", 99);
        using var game = new GameFixture(store);
        game.StartGame();
        var errors = LevelErrorWindow.Instance!;

        Assert.True(errors.IsShown);
        Assert.Contains("Levels/Level_99", errors.message!.Text, StringComparison.Ordinal);

        Saves.Location = 2;
        errors.Retry();
        Assert.False(errors.IsShown);
        Assert.Equal("Level_2(Clone)", game.Map!.CurrentLevel!.SceneObject.Name);
    }
}
