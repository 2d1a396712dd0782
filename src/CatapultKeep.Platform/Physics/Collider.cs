namespace CatapultKeep.Platform;

/// <summary>
/// Base of the collision shapes. A shape on an object without a rigid body of its own belongs to
/// the nearest ancestor's body; with none, it is static. A trigger reports entries and takes no
/// collision response.
/// </summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}
