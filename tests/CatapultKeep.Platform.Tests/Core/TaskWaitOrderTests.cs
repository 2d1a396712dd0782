/*
 * Steps a headless engine frame by frame and compares the exact order in which waiting tasks
 * resume. A test builds a Field, which hands out one Worker per label and owns the shared
 * conditions, then starts labelled waits, flips the flags in Open and steps the host. Workers
 * write "label@frame" to the one Journal they share with the Field, so a single list shows both
 * order and frame. Counts, read from the engine's task queue, shows whether ended waits have left
 * it.
 */
namespace CatapultKeep.Platform.Tests.Core;

/// <summary>
/// How condition and next-frame waits resume when many instances wait at once, often on the very
/// same condition delegate: the order they began to wait in, the frame, what a task resumed
/// earlier in the same frame changes for the later ones, failures, stops and the counts.
/// </summary>
public sealed class TaskWaitOrderTests
{
    [Fact]
    public void Interleaved_waits_on_shared_conditions_resume_in_the_order_they_began_to_wait()
    {
        using var field = new Field();
        field.Wait("a1", field.A);
        field.Wait("b1", field.B);
        field.Wait("a2", field.A);
        field.WaitNextFrame("n1");
        field.Wait("b2", field.B);
        field.Wait("a3", field.A);

        field.Host.StepFrame();
        Assert.Equal(["n1@1"], field.Journal);

        field.Open["a"] = true;
        field.Open["b"] = true;
        field.Host.StepFrame();

        // Waiters on A and B come out interleaved, just as they were started, and not grouped as
        // a1, a2, a3 and then b1, b2.
        Assert.Equal(["n1@1", "a1@2", "b1@2", "a2@2", "b2@2", "a3@2"], field.Journal);
        Assert.Equal(0, field.Host.Engine.Tasks.WaitingCount);
    }

    /// <summary>
    /// When the switch opens A, a1 has already been tested false in frame 1 and must wait for frame
    /// 2, while a2 and a3 come after the switch and see the new value. When it closes A, a1 is
    /// already through, and a2 and a3 stay waiting through both frames.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "switch@1", "a2@1", "a3@1", "a1@2" })]
    [InlineData(false, new[] { "a1@1", "switch@1" })]
    public void A_task_resumed_earlier_in_the_frame_decides_for_the_waiters_after_it(bool opens, string[] expected)
    {
        using var field = new Field();
        field.Open["a"] = !opens;
        field.Wait("a1", field.A);
        field.Wait("switch", field.B, () => field.Open["a"] = opens);
        field.Wait("a2", field.A);
        field.Wait("a3", field.A);
        field.Open["b"] = true;

        field.Host.StepFrames(2);

        Assert.Equal(expected, field.Journal);
    }

    [Fact]
    public void A_wait_begun_in_the_tasks_phase_goes_on_no_earlier_than_the_next_frame()
    {
        using var field = new Field();
        field.Open["a"] = true;
        var looper = field.Owner("looper");
        // A is open throughout, so without the one-frame rule all three rounds would run in frame
        // 1. Each new wait is tested in the next frame instead, giving loop@1, loop@2 and loop@3.
        looper.StartTask("Loop", looper.WaitAgainAndAgain("loop", field.A, 3));
        field.Wait("chained", field.B, () => field.Owner("late").StartTask("Late", field.Owner("late").WaitOnce("late", field.A, null)));
        field.Open["b"] = true;

        field.Host.StepFrames(4);

        // In frame 2 the loop comes before "late" because it began its second wait before the
        // chained task started the late one.
        Assert.Equal(["loop@1", "chained@1", "loop@2", "late@2", "loop@3"], field.Journal);
    }

    [Fact]
    public void A_throwing_condition_ends_each_of_its_waiters_in_turn_and_the_report_counts_as_code_that_ran()
    {
        using var field = new Field();
        Func<bool> broken = () => field.Open["broken"] ? throw new InvalidOperationException("bad condition") : false;
        // The handler opens A in the middle of the frame. This shows that an answer for A obtained
        // earlier in that frame is not reused once a report handler has run.
        field.Host.Engine.ExceptionReported += (component, what, _) =>
        {
            field.Journal.Add($"{what} failed on {component!.SceneObject.Name}");
            field.Open["a"] = true;
        };
        field.Wait("a1", field.A);
        field.Wait("bad1", broken);
        field.Wait("a2", field.A);
        field.Wait("bad2", broken);
        field.Wait("b1", field.B);
        field.Host.StepFrame();

        field.Open["broken"] = true;
        field.Host.StepFrames(2);

        // In frame 2, a1 is tested false, then bad1 throws and the handler opens A. So a2 goes on
        // in the same frame, bad2 fails on its own turn, and a1 has to wait for frame 3. Only b1
        // is left, which gives the counts (1, 1).
        Assert.Equal(["bad1 failed on bad1", "a2@2", "bad2 failed on bad2", "a1@3"], field.Journal);
        Assert.Equal(2, field.Host.Engine.ExceptionCount);
        Assert.False(field.Owner("bad1").IsTaskRunning("bad1"));
        Assert.Equal((1, 1), field.Counts);
    }

    [Fact]
    public void A_report_handler_that_restarts_the_failed_task_keeps_the_restart_running()
    {
        using var field = new Field();
        var owner = field.Owner("w");
        field.Host.Engine.ExceptionReported += (_, what, _) =>
        {
            // Runs while the failure is being reported. Stopping the failed task by name here must
            // do no harm, and the task started here must survive whatever the engine still does to
            // end the failed one.
            if (what == "Bad")
            {
                owner.StopTask("Bad");
                owner.StartTask("Again", owner.WaitOnce("again", field.A, null));
            }
        };
        owner.StartTask("Bad", owner.WaitOnce("bad", () => throw new InvalidOperationException("bad condition"), null));

        field.Host.StepFrame();
        field.Open["a"] = true;
        field.Host.StepFrame();

        // "Again" began its wait in frame 1, inside the report, so frame 2 is the first that can
        // resume it.
        Assert.Equal(["again@2"], field.Journal);
        Assert.Equal(1, field.Host.Engine.ExceptionCount);
    }

    [Theory]
    [InlineData("stop")]
    [InlineData("deactivate")]
    public void A_member_stopped_while_it_waits_never_resumes_and_the_others_on_its_condition_do(string how)
    {
        using var field = new Field();
        // Covers two moments of stopping: a2 is ended before the frame, and a3 is ended by a1
        // during the frame, when A is already open and a3 is next in line. The second frame would
        // show a late wake-up of either.
        field.Wait("a1", field.A, () => field.End("a3", how));
        field.Wait("a2", field.A);
        field.Wait("a3", field.A);
        field.Wait("a4", field.A);
        field.End("a2", how);
        Assert.Equal((3, 3), field.Counts);

        field.Open["a"] = true;
        field.Host.StepFrames(2);

        Assert.Equal(["a1@1", "a4@1"], field.Journal);
        Assert.Equal((0, 0), field.Counts);
    }

    [Fact]
    public void A_member_whose_object_is_destroyed_in_the_frame_still_resumes_before_the_end_of_the_frame()
    {
        using var field = new Field();
        // Destroying the object takes effect for its tasks only after this phase: a2 still resumes
        // in frame 1, after the call to Destroy.
        field.Wait("a1", field.A, () => field.Host.Engine.Scene.Destroy(field.Owner("a2").SceneObject));
        field.Wait("a2", field.A);
        field.Wait("a3", field.A);
        // A second task on the same object, waiting on B. It must end with the object, so opening
        // B before frame 2 adds nothing to the journal.
        field.Wait("a2", field.B);

        field.Open["a"] = true;
        field.Host.StepFrame();
        field.Open["b"] = true;
        field.Host.StepFrame();

        Assert.Equal(["a1@1", "a2@1", "a3@1"], field.Journal);
        Assert.Equal((0, 0), field.Counts);
    }

    [Fact]
    public void Stop_all_when_a_clean_up_ends_one_task_and_starts_another_ends_each_once_and_keeps_the_new_one()
    {
        using var field = new Field();
        var owner = field.Owner("w");
        owner.StartTask("Other", owner.WaitAndNoteTheEnd("other", field.A));
        owner.StartTask("Tidy", owner.TidyUpOnEnd(field));
        owner.StartTask("Last", owner.WaitAndNoteTheEnd("last", field.A));

        // Tasks end from the newest to the oldest. Ending "Tidy" runs its finally block, which
        // stops "Other" and starts "Replacement" while this call is still going through the tasks.
        // "Other" must therefore not be ended a second time, and "Replacement" must not be swept
        // up with the rest.
        owner.StopAllTasks();

        Assert.Equal(["last ended", "tidy ended", "other ended"], field.Journal);
        Assert.False(owner.IsTaskRunning("Other"));
        Assert.True(owner.IsTaskRunning("Replacement"));
        Assert.Equal(0, field.Host.Engine.ExceptionCount);
        Assert.Equal((1, 1), field.Counts);
    }

    [Fact]
    public void Every_member_stopped_then_new_waiters_on_the_same_condition_wait_and_resume_as_usual()
    {
        using var field = new Field();
        field.Wait("a1", field.A);
        field.Wait("a2", field.A);
        field.End("a1", "stop");
        field.End("a2", "stop");
        // Lets a frame pass while the condition has only stopped waiters, before new ones join it.
        field.Host.StepFrame();

        field.Wait("a3", field.A);
        field.Wait("a4", field.A);
        field.Host.StepFrame();
        field.Open["a"] = true;
        field.Host.StepFrame();

        // Frame 1 ran with no live waiter and frame 2 with A closed, so frame 3 is the first in
        // which a3 and a4 can go on.
        Assert.Equal(["a3@3", "a4@3"], field.Journal);
    }

    [Fact]
    public void Entries_of_stopped_waiters_leave_the_line_even_while_their_condition_stays_false()
    {
        using var field = new Field();
        var stays = field.Owner("stays");
        stays.StartTask("Stays", stays.WaitOnce("stays", field.A, null));
        var owner = field.Owner("many");
        for (int i = 0; i < 300; i++)
        {
            owner.StartTask("Many", owner.WaitOnce("many", field.A, null));
        }

        field.Host.StepFrame();
        // One call ends all 300 instances, since they share the name.
        owner.StopTask("Many");
        field.Host.StepFrames(2);

        // A stays false, so no resumption clears the line; the 300 dead entries must go anyway,
        // leaving the one for "stays".
        Assert.Equal(1, field.Host.Engine.Tasks.ConditionLineLength);
        Assert.Equal((1, 1), field.Counts);
        Assert.Empty(field.Journal);
    }

    [Fact]
    public void Waiting_and_polled_counts_follow_each_wait_in_and_out()
    {
        using var field = new Field();
        var timer = field.Owner("timer");
        timer.StartTask("Timer", timer.WaitSeconds("timer", 0.5f));
        field.Wait("a1", field.A);
        field.Wait("a2", field.A);
        field.WaitNextFrame("n1");
        // Four tasks wait, but only a1 and a2 wait on a condition and count as polled. The timer
        // and the next-frame wait appear in the first number alone.
        Assert.Equal((4, 2), field.Counts);

        field.Host.StepFrame();
        Assert.Equal((3, 2), field.Counts);

        field.Open["a"] = true;
        field.Host.StepFrame();
        Assert.Equal((1, 0), field.Counts);

        field.Host.StepSeconds(0.5);
        Assert.Equal((0, 0), field.Counts);
    }

    [Theory]
    [InlineData("seconds")]
    [InlineData("condition")]
    public void A_queue_entry_left_by_a_stopped_task_does_not_wake_the_task_started_after_it(string firstWait)
    {
        using var field = new Field();
        var owner = field.Owner("w");
        owner.StartTask("First", firstWait == "seconds" ? owner.WaitSeconds("first", 0.5f) : owner.WaitOnce("first", field.A, null));
        owner.StopTask("First");
        owner.StartTask("Second", owner.WaitSeconds("second", 2f));
        // Keeps a condition wait open beside the timed one, so a leftover entry of either kind has
        // a live task it could wrongly wake.
        owner.StartTask("Third", owner.WaitAgainAndAgain("third", field.B, 100));
        field.Open["a"] = true;

        // Passes the 0.5 seconds of the stopped timer and, in the other case, frames in which A is
        // open. An entry that still acted for "First" would put a line in the journal here.
        field.Host.StepSeconds(1);
        Assert.Empty(field.Journal);

        field.Host.StepSeconds(1.05);
        // The two-second wait ends in frame 120, which is 60 frames to a simulated second. "Third"
        // still waits on B and makes up the counts (1, 1).
        Assert.Equal(["second@120"], field.Journal);
        Assert.Equal((1, 1), field.Counts);
    }

    [Fact]
    public void A_task_that_stops_itself_and_starts_another_leaves_the_new_one_running_on_its_own()
    {
        using var field = new Field();
        var owner = field.Owner("w");
        owner.StartTask("Relay", owner.HandOver(field));

        // The relay stops itself in frame 1 yet runs on to the end of its body, so "handed over"
        // is still written. "Next" began its wait in that frame and goes on once in each frame
        // after it.
        field.Host.StepFrames(4);

        Assert.Equal(["handed over@1", "next@2", "next@3", "next@4"], field.Journal);
        Assert.False(owner.IsTaskRunning("Relay"));
        Assert.True(owner.IsTaskRunning("Next"));
        Assert.Equal((1, 1), field.Counts);
    }

    [Fact]
    public void A_frame_in_which_nothing_resumes_tests_each_shared_condition_once_and_a_resumption_makes_the_later_waiters_test_again()
    {
        using var field = new Field();
        field.Wait("a0", field.A);
        field.Wait("opener", field.C);
        for (int i = 1; i <= 4; i++)
        {
            field.Wait($"a{i}", field.A);
        }

        field.Host.StepFrames(3);
        // One call per frame serves a0 to a4 together, because no task ran between them that could
        // have changed the answer. Testing per waiter would give 15.
        Assert.Equal(3, field.Tests["a"]);
        Assert.Equal(3, field.Tests["c"]);
        Assert.Equal(2, field.Host.Engine.Tasks.ConditionGroupCount);

        field.Open["c"] = true;
        field.Host.StepFrame();

        // Once for a0, once more for a1 after the opener ran; a2 to a4 share a1's answer.
        Assert.Equal(3 + 2, field.Tests["a"]);
        Assert.Equal(3 + 1, field.Tests["c"]);
        Assert.Equal(1, field.Host.Engine.Tasks.ConditionGroupCount);
    }

    /// <summary>A scene of waiting workers, one object per label, and the shared flags they wait on.</summary>
    private sealed class Field : IDisposable
    {
        /// <summary>
        /// Filled on first use of a label. One object per label means that deactivating or
        /// destroying it touches the tasks of that label and no others.
        /// </summary>
        private readonly Dictionary<string, Worker> _owners = [];

        public Field()
        {
            // Condition returns a new delegate on each call, so each one is made once here and
            // kept; waiters that use the property then share the very same instance.
            A = Condition("a");
            B = Condition("b");
            C = Condition("c");
        }

        public HeadlessHost Host { get; } = new();

        public List<string> Journal { get; } = [];

        public Dictionary<string, bool> Open { get; } = new() { ["a"] = false, ["b"] = false, ["c"] = false, ["broken"] = false };

        /// <summary>How often each shared condition was called.</summary>
        public Dictionary<string, int> Tests { get; } = new() { ["a"] = 0, ["b"] = 0, ["c"] = 0 };

        public Func<bool> A { get; }

        public Func<bool> B { get; }

        public Func<bool> C { get; }

        /// <summary>
        /// The first number covers every kind of wait, the second only waits on a condition.
        /// </summary>
        public (int Waiting, int Polled) Counts => (Host.Engine.Tasks.WaitingCount, Host.Engine.Tasks.PolledCount);

        public Worker Owner(string label)
        {
            if (!_owners.TryGetValue(label, out var worker))
            {
                worker = Host.Engine.Scene.CreateObject(label).AddComponent<Worker>();
                // Replaces the worker's own empty list with the shared one; without this its notes
                // would not reach the test.
                worker.Journal = Journal;
                _owners[label] = worker;
            }

            return worker;
        }

        /// <summary>Starts the task <paramref name="label"/> on its own object: it waits once on the condition, writes its label and the frame, then runs <paramref name="then"/>.</summary>
        public void Wait(string label, Func<bool> condition, Action? then = null) =>
            Owner(label).StartTask(label, Owner(label).WaitOnce(label, condition, then));

        public void WaitNextFrame(string label) => Owner(label).StartTask(label, Owner(label).WaitFrame(label));

        public void End(string label, string how)
        {
            if (how == "stop")
            {
                Owner(label).StopTask(label);
            }
            else
            {
                // Ends every task on the label's object, whereas the stop above ends only those
                // with the label's name.
                Owner(label).SceneObject.SetActive(false);
            }
        }

        public void Dispose() => Host.Dispose();

        /// <summary>
        /// The flag needs an entry in both Tests and Open, or the condition throws when it is
        /// called. Both are read at call time, so a flag changed in the middle of a frame shows at
        /// the next test.
        /// </summary>
        private Func<bool> Condition(string flag) => () =>
        {
            Tests[flag]++;
            return Open[flag];
        };
    }

    private sealed class Worker : Component
    {
        public List<string> Journal { get; set; } = [];

        public IEnumerator<Wait> WaitOnce(string label, Func<bool> condition, Action? then)
        {
            yield return Wait.Until(condition);
            // Written before the follow-up action runs, so the journal lists this task ahead of
            // anything that action causes.
            Note(label);
            then?.Invoke();
        }

        public IEnumerator<Wait> WaitAndNoteTheEnd(string label, Func<bool> condition)
        {
            try
            {
                yield return Wait.Until(condition);
            }
            finally
            {
                Journal.Add($"{label} ended");
            }
        }

        /// <summary>Waits on A; when ended, ends "Other" and starts "Replacement" in its place.</summary>
        public IEnumerator<Wait> TidyUpOnEnd(Field field)
        {
            try
            {
                yield return Wait.Until(field.A);
            }
            finally
            {
                Journal.Add("tidy ended");
                StopTask("Other");
                StartTask("Replacement", WaitOnce("replacement", field.B, null));
            }
        }

        public IEnumerator<Wait> WaitFrame(string label)
        {
            yield return Wait.NextFrame;
            Note(label);
        }

        public IEnumerator<Wait> WaitSeconds(string label, float seconds)
        {
            yield return Wait.ForSeconds(seconds);
            Note(label);
        }

        public IEnumerator<Wait> WaitAgainAndAgain(string label, Func<bool> condition, int times)
        {
            for (int i = 0; i < times; i++)
            {
                yield return Wait.Until(condition);
                Note(label);
            }
        }

        public IEnumerator<Wait> HandOver(Field field)
        {
            yield return Wait.NextFrame;
            // Stops the very task that is running this code. The statements below still execute,
            // since an iterator body gives up control only at a yield or at its end.
            StopTask("Relay");
            // The condition is always true, so the new task goes on once per frame and its journal
            // shows any frame it misses or gets twice.
            StartTask("Next", field.Owner(SceneObject.Name).WaitAgainAndAgain("next", () => true, 1000));
            Note("handed over");
        }

        private void Note(string label) => Journal.Add($"{label}@{Engine.Time.FrameCount}");
    }
}
