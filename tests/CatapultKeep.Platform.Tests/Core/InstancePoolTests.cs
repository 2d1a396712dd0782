/*
 * Takes templates through instantiation, use, destruction and a second instantiation on a headless
 * engine, and compares the outcome with a copy made while pooling is off. Template builds the tree
 * under test, Mess alters a live copy of it, and Describe turns an instance into lines of text by
 * reflection, so two lives compare as lists. Several tests also count the bodies in the Jitter
 * world, to show whether a body parked for a waiting copy is taken over, kept or removed. The
 * tests step a frame after Destroy before they count spares or bodies.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;

namespace CatapultKeep.Platform.Tests.Core;

/// <summary>
/// Recycled instances of a template (<see cref="SceneObject.PoolInstances"/>): a destroyed one
/// comes back from the next instantiation exactly as a new copy would be, in its fields, its
/// tree, its callbacks and its identities, and only when it is whole.
/// </summary>
public sealed class InstancePoolTests
{
    [Fact]
    public void A_used_and_destroyed_instance_comes_back_as_a_new_copy_would_be()
    {
        using var host = new HeadlessHost();
        var scene = host.Engine.Scene;
        var outside = scene.CreateObject("outside");
        var template = Template(outside);

        var used = scene.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity);
        host.StepFrame();
        Mess(used, scene);
        scene.Destroy(used);
        host.StepFrame();
        Assert.False(SceneEntity.Exists(used));
        Assert.Equal(1, scene.SpareInstanceCount);

        var again = scene.Instantiate(template, new Vector3(4, 5, 6), Quaternion.Identity);
        int recycledFirstId = again.InstanceId;
        // Described once before a frame runs, which shows what the instantiation itself restores,
        // and once more after a frame, which adds whatever the first frame changes.
        var recycled = Describe(again);
        host.StepFrame();
        var recycledAfterAFrame = Describe(again);

        // With pooling off, the next copy is built from the template and serves as the reference
        // for the recycled one.
        scene.PoolingEnabled = false;
        var fresh = scene.Instantiate(template, new Vector3(4, 5, 6), Quaternion.Identity);
        int freshFirstId = fresh.InstanceId;
        var made = Describe(fresh);
        host.StepFrame();

        Assert.Same(used, again);
        Assert.NotSame(again, fresh);
        Assert.Equal(made, recycled);
        Assert.Equal(Describe(fresh), recycledAfterAFrame);
        Assert.True(recycledFirstId > outside.InstanceId && freshFirstId > recycledFirstId);
    }

    [Fact]
    public void Recycled_and_prepared_copies_take_identities_as_a_new_copy_does()
    {
        // One engine at a time: a new entity takes its identity from the current engine. Runs:
        // no recycling; a recycled instance; copies prepared ahead (of a plain and a recycled template).
        var lines = new List<string>[4];
        for (int run = 0; run < 4; run++)
        {
            using var host = new HeadlessHost();
            var scene = host.Engine.Scene;
            scene.PoolingEnabled = run != 0;
            var template = Template(scene.CreateObject("outside"));
            // Template turns PoolInstances on, so run 2 has to switch it off again to get prepared
            // copies of a template that is not recycled.
            template.PoolInstances = run != 2;
            if (run >= 2)
            {
                scene.Prepare(template, 3);
                Assert.Equal(3, scene.PreparedCount);
            }

            scene.Destroy(scene.Instantiate(template));
            host.StepFrame();
            var copy = scene.Instantiate(template);
            // Made straight after the copy, so its identity shows how many identities the copy
            // used up. A copy that took one too many or too few would shift it.
            var after = scene.CreateObject("after");
            // Describe gives identities relative to the root only, so Identities adds the absolute
            // ones. Each run has its own engine, which makes them comparable between runs.
            lines[run] = [.. Identities(copy), $"after {after.InstanceId}", .. Describe(copy)];
            if (run >= 2)
            {
                // Three copies were prepared and the first Instantiate took one. In run 2 the
                // destroyed copy is not kept, so the second Instantiate takes another and 1 is
                // left. In run 3 it gets the recycled instance, so 2 are left.
                Assert.Equal(run == 2 ? 1 : 2, scene.PreparedCount);
            }
        }

        Assert.Equal(lines[0], lines[1]);
        Assert.Equal(lines[0], lines[2]);
        Assert.Equal(lines[0], lines[3]);
    }

    [Fact]
    public void Nothing_is_prepared_while_recycling_is_off_and_unpreparing_lets_the_copies_go()
    {
        using var host = new HeadlessHost();
        var scene = host.Engine.Scene;
        var template = new SceneObject("Plain");
        scene.PoolingEnabled = false;
        scene.Prepare(template, 2);
        Assert.Equal(0, scene.PreparedCount);

        scene.PoolingEnabled = true;
        scene.Prepare(template, 2);
        // The number is a target and not an addition: asking for 1 while 2 are ready neither adds
        // a copy nor drops one.
        scene.Prepare(template, 1);
        Assert.Equal(2, scene.PreparedCount);
        scene.Unprepare(template);
        Assert.Equal(0, scene.PreparedCount);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void An_instance_destroyed_with_its_parent_comes_back_detached_unless_pooling_is_off(bool pooling, bool reused)
    {
        using var host = new HeadlessHost();
        var scene = host.Engine.Scene;
        scene.PoolingEnabled = pooling;
        var holder = scene.CreateObject("holder");
        var template = Template(scene.CreateObject("outside"));
        var stuck = scene.Instantiate(template);
        // Hung under the holder, the instance is destroyed along with it and not by a call of its
        // own.
        stuck.SetParent(holder);

        scene.Destroy(holder);
        host.StepFrame();
        var again = scene.Instantiate(template);

        Assert.Equal(reused, ReferenceEquals(stuck, again));
        // The tie to the destroyed holder has to be cut on both sides: no parent on the instance,
        // a place among the scene's roots, and no entry left in the holder's children.
        Assert.Null(again.Parent);
        Assert.Contains(again, scene.RootObjects);
        Assert.DoesNotContain(again, holder.Children);
    }

    [Fact]
    public void An_instance_that_gave_a_part_to_another_tree_is_not_used_again_and_leaves_no_body_behind()
    {
        using var host = new HeadlessHost();
        var scene = host.Engine.Scene;
        var jitter = host.Engine.GetSystem<PhysicsWorld>().JitterWorld;
        var keeper = scene.CreateObject("keeper");
        var template = Template(scene.CreateObject("outside"));
        template.AddComponent<Rigidbody>();
        // Counted after the template has its Rigidbody, so anything the template itself puts into
        // the physics world belongs to the baseline.
        int bodiesBefore = jitter.RigidBodies.Count;
        var used = scene.Instantiate(template);
        host.StepFrame();
        var inner = used.FindChild("Inner")!;
        // The instance loses a part of its tree while that part lives on under the keeper. Reusing
        // the rest would give a copy without its Inner, so the instance must not become a spare.
        inner.SetParent(keeper);

        scene.Destroy(used);
        host.StepFrame();
        // Read before the next Instantiate, whose own body must not enter the count.
        int bodiesAfter = jitter.RigidBodies.Count;
        var again = scene.Instantiate(template);

        Assert.NotSame(used, again);
        Assert.True(SceneEntity.Exists(inner));
        Assert.Same(keeper, inner.Parent);
        Assert.Equal(0, scene.SpareInstanceCount);
        Assert.Equal(bodiesBefore, bodiesAfter);
    }

    [Fact]
    public void A_copy_made_ahead_comes_into_play_on_the_body_parked_for_it_and_unpreparing_takes_the_rest_out()
    {
        using var host = new HeadlessHost();
        var scene = host.Engine.Scene;
        var jitter = host.Engine.GetSystem<PhysicsWorld>().JitterWorld;
        var template = new SceneObject("Soldier");
        template.AddComponent<Rigidbody>().IsKinematic = true;
        template.AddComponent<BoxCollider>();
        var limb = new SceneObject("Limb") { LocalPosition = new Vector3(0f, 1f, 0f) };
        limb.AddComponent<SphereCollider>();
        limb.SetParent(template, keepWorldPose: false);
        int bodiesBefore = jitter.RigidBodies.Count;

        scene.Prepare(template, 7);
        // Each prepared copy has one body in the world before it is ever instantiated. The limb's
        // collider brings no body of its own, so seven copies add exactly seven.
        Assert.Equal(bodiesBefore + 7, jitter.RigidBodies.Count);

        var live = new List<SceneObject>();
        for (int i = 0; i < 5; i++)
        {
            // The copies stand at x = 0, 3, 6, 9 and 12, well away from the ray that is later cast
            // down at x = -4 to find the sixth.
            live.Add(scene.Instantiate(template, new Vector3(3f * i, 0f, 0f), Quaternion.Identity));
            host.StepFrame();
        }

        var sixth = scene.Instantiate(template, new Vector3(-4f, 0f, 0f), Quaternion.Identity);
        host.StepFrame();
        live.Add(sixth);

        // No body was made for any of them: each took the one parked for it, shapes included.
        Assert.Equal(bodiesBefore + 7, jitter.RigidBodies.Count);
        Assert.All(live, o => Assert.Null(o.GetComponent<BoxCollider>()!.ParkedShape));
        Assert.True(host.Engine.GetSystem<PhysicsWorld>().Raycast(new Vector3(-4f, 5f, 0f), -Vector3.UnitY, 10f, LayerMask.All, out var hit));
        // The ray comes down from y = 5 and can meet the limb's sphere, centred at y = 1, before
        // the box of the root. A hit on the limb is therefore traced to its parent, while a hit on
        // the root, which has no parent, stands for itself.
        Assert.Equal(sixth, hit.Collider.SceneObject.Parent ?? hit.Collider.SceneObject);

        scene.Unprepare(template);
        // Six of the seven copies are in play, so only the body of the one still waiting leaves
        // the world.
        Assert.Equal(bodiesBefore + 6, jitter.RigidBodies.Count);
        foreach (var o in live)
        {
            scene.Destroy(o);
        }

        host.StepFrame();
        // PoolInstances is not set on this template, so destroyed copies do not stay behind as
        // spares and their bodies leave the world with them.
        Assert.Equal(bodiesBefore, jitter.RigidBodies.Count);
    }

    [Fact]
    public void Switching_recycling_off_lets_the_spares_and_their_parked_bodies_go()
    {
        using var host = new HeadlessHost();
        var scene = host.Engine.Scene;
        var jitter = host.Engine.GetSystem<PhysicsWorld>().JitterWorld;
        var template = Template(scene.CreateObject("outside"));
        template.AddComponent<Rigidbody>();
        int bodiesBefore = jitter.RigidBodies.Count;
        scene.Destroy(scene.Instantiate(template));
        // The second copy is made before a frame has run, when the first is not yet a spare to be
        // reused. That is why two spares result and not one.
        scene.Destroy(scene.Instantiate(template));
        host.StepFrame();
        Assert.Equal(2, scene.SpareInstanceCount);

        scene.PoolingEnabled = false;

        Assert.Equal(0, scene.SpareInstanceCount);
        // A spare keeps its body in the world, so the count falls back to the baseline only if
        // dropping the spares removes their bodies too.
        Assert.Equal(bodiesBefore, jitter.RigidBodies.Count);
    }

    [Fact]
    public void An_instance_made_while_recycling_was_on_and_destroyed_after_it_was_switched_off_leaves_no_body_behind()
    {
        using var host = new HeadlessHost();
        var scene = host.Engine.Scene;
        var jitter = host.Engine.GetSystem<PhysicsWorld>().JitterWorld;
        var template = Template(scene.CreateObject("outside"));
        template.AddComponent<Rigidbody>();
        int bodiesBefore = jitter.RigidBodies.Count;
        var live = scene.Instantiate(template);
        host.StepFrame();

        // The copy was made for recycling, but the switch is off by the time it is destroyed. Its
        // body must then be removed, since no later life will take it over.
        scene.PoolingEnabled = false;
        scene.Destroy(live);
        host.StepFrame();

        Assert.Equal(bodiesBefore, jitter.RigidBodies.Count);
    }

    [Fact]
    public void A_stuck_shot_comes_back_with_its_shape_and_body_and_flies_as_a_new_one()
    {
        // Two engines play the same script, one recycling and one not: a shot falls onto a floor,
        // sticks (its body kinematic, its shape destroyed, hung on the floor), goes, and a second
        // shot is made. The second must fly, touch and report as the new copy does.
        // A third run recycles too, its first shot a spare made ahead with its parked body.
        var runs = new List<string>[3];
        for (int run = 0; run < 3; run++)
        {
            // The same seed in each run lets the logs be compared as exact text.
            using var host = new HeadlessHost(seed: 3);
            var scene = host.Engine.Scene;
            // Run 1 is the reference, the only one with pooling off.
            scene.PoolingEnabled = run != 1;
            var floor = scene.CreateObject("floor");
            floor.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
            var template = new SceneObject("Shot") { PoolInstances = true };
            var body = template.AddComponent<Rigidbody>();
            body.Mass = 0.2f;
            body.ContinuousCollision = true;
            var capsule = template.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.05f;
            capsule.Height = 0.9f;
            capsule.Axis = CapsuleAxis.Z;
            capsule.IsTrigger = true;
            var log = new List<string>();
            template.AddComponent<Sticker>();
            if (run == 2)
            {
                scene.AddSpares(template, 2);
                Assert.Equal(2, scene.SpareInstanceCount);
            }

            var jitterBodies = new List<object>();
            for (int shot = 0; shot < 2; shot++)
            {
                var copy = scene.Instantiate(template, new Vector3(shot, 3f, 0f), Quaternion.CreateFromYawPitchRoll(0f, 0.3f, 0f));
                // Flushed before any frame runs, so that the body can be read from Runtime on the
                // next line.
                host.Engine.GetSystem<PhysicsWorld>().FlushPending();
                jitterBodies.Add(copy.GetComponent<Rigidbody>()!.Runtime!.Body);
                copy.GetComponent<Rigidbody>()!.Velocity = new Vector3(0.5f, 2f, 1f);
                for (int frame = 0; frame < 90; frame++)
                {
                    host.StepFrame();
                    var p = copy.Position;
                    // The R format writes a float so that it reads back to the same value, so even
                    // the smallest drift in the flight changes the text. The parent's name and the
                    // presence of the capsule record the frame in which the shot sticks.
                    log.Add(string.Create(CultureInfo.InvariantCulture, $"{shot} {frame} {copy.InstanceId} {p.X:R} {p.Y:R} {p.Z:R} {copy.Parent?.Name} {copy.GetComponent<CapsuleCollider>() is not null}"));
                }

                // In its first life the shot may by now be kinematic, a child of the floor and
                // without its capsule. The next life has to start with all three undone.
                scene.Destroy(copy);
                host.StepFrame();
            }

            runs[run] = log;

            // Recycling keeps the Jitter body (parked in the world between lives); a new copy has a new one.
            Assert.Equal(run != 1, ReferenceEquals(jitterBodies[0], jitterBodies[1]));
        }

        // Keeps the comparisons below from passing on shots that never land: in the reference run
        // the second shot must reach the state of hanging on the floor without its capsule.
        Assert.Contains(runs[1], l => l.StartsWith("1 ", StringComparison.Ordinal) && l.EndsWith(" floor False", StringComparison.Ordinal));
        Assert.Equal(runs[1], runs[0]);
        Assert.Equal(runs[1], runs[2]);
    }

    [Fact]
    public void Tweens_of_a_destroyed_instance_do_not_carry_on_into_its_next_life()
    {
        using var host = new HeadlessHost();
        var scene = host.Engine.Scene;
        var template = new SceneObject("Puff") { PoolInstances = true };
        template.AddComponent<Probe>();
        var used = scene.Instantiate(template);
        float written = 0f;
        int completions = 0;
        Tween.Scale(used, 5f, 1f).OnComplete(() => completions++);
        // One tween is tied to the object and this one to a component on it, so both kinds of
        // target are covered.
        Tween.Float(used.GetComponent<Probe>(), () => 0f, v => written = v, 1f, 1f);
        host.StepFrame();
        scene.Destroy(used);
        host.StepFrame();
        // The first life's tween may already have written here. Cleared, the value can differ from
        // zero at the end only if that tween is still running.
        written = 0f;

        var again = scene.Instantiate(template);
        for (int frame = 0; frame < 90; frame++)
        {
            host.StepFrame();
        }

        Assert.Same(used, again);
        // Mirrors the scale tween: had it run on, the recycled object would have left the
        // template's scale of one.
        Assert.Equal(Vector3.One, again.LocalScale);
        Assert.Equal(0f, written);
        Assert.Equal(0, completions);
        Assert.Equal(0, host.Engine.GetSystem<Tweens>().ActiveCount);
    }

    /// <summary>Sticks where its trigger first enters something: kinematic, hung there, shape gone.</summary>
    private sealed class Sticker : Component
    {
        protected override void OnTriggerEnter(Collider other)
        {
            GetComponent<Rigidbody>()!.IsKinematic = true;
            // Keeping the world pose leaves the shot where it struck, although its parent changes.
            SceneObject.SetParent(other.SceneObject, keepWorldPose: true);
            // Leaves the instance short of a component its template has, which the next life must
            // have again.
            Destroy(GetComponent<CapsuleCollider>());
        }
    }

    /// <summary>A root with a holder and a probe, an inner child with a disabled holder of its own, and a switched-off child.</summary>
    private static SceneObject Template(SceneObject outside)
    {
        // Tag, layer and scale differ from the values Mess writes, so anything left over from the
        // last life shows up in the description.
        var template = new SceneObject("Thing") { PoolInstances = true, Tag = "Shot", Layer = 3, LocalScale = new Vector3(2f) };
        var inner = new SceneObject("Inner") { LocalPosition = new Vector3(0f, 1f, 0f) };
        inner.SetParent(template, keepWorldPose: false);
        var off = new SceneObject("Off");
        off.SetActive(false);
        off.SetParent(template, keepWorldPose: false);
        var holder = template.AddComponent<Holder>();
        template.AddComponent<Probe>();
        var innerHolder = inner.AddComponent<Holder>();
        innerHolder.Enabled = false;
        inner.AddComponent(new Probe { Label = "inner" });
        // The references are of two kinds. Child and Peer point into the tree and must lead to the
        // copy's own parts, while Outside must go on pointing at the same object. Many, Data and
        // Waves hold both kinds inside lists and nested objects, where copying the top field alone
        // would not be enough.
        holder.Child = inner;
        holder.Outside = outside;
        holder.Peer = innerHolder;
        holder.Many = [inner, outside];
        holder.Data = new Wave { Count = 7, Points = [inner] };
        holder.Waves = [new Wave { Count = 3, Points = [inner, outside] }];
        return template;
    }

    /// <summary>Changes everything a game could change on a live instance.</summary>
    private static void Mess(SceneObject used, Scene scene)
    {
        var holder = used.GetComponent<Holder>()!;
        holder.Child = null;
        holder.Peer = holder;
        // From here on the contents of lists and nested objects change, not the fields that hold
        // them. Putting the old references back would not undo this, so the contents have to be
        // restored as well.
        holder.Many.Add(used);
        holder.Numbers[0] = 42;
        holder.Data.Count = 8;
        holder.Data.Points.Clear();
        holder.Waves.Add(new Wave());
        holder.Enabled = false;
        used.Name = "renamed";
        used.Tag = "Other";
        used.Layer = 5;
        used.LocalScale = Vector3.One;
        used.Position = new Vector3(9f, 9f, 9f);
        var inner = used.FindChild("Inner")!;
        inner.GetComponent<Holder>()!.Enabled = true;
        inner.SetActive(false);
        used.FindChild("Off")!.SetActive(true);
        // The tree's make-up changes too: Inner loses its probe, the root gets a second one, and a
        // child is added below. Recycling has to bring back what is missing and drop what is
        // extra.
        scene.Destroy(inner.GetComponent<Probe>());
        used.AddComponent<Probe>();
        scene.CreateObject("added", used);
        used.KeepAcrossLoads = true;
    }

    private static IEnumerable<string> Identities(SceneObject root)
    {
        // Each object is followed by its own components, so two copies match only if identities
        // were given out in the same order over the whole tree.
        foreach (var o in root.SelfAndDescendants())
        {
            yield return $"{o.Name} {o.InstanceId}";
            foreach (var c in o.Components)
            {
                yield return $"  {c.GetType().Name} {c.InstanceId}";
            }
        }
    }

    /// <summary>Every object's state and every component field, with references inside the tree named by path and identities relative to the root.</summary>
    private static List<string> Describe(SceneObject root)
    {
        var lines = new List<string>();
        Describe(root, root, "", lines);
        return lines;
    }

    /// <summary>
    /// Goes depth first, with the path growing by one name per level: the root has an empty path
    /// and its child Inner has /Inner.
    /// </summary>
    private static void Describe(SceneObject root, SceneObject o, string path, List<string> lines)
    {
        // Subtracting the root's identity makes two copies comparable although each took new
        // identities.
        lines.Add(string.Create(CultureInfo.InvariantCulture,
            $"{path}: {o.Name} id+{o.InstanceId - root.InstanceId} tag {o.Tag} layer {o.Layer} at {o.LocalPosition} {o.LocalRotation} {o.LocalScale} world {o.Position} self {o.ActiveSelf} live {o.ActiveInHierarchy} keep {o.KeepAcrossLoads} parent {o.Parent?.Name} children {o.ChildCount}"));
        foreach (var c in o.Components)
        {
            lines.Add($"{path}#{c.GetType().Name} id+{c.InstanceId - root.InstanceId} enabled {c.Enabled} alive {c.IsAlive}");
            // Reflection does not return a base class's private fields through a derived type, so
            // each type up to Component is asked in turn. DeclaredOnly limits each answer to that
            // type's own fields, which keeps inherited ones from being listed twice.
            for (var t = c.GetType(); t != typeof(Component); t = t.BaseType!)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    lines.Add($"{path}#{c.GetType().Name}.{f.Name} = {Value(root, f.GetValue(c))}");
                }
            }
        }

        for (int i = 0; i < o.ChildCount; i++)
        {
            Describe(root, o.GetChild(i), $"{path}/{o.GetChild(i).Name}", lines);
        }
    }

    /// <summary>
    /// The order of the arms matters. Objects and components inside the tree are caught before the
    /// general SceneEntity arm, which prints an absolute identity, so both copies must hold the
    /// very same outside object. A string is itself enumerable and must come before IEnumerable.
    /// Values that fit no arm show only their type name, so their contents are not compared.
    /// </summary>
    private static string Value(SceneObject root, object? value) => value switch
    {
        null => "null",
        SceneObject so when so == root || so.IsChildOf(root) => $"tree:{so.Name}",
        Component c when c.SceneObject.IsChildOf(root) => $"tree:{c.SceneObject.Name}#{c.GetType().Name}",
        SceneEntity e => $"outside:{e.InstanceId}",
        string s => $"\"{s}\"",
        IEnumerable items => "[" + string.Join(", ", items.Cast<object?>().Select(x => Value(root, x))) + "]",
        Wave w => $"wave {w.Count} {Value(root, w.Points)}",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.GetType().Name,
    };
}
