/*
 * Checks that a step routine object holds no progress of its own, so several running instances and
 * several owners can share it. Stepper logs the number of each step it runs, and the tests advance
 * the engine's time and compare that log. Starting a task runs step 0 inside the call; the later
 * steps run while frames are stepped, once the wait set by the step before is over. Flags on
 * Stepper make a step throw, restart its task or pass the gate.
 */
namespace CatapultKeep.Platform.Tests.Core;

public sealed class StepRoutineTests
{
    [Fact]
    public void One_routine_object_runs_several_instances_each_at_its_own_step()
    {
        using var host = new HeadlessHost();
        var owner = host.Engine.Scene.CreateObject("o").AddComponent<Stepper>();

        owner.StartTask("Steps", owner.Steps);
        host.StepSeconds(0.5);
        owner.StartTask("Steps", owner.Steps);
        Assert.Equal(["0", "0"], owner.Log);

        // The first instance is now 1.01 seconds old and takes step 1; the second is 0.51 seconds
        // old and still waits.
        host.StepSeconds(0.51);
        Assert.Equal(["0", "0", "1"], owner.Log);
        owner.GateOpen = true;
        host.StepFrame();
        Assert.Equal(["0", "0", "1", "2"], owner.Log);
        Assert.Equal(1, host.Engine.Tasks.WaitingCount);

        // The gate stays open: the second instance passes it in the frame after it reached it.
        host.StepSeconds(0.5);
        Assert.Equal(["0", "0", "1", "2", "1", "2"], owner.Log);
        Assert.False(owner.IsTaskRunning("Steps"));
        Assert.Equal(0, host.Engine.Tasks.WaitingCount);
    }

    [Fact]
    public void One_destroy_after_routine_ends_each_owner_its_time_after_that_owner_started_it()
    {
        using var host = new HeadlessHost();
        var scene = host.Engine.Scene;
        var life = new DestroyAfter(1f);
        var first = scene.CreateObject("first").AddComponent<Stepper>();
        first.StartTask("Life", life);
        host.StepSeconds(0.5);
        var second = scene.CreateObject("second").AddComponent<Stepper>();
        second.StartTask("Life", life);

        // At 0.95 seconds both owners live. At 1.05 the first has gone while the second is 0.55
        // seconds old, and at 1.55 the second has gone as well.
        host.StepSeconds(0.45);
        Assert.True(SceneEntity.Exists(first.SceneObject));
        host.StepSeconds(0.1);
        Assert.False(SceneEntity.Exists(first.SceneObject));
        Assert.True(SceneEntity.Exists(second.SceneObject));
        host.StepSeconds(0.5);
        Assert.False(SceneEntity.Exists(second.SceneObject));
    }

    [Fact]
    public void A_step_that_throws_ends_that_instance_only_and_is_reported_with_its_task()
    {
        using var host = new HeadlessHost();
        var owner = host.Engine.Scene.CreateObject("o").AddComponent<Stepper>();
        var failures = new List<string>();
        host.Engine.ExceptionReported += (_, what, _) => failures.Add(what);
        owner.ThrowsAtFirstStepOne = true;
        owner.StartTask("Steps", owner.Steps);
        owner.StartTask("Other", owner.Steps);

        host.StepSeconds(1.01);

        Assert.Equal(["Steps"], failures);
        // Both instances logged step 1, since the entry is written before the throw. The other one
        // then waits at the closed gate, which is why it still counts as running.
        Assert.Equal(["0", "0", "1", "1"], owner.Log);
        Assert.False(owner.IsTaskRunning("Steps"));
        Assert.True(owner.IsTaskRunning("Other"));
    }

    [Fact]
    public void A_step_that_stops_its_own_task_and_starts_it_again_leaves_the_new_instance_alone()
    {
        using var host = new HeadlessHost();
        var owner = host.Engine.Scene.CreateObject("o").AddComponent<Stepper>();
        owner.RestartAtStep = 1;

        owner.StartTask("Steps", owner.Steps);
        host.StepSeconds(1.01);

        // Step 1 stopped its task and started "Steps" again, which ran its step 0 and waits a second.
        Assert.Equal(["0", "1", "0"], owner.Log);
        // A polled count of 0 shows that the stopped instance did not go on to wait at the gate,
        // although its step still returned that wait after the restart.
        Assert.Equal((1, 0), (host.Engine.Tasks.WaitingCount, host.Engine.Tasks.PolledCount));

        // Without this, the new instance would restart itself again at step 1 and not reach step
        // 2.
        owner.RestartAtStep = -1;
        host.StepSeconds(1.01);
        owner.GateOpen = true;
        host.StepFrame();
        Assert.Equal(["0", "1", "0", "1", "2"], owner.Log);
        Assert.Equal(0, host.Engine.Tasks.WaitingCount);
    }

    [Fact]
    public void On_an_inactive_object_nothing_runs()
    {
        using var host = new HeadlessHost();
        var o = host.Engine.Scene.CreateObject("o");
        var owner = o.AddComponent<Stepper>();
        o.SetActive(false);

        owner.StartTask("Steps", owner.Steps);

        // Even step 0, which otherwise runs inside StartTask, is left out.
        Assert.Empty(owner.Log);
        Assert.Equal(0, host.Engine.Tasks.WaitingCount);
    }

    private sealed class Stepper : Component
    {
        public readonly List<string> Log = [];
        public bool GateOpen;
        public bool ThrowsAtFirstStepOne;
        /// <summary>
        /// Minus one matches no step, so there is no restart unless a test asks for one.
        /// </summary>
        public int RestartAtStep = -1;

        public Stepper()
        {
            Steps = new StepsRoutine(this);
            // Reads the field each time it is tested, so a test can open the gate while an
            // instance is already waiting.
            Gate = () => GateOpen;
        }

        /// <summary>Step 0, a second, step 1, the gate, step 2.</summary>
        public StepsRoutine Steps { get; }

        public Func<bool> Gate { get; }

        public sealed class StepsRoutine(Stepper owner) : StepRoutine
        {
            protected override bool Step(int step, out Wait wait)
            {
                owner.Log.Add(step.ToString(System.Globalization.CultureInfo.InvariantCulture));
                if (step == 1 && owner.ThrowsAtFirstStepOne)
                {
                    // Cleared before the throw, so only the first instance to reach step 1 fails
                    // and the next one passes.
                    owner.ThrowsAtFirstStepOne = false;
                    throw new InvalidOperationException("step failed");
                }

                if (step == owner.RestartAtStep)
                {
                    owner.StopTask("Steps");
                    // Runs step 0 of the new instance before this step has returned, so its "0" is
                    // logged straight after this step's number.
                    owner.StartTask("Steps", owner.Steps);
                }

                wait = step switch
                {
                    0 => Wait.ForSeconds(1f),
                    1 => Wait.Until(owner.Gate),
                    _ => default,
                };
                // Steps 0 and 1 return true and wait; step 2 returns false, which ends the
                // instance and leaves its default wait unused.
                return step < 2;
            }
        }
    }
}
