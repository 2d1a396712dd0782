/*
 * Checks how Singleton answers Instance as components are created and destroyed. Instance gives
 * the latest registered component, and falls back to a look-up in the scene when none is
 * registered or the registered one is gone. A private subclass and a component that reads it
 * during its own creation serve as subjects.
 */
using CatapultKeep.Platform;

namespace CatapultKeep.Game.Tests.Frame;

public sealed class SingletonTests
{
    [Fact]
    public void Instance_read_from_another_creation_step_finds_the_target_by_look_up_then_keeps_it()
    {
        using var game = new GameFixture();
        var root = new SceneObject("root");
        var reader = new SceneObject("reader");
        var target = new SceneObject("target");
        reader.SetParent(root, false);
        target.SetParent(root, false);
        var readerComponent = reader.AddComponent<InstanceReader>();
        var subject = target.AddComponent<Subject>();

        // Both components are attached before the tree enters the scene. The reader stands ahead
        // of the target among the children, so it asks for Instance before the target has
        // registered itself.
        game.Engine.Scene.Add(root);

        Assert.Same(subject, readerComponent.Seen);
        Assert.Same(subject, Subject.Instance);
    }

    [Fact]
    public void The_newest_registered_instance_wins_and_a_destroyed_one_is_looked_up_again()
    {
        using var game = new GameFixture();
        var first = game.Engine.Scene.CreateObject("first").AddComponent<Subject>();
        var second = game.Engine.Scene.CreateObject("second").AddComponent<Subject>();
        Assert.Same(second, Subject.Instance);

        game.Engine.Scene.Destroy(second.SceneObject);
        // The frame lets the destruction take effect before Instance is read again.
        game.Host.StepFrame();
        Assert.Same(first, Subject.Instance);

        game.Engine.Scene.Destroy(first.SceneObject);
        game.Host.StepFrame();
        Assert.Null(Subject.Instance);
    }

    private sealed class Subject : Singleton<Subject>
    {
    }

    private sealed class InstanceReader : Component
    {
        public Subject? Seen;

        /// <summary>
        /// The value is kept at creation time, since reading Instance later would no longer
        /// exercise the look-up.
        /// </summary>
        protected override void OnCreate() => Seen = Subject.Instance;
    }
}
