/*
 * Runs component tasks and delayed calls on a headless engine and checks when they go on and what
 * ends them. Each test attaches the private Worker to a scene object, starts its iterator methods
 * through StartTask, moves simulated time on with the host's step methods, then reads the worker's
 * counters. CountEverySecond ticks before it waits, so an expected tick count is one per start
 * plus one per second that passed for a running task. Steps of 1.01 seconds carry a one-second
 * wait just past its end.
 */
using System.Runtime.CompilerServices;

namespace CatapultKeep.Platform.Tests.Core;

public sealed class TaskTests
{
    [Fact]
    public void Start_runs_to_the_first_wait_and_every_start_is_a_new_instance()
    {
        using var host = new HeadlessHost();
        var worker = host.Engine.Scene.CreateObject("w").AddComponent<Worker>();

        // StartTask runs the iterator to its first yield before it returns, so two starts give two
        // ticks with no frame stepped. A second later both instances tick again, 2 + 2 = 4, and
        // both are back in a wait.
        worker.StartTask("Count", worker.CountEverySecond());
        worker.StartTask("Count", worker.CountEverySecond());

        Assert.Equal(2, worker.Ticks);
        host.StepSeconds(1.01);
        Assert.Equal(4, worker.Ticks);
        Assert.Equal(2, host.Engine.Tasks.WaitingCount);
    }

    [Fact]
    public void Stop_by_name_ends_only_that_name_and_stop_all_ends_everything()
    {
        using var host = new HeadlessHost();
        var worker = host.Engine.Scene.CreateObject("w").AddComponent<Worker>();
        worker.StartTask("A", worker.CountEverySecond());
        worker.StartTask("B", worker.CountEverySecond());

        worker.StopTask("A");
        host.StepSeconds(1.01);
        // Two ticks come from the starts and one from B a second later; if A still ran, this would
        // be 4.
        Assert.Equal(3, worker.Ticks);
        Assert.True(worker.IsTaskRunning("B"));

        worker.StopAllTasks();
        host.StepSeconds(2);
        Assert.Equal(3, worker.Ticks);
        Assert.Equal(0, host.Engine.Tasks.WaitingCount);
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    public void Task_ends_when_its_object_goes_away(string how)
    {
        using var host = new HeadlessHost();
        var o = host.Engine.Scene.CreateObject("w");
        var worker = o.AddComponent<Worker>();
        worker.StartTask("Count", worker.CountEverySecond());

        if (how == "destroy")
        {
            host.Engine.Scene.Destroy(o);
        }
        else
        {
            o.SetActive(false);
        }

        host.StepSeconds(3);
        // The one tick was made inside StartTask. A task that lived on would have added more
        // during the three seconds.
        Assert.Equal(1, worker.Ticks);
        Assert.Equal(0, host.Engine.Tasks.WaitingCount);
    }

    [Fact]
    public void Task_keeps_running_while_its_component_is_disabled()
    {
        using var host = new HeadlessHost();
        var worker = host.Engine.Scene.CreateObject("w").AddComponent<Worker>();
        worker.StartTask("Count", worker.CountEverySecond());
        worker.Enabled = false;

        host.StepSeconds(1.01);

        Assert.Equal(2, worker.Ticks);
    }

    [Fact]
    public void Wait_until_is_tested_once_per_frame_and_goes_on_in_the_frame_it_holds()
    {
        using var host = new HeadlessHost();
        var worker = host.Engine.Scene.CreateObject("w").AddComponent<Worker>();
        worker.StartTask("Gate", worker.WaitForGate());

        // Starting the task does not call the condition: three frames give three checks, not four.
        // In the fourth frame the check holds and the code after the wait runs at once, without a
        // further frame.
        host.StepFrames(3);
        Assert.Equal(3, worker.GateChecks);
        Assert.False(worker.PassedGate);

        worker.GateOpen = true;
        host.StepFrame();
        Assert.True(worker.PassedGate);
        Assert.Equal(4, worker.GateChecks);
    }

    [Fact]
    public void Time_scale_zero_stops_timed_waits_and_delayed_calls()
    {
        using var host = new HeadlessHost();
        var worker = host.Engine.Scene.CreateObject("w").AddComponent<Worker>();
        worker.StartTask("Count", worker.CountEverySecond());
        worker.Invoke(nameof(Worker.Ring), 0.5f);
        host.Engine.Time.TimeScale = 0f;

        // Five seconds at scale zero use up none of either wait. Once the scale is back at 1, the
        // 0.5 and 1 second waits both end within the next 1.01 seconds.
        host.StepSeconds(5);
        Assert.Equal(1, worker.Ticks);
        Assert.Equal(0, worker.Rings);

        host.Engine.Time.TimeScale = 1f;
        host.StepSeconds(1.01);
        Assert.Equal(2, worker.Ticks);
        Assert.Equal(1, worker.Rings);
    }

    [Fact]
    public void Delayed_call_runs_once_after_its_time_and_can_be_cancelled()
    {
        using var host = new HeadlessHost();
        var worker = host.Engine.Scene.CreateObject("w").AddComponent<Worker>();
        worker.Invoke(nameof(Worker.Ring), 2f);
        worker.Invoke(nameof(Worker.Ring), 1f);
        // Cancelling by name drops both pending calls. If the one-second call survived, Rings
        // would already be 1 at 1.9 seconds. The call made after the cancel is due at 2 seconds,
        // between the checks at 1.9 and 2.1.
        worker.CancelInvoke(nameof(Worker.Ring));
        worker.Invoke(nameof(Worker.Ring), 2f);

        host.StepSeconds(1.9);
        Assert.Equal(0, worker.Rings);
        host.StepSeconds(0.2);
        Assert.Equal(1, worker.Rings);
        host.StepSeconds(5);
        Assert.Equal(1, worker.Rings);
    }

    [Fact]
    public void Exception_in_a_task_ends_that_task_only()
    {
        using var host = new HeadlessHost();
        var worker = host.Engine.Scene.CreateObject("w").AddComponent<Worker>();
        worker.StartTask("Bad", worker.ThrowAfterAFrame());
        worker.StartTask("Count", worker.CountEverySecond());

        // The bad task throws in the first frame. The exception is counted by the engine and does
        // not leave StepSeconds, so the other task reaches its second tick.
        host.StepSeconds(1.01);

        Assert.Equal(2, worker.Ticks);
        Assert.False(worker.IsTaskRunning("Bad"));
        Assert.Equal(1, host.Engine.ExceptionCount);
    }

    [Theory]
    [InlineData("seconds")]
    [InlineData("shared condition")]
    public void A_destroyed_object_with_a_long_wait_is_not_kept_alive_by_the_wait_queue(string wait)
    {
        using var host = new HeadlessHost();
        var stays = host.Engine.Scene.CreateObject("stays").AddComponent<Worker>();
        // Captures only the worker that stays, so the shared condition itself gives no path to the
        // destroyed object. GateOpen is not set in this test, which leaves this task as the one
        // still waiting at the end.
        Func<bool> never = () => stays.GateOpen;
        stays.StartTask("Gate", stays.WaitOn(never));
        var gone = StartLongWaitAndDestroy(host, wait == "seconds" ? null : never);
        host.StepFrame();

        // The second collection reclaims what became unreachable only after finalizers ran.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.False(gone.IsAlive);
        Assert.Equal(1, host.Engine.Tasks.WaitingCount);
    }

    /// <summary>
    /// Must not be inlined: its locals would then belong to the caller's frame and could keep the
    /// object reachable during the collection. Only the weak reference may leave this method.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference StartLongWaitAndDestroy(HeadlessHost host, Func<bool>? sharedCondition)
    {
        var o = host.Engine.Scene.CreateObject("w");
        var worker = o.AddComponent<Worker>();
        worker.StartTask("Long", sharedCondition is null ? worker.WaitLong() : worker.WaitOn(sharedCondition));
        host.Engine.Scene.Destroy(o);
        return new WeakReference(o);
    }

    private sealed class Worker : Component
    {
        public int Ticks;
        public int Rings;
        public int GateChecks;
        public bool GateOpen;
        public bool PassedGate;

        public IEnumerator<Wait> WaitLong()
        {
            yield return Wait.ForSeconds(1000f);
            Ticks++;
        }

        public IEnumerator<Wait> WaitOn(Func<bool> condition)
        {
            yield return Wait.Until(condition);
            Ticks++;
        }

        public IEnumerator<Wait> CountEverySecond()
        {
            while (true)
            {
                Ticks++;
                yield return Wait.ForSeconds(1f);
            }
        }

        public IEnumerator<Wait> WaitForGate()
        {
            yield return Wait.Until(() =>
            {
                GateChecks++;
                return GateOpen;
            });
            PassedGate = true;
        }

        public IEnumerator<Wait> ThrowAfterAFrame()
        {
            // Waiting first moves the throw out of StartTask and into a stepped frame.
            yield return Wait.NextFrame;
            throw new InvalidOperationException("task failed");
        }

        public void Ring() => Rings++;
    }
}
