using System.Globalization;
using CatapultKeep.Game;
using CatapultKeep.Platform;

// Usage:
//   session <levels> <seed>   plays that many levels in one engine with the bot (BalanceRunner.PlaySession)
//                             and prints one line per level (SessionLevel.ToString).
//   replay <file>             re-runs a replay and prints its verdict: exit 0 same, 1 different, 2 unplayable.
if (args is ["replay", var replayPath])
{
    try
    {
        var verdict = ReplayRun.Verify(ReplayFile.Read(replayPath));
        Console.WriteLine(verdict.Message);
        return verdict.Same ? 0 : 1;
    }
    catch (ReplayFileException ex)
    {
        Console.WriteLine($"{ex.Fault}: {ex.Message}");
        return 2;
    }
}

if (args is not ["session", var levelsText, var seedText]
    || !int.TryParse(levelsText, NumberStyles.None, CultureInfo.InvariantCulture, out int levels)
    || !int.TryParse(seedText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
{
    Console.Error.WriteLine("usage: session <levels> <seed> | replay <file>");
    return 2;
}

foreach (var level in BalanceRunner.PlaySession(levels, seed))
{
    Console.WriteLine(level);
}

return 0;
