/*
 * Runs a pooled routine through the engine's tasks and checks when it returns to its RoutinePool.
 * Stepper owns the pool, the log and the gate, and its nested Steps logs each step number before
 * it asks for the next wait or ends. In the pairs compared, Made is the number of routines built
 * and Spare the number lying idle, so (1, 1) means one routine that is back and (1, 0) one that is
 * still out.
 */
namespace CatapultKeep.Platform.Tests.Core;

public sealed class PooledRoutineTests
{
    [Fact]
    public void Steps_RunWithTheirWaits_AndTheNextStartReusesTheRoutineFromStepZero()
    {
        using var host = new HeadlessHost();
        var owner = host.Engine.Scene.CreateObject("o").AddComponent<Stepper>();

        owner.StartTask("Steps", owner.Pool.Take());
        // StartTask runs step 0 before it returns, so the log is filled without a frame.
        Assert.Equal(["0"], owner.Log);
        host.StepFrame();
        Assert.Equal(["0"], owner.Log);

        // Just past the one second that step 0 waits for.
        host.StepSeconds(1.01);
        Assert.Equal(["0", "1"], owner.Log);
        host.StepFrames(3);
        Assert.Equal(["0", "1"], owner.Log);

        owner.GateOpen = true;
        host.StepFrame();
        Assert.Equal(["0", "1", "2"], owner.Log);
        Assert.False(owner.IsTaskRunning("Steps"));
        Assert.Equal((1, 1), (owner.Pool.Made, owner.Pool.Spare));

        owner.GateOpen = false;
        owner.StartTask("Steps", owner.Pool.Take());
        // The only routine is in use, so the pool has to make a second. Starting under the same
        // name does not end the first task, and both are left waiting.
        owner.StartTask("Steps", owner.Pool.Take());
        Assert.Equal(["0", "1", "2", "0", "0"], owner.Log);
        Assert.Equal((2, 0), (owner.Pool.Made, owner.Pool.Spare));
        Assert.Equal(2, host.Engine.Tasks.WaitingCount);
    }

    [Theory]
    [InlineData("stopped by name")]
    [InlineData("all stopped")]
    [InlineData("object destroyed")]
    [InlineData("object deactivated")]
    [InlineData("step threw")]
    [InlineData("condition threw")]
    [InlineData("refused at the start")]
    public void HowEverTheTaskEnds_TheRoutineGoesBackToItsPool(string how)
    {
        using var host = new HeadlessHost();
        var o = host.Engine.Scene.CreateObject("o");
        var owner = o.AddComponent<Stepper>();
        owner.ThrowAtStep = how == "step threw" ? 1 : -1;
        owner.ConditionThrows = how == "condition threw";
        if (how == "refused at the start")
        {
            o.SetActive(false);
        }

        owner.StartTask("Steps", owner.Pool.Take());
        host.StepSeconds(1.01);
        // The remaining cases need no action here: their exception comes from a step or a
        // condition, and a refusal has already happened in StartTask.
        switch (how)
        {
            case "stopped by name":
                owner.StopTask("Steps");
                break;
            case "all stopped":
                owner.StopAllTasks();
                break;
            case "object destroyed":
                host.Engine.Scene.Destroy(o);
                break;
            case "object deactivated":
                o.SetActive(false);
                break;
        }

        host.StepFrames(2);

        Assert.Equal((1, 1), (owner.Pool.Made, owner.Pool.Spare));
        Assert.Equal(0, host.Engine.Tasks.WaitingCount);
        // The engine counts an exception from a step or a condition and does not let it out of the
        // frame step.
        Assert.Equal(how is "step threw" or "condition threw" ? 1 : 0, host.Engine.ExceptionCount);
    }

    [Fact]
    public void AStepThatStopsItsOwnTaskAndStartsItAgain_LeavesTheNewLifeAlone()
    {
        using var host = new HeadlessHost();
        var owner = host.Engine.Scene.CreateObject("o").AddComponent<Stepper>();
        owner.RestartAtStep = 1;

        owner.StartTask("Steps", owner.Pool.Take());
        host.StepSeconds(1.01);

        // Step 1 stopped its task and started "Steps" again, which took the same routine and ran its step 0.
        Assert.Equal(["0", "1", "0"], owner.Log);
        Assert.Equal((1, 0), (owner.Pool.Made, owner.Pool.Spare));
        Assert.Equal(1, host.Engine.Tasks.WaitingCount);

        // Without this, step 1 would restart the task again and step 2 would never be reached.
        owner.RestartAtStep = -1;
        host.StepSeconds(1.01);
        owner.GateOpen = true;
        host.StepFrame();
        Assert.Equal(["0", "1", "0", "1", "2"], owner.Log);
        Assert.Equal((1, 1), (owner.Pool.Made, owner.Pool.Spare));
    }

    [Fact]
    public void ARoutineOutsideAPoolLife_RefusesToRun_AndASecondDisposeDoesNothing()
    {
        using var host = new HeadlessHost();
        var owner = host.Engine.Scene.CreateObject("o").AddComponent<Stepper>();
        var routine = owner.Pool.Take();
        routine.Dispose();
        // If this put the routine into the pool twice, two later takes could share one routine.
        routine.Dispose();

        Assert.Throws<InvalidOperationException>(() => routine.MoveNext());
        Assert.Throws<NotSupportedException>(() => routine.Reset());
        Assert.Equal((1, 1), (owner.Pool.Made, owner.Pool.Spare));
    }

    private sealed class Stepper : Component
    {
        public readonly List<string> Log = [];
        public bool GateOpen;
        public bool ConditionThrows;
        /// <summary>
        /// Steps count from 0, so -1 matches none and switches the behaviour off.
        /// </summary>
        public int ThrowAtStep = -1;
        public int RestartAtStep = -1;

        public Stepper()
        {
            Pool = new RoutinePool<Steps>(() => new Steps(this));
            Gate = () => ConditionThrows ? throw new InvalidOperationException("condition failed") : GateOpen;
        }

        public RoutinePool<Steps> Pool { get; }

        public Func<bool> Gate { get; }

        /// <summary>Step 0, a second, step 1, the gate, step 2.</summary>
        public sealed class Steps(Stepper owner) : PooledRoutine
        {
            protected override bool Step(int step, out Wait wait)
            {
                owner.Log.Add(step.ToString(System.Globalization.CultureInfo.InvariantCulture));
                if (step == owner.ThrowAtStep)
                {
                    throw new InvalidOperationException("step failed");
                }

                if (step == owner.RestartAtStep)
                {
                    // The stop ends the current life while this call is still running, and the
                    // start below takes the same routine from the pool and runs its step 0 inside
                    // it. This call then still sets a wait and returns true, which must not touch
                    // the new life.
                    owner.StopTask("Steps");
                    owner.StartTask("Steps", owner.Pool.Take());
                }

                wait = step switch
                {
                    0 => Wait.ForSeconds(1f),
                    1 => Wait.Until(owner.Gate),
                    _ => default,
                };
                // Steps 0 and 1 go on to another step. Step 2 returns false and ends the routine,
                // with no wait to serve.
                return step < 2;
            }
        }
    }
}
