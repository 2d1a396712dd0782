namespace CatapultKeep.Platform;

/// <summary>
/// An optional observer of the contact reports a physics step hands out (<see cref="PhysicsWorld.ContactProbe"/>):
/// told of each report as it goes to the components, in delivery order. For tests and
/// diagnostics; with none installed the world makes one null test per report.
/// </summary>
public interface IContactProbe
{
    /// <summary>A report between the colliders <paramref name="a"/> and <paramref name="b"/> (a trigger overlap or a solid contact) is being delivered.</summary>
    void Delivered(Collider a, Collider b, bool trigger);
}
