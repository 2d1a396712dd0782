/*
 * Checks that grouping identical waits does not change what an owner can observe. Checker starts
 * tasks whose step 0 picks a wait and whose step 1 notes the frame number, so the Resumed list
 * shows how many members went on and when. The tests compare it with three engine counts: waiting
 * instances, instances polled for a condition, and runs. Fields on Checker choose the wait and
 * make the gate or the step fail, stop or restart the task.
 */
namespace CatapultKeep.Platform.Tests.Core;

/// <summary>
/// Identical waiting instances of a step routine (same owner, routine, name, step and wait, begun
/// in one frame) wait as one counted run. Everything that can be counted stays as with separate
/// instances: the waiting counts, each member's resumption and frame, each member's failure.
/// </summary>
public sealed class TaskRunTests
{
    public enum Waits
    {
        Second,
        Gate,
        NextFrame,
    }

    [Theory]
    [InlineData(Waits.Second, 1, 0)]
    [InlineData(Waits.Gate, 1, 5)]
    [InlineData(Waits.NextFrame, 1, 0)]
    public void Identical_instances_wait_as_one_run_and_every_member_resumes_once_in_the_same_frame(Waits wait, int runs, int polled)
    {
        using var host = new HeadlessHost();
        var owner = host.Engine.Scene.CreateObject("o").AddComponent<Checker>();
        owner.Wait = wait;
        owner.GateOpen = true;

        for (int i = 0; i < 5; i++)
        {
            owner.StartTask("Check", owner.Steps);
        }

        var tasks = host.Engine.Tasks;
        // Only a condition has to be polled, and it is counted per member: five gate waits give 5
        // polled but 1 run. The gate is already open, yet nobody has resumed, because a wait is
        // not tested inside StartTask.
        Assert.Equal((5, polled, runs), (tasks.WaitingCount, tasks.PolledCount, tasks.WaitingRunCount));

        host.StepSeconds(1.01);

        Assert.Equal(5, owner.Resumed.Count);
        // One distinct frame number for five entries means that all members resumed in the same
        // frame.
        Assert.Single(owner.Resumed.Distinct());
        Assert.Equal((0, 0, 0), (tasks.WaitingCount, tasks.PolledCount, tasks.WaitingRunCount));
        Assert.False(owner.IsTaskRunning("Check"));
    }

    [Fact]
    public void Instances_that_differ_in_anything_wait_apart()
    {
        using var host = new HeadlessHost();
        var a = host.Engine.Scene.CreateObject("a").AddComponent<Checker>();
        var b = host.Engine.Scene.CreateObject("b").AddComponent<Checker>();
        a.StartTask("Check", a.Steps);
        a.StartTask("Check", a.Steps);
        a.StartTask("Other", a.Steps);
        // Same owner and name as above but the routine of another object, which is enough to keep
        // it apart.
        a.StartTask("Check", b.Steps);
        b.StartTask("Check", b.Steps);
        // Each call makes a new enumerator, so the two instances share no routine object and
        // cannot be counted together.
        a.StartTask("Iterated", a.Iterated());
        a.StartTask("Iterated", a.Iterated());
        a.Wait = Waits.Gate;
        a.StartTask("Check", a.Steps);

        // Same everything, a frame later: another due time, and begun in another frame.
        host.StepFrame();
        a.Wait = Waits.Second;
        a.StartTask("Check", a.Steps);

        var tasks = host.Engine.Tasks;
        // Nine instances were started and only the first two share a run, which leaves eight. The
        // one polled instance is the gate wait.
        Assert.Equal((9, 1, 8), (tasks.WaitingCount, tasks.PolledCount, tasks.WaitingRunCount));
    }

    [Fact]
    public void The_condition_is_tested_before_each_member_and_those_left_when_it_turns_false_wait_on()
    {
        using var host = new HeadlessHost();
        var owner = host.Engine.Scene.CreateObject("o").AddComponent<Checker>();
        owner.Wait = Waits.Gate;
        for (int i = 0; i < 5; i++)
        {
            owner.StartTask("Check", owner.Steps);
        }

        // Each member that goes on takes a pass; the gate holds while passes are left.
        owner.Passes = 2;
        host.StepFrame();
        Assert.Equal(2, owner.Resumed.Count);
        Assert.Equal((3, 3), (host.Engine.Tasks.WaitingCount, host.Engine.Tasks.PolledCount));

        host.StepFrame();
        Assert.Equal(2, owner.Resumed.Count);

        // More passes than the three members left, so all of them go on in this one frame.
        owner.Passes = 5;
        host.StepFrame();
        Assert.Equal(5, owner.Resumed.Count);
        Assert.Equal(0, host.Engine.Tasks.WaitingCount);
    }

    [Fact]
    public void Condition_waits_begun_in_different_frames_join_one_run_and_those_begun_in_the_frame_it_opens_wait_for_the_next()
    {
        using var host = new HeadlessHost();
        var owner = host.Engine.Scene.CreateObject("o").AddComponent<Checker>();
        owner.Wait = Waits.Gate;
        for (int i = 0; i < 3; i++)
        {
            owner.StartTask("Check", owner.Steps);
            host.StepFrame();
        }

        var tasks = host.Engine.Tasks;
        // Gate waits have no due time, so the frame they began in does not keep them apart, unlike
        // waits for seconds.
        Assert.Equal((3, 3, 1), (tasks.WaitingCount, tasks.PolledCount, tasks.WaitingRunCount));

        // This frame's update starts one more and then opens the gate.
        owner.OpensInUpdate = true;
        host.StepFrame();
        // The gate was open when the conditions were tested, but the instance started in this
        // frame's update is held back although it waits on the same condition as the other three.
        Assert.Equal(3, owner.Resumed.Count);
        Assert.Equal((1, 1, 1), (tasks.WaitingCount, tasks.PolledCount, tasks.WaitingRunCount));

        host.StepFrame();
        Assert.Equal(4, owner.Resumed.Count);
        Assert.Equal(owner.Resumed[0] + 1, owner.Resumed[3]);
        Assert.Equal((0, 0, 0), (tasks.WaitingCount, tasks.PolledCount, tasks.WaitingRunCount));
    }

    [Theory]
    [InlineData(Waits.Gate)]
    [InlineData(Waits.NextFrame)]
    [InlineData(Waits.Second)]
    public void A_member_that_starts_the_same_task_again_does_not_see_the_new_instance_resume_in_that_frame(Waits wait)
    {
        using var host = new HeadlessHost();
        var owner = host.Engine.Scene.CreateObject("o").AddComponent<Checker>();
        owner.Wait = wait;
        owner.GateOpen = true;
        // Only matters for the Second case, where the wait becomes zero seconds. With the open
        // gate, each new wait is then met almost at once, so a restarted instance could resume too
        // early or loop within the frame.
        owner.Zero = true;
        owner.RestartsLeft = 1;
        owner.StartTask("Check", owner.Steps);
        owner.StartTask("Check", owner.Steps);

        host.StepFrames(4);

        // Both members resume in one frame; the first starts the task again, and that waits for the next.
        Assert.Equal(3, owner.Resumed.Count);
        Assert.Equal(owner.Resumed[0], owner.Resumed[1]);
        Assert.Equal(owner.Resumed[0] + 1, owner.Resumed[2]);
    }

    [Theory]
    [InlineData("stop")]
    [InlineData("stop all")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("a member's step stops the task")]
    public void Ending_the_task_ends_the_whole_run(string how)
    {
        using var host = new HeadlessHost();
        var owner = host.Engine.Scene.CreateObject("o").AddComponent<Checker>();
        owner.Wait = Waits.Gate;
        for (int i = 0; i < 4; i++)
        {
            owner.StartTask("Check", owner.Steps);
        }

        // This case has no branch in the switch: nothing ends the task until the gate opens and
        // the first member's own step stops it.
        owner.StopsAtResume = how == "a member's step stops the task";
        switch (how)
        {
            case "stop":
                owner.StopTask("Check");
                break;
            case "stop all":
                owner.StopAllTasks();
                break;
            case "deactivate":
                owner.SceneObject.SetActive(false);
                break;
            case "destroy":
                host.Engine.Scene.Destroy(owner.SceneObject);
                break;
        }

        // A destruction takes effect at the end of the frame.
        host.StepFrame();
        // Opened only after the task was ended, so any member that had been left behind would now
        // resume and show up in the list.
        owner.GateOpen = true;
        host.StepFrames(3);

        // When a step stops the task, the member that ran it has already noted its frame, so one
        // entry remains and the other three members add none.
        Assert.Equal(owner.StopsAtResume ? 1 : 0, owner.Resumed.Count);
        var tasks = host.Engine.Tasks;
        Assert.Equal((0, 0, 0), (tasks.WaitingCount, tasks.PolledCount, tasks.WaitingRunCount));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Each_member_that_fails_is_reported_once(bool conditionThrows)
    {
        using var host = new HeadlessHost();
        var owner = host.Engine.Scene.CreateObject("o").AddComponent<Checker>();
        var reports = new List<string>();
        host.Engine.ExceptionReported += (_, what, _) => reports.Add(what);
        owner.Wait = Waits.Gate;
        owner.GateOpen = true;
        for (int i = 0; i < 4; i++)
        {
            owner.StartTask("Check", owner.Steps);
        }

        owner.GateThrows = conditionThrows;
        owner.StepThrows = !conditionThrows;
        // The first frame is enough for all four to fail; the second would show a member that was
        // reported twice or kept waiting.
        host.StepFrames(2);

        Assert.Equal(["Check", "Check", "Check", "Check"], reports);
        // A failing gate stops the members before step 1. A failing step has already noted its
        // frame, so all four are listed.
        Assert.Equal(conditionThrows ? 0 : 4, owner.Resumed.Count);
        Assert.Equal((0, 0, 0), (host.Engine.Tasks.WaitingCount, host.Engine.Tasks.PolledCount, host.Engine.Tasks.WaitingRunCount));
    }

    private sealed class Checker : Component
    {
        public readonly List<long> Resumed = [];
        public Waits Wait;
        public bool GateOpen;
        public bool GateThrows;
        public bool StepThrows;
        public bool StopsAtResume;
        public bool Zero;
        public bool OpensInUpdate;
        /// <summary>
        /// The gate needs a value above zero, so both minus one and zero give no passes and leave
        /// GateOpen to decide.
        /// </summary>
        public int Passes = -1;
        public int RestartsLeft;

        public Checker()
        {
            Steps = new CheckRoutine(this);
            // One delegate per owner, so gate waits of the same owner hold the same condition
            // object. GateThrows is looked at first and wins even over an open gate.
            Gate = () => GateThrows ? throw new InvalidOperationException("bad gate") : GateOpen || Passes > 0;
        }

        /// <summary>Step 0 waits as <see cref="Wait"/> says; step 1 notes the frame and ends.</summary>
        public CheckRoutine Steps { get; }

        public Func<bool> Gate { get; }

        protected override void Update()
        {
            if (OpensInUpdate)
            {
                // Cleared first, so the extra start happens in one update only.
                OpensInUpdate = false;
                StartTask("Check", Steps);
                GateOpen = true;
            }
        }

        public IEnumerator<Platform.Wait> Iterated()
        {
            // The qualified name is needed, because in an expression plain Wait means the field of
            // this class.
            yield return Platform.Wait.ForSeconds(1f);
        }

        public sealed class CheckRoutine(Checker owner) : StepRoutine
        {
            protected override bool Step(int step, out Platform.Wait wait)
            {
                if (step == 0)
                {
                    wait = owner.Wait switch
                    {
                        Waits.Second => Platform.Wait.ForSeconds(owner.Zero ? 0f : 1f),
                        Waits.Gate => Platform.Wait.Until(owner.Gate),
                        _ => Platform.Wait.NextFrame,
                    };
                    return true;
                }

                // Noted before anything below can throw, stop or restart, so each member that
                // reaches step 1 is counted whatever happens next.
                owner.Resumed.Add(owner.Engine.Time.FrameCount);
                wait = default;
                // Lowered by the member that has just gone on, so the gate gives a new answer for
                // the next member of the same run.
                if (owner.Passes > 0)
                {
                    owner.Passes--;
                }

                if (owner.StepThrows)
                {
                    throw new InvalidOperationException("step failed");
                }

                if (owner.StopsAtResume)
                {
                    owner.StopTask("Check");
                }

                if (owner.RestartsLeft > 0)
                {
                    // Counted down before the start, so with one restart left only the first
                    // member to get here starts the task again.
                    owner.RestartsLeft--;
                    owner.StartTask("Check", this);
                }

                return false;
            }
        }
    }
}
