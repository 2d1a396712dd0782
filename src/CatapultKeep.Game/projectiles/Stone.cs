using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>A launched stone: hurts the unit it strikes while still fast, rolls on, and goes once it has nearly stopped.</summary>
public class Stone : States
{
    protected Unit? _unit;

    protected Rigidbody? _rigidbody;
}
