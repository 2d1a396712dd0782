using CatapultKeep.Platform;

namespace CatapultKeep.Game.Tests.Frame;

public sealed class ActionsTests
{
    [Fact]
    public void Handlers_RunInTheOrderAdded_AndRemovalTakesTheLastMatchingEntry()
    {
        using var game = new GameFixture();
        var calls = new List<string>();
        var a = new Listener("a", calls);
        var b = new Listener("b", calls);

        Actions.EnemyDie += a.Heard;
        Actions.EnemyDie += b.Heard;
        Actions.EnemyDie += a.Heard;
        Actions.EnemyDie -= a.Heard;
        Actions.RaiseEnemyDie();

        Assert.Equal(["a", "b"], calls);
    }

    [Fact]
    public void AHandlerAddedDuringARaise_RunsFromTheNextRaise()
    {
        using var game = new GameFixture();
        var calls = new List<string>();
        var late = new Listener("late", calls);
        void AddLate()
        {
            calls.Add("first");
            Actions.LevelToStart += late.Heard;
        }

        Actions.LevelToStart += AddLate;
        Actions.RaiseLevelToStart();
        Assert.Equal(["first"], calls);

        Actions.LevelToStart -= AddLate;
        Actions.RaiseLevelToStart();
        Assert.Equal(["first", "late"], calls);
    }

    [Fact]
    public void RaisingWithNoHandlers_DoesNothing()
    {
        using var game = new GameFixture();
        Assert.False(Actions.HasEnemyDie);
        Actions.RaiseEnemyDie();
        Actions.RaiseMinusTarget(new SceneObject("x"));
        Actions.RaiseYouMyTarget(new SceneObject("a"), new SceneObject("b"));
    }

    private sealed class Listener(string name, List<string> calls)
    {
        public void Heard() => calls.Add(name);
    }
}
