using Jitter2.Dynamics;

namespace CatapultKeep.Platform;

/// <summary>What tests and diagnostics can see of the contacts: the reports as they go out, and the solid contacts held now.</summary>
public sealed partial class PhysicsWorld
{
    private readonly List<(int First, int Second, uint Points)> _digestScratch = [];

    /// <summary>
    /// Jitter's broad-phase pair set as it is now: its slots and the pairs held (diagnostics). The
    /// slots are made again whenever the pairs pass half of them or, above its least size, fall
    /// under an eighth.
    /// </summary>
    public (int Slots, int Pairs) BroadPhasePairs => _world.DynamicTree.HashSetInfo;

    /// <summary>Told of every contact report as it is delivered; null (none) by default.</summary>
    public IContactProbe? ContactProbe { get; set; }

    /// <summary>
    /// A digest of the solid contacts Jitter holds now: which pairs of colliders (by their
    /// objects' identities) have one, and which of its points are in use. Two worlds that
    /// played alike give the same digest; the shapes' own ids, handed out process-wide, are not
    /// part of it.
    /// </summary>
    public ulong DigestContacts()
    {
        var pairs = _digestScratch;
        pairs.Clear();
        for (int i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i].Body;
            foreach (var arbiter in body.Contacts)
            {
                if (!ReferenceEquals(arbiter.Body1, body))
                {
                    continue;
                }

                ref var data = ref arbiter.Handle.Data;
                if (!_shapesById.TryGetValue(data.Key.Key1, out var a) || !_shapesById.TryGetValue(data.Key.Key2, out var b))
                {
                    continue;
                }

                int first = a.Owner.InstanceId;
                int second = b.Owner.InstanceId;
                pairs.Add((Math.Min(first, second), Math.Max(first, second), data.UsageMask & ContactPointsMask));
            }
        }

        pairs.Sort();
        ulong hash = 14695981039346656037UL;
        foreach (var (first, second, points) in pairs)
        {
            hash = (hash ^ (uint)first) * 1099511628211UL;
            hash = (hash ^ (uint)second) * 1099511628211UL;
            hash = (hash ^ points) * 1099511628211UL;
        }

        pairs.Clear();
        return hash;
    }

    private const uint ContactPointsMask = ContactData.MaskContact0 | ContactData.MaskContact1 | ContactData.MaskContact2 | ContactData.MaskContact3;
}
