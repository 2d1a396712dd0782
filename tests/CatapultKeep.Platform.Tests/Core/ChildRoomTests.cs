namespace CatapultKeep.Platform.Tests.Core;

/// <summary>
/// Children coming and going under many objects (arrows sticking in limbs): the order is a list's,
/// and in a scene with room made ahead the storage goes round without new arrays.
/// </summary>
public sealed class ChildRoomTests
{
    [Fact]
    public void Children_keep_a_lists_order_through_moves_between_parents()
    {
        using var host = new HeadlessHost();
        var scene = host.Engine.Scene;
        var parents = Enumerable.Range(0, 3).Select(i => scene.CreateObject($"p{i}")).ToArray();
        var model = parents.Select(_ => new List<SceneObject>()).ToArray();
        var children = Enumerable.Range(0, 40).Select(i => scene.CreateObject($"c{i}")).ToArray();
        var random = new Random(5);

        // Enough moves that lists grow past 16 and shrink back through the room's sizes.
        for (int move = 0; move < 2000; move++)
        {
            var child = children[random.Next(children.Length)];
            int to = random.Next(parents.Length + 1);
            if (ReferenceEquals(child.Parent, to == parents.Length ? null : parents[to]))
            {
                continue;
            }

            if (child.Parent is { } old)
            {
                model[Array.IndexOf(parents, old)].Remove(child);
            }

            child.SetParent(to == parents.Length ? null : parents[to]);
            if (to < parents.Length)
            {
                model[to].Add(child);
            }

            for (int p = 0; p < parents.Length; p++)
            {
                Assert.Equal(model[p], parents[p].Children);
            }
        }
    }

    [Fact]
    public void Walking_the_children_while_they_change_fails_as_a_lists_walk_does()
    {
        using var host = new HeadlessHost();
        var parent = host.Engine.Scene.CreateObject("limb");
        host.Engine.Scene.CreateObject("a", parent);
        host.Engine.Scene.CreateObject("b", parent);

        Assert.Throws<InvalidOperationException>(() =>
        {
            foreach (var child in parent.Children)
            {
                child.SetParent(null);
            }
        });
    }

    [Fact]
    public void Children_coming_and_going_within_the_reserved_room_allocate_nothing()
    {
        using var host = new HeadlessHost();
        var scene = host.Engine.Scene;
        var limbs = Enumerable.Range(0, 60).Select(i => scene.CreateObject($"limb{i}")).ToArray();

        // Limbs that have children of their own already, as a torso has its arms.
        for (int i = 0; i < limbs.Length; i += 3)
        {
            scene.CreateObject("arm", limbs[i]);
            scene.CreateObject("arm", limbs[i]);
            scene.CreateObject("head", limbs[i]);
        }

        var arrows = Enumerable.Range(0, 200).Select(i => scene.CreateObject($"arrow{i}")).ToArray();
        // Room for the children of 400 objects: more than these sixty limbs take at their fullest.
        scene.Reserve(400);

        // One unmeasured pass first: a type's first use in the process (its statics, say) lands
        // on whichever thread gets there first, and other tests run beside this one.
        foreach (var arrow in arrows)
        {
            arrow.SetParent(limbs[0], keepWorldPose: true);
            arrow.SetParent(null);
        }

        long bytes = 0;
        for (int round = 0; round < 3; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();

            // Each round piles the arrows into half as many limbs as the last: 3, 7, then 13-14 a limb.
            for (int i = 0; i < arrows.Length; i++)
            {
                arrows[i].SetParent(limbs[i % (limbs.Length >> round)], keepWorldPose: true);
            }

            foreach (var arrow in arrows)
            {
                arrow.SetParent(null);
            }

            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(0, bytes);
        Assert.Equal(limbs.Select((_, i) => i % 3 == 0 ? 3 : 0), limbs.Select(limb => limb.ChildCount));
    }
}
