namespace CatapultKeep.Platform;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Makes room, on top of what the world holds now, for <paramref name="bodies"/> more bodies,
    /// <paramref name="shapes"/> more shapes and <paramref name="contacts"/> more contacts at once:
    /// the world's own lists and Jitter's sets, pools and step lists would otherwise grow to each
    /// new high in the middle of a battle. Call it while a level loads or a battle is set up.
    /// Only capacities change (and Jitter's swept queries are made ahead, unused): no order in
    /// the step depends on them, so a seeded session plays the same with or without it.
    /// </summary>
    public void Reserve(int bodies, int shapes, int contacts)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(bodies);
        ArgumentOutOfRangeException.ThrowIfNegative(shapes);
        ArgumentOutOfRangeException.ThrowIfNegative(contacts);
        if (_disposed)
        {
            return;
        }

        _bodies.EnsureCapacity(_bodies.Count + bodies);
        _writeOrder.EnsureCapacity(_bodies.Count + bodies);
        _massDirty.EnsureCapacity(_bodies.Count + bodies);
        _shapes.EnsureCapacity(_shapes.Count + shapes);
        _joints.EnsureCapacity(_joints.Count + bodies);
        _pending.EnsureCapacity(shapes);
        _childShapes.EnsureCapacity(_shapes.Count + shapes);
        _shapesById.EnsureCapacity(_shapes.Count + shapes);
        // A shape moves from layer to layer in its life (a unit's limbs at its death): every
        // named layer's group has the room for all of them.
        for (int layer = 0; layer < Layers.MaxLayers; layer++)
        {
            if (Engine.Layers.NameOf(layer) is not null)
            {
                _byLayer.Reserve(layer, shapes);
            }
        }

        _arbiterScratch.EnsureCapacity(_arbiterScratch.Count + contacts);
        _reports.Reserve(contacts);
        _staticContactRoom = Math.Max(_staticContactRoom, _bodies.Count + bodies);
        JitterRoom.Reserve(_world, _bodies.Count + bodies, _shapes.Count + shapes, contacts);
    }
}
