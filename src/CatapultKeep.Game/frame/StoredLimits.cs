using System.Globalization;
using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// The highest values play can give the saved fields, with room to spare: a value past them (or
/// below zero) was never reached by playing, and one like a million stones a shot would stall
/// every launch. Such a value is read as the nearest one in reach and logged; the file keeps it
/// until the next save writes the clamped value with the rest of the progress.
/// </summary>
public static class StoredLimits
{
    /// <summary>Levels won: ten thousand, each under half a minute, is over eighty hours without a loss or a pause.</summary>
    public const int MaxLevel = 10_000;

    /// <summary>The starting coins and twenty for each of those levels.</summary>
    public const int MaxCoins = 100 + (20 * MaxLevel);

    /// <summary>
    /// Full rounds of the shop those coins buy (27 upgrades of 50 coins, one field each), rounded
    /// up: each raise below is a round's, times this.
    /// </summary>
    private const int MaxShopRounds = (MaxCoins / (50 * 27)) + 1;

    /// <summary>A soldier count or the extra stones: at most two a round (footmen, archers, heavy cavalry).</summary>
    public const int MaxCount = 2 * MaxShopRounds;

    /// <summary>The big arrows: five twice a round.</summary>
    public const int MaxArrows = 10 * MaxShopRounds;

    /// <summary>A health or damage bonus: five a round.</summary>
    public const int MaxBonus = 5 * MaxShopRounds;

    /// <summary>Clamps every saved field into reach, logging each one that was not.</summary>
    internal static void Apply()
    {
        Saves.Level = Clamp(nameof(Saves.Level), Saves.Level, MaxLevel);
        Saves.Loop = Clamp(nameof(Saves.Loop), Saves.Loop, MaxLevel);
        Saves.Coins = Clamp(nameof(Saves.Coins), Saves.Coins, MaxCoins);

        // A Location with no template is left as it is: the level error window names it and its
        // Next button moves on to a level that exists.
        Saves.BigArrowCount = Clamp(nameof(Saves.BigArrowCount), Saves.BigArrowCount, MaxArrows);
        Saves.BigArrowDamage = Clamp(nameof(Saves.BigArrowDamage), Saves.BigArrowDamage, MaxBonus);
        Saves.StoneCount = Clamp(nameof(Saves.StoneCount), Saves.StoneCount, MaxCount);
        Saves.StoneDamage = Clamp(nameof(Saves.StoneDamage), Saves.StoneDamage, MaxBonus);
        Saves.FootmanCount = Clamp(nameof(Saves.FootmanCount), Saves.FootmanCount, MaxCount);
        Saves.FootmanHealth = Clamp(nameof(Saves.FootmanHealth), Saves.FootmanHealth, MaxBonus);
        Saves.FootmanDamage = Clamp(nameof(Saves.FootmanDamage), Saves.FootmanDamage, MaxBonus);
        Saves.ArcherCount = Clamp(nameof(Saves.ArcherCount), Saves.ArcherCount, MaxCount);
        Saves.ArcherHealth = Clamp(nameof(Saves.ArcherHealth), Saves.ArcherHealth, MaxBonus);
        Saves.ArcherDamage = Clamp(nameof(Saves.ArcherDamage), Saves.ArcherDamage, MaxBonus);
        Saves.KnightCount = Clamp(nameof(Saves.KnightCount), Saves.KnightCount, MaxCount);
        Saves.KnightHealth = Clamp(nameof(Saves.KnightHealth), Saves.KnightHealth, MaxBonus);
        Saves.KnightDamage = Clamp(nameof(Saves.KnightDamage), Saves.KnightDamage, MaxBonus);
        Saves.BigManCount = Clamp(nameof(Saves.BigManCount), Saves.BigManCount, MaxCount);
        Saves.BigManHealth = Clamp(nameof(Saves.BigManHealth), Saves.BigManHealth, MaxBonus);
        Saves.BigManDamage = Clamp(nameof(Saves.BigManDamage), Saves.BigManDamage, MaxBonus);
        Saves.ReaperCount = Clamp(nameof(Saves.ReaperCount), Saves.ReaperCount, MaxCount);
        Saves.ReaperHealth = Clamp(nameof(Saves.ReaperHealth), Saves.ReaperHealth, MaxBonus);
        Saves.ReaperDamage = Clamp(nameof(Saves.ReaperDamage), Saves.ReaperDamage, MaxBonus);
        Saves.HorseCount = Clamp(nameof(Saves.HorseCount), Saves.HorseCount, MaxCount);
        Saves.HorseHealth = Clamp(nameof(Saves.HorseHealth), Saves.HorseHealth, MaxBonus);
        Saves.HorseDamage = Clamp(nameof(Saves.HorseDamage), Saves.HorseDamage, MaxBonus);
        Saves.MammothCount = Clamp(nameof(Saves.MammothCount), Saves.MammothCount, MaxCount);
        Saves.MammothHealth = Clamp(nameof(Saves.MammothHealth), Saves.MammothHealth, MaxBonus);
        Saves.MammothDamage = Clamp(nameof(Saves.MammothDamage), Saves.MammothDamage, MaxBonus);
    }

    private static int Clamp(string key, int value, int max)
    {
        int clamped = Math.Clamp(value, 0, max);
        if (clamped != value)
        {
            Log.Warning(string.Create(CultureInfo.InvariantCulture,
                $"The stored value {key} = {value} is out of reach of play (0 to {max}); it is read as {clamped}. The progress file is kept, and the next save stores {clamped}."));
        }

        return clamped;
    }
}
