/*
 * Parses the level range for both the --levels validator and the action that builds the options.
 */
namespace CatapultKeep.Balance;

/// <summary>An inclusive range of level numbers, written "A-B" or "A".</summary>
internal readonly record struct LevelRange(int First, int Last)
{
    public static bool TryParse(string text, out LevelRange range)
    {
        range = default;
        // At most two parts: "1-2-3" leaves "2-3", which fails because NumberStyles.None allows
        // digits only.
        var parts = text.Split('-', 2);
        if (!int.TryParse(parts[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int first))
        {
            return false;
        }

        // A single level is its own end: "3" becomes 3 to 3.
        int last = first;
        if (parts.Length == 2 && !int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out last))
        {
            return false;
        }

        if (last < first || last > 10_000)
        {
            return false;
        }

        range = new LevelRange(first, last);
        return true;
    }
}

