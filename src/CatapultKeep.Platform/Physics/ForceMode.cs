namespace CatapultKeep.Platform;

/// <summary>How a force or torque given to a rigid body is applied.</summary>
public enum ForceMode
{
    /// <summary>A continuous force over one physics step; the body's mass (or inertia) divides it.</summary>
    Force,

    /// <summary>A continuous acceleration over one physics step, whatever the mass.</summary>
    Acceleration,

    /// <summary>An instant change of momentum; the mass (or inertia) divides it.</summary>
    Impulse,

    /// <summary>An instant change of velocity, whatever the mass.</summary>
    VelocityChange,
}
