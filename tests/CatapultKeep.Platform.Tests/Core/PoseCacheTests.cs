/*
 * Compares the cached world poses of scene objects with poses recomputed from the local values
 * after moves, reparenting, destruction and recycling. FromScratch climbs to the root by recursion
 * and multiplies back down, and the shared assertion compares its matrix, rotation and position
 * with the object's own by way of Bits. Since even the last bit counts, FromScratch has to keep to
 * the engine's order of operations. A read refreshes cached poses, so the places where a test
 * reads decide which stale states it meets; an added or removed read changes what is tested.
 */
using System.Numerics;
using System.Runtime.InteropServices;

namespace CatapultKeep.Platform.Tests.Core;

/// <summary>
/// The cached world poses: a set stamps only the object it is made on, and a read works out again
/// whatever is stale above it. Whatever the order of sets and reads, every world pose read is the
/// one worked out from scratch from the local poses, to the bit.
/// </summary>
public sealed class PoseCacheTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Any_mix_of_moves_reparenting_switching_and_reads_reads_the_pose_worked_out_from_scratch(int seed)
    {
        using var host = new HeadlessHost();
        var scene = host.Engine.Scene;
        // A fixed seed repeats the same scenario on each run. An extra draw anywhere would shift
        // all the choices after it.
        var random = new Random(seed);
        var objects = new List<SceneObject>();

        // Two deep chains and a few branches off them.
        for (int chain = 0; chain < 2; chain++)
        {
            SceneObject? parent = null;
            for (int depth = 0; depth < 8; depth++)
            {
                parent = scene.CreateObject($"c{chain}.{depth}", parent);
                Place(parent, random);
                objects.Add(parent);
            }
        }

        for (int i = 0; i < 6; i++)
        {
            // The list grows as branches are added, so a later branch can hang off an earlier one
            // as well as off a chain.
            var branch = scene.CreateObject($"b{i}", objects[random.Next(objects.Count)]);
            Place(branch, random);
            objects.Add(branch);
        }

        for (int step = 0; step < 3000; step++)
        {
            var o = objects[random.Next(objects.Count)];
            // The draw is 0 to 9: seven values change something and 7, 8 and 9 fall through to a
            // read, so about three steps in ten check a pose.
            switch (random.Next(10))
            {
                case 0:
                    o.LocalPosition = RandomVector(random, 5f);
                    break;
                case 1:
                    o.LocalRotation = RandomTurn(random);
                    break;
                case 2:
                    o.LocalScale = new Vector3(0.5f + random.NextSingle(), 0.5f + random.NextSingle(), 0.5f + random.NextSingle());
                    break;
                case 3:
                    // A world setter is checked through the local pose it leaves behind, since
                    // FromScratch starts from that.
                    o.Position = RandomVector(random, 20f);
                    break;
                case 4:
                    o.Rotation = RandomTurn(random);
                    break;
                case 5:
                    var newParent = objects[random.Next(objects.Count)];
                    // Hanging an object under its own descendant would close a loop, so such a
                    // draw does nothing. Otherwise one draw in four makes the object a root, and
                    // the world pose is kept in half of the cases.
                    if (!newParent.IsChildOf(o))
                    {
                        o.SetParent(random.Next(4) == 0 ? null : newParent, keepWorldPose: random.Next(2) == 0);
                    }

                    break;
                case 6:
                    o.SetActive(!o.ActiveSelf);
                    break;
                default:
                    // Reads in between, of any object at any depth, refresh parts of chains.
                    AssertWorldPoseIsWorkedOutFromScratch(o);
                    break;
            }
        }

        // Covers objects whose last change was not followed by a read of their own.
        foreach (var o in objects)
        {
            AssertWorldPoseIsWorkedOutFromScratch(o);
        }
    }

    [Fact]
    public void A_deep_chain_moved_at_several_levels_between_reads_reads_every_level_afresh()
    {
        using var host = new HeadlessHost();
        var scene = host.Engine.Scene;
        var random = new Random(5);
        var chain = new SceneObject[10];
        for (int i = 0; i < chain.Length; i++)
        {
            chain[i] = scene.CreateObject($"l{i}", i == 0 ? null : chain[i - 1]);
            Place(chain[i], random);
        }

        // (levels moved, then the level read) in turn: deep reads after shallow moves, shallow
        // reads after deep moves, the same level moved twice around a read, and the bottom read
        // after a move that leaves the middle of the chain current.
        (int[] Moved, int Read)[] rounds =
        [
            ([0], 9), ([9], 9), ([9], 9), ([3, 7], 5), ([5], 9), ([0, 9], 4), ([4], 9),
            ([2], 2), ([2], 2), ([8], 0), ([1], 9), ([6, 6], 6), ([0], 9),
        ];
        // The rounds build on each other. After ([3, 7], 5) the read stops at level 5, so the move
        // of level 7 has not been seen yet. The next round moves level 5 and reads level 9, which
        // must then take in both moves.
        foreach (var (moved, read) in rounds)
        {
            foreach (int level in moved)
            {
                chain[level].LocalRotation = RandomTurn(random);
                chain[level].LocalPosition = RandomVector(random, 3f);
            }

            AssertWorldPoseIsWorkedOutFromScratch(chain[read]);
        }

        foreach (var o in chain)
        {
            AssertWorldPoseIsWorkedOutFromScratch(o);
        }
    }

    [Fact]
    public void Forward_up_right_and_the_transforms_follow_a_moved_ancestor()
    {
        using var host = new HeadlessHost();
        var scene = host.Engine.Scene;
        var root = scene.CreateObject("root");
        var middle = scene.CreateObject("middle", root);
        var leaf = scene.CreateObject("leaf", middle);
        middle.LocalPosition = new Vector3(0, 0, 2);
        Assert.Equal(Vector3.UnitZ, leaf.Forward);

        // A quarter turn about Y carries +Z to +X and +X to -Z. The leaf, 2 along the root's Z,
        // ends up at (2, 0, 0), so its local point (0, 0, 1) lies at (3, 0, 0) in the world.
        root.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);

        // The quarter turn is not exact in floats, so these checks allow a small distance where
        // the other comparisons ask for equal bits.
        Assert.True(Vector3.Distance(Vector3.UnitX, leaf.Forward) < 1e-6f, $"{leaf.Forward}");
        Assert.True(Vector3.Distance(-Vector3.UnitZ, leaf.Right) < 1e-6f, $"{leaf.Right}");
        Assert.True(Vector3.Distance(Vector3.UnitY, leaf.Up) < 1e-6f, $"{leaf.Up}");
        Assert.True(Vector3.Distance(new Vector3(3, 0, 0), leaf.TransformPoint(Vector3.UnitZ)) < 1e-5f);
        Assert.True(Vector3.Distance(Vector3.UnitZ, leaf.InverseTransformPoint(new Vector3(3, 0, 0))) < 1e-5f);
        AssertWorldPoseIsWorkedOutFromScratch(leaf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_destroyed_tree_is_consistent_and_keeps_the_pose_it_had_when_that_was_current(bool readBeforeDestroy)
    {
        using var host = new HeadlessHost();
        var scene = host.Engine.Scene;
        var holder = scene.CreateObject("holder");
        holder.LocalPosition = new Vector3(5, 0, 0);
        holder.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        var root = scene.CreateObject("root", holder);
        root.LocalPosition = new Vector3(1, 2, 3);
        var leaf = scene.CreateObject("leaf", root);
        leaf.LocalPosition = new Vector3(0, 1, 0);
        // Fills the cached poses from the leaf up to the holder, so that the later move of the
        // holder makes them stale.
        _ = leaf.Position;
        var inTree = root.LocalToWorldMatrix;
        if (!readBeforeDestroy)
        {
            // Stale when destroyed: the leaf's cached pose holds the holder's old place.
            holder.LocalPosition = new Vector3(6, 0, 0);
        }

        scene.Destroy(root);
        host.StepFrame();

        Assert.Null(root.Parent);
        // Only a pose that was current at the destruction has to survive it to the bit. In the
        // stale case the tree need only agree with itself, which the checks below cover.
        if (readBeforeDestroy)
        {
            Assert.Equal(Bits(inTree), Bits(root.LocalToWorldMatrix));
        }

        // Below it, poses follow the root's as it reads now.
        var expected = Matrix4x4.CreateTranslation(leaf.LocalPosition) * root.LocalToWorldMatrix;
        // The expected value starts from the root's matrix as it reads and not from FromScratch,
        // since the root has lost its parent. The leaf has no scale or turn of its own, so its
        // local matrix is a plain translation.
        Assert.Equal(Bits(expected), Bits(leaf.LocalToWorldMatrix));
        Assert.Equal(Bits(Quaternion.Normalize(root.Rotation * leaf.LocalRotation)), Bits(leaf.Rotation));

        // A move after the destruction is seen below it.
        root.LocalPosition = Vector3.Zero;
        Assert.Equal(Bits(Matrix4x4.CreateTranslation(leaf.LocalPosition) * root.LocalToWorldMatrix), Bits(leaf.LocalToWorldMatrix));
    }

    [Fact]
    public void A_recycled_instance_reads_its_new_pose_not_the_one_of_its_last_life()
    {
        using var host = new HeadlessHost();
        var scene = host.Engine.Scene;
        var template = new SceneObject("shot") { PoolInstances = true };
        var shaft = new SceneObject("shaft") { LocalPosition = new Vector3(0, 0, 0.5f) };
        var tip = new SceneObject("tip") { LocalPosition = new Vector3(0, 0, 0.5f) };
        shaft.SetParent(template, keepWorldPose: false);
        tip.SetParent(shaft, keepWorldPose: false);

        var firstHolder = scene.CreateObject("first");
        firstHolder.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1.1f);
        var secondHolder = scene.CreateObject("second");
        secondHolder.LocalPosition = new Vector3(-4, 1, 2);

        // Both lives get the same position and rotation and differ in their holder, whose pose
        // must not carry over.
        var used = scene.Instantiate(template, new Vector3(1, 2, 3), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f), firstHolder);
        // A turn the template does not have, which the second life must not keep.
        used.GetChild(0).LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.9f);
        // Reading the tip caches poses along the whole chain in the first life, and these are what
        // could leak into the second.
        var lastLife = used.GetChild(0).GetChild(0).LocalToWorldMatrix;
        scene.Destroy(used);
        host.StepFrame();

        var again = scene.Instantiate(template, new Vector3(1, 2, 3), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f), secondHolder);
        scene.PoolingEnabled = false;
        var fresh = scene.Instantiate(template, new Vector3(1, 2, 3), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f), secondHolder);

        Assert.Same(used, again);
        var recycledTip = again.GetChild(0).GetChild(0);
        // Shows that the two lives really differ at the tip. If they did not, the next check would
        // pass even on a leftover pose.
        Assert.NotEqual(Bits(lastLife), Bits(recycledTip.LocalToWorldMatrix));
        Assert.Equal(Bits(fresh.GetChild(0).GetChild(0).LocalToWorldMatrix), Bits(recycledTip.LocalToWorldMatrix));
        AssertWorldPoseIsWorkedOutFromScratch(recycledTip);

        // And it follows its new parent from then on.
        secondHolder.LocalPosition = new Vector3(7, 0, 0);
        AssertWorldPoseIsWorkedOutFromScratch(recycledTip);
    }

    [Fact]
    public void The_world_stamp_grows_when_anything_on_the_chain_moves_and_only_then()
    {
        using var host = new HeadlessHost();
        var scene = host.Engine.Scene;
        var root = scene.CreateObject("root");
        var middle = scene.CreateObject("middle", root);
        var leaf = scene.CreateObject("leaf", middle);
        var aside = scene.CreateObject("aside", root);

        long seen = leaf.WorldPoseVersion;
        aside.LocalPosition = Vector3.One;
        // A read may refresh cached poses, but it must not raise the stamp, and neither must the
        // move of an object off the leaf's chain.
        _ = leaf.Position;
        Assert.Equal(seen, leaf.WorldPoseVersion);

        // The root comes round again at the end, after the levels below it have been moved. Its
        // new stamp must still exceed theirs, or the leaf would miss the move.
        foreach (var moved in new[] { root, middle, leaf, root })
        {
            moved.LocalPosition += Vector3.UnitX;
            long now = leaf.WorldPoseVersion;
            Assert.True(now > seen, $"moving {moved.Name} left the stamp at {now}");
            seen = now;
        }

        // A change of parent counts as a move even when no local value is set.
        leaf.SetParent(aside);
        Assert.True(leaf.WorldPoseVersion > seen);
    }

    [Fact]
    public void A_kept_parent_frame_sets_the_same_local_poses_as_the_world_setters_and_follows_a_moved_parent()
    {
        using var host = new HeadlessHost();
        var scene = host.Engine.Scene;
        var random = new Random(9);
        var grand = scene.CreateObject("grand");
        var parent = scene.CreateObject("parent", grand);
        var byFrame = scene.CreateObject("byFrame", parent);
        var bySetter = scene.CreateObject("bySetter", parent);
        // One frame serves all the rounds, so anything it remembers about the parent could go
        // stale when the parent or its ancestor moves.
        var frame = default(ParentFrame);
        for (int round = 0; round < 40; round++)
        {
            // Now the parent moves, now the one above it, now neither.
            switch (round % 3)
            {
                case 0:
                    Place(parent, random);
                    // The uneven scale means a world position has to be undone by a different
                    // amount on each axis.
                    parent.LocalScale = new Vector3(0.5f + random.NextSingle(), 1f, 1.5f);
                    break;
                case 1:
                    Place(grand, random);
                    break;
            }

            var position = RandomVector(random, 10f);
            var rotation = RandomTurn(random);
            // Called again in each round before the frame's setters, which is where a moved parent
            // has to be noticed. Rounds 0, 1 and 2 meet a moved parent, a moved grandparent and no
            // move at all.
            frame.Use(parent);
            frame.SetPosition(byFrame, position);
            frame.SetRotation(byFrame, rotation);
            bySetter.Position = position;
            bySetter.Rotation = rotation;

            // Both children share one parent and get the same world pose, so their local values
            // must match to the bit.
            Assert.Equal(Bits(bySetter.LocalPosition), Bits(byFrame.LocalPosition));
            Assert.Equal(Bits(bySetter.LocalRotation), Bits(byFrame.LocalRotation));
            Assert.Equal(Bits(parent.Rotation), Bits(frame.ParentRotation));
        }
    }

    private static void Place(SceneObject o, Random random)
    {
        o.LocalPosition = RandomVector(random, 3f);
        o.LocalRotation = RandomTurn(random);
    }

    /// <summary>
    /// NextSingle lies in 0 up to but not including 1, so each axis falls between -reach and
    /// +reach: a draw of 0.75 with a reach of 3 gives 1.5.
    /// </summary>
    private static Vector3 RandomVector(Random random, float reach) =>
        new((random.NextSingle() * 2f - 1f) * reach, (random.NextSingle() * 2f - 1f) * reach, (random.NextSingle() * 2f - 1f) * reach);

    /// <summary>
    /// Each component is drawn between -0.5 and 0.5, and normalizing makes the four of them a unit
    /// quaternion, as a rotation needs.
    /// </summary>
    private static Quaternion RandomTurn(Random random) =>
        Quaternion.Normalize(new Quaternion(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f));

    /// <summary>The world pose as the local poses give it, every level worked out afresh in the same order of operations.</summary>
    private static (Matrix4x4 Matrix, Quaternion Rotation) FromScratch(SceneObject o)
    {
        // System.Numerics matrices act on row vectors, so the leftmost factor applies first:
        // scale, then rotation, then translation. Another order would give a different pose.
        var local = Matrix4x4.CreateScale(o.LocalScale) * Matrix4x4.CreateFromQuaternion(o.LocalRotation) * Matrix4x4.CreateTranslation(o.LocalPosition);
        if (o.Parent is null)
        {
            // A root's rotation is passed on as it stands, not normalized, and the comparison to
            // the bit holds the engine to the same.
            return (local, o.LocalRotation);
        }

        var (matrix, rotation) = FromScratch(o.Parent);
        // The two products run in opposite orders. A matrix has the local part on the left, while
        // a quaternion product applies its right factor first and so has it on the right.
        return (local * matrix, Quaternion.Normalize(rotation * o.LocalRotation));
    }

    private static void AssertWorldPoseIsWorkedOutFromScratch(SceneObject o)
    {
        var (matrix, rotation) = FromScratch(o);
        Assert.Equal(Bits(matrix), Bits(o.LocalToWorldMatrix));
        Assert.Equal(Bits(rotation), Bits(o.Rotation));
        // Position is read separately from the matrix and must equal its translation part.
        Assert.Equal(Bits(matrix.Translation), Bits(o.Position));
    }

    /// <summary>
    /// Turns the raw bytes into hex, so values are equal only if each bit is. Ordinary float
    /// comparison would take 0 and -0 as equal and NaN as different from itself. A Vector3 gives 24
    /// digits, two for each of its 12 bytes.
    /// </summary>
    private static string Bits<T>(T value) where T : struct =>
        Convert.ToHexString(MemoryMarshal.AsBytes(MemoryMarshal.CreateReadOnlySpan(ref value, 1)));
}
