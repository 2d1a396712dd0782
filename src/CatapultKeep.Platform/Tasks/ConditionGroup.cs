namespace CatapultKeep.Platform;

/// <summary>
/// The task instances that wait on one and the same condition delegate (or, with no condition,
/// on the next frame). The condition's last result is remembered with the moment it was tested,
/// so every member reached before anything else has run is answered without calling it again.
/// Groups are pooled; <see cref="Generation"/> tells one use of the object from the next.
/// </summary>
internal sealed class ConditionGroup
{
    /// <summary>The shared condition; null for the next-frame group, which is always ready.</summary>
    public Func<bool>? Condition { get; private set; }

    /// <summary>Members now waiting in this group.</summary>
    public int Members { get; set; }

    /// <summary>Entries of members that ended while they waited, still in the line; while none is, every entry of the group is a live member.</summary>
    public int Stale { get; set; }

    /// <summary>Goes up each time the group is emptied and let go, so entries of its members can tell.</summary>
    public int Generation { get; private set; }

    /// <summary>The moment (see <see cref="ConditionWaits"/>) at which <see cref="Result"/> was tested; -1 for never.</summary>
    public long TestedAt { get; set; } = -1;

    public bool Result { get; set; }

    public void Begin(Func<bool>? condition)
    {
        Condition = condition;
        Members = 0;
        Stale = 0;
        TestedAt = -1;
        Result = false;
    }

    public void Release()
    {
        Condition = null;
        TestedAt = -1;
        Generation++;
    }
}
