/*
 * Checks the order in which the engine reports the stretches of a frame to an IFrameProbe, and
 * that a removed probe hears nothing. The recording probe, the journal system and a Probe
 * component append to one shared list, so reports and the callbacks that run between them form a
 * single sequence.
 */
namespace CatapultKeep.Platform.Tests.Core;

public sealed class FrameProbeTests
{
    [Fact]
    public void Probe_is_told_each_stretch_as_it_begins_with_the_system_of_each_after_update()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var system = host.Engine.GetSystem<JournalSystem>();
        system.Journal = journal;
        var probe = host.Engine.Scene.CreateObject("p").AddComponent<Probe>();
        probe.Journal = journal;
        // Whatever the first frame journals is cleared below, so only one later frame is compared.
        host.StepFrame();
        journal.Clear();
        host.Engine.FrameProbe = new RecordingProbe(journal);

        host.StepFrame();

        // The filter drops AfterUpdate entries of other systems, so the expected list names just
        // JournalSystem's.
        Assert.Equal(
            [
                "FrameStart", "Physics", "probe.fixed", "Update", "probe.update",
                "AfterUpdate:JournalSystem", "system.after", "Tasks", "Tweens", "Draw", "EndOfFrame", "end",
            ],
            journal.Where(e => !e.StartsWith("AfterUpdate:", StringComparison.Ordinal) || e == "AfterUpdate:JournalSystem"));
        Assert.Equal(1, journal.Count(e => e == "end"));
    }

    [Fact]
    public void Probe_removed_hears_nothing_more()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        host.Engine.FrameProbe = new RecordingProbe(journal);
        host.StepFrame();
        int heard = journal.Count;

        host.Engine.FrameProbe = null;
        host.StepFrames(3);

        Assert.True(heard > 0);
        Assert.Equal(heard, journal.Count);
    }

    private sealed class RecordingProbe(List<string> journal) : IFrameProbe
    {
        /// <summary>
        /// A null system leaves the bare phase name, as in Update.
        /// </summary>
        public void Enter(FramePhase phase, EngineSystem? system) =>
            journal.Add(system is null ? phase.ToString() : $"{phase}:{system.GetType().Name}");

        public void FrameEnd() => journal.Add("end");
    }

    private sealed class JournalSystem : EngineSystem
    {
        public List<string> Journal { get; set; } = [];

        protected override void OnAfterUpdate(float deltaSeconds) => Journal.Add("system.after");
    }
}
