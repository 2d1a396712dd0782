/*
 * Checks that the static events in Actions behave like ordinary multicast delegates: handlers run
 * in the order added, removal takes the last match, and a raise works on the handlers present when
 * it began. Handlers write their names into a list, and the tests compare that list with the
 * expected calls or with those of a real delegate.
 */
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
        // Removes the second a, not the first. Taking the first would leave b before a and give
        // the calls b, a.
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

        // AddLate has to go before the second raise, or it would add late once more. The list is
        // never cleared, so late comes from the second raise alone.
        Actions.LevelToStart -= AddLate;
        Actions.RaiseLevelToStart();
        Assert.Equal(["first", "late"], calls);
    }

    [Fact]
    public void A_unit_died_keeps_a_multicast_delegates_rules_through_adds_and_removes_in_and_out_of_raises()
    {
        // The same script against the event and against a plain multicast delegate: the calls must agree.
        using var game = new GameFixture();
        var dead = new SceneObject("dead");
        var logs = new[] { new List<string>(), new List<string>() };
        Action<SceneObject>? reference = null;
        // Side 0 runs the script on the event and side 1 on the plain delegate, each with its own
        // log, handlers and nesting counter.
        for (int side = 0; side < 2; side++)
        {
            var calls = logs[side];
            bool isEvent = side == 0;
            void Add(Action<SceneObject> h)
            {
                if (isEvent)
                {
                    Actions.MinusTarget += h;
                }
                else
                {
                    reference += h;
                }
            }

            void Remove(Action<SceneObject> h)
            {
                if (isEvent)
                {
                    Actions.MinusTarget -= h;
                }
                else
                {
                    reference -= h;
                }
            }

            void Raise()
            {
                if (isEvent)
                {
                    Actions.RaiseMinusTarget(dead);
                }
                else
                {
                    reference?.Invoke(dead);
                }
            }

            int nested = 0;
            Action<SceneObject> a = _ => calls.Add("a");
            Action<SceneObject> b = _ => calls.Add("b");
            Action<SceneObject> late = _ => calls.Add("late");
            // Declared before it is assigned because the lambda removes itself through this
            // variable.
            Action<SceneObject> leaver = null!;
            leaver = _ =>
            {
                calls.Add("leaver");
                Remove(leaver);
                Remove(b);
                Add(late);
            };
            Action<SceneObject> again = _ =>
            {
                calls.Add("again");
                // Only the first call raises again; without the counter the handler would recurse
                // without end.
                if (nested++ == 0)
                {
                    Raise();
                    Add(a);
                }
            };

            Add(a);
            Add(b);
            Add(a);
            Remove(a);
            Raise();
            calls.Add("|");
            Add(leaver);
            Add(b);
            // The handlers are a, b, leaver, b. The leaver removes itself and the last b and adds
            // late, yet this raise still logs a, b, leaver, b; the next one logs a, b, late.
            Raise();
            calls.Add("|");
            Raise();
            calls.Add("|");
            Add(again);
            // Logs a, b, late, again twice, the second time from the nested raise. The a added
            // afterwards waits for the next raise.
            Raise();
            calls.Add("|");
            Raise();
            // The surplus removals of late and a find nothing and must do no harm. Only b is left,
            // so the last raise logs b and the count is 1.
            Remove(late);
            Remove(late);
            Remove(a);
            Remove(a);
            Remove(a);
            Remove(again);
            Raise();
            calls.Add($"| {(isEvent ? Actions.HandlerCounts.MinusTarget : reference?.GetInvocationList().Length ?? 0)}");
        }

        Assert.Equal(logs[1], logs[0]);
    }

    [Fact]
    public void Raising_with_no_handlers_does_nothing()
    {
        using var game = new GameFixture();
        Assert.False(Actions.HasEnemyDie);
        // There is nothing to assert after these calls: the test passes when none of them throws.
        Actions.RaiseEnemyDie();
        Actions.RaiseMinusTarget(new SceneObject("x"));
        Actions.RaiseYouMyTarget(new SceneObject("a"), new SceneObject("b"));
    }

    private sealed class Listener(string name, List<string> calls)
    {
        /// <summary>
        /// Each use of Heard as a handler makes a new delegate, so removal has to match by target
        /// and method, not by reference.
        /// </summary>
        public void Heard() => calls.Add(name);
    }
}
