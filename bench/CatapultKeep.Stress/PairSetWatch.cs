using CatapultKeep.Platform;

namespace CatapultKeep.Stress;

/// <summary>
/// Follows Jitter's broad-phase pair set over the measured stretch, read once a frame: the most
/// pairs it held and how often its slots were made again (each time a new array, 128 KB or more).
/// A grow and a shrink within one frame count as none, so the count is a least one.
/// </summary>
internal sealed class PairSetWatch(PhysicsWorld physics)
{
    private int _slots = physics.BroadPhasePairs.Slots;
    private int _mostPairs;
    private int _remade;

    public void Sample()
    {
        var (slots, pairs) = physics.BroadPhasePairs;
        _mostPairs = Math.Max(_mostPairs, pairs);
        if (slots != _slots)
        {
            _slots = slots;
            _remade++;
        }
    }

    public string Describe() => $"at most {_mostPairs} pairs, {_slots} slots at the end, slots made again {_remade} times";
}
