using CatapultKeep.Platform;

namespace CatapultKeep.Game.Tests.Reliability;

/// <summary>
/// The contact reports of each frame folded in delivery order (FNV-1a over the two colliders'
/// identities and whether it was a trigger), for sessions compared frame for frame.
/// </summary>
internal class ReportDigest : IContactProbe
{
    private const ulong Start = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    private ulong _frame = Start;

    /// <summary>Reports delivered since the probe was installed.</summary>
    public int Count { get; private set; }

    public virtual void Delivered(Collider a, Collider b, bool trigger)
    {
        Count++;
        _frame = (_frame ^ (uint)a.InstanceId) * Prime;
        _frame = (_frame ^ (uint)b.InstanceId) * Prime;
        _frame = (_frame ^ (trigger ? 1u : 2u)) * Prime;
    }

    /// <summary>The digest of this frame's reports; the next frame starts afresh.</summary>
    public ulong TakeFrame()
    {
        ulong frame = _frame;
        _frame = Start;
        return frame;
    }
}
