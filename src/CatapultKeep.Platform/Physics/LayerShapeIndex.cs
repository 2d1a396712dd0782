namespace CatapultKeep.Platform;

/// <summary>
/// The shapes in the world grouped by their object's current layer, each group kept in creation
/// order (the colliders' identities). A masked query over a crowd then looks only at the few
/// hundred shapes on the layers it asks for, not at the thousands of limb shapes on others, and a
/// query that reads a single group needs no sort. The world moves a shape between groups as soon
/// as its object's layer is set, so the groups always match what a query would read.
/// </summary>
internal sealed class LayerShapeIndex
{
    /// <summary>One group per layer, and a last one for objects on a number outside the layers (no mask holds it).</summary>
    private readonly List<ColliderShape>[] _groups = new List<ColliderShape>[Layers.MaxLayers + 1];

    public LayerShapeIndex()
    {
        for (int i = 0; i < _groups.Length; i++)
        {
            _groups[i] = [];
        }
    }

    /// <summary>The shapes on <paramref name="layer"/>, in creation order.</summary>
    public List<ColliderShape> On(int layer) => _groups[layer];

    /// <summary>How many shapes sit on the layers of <paramref name="mask"/>.</summary>
    public int CountOn(LayerMask mask)
    {
        int count = 0;
        for (uint bits = mask.Bits; bits != 0; bits &= bits - 1)
        {
            count += _groups[System.Numerics.BitOperations.TrailingZeroCount(bits)].Count;
        }

        return count;
    }

    /// <summary>Room for <paramref name="shapes"/> more shapes on <paramref name="layer"/>.</summary>
    public void Reserve(int layer, int shapes)
    {
        var group = _groups[GroupOf(layer)];
        group.EnsureCapacity(group.Count + shapes);
    }

    public void Add(ColliderShape shape)
    {
        int group = GroupOf(shape.Owner.SceneObject.Layer);
        Insert(_groups[group], shape);
        shape.IndexedLayer = group;
    }

    public void Remove(ColliderShape shape)
    {
        if (shape.IndexedLayer < 0)
        {
            return;
        }

        var group = _groups[shape.IndexedLayer];
        int at = Find(group, shape.Owner.InstanceId);
        if (at >= 0)
        {
            group.RemoveAt(at);
        }

        shape.IndexedLayer = -1;
    }

    /// <summary>Moves the shape to the group of its object's layer, if that changed.</summary>
    public void Regroup(ColliderShape shape)
    {
        if (shape.IndexedLayer >= 0 && shape.IndexedLayer != GroupOf(shape.Owner.SceneObject.Layer))
        {
            Remove(shape);
            Add(shape);
        }
    }

    private static int GroupOf(int layer) => (uint)layer < Layers.MaxLayers ? layer : Layers.MaxLayers;

    /// <summary>Shapes mostly arrive in creation order (new copies); an older collider enabled again goes in its place.</summary>
    private static void Insert(List<ColliderShape> group, ColliderShape shape)
    {
        int id = shape.Owner.InstanceId;
        int at = group.Count;
        if (at > 0 && group[at - 1].Owner.InstanceId > id)
        {
            at = ~Find(group, id);
        }

        group.Insert(at, shape);
    }

    /// <summary>The slot of the collider <paramref name="id"/>, or the complement of where it would go.</summary>
    private static int Find(List<ColliderShape> group, int id)
    {
        int low = 0;
        int high = group.Count - 1;
        while (low <= high)
        {
            int middle = low + ((high - low) >> 1);
            int seen = group[middle].Owner.InstanceId;
            if (seen == id)
            {
                return middle;
            }

            if (seen < id)
            {
                low = middle + 1;
            }
            else
            {
                high = middle - 1;
            }
        }

        return ~low;
    }
}
