/*
 * Measures the bytes the current thread allocates while 300 components join the frame callbacks,
 * and while 300 components start tasks and tweens over four frames. Each test builds its crowd and
 * reserves room before it first reads the allocation counter, so setup stays out of the result.
 * The counter is read again before the frame is stepped, which leaves the frame's own work out
 * too.
 */
namespace CatapultKeep.Platform.Tests.Core;

/// <summary>Room made ahead for a crowd: starting its waits and tweens then makes nothing new.</summary>
public sealed class ReservedRoomTests
{
    private sealed class Waiter : Component
    {
        public Waiter()
        {
            // One routine object serves all of this waiter's starts, so the measured stretch does
            // not include making a routine.
            Routine = new Once();
        }

        public StepRoutine Routine { get; }

        private sealed class Once : StepRoutine
        {
            protected override bool Step(int step, out Wait wait)
            {
                wait = Wait.ForSeconds(5f);
                // Step 0 returns true and so goes on to wait; the five seconds outlast the four
                // frames of the test, so the tasks are still waiting when they are counted.
                return step == 0;
            }
        }
    }

    private sealed class Ticker : Component
    {
        public int Ticks { get; private set; }

        protected override void Update() => Ticks++;

        protected override void FixedStep() => Ticks++;
    }

    [Fact]
    public void Components_joining_the_frames_callbacks_within_the_reserved_room_allocate_nothing()
    {
        using var host = new HeadlessHost();
        var scene = host.Engine.Scene;
        // Made switched off under an inactive holder, so that they never joined the callbacks' lists.
        var holder = scene.CreateObject("holder");
        holder.SetActive(false);
        var tickers = Enumerable.Range(0, 300).Select(i =>
        {
            var ticker = scene.CreateObject($"t{i}", holder).AddComponent<Ticker>();
            // Disabled before it is detached: once it has no inactive parent, an enabled ticker
            // would join the callbacks ahead of the measurement.
            ticker.Enabled = false;
            ticker.SceneObject.SetParent(null);
            return ticker;
        }).ToList();
        host.StepFrame();
        host.Engine.ReserveCallbacks(8 * tickers.Count);

        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var ticker in tickers)
        {
            ticker.Enabled = true;
        }

        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        host.StepFrame();

        Assert.Equal(0, bytes);
        Assert.All(tickers, t => Assert.True(t.Ticks > 0));
    }

    [Fact]
    public void Tasks_and_tweens_within_the_reserved_room_allocate_nothing_as_the_crowd_grows()
    {
        using var host = new HeadlessHost();
        var scene = host.Engine.Scene;
        var waiters = Enumerable.Range(0, 300).Select(i => scene.CreateObject($"w{i}").AddComponent<Waiter>()).ToList();
        host.Engine.Tasks.Reserve(1300);
        host.Engine.GetSystem<Tweens>().Reserve(1300);
        // Read after reserving, so an equal number at the end shows that the 1200 starts used only
        // instances that already existed.
        int made = host.Engine.Tasks.InstancesMade;

        long taskBytes = 0;
        long tweenBytes = 0;
        for (int frame = 0; frame < 4; frame++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            foreach (var waiter in waiters)
            {
                // Started in different frames, each frame's instances wait for a due time of their own.
                waiter.StartTask("Wait", waiter.Routine);
            }

            long between = GC.GetAllocatedBytesForCurrentThread();
            foreach (var waiter in waiters)
            {
                Tween.MoveY(waiter.SceneObject, 1f + frame, 10f);
            }

            // The first frame pays for what the runtime sets up the first time a path runs.
            if (frame > 0)
            {
                taskBytes += between - before;
                tweenBytes += GC.GetAllocatedBytesForCurrentThread() - between;
            }

            host.StepFrame();
        }

        Assert.Equal((0L, 0L), (taskBytes, tweenBytes));
        Assert.Equal(made, host.Engine.Tasks.InstancesMade);
        // 300 objects times 4 frames gives 1200, within the 1300 reserved; a later tween on the
        // same object does not replace the earlier one.
        Assert.Equal(1200, host.Engine.GetSystem<Tweens>().ActiveCount);
        Assert.Equal(1200, host.Engine.Tasks.WaitingCount);
    }
}
