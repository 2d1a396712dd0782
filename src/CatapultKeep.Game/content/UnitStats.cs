namespace CatapultKeep.Game;

/// <summary>The tunable numbers of one template, as read from units.json.</summary>
public sealed record UnitStats
{
    /// <summary>Copies one launcher shot makes before the bought extra is added.</summary>
    public int UnitCount { get; init; } = 1;

    public int Health { get; init; } = 1;

    public int Damage { get; init; }

    /// <summary>Walking speed in units per second (0 for projectiles).</summary>
    public float Speed { get; init; }

    public Unit.ClassAttack Attack { get; init; }

    /// <summary>
    /// Mass of the body. The launcher pushes each kind with its own impulse (a foot soldier 15.5
    /// times the launch strength, a stone 50 times, a rider once), so a mass equal to that factor
    /// makes the copy leave at the launch strength and fly the path the preview draws.
    /// </summary>
    public float Mass { get; init; } = 1f;

    /// <summary>Launch elevation of an archer's bow, in degrees (archers only).</summary>
    public float ArrowAngle { get; init; }

    /// <summary>Blast distance (the bomb only).</summary>
    public float Distance { get; init; }
}

/// <summary>The launcher's scene values, as read from units.json.</summary>
public sealed record LauncherSettings
{
    /// <summary>Degrees per frame for a full stick deflection, and the smoothing rate.</summary>
    public float SensivityRotate { get; init; } = 2f;

    /// <summary>Half width of the turn range, in degrees.</summary>
    public float MaxHorisontalRotate { get; init; } = 45f;

    /// <summary>How far the tilt angle may go below its start (aiming higher), in degrees.</summary>
    public float MaxUpVerticalRotate { get; init; } = 20f;

    /// <summary>How far the tilt angle may go above its start (aiming lower), in degrees.</summary>
    public float MaxDownVerticalRotate { get; init; } = 20f;

    public float DefaultForce { get; init; } = 24f;

    public float AddForce { get; init; }

    /// <summary>The tilting module's start pitch, in degrees (negative aims upward).</summary>
    public float StartTilt { get; init; } = -25f;
}
