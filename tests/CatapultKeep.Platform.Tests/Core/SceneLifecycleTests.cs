/*
 * Pins down when scene objects and their components are created, enabled, updated, disabled and
 * destroyed, and what cloning, look-up and messages do along the way. Most tests attach a Probe,
 * drive a headless engine by whole frames and compare the journal with an exact order. Creation
 * and enabling happen inside the call that adds or activates an object, while start and the update
 * callbacks wait for the next frame. Each test has its own host, so no scene state passes between
 * them.
 */
namespace CatapultKeep.Platform.Tests.Core;

public sealed class SceneLifecycleTests
{
    [Fact]
    public void Destroy_is_deferred_to_end_of_frame_and_takes_the_subtree()
    {
        using var host = new HeadlessHost();
        var root = host.Engine.Scene.CreateObject("root");
        var child = host.Engine.Scene.CreateObject("child", root);
        var probe = child.AddComponent<Probe>();
        // Taken while the probe is alive, because the probe itself compares equal to null once the
        // frame has destroyed it.
        var journal = probe.Journal;

        host.Engine.Scene.Destroy(root);
        // Destroy only marks the tree: both objects still count as existing until the frame ends.
        Assert.True(root);
        Assert.True(child);

        host.StepFrame();

        Assert.False(root);
        Assert.True(child == null);
        Assert.True(probe == null);
        // The frame may still run start, fixed and update before the destruction at its end, so
        // those entries are left out and only the order of creation and teardown is compared.
        Assert.Equal(["probe.create", "probe.enable", "probe.disable", "probe.destroy"], journal.Where(j => !j.EndsWith(".start", StringComparison.Ordinal) && !j.EndsWith(".fixed", StringComparison.Ordinal) && !j.EndsWith(".update", StringComparison.Ordinal)));
        Assert.DoesNotContain(root, host.Engine.Scene.RootObjects);
    }

    [Fact]
    public void Destroyed_reference_equals_null_but_two_live_objects_differ()
    {
        using var host = new HeadlessHost();
        var a = host.Engine.Scene.CreateObject("a");
        var b = host.Engine.Scene.CreateObject("b");
        SceneObject? nothing = null;

        Assert.True(a != b);
        Assert.True(a != nothing);

        host.Engine.Scene.Destroy(a);
        // Carries out the pending destruction at once, so the test needs no frame.
        host.Engine.FlushDestroyed();

        Assert.False(SceneEntity.Exists(a));
        Assert.True(a.Equals(null));
        Assert.True(b != null);
        // Both sides are variables here, so this checks that the comparison of two references also
        // treats a destroyed object as null, not just a comparison with the literal.
        Assert.True(a == nothing);
    }

    [Fact]
    public void Instantiate_remaps_references_inside_the_tree_and_keeps_outside_ones()
    {
        using var host = new HeadlessHost();
        var outside = host.Engine.Scene.CreateObject("outside");
        // The template is built without being added to the scene; only the copy made by
        // Instantiate belongs to it.
        var template = new SceneObject("Thing");
        var inner = new SceneObject("Inner");
        inner.SetParent(template, keepWorldPose: false);
        var holder = template.AddComponent<Holder>();
        var innerHolder = inner.AddComponent<Holder>();
        holder.Child = inner;
        holder.Outside = outside;
        holder.Peer = innerHolder;
        // Mixes an object of the tree with one outside it, so the copied list has to replace its
        // first element and keep its second.
        holder.Many = [inner, outside];
        holder.Data = new Wave { Count = 7, Points = [inner] };
        holder.Waves = [new Wave { Count = 3, Points = [inner, outside] }];

        var copy = host.Engine.Scene.Instantiate(template, new(1, 2, 3), System.Numerics.Quaternion.Identity);
        var copyHolder = copy.GetComponent<Holder>()!;
        var copyInner = copy.FindChild("Inner")!;

        // Only the root of the copy gets the suffix; the inner object keeps its name, which is why
        // FindChild can look it up as "Inner".
        Assert.Equal("Thing(Clone)", copy.Name);
        Assert.Equal("Inner", copyInner.Name);
        Assert.Same(copyInner, copyHolder.Child);
        Assert.Same(outside, copyHolder.Outside);
        Assert.Same(copyInner.GetComponent<Holder>(), copyHolder.Peer);
        Assert.Equal([copyInner, outside], copyHolder.Many);
        // Arrays, lists and SceneData objects must be new instances in the copy, otherwise a
        // change to the copy would reach the template, as the Count of 99 below would.
        Assert.NotSame(holder.Numbers, copyHolder.Numbers);
        Assert.NotSame(holder.Data, copyHolder.Data);
        Assert.Same(copyInner, copyHolder.Data.Points[0]);
        Assert.NotSame(holder.Waves[0], copyHolder.Waves[0]);
        Assert.Equal([copyInner, outside], copyHolder.Waves[0].Points);

        copyHolder.Waves[0].Count = 99;
        Assert.Equal(3, holder.Waves[0].Count);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), copy.Position);
    }

    [Fact]
    public void Creation_step_runs_during_instantiation_and_start_before_the_first_update()
    {
        using var host = new HeadlessHost();
        var template = new SceneObject("T");
        template.AddComponent<Probe>();

        // Lists are copied with the component, so the copy keeps a journal of its own.
        var journal = host.Engine.Scene.Instantiate(template).GetComponent<Probe>()!.Journal;
        // Both entries are present before any frame has run, so Instantiate itself made these
        // calls; start is still to come.
        Assert.Equal(["probe.create", "probe.enable"], journal);

        host.StepFrame();
        Assert.Equal(["probe.create", "probe.enable", "probe.start", "probe.fixed", "probe.update"], journal);
    }

    [Fact]
    public void Inactive_object_gets_its_creation_step_on_first_activation()
    {
        using var host = new HeadlessHost();
        var template = new SceneObject("T");
        template.SetActive(false);
        template.AddComponent<Probe>();

        var copy = host.Engine.Scene.Instantiate(template);
        var journal = copy.GetComponent<Probe>()!.Journal;
        host.StepFrame();
        // An inactive object gets no callback at all, creation included, even after a whole frame,
        // and the plain look-up passes over it.
        Assert.Empty(journal);
        Assert.Null(host.Engine.Scene.FindFirst<Probe>());

        copy.SetActive(true);
        Assert.Equal(["probe.create", "probe.enable"], journal);
        Assert.NotNull(host.Engine.Scene.FindFirst<Probe>());
        // Exactly one is found although two probes exist, since the template was never added to
        // the scene.
        Assert.Single(host.Engine.Scene.FindAll<Probe>(includeInactive: true));
    }

    [Fact]
    public void A_creation_step_that_activates_another_tree_leaves_the_rest_of_its_own_tree_to_be_created_after()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var other = new SceneObject("Other");
        other.SetActive(false);
        var otherChild = new SceneObject("OtherChild");
        otherChild.SetParent(other, keepWorldPose: false);
        other.AddComponent(new Probe { Label = "other", Journal = journal });
        otherChild.AddComponent(new Probe { Label = "otherChild", Journal = journal });
        // Added while inactive, so neither of its probes is created yet; the action on the root's
        // probe sets that off later.
        host.Engine.Scene.Add(other);

        var root = new SceneObject("Root");
        var child = new SceneObject("Child");
        child.SetParent(root, keepWorldPose: false);
        root.AddComponent(new Probe { Label = "root", Journal = journal, OnCreateAction = _ => other.SetActive(true) });
        child.AddComponent(new Probe { Label = "child", Journal = journal });

        host.Engine.Scene.Add(root);

        // The nested activation runs to its end inside root.create: the other tree is created and
        // enabled, parent before child. Only then does the root get its enable, and its child
        // follows. A creation pass that shared its progress between the two trees could skip or
        // repeat the child.
        Assert.Equal(
            ["root.create", "other.create", "other.enable", "otherChild.create", "otherChild.enable", "root.enable", "child.create", "child.enable"],
            journal);
    }

    [Fact]
    public void Look_up_from_a_creation_step_finds_objects_whose_own_creation_has_not_run_yet()
    {
        using var host = new HeadlessHost();
        var template = new SceneObject("Root");
        var first = new SceneObject("First");
        var second = new SceneObject("Second");
        first.SetParent(template, keepWorldPose: false);
        second.SetParent(template, keepWorldPose: false);
        Probe? seen = null;
        // Searches for a Holder, not a Probe, because the searching object has a Probe of its own;
        // the only Holder sits on the second object, whose creation step comes later.
        first.AddComponent(new Probe { Label = "first", OnCreateAction = p => seen = p.FindFirst<Holder>()?.SceneObject.GetComponent<Probe>() });
        second.AddComponent<Holder>();
        second.AddComponent(new Probe { Label = "second" });

        host.Engine.Scene.Add(template);

        Assert.NotNull(seen);
        Assert.Equal("second", seen!.Label);
    }

    [Fact]
    public void Exception_in_one_component_does_not_stop_another()
    {
        using var host = new HeadlessHost();
        var o = host.Engine.Scene.CreateObject("o");
        // Added before the probe, so the failing update belongs to the component that was attached
        // first.
        o.AddComponent<Thrower>();
        var probe = o.AddComponent<Probe>();
        Component? failed = null;
        host.Engine.ExceptionReported += (c, _, _) => failed = c;

        host.StepFrames(2);

        Assert.Equal(2, probe.Journal.Count(j => j == "probe.update"));
        Assert.IsType<Thrower>(failed);
        // Two frames give two failures, so a component that throws is still called in the next
        // frame.
        Assert.Equal(2, host.Engine.ExceptionCount);
    }

    [Fact]
    public void Deactivation_disables_components_and_reactivation_enables_without_second_creation()
    {
        using var host = new HeadlessHost();
        var o = host.Engine.Scene.CreateObject("o");
        var probe = o.AddComponent<Probe>();
        host.StepFrame();
        // Drops the entries of the first frame, so the expected list holds only what follows the
        // deactivation. It has no create and no second start, and the frame spent inactive adds
        // nothing.
        probe.Journal.Clear();

        o.SetActive(false);
        host.StepFrame();
        o.SetActive(true);
        host.StepFrame();

        Assert.Equal(["probe.disable", "probe.enable", "probe.fixed", "probe.update"], probe.Journal);
    }

    [Fact]
    public void Send_message_reaches_every_component_with_that_method()
    {
        using var host = new HeadlessHost();
        var o = host.Engine.Scene.CreateObject("o");
        var a = o.AddComponent(new Probe { Label = "a" }) as Probe;
        var b = o.AddComponent(new Probe { Label = "b" }) as Probe;
        // Holder has no Ping method; the message has to pass over it without failing.
        o.AddComponent<Holder>();

        o.SendMessage(nameof(Probe.Ping));

        Assert.Contains("a.ping", a!.Journal);
        Assert.Contains("b.ping", b!.Journal);
    }

    [Fact]
    public void Instance_ids_are_the_same_when_the_scene_is_built_the_same_way()
    {
        // Makes a fresh host on each call and adds things in a fixed order. The hash code of the
        // last component is compared as well, so it too must repeat from one host to the next.
        static int[] Build()
        {
            using var host = new HeadlessHost();
            var root = host.Engine.Scene.CreateObject("root");
            return [root.InstanceId, root.AddComponent<Probe>().InstanceId, root.AddComponent<Holder>().GetHashCode()];
        }

        Assert.Equal(Build(), Build());
    }

    [Fact]
    public void Clearing_the_scene_keeps_objects_marked_to_last()
    {
        using var host = new HeadlessHost();
        var kept = host.Engine.Scene.CreateObject("kept");
        kept.KeepAcrossLoads = true;
        var gone = host.Engine.Scene.CreateObject("gone");

        host.Engine.Scene.Clear();

        Assert.True(kept);
        // No frame is stepped after Clear, so the unmarked object is already destroyed when the
        // call returns.
        Assert.False(gone);
    }

    private sealed class Thrower : Component
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }
}
