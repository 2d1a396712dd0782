using System.Globalization;
using CatapultKeep.Game;

// Usage:
//   session <levels> <seed>   plays that many levels in one engine with the bot (BalanceRunner.PlaySession)
//                             and prints one line per level (SessionLevel.ToString).
if (args is not ["session", var levelsText, var seedText]
    || !int.TryParse(levelsText, NumberStyles.None, CultureInfo.InvariantCulture, out int levels)
    || !int.TryParse(seedText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
{
    Console.Error.WriteLine("usage: session <levels> <seed>");
    return 2;
}

foreach (var level in BalanceRunner.PlaySession(levels, seed))
{
    Console.WriteLine(level);
}

return 0;
