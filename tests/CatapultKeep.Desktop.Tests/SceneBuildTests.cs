/*
 * Checks that SceneBuild runs a build callback on a thread of its own and that Join hands the
 * result to the calling thread. On success that is a usable engine; on failure it is the
 * callback's own exception, with the engine shut down. The callbacks pass what they saw back
 * through captured locals, which the tests read only after Join.
 */
using CatapultKeep.Platform;

namespace CatapultKeep.Desktop.Tests;

public class SceneBuildTests
{
    [Fact]
    public void The_scene_is_built_on_another_thread_with_the_asked_size_and_sound_and_the_engine_is_current_after_the_join()
    {
        var sound = new RecordingAudioOutput();
        int mainThread = Environment.CurrentManagedThreadId;
        // Starts as the calling thread's id, so a callback that never ran fails the thread check
        // too.
        int builtOn = mainThread;
        (int Width, int Height) seen = default;
        IAudioOutput? output = null;

        var build = SceneBuild.Start(7, 1024, 600, sound, engine =>
        {
            builtOn = Environment.CurrentManagedThreadId;
            seen = (engine.GetSystem<Screen>().Width, engine.GetSystem<Screen>().Height);
            output = engine.GetSystem<AudioSystem>().Output;
            engine.Scene.Add(new SceneObject("Built"));
        });
        using var engine = build.Join();

        Assert.NotEqual(mainThread, builtOn);
        Assert.Equal((1024, 600), seen);
        Assert.Same(sound, output);
        Assert.Same(engine, Engine.Current);
        Assert.Contains(engine.Scene.RootObjects, o => o.Name == "Built");
        engine.RunFrame(1f / 60f);
    }

    [Fact]
    public void A_failure_in_the_build_is_thrown_by_the_join_as_it_was_and_the_engine_is_shut_down()
    {
        // Join throws and returns no engine, so the callback keeps the reference for the shutdown
        // check at the end.
        Engine? made = null;
        var build = SceneBuild.Start(1, 800, 600, null, engine =>
        {
            made = engine;
            throw new InvalidDataException("the level file is damaged");
        });

        var thrown = Assert.Throws<InvalidDataException>(() => build.Join());

        Assert.Equal("the level file is damaged", thrown.Message);
        Assert.Contains(nameof(A_failure_in_the_build_is_thrown_by_the_join_as_it_was_and_the_engine_is_shut_down), thrown.StackTrace, StringComparison.Ordinal);
        Assert.NotNull(made);
        Assert.Throws<ObjectDisposedException>(() => made.RunFrame(1f / 60f));
    }
}
