using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// Lets an attack animation on another object of a unit's model deal that unit's melee blow: its
/// animation event calls <see cref="SetDamage"/>, which always strikes in melee, archer or not.
/// </summary>
public sealed class SetDamageOver : Component
{
    private States? _states;

    private Unit? _unit;

    /// <summary>The unit this relay strikes for.</summary>
    public Unit? myUnit;

    /// <summary>Animation event at the blow.</summary>
    public void SetDamage()
    {
        _states = null;
        _unit = null;
        if (!Exists(myUnit))
        {
            return;
        }

        Blows.Melee(myUnit.currentTarget, myUnit.SceneObject, myUnit.damage, out _unit, out _states);
    }

    /// <summary>The unit or stats holder the last blow struck (for tests and diagnostics).</summary>
    internal Component? LastStruck => Exists(_unit) ? _unit : _states;
}
