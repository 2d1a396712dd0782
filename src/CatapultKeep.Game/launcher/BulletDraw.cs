namespace CatapultKeep.Game;

/// <summary>
/// The launcher's draw table: a percentile roll picks an entry of the projectile list, limited by
/// the kinds the level allows. Entry 2 is the fallback of every band and always allowed, so a
/// level can never be left without something to fire.
/// </summary>
internal static class BulletDraw
{
    /// <summary>The entry drawn when the rolled band's kind is not allowed in the level.</summary>
    public const int FallbackIndex = 2;

    /// <summary>The roll is drawn from 0 to this value minus one.</summary>
    public const int RollRange = 100;

    /// <summary>
    /// The projectile-list index for roll <paramref name="r"/> (0..99) under the level's allow
    /// flags. A flag beyond the end of the list counts as not allowed.
    /// </summary>
    public static int Choose(int r, IReadOnlyList<bool> allowed) => r switch
    {
        <= 20 => Allowed(allowed, 0) ? 0 : FallbackIndex,
        <= 40 => Allowed(allowed, 1) ? 1 : FallbackIndex,
        <= 50 => FallbackIndex,
        <= 60 => Allowed(allowed, 3) ? 3 : FallbackIndex,
        <= 70 => Allowed(allowed, 4) ? 4 : FallbackIndex,
        <= 80 => Allowed(allowed, 5) ? 5 : FallbackIndex,
        <= 85 => Allowed(allowed, 6) ? 6 : FallbackIndex,
        <= 90 => FirstAllowed(allowed, 6, 7, 8),
        <= 95 => FirstAllowed(allowed, 7, 8, 8),
        _ => Allowed(allowed, 8) ? 8 : FallbackIndex,
    };

    private static int FirstAllowed(IReadOnlyList<bool> allowed, int first, int second, int third)
    {
        if (Allowed(allowed, first))
        {
            return first;
        }

        if (Allowed(allowed, second))
        {
            return second;
        }

        return Allowed(allowed, third) ? third : FallbackIndex;
    }

    private static bool Allowed(IReadOnlyList<bool> allowed, int index) => index < allowed.Count && allowed[index];
}
