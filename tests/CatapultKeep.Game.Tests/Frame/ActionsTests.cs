using CatapultKeep.Platform;

namespace CatapultKeep.Game.Tests.Frame;

public sealed class ActionsTests
{
    [Fact]
    public void Handlers_run_in_the_order_added_and_removal_takes_the_last_matching_entry()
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
    public void A_handler_added_during_a_raise_runs_from_the_next_raise()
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
    public void Raising_with_no_handlers_does_nothing()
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
