using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// The launcher's copies made ahead while a level loads, so that a shot in play instantiates
/// nothing new. A fired soldier cannot be used again as an arrow is (other units keep it as a
/// target and in their pick lists after it dies, and the dead stay on the field until the level
/// ends), so each soldier kind gets as many fresh copies as the level is likely to fire of it.
/// The stones and big arrows are recycled; they get spares for as many shots of the kind as the
/// soldiers get copies (a stone rolls on until it has nearly stopped), the bombs for four volleys.
/// </summary>
/// <remarks>
/// The launcher fires at most once per <see cref="Control.ChargeSeconds"/>; a level lasts about
/// as long as its waves take to come plus the fight with the last of them. The kind of each shot
/// is the draw table's roll, so the shots of one kind follow a binomial law: the stock holds its
/// mean and three standard deviations more (a level runs short of one kind about once in a
/// thousand). A shot past the stock is a new copy, as before.
/// </remarks>
internal static class ShotStock
{
    /// <summary>Seconds of fighting counted after the last enemy of the waves has come.</summary>
    public const float FightAfterWavesSeconds = 15f;

    /// <summary>Standard deviations of the draw added to each kind's mean number of shots.</summary>
    public const double Margin = 3;

    /// <summary>Volleys of recycled projectiles (stones, bombs, big arrows) kept as spares.</summary>
    public const int RecycledVolleys = 4;

    /// <summary>How many shots the launcher fires in <paramref name="level"/> at most, by the length of its waves.</summary>
    public static int ExpectedShots(Level level)
    {
        ArgumentNullException.ThrowIfNull(level);
        return (int)Math.Ceiling((level.WavesSeconds() + FightAfterWavesSeconds) / Control.ChargeSeconds);
    }

    /// <summary>The share of the draw table's rolls that pick entry <paramref name="index"/> under the level's flags.</summary>
    public static double ShareOf(int index, IReadOnlyList<bool> allowed)
    {
        int hits = 0;
        for (int r = 0; r < BulletDraw.RollRange; r++)
        {
            hits += BulletDraw.Choose(r, allowed) == index ? 1 : 0;
        }

        return (double)hits / BulletDraw.RollRange;
    }

    /// <summary>The shots of one kind to make ahead: the mean of <paramref name="shots"/> draws with <paramref name="share"/> and <see cref="Margin"/> deviations more.</summary>
    public static int ShotsOfKind(int shots, double share)
    {
        if (share <= 0 || shots <= 0)
        {
            return 0;
        }

        double mean = shots * share;
        return Math.Min(shots, (int)Math.Ceiling(mean + (Margin * Math.Sqrt(mean * (1 - share)))));
    }

    /// <summary>
    /// Makes the copies <paramref name="level"/>'s shots will take, topping up what earlier levels
    /// left: soldiers by the draw, with the copies bought in the shop, and the puffs of their landings;
    /// spares of the recycled projectiles.
    /// </summary>
    public static void Prepare(Engine engine, Level level, Map map)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(map);
        int shots = ExpectedShots(level);
        var scene = engine.Scene;
        for (int i = 0; i < map.bulletUnits.Count; i++)
        {
            var template = map.bulletUnits[i].typeOfUnit;
            int kindShots = ShotsOfKind(shots, ShareOf(i, level.isUseFriend));
            if (!SceneEntity.Exists(template) || kindShots == 0)
            {
                continue;
            }

            var states = template.GetComponent<States>();
            if (!SceneEntity.Exists(states))
            {
                continue;
            }

            int volley = VolleyOf(template, states);
            if (template.PoolInstances)
            {
                // A stone rolls on until it has nearly stopped, some for many charges: as many
                // spares as the level is likely to fire of the kind, so that none is made in play.
                scene.KeepSpares(template, Math.Max(RecycledVolleys, kindShots) * volley);
                continue;
            }

            scene.Prepare(template, kindShots * volley);
            if (states is Unit { landingDust: { } dust } && dust.PoolInstances)
            {
                // Each soldier raises a puff where it lands; a puff lasts shorter than a charge.
                scene.KeepSpares(dust, RecycledVolleys * volley);
            }
        }

        var bomb = map.Bomb;
        if (SceneEntity.Exists(bomb) && bomb.GetComponent<States>() is { } bombStates && SceneEntity.Exists(bombStates))
        {
            scene.KeepSpares(bomb, RecycledVolleys * bombStates.unitCount);
            if (bombStates is Bomb { particles: { } blast } && blast.PoolInstances)
            {
                scene.KeepSpares(blast, RecycledVolleys * bombStates.unitCount);
            }
        }
    }

    /// <summary>The copies one shot of <paramref name="template"/> makes, with what the shop added.</summary>
    private static int VolleyOf(SceneObject template, States states)
    {
        if (states is Unit)
        {
            return states.unitCount + KindUpgrades.SoldierCount(template.Name);
        }

        var kind = states switch
        {
            Stone => UpgradeKind.Stone,
            GunArrow => UpgradeKind.Arrows,
            _ => (UpgradeKind?)null,
        };
        return states.unitCount + (kind is { } k ? KindUpgrades.Of(k).Count() : 0);
    }
}
