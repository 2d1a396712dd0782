using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>The launcher's big arrow: turns into its flight, sticks where it strikes, hurts the unit it struck, and goes after six seconds.</summary>
public sealed class GunArrow : States
{
}
