namespace CatapultKeep.Platform;

/// <summary>
/// Counts how often the same callback of the same component failed with the same kind of
/// exception, so the engine can log the first in full and only count the rest.
/// </summary>
internal sealed class RepeatedFailures
{
    // Enough for every failing callback of a broken level; past it the table starts afresh rather
    // than keeping destroyed components alive without bound.
    private const int MaxTracked = 1024;

    private readonly Dictionary<(Component? Component, string What, Type Kind), int> _counts = [];

    /// <summary>Counts one failure and returns how many there have been of it, this one included.</summary>
    public int Count(Component? component, string what, Exception ex)
    {
        var key = (component, what, ex.GetType());
        _counts.TryGetValue(key, out int times);
        if (times == 0 && _counts.Count >= MaxTracked)
        {
            _counts.Clear();
        }

        _counts[key] = ++times;
        return times;
    }

    /// <summary>True at 10, 100, 1000, ... failures: the counts worth a line in the log.</summary>
    public static bool IsNoted(int times)
    {
        for (int step = 10; step > 0 && step <= times; step = step > int.MaxValue / 10 ? 0 : step * 10)
        {
            if (times == step)
            {
                return true;
            }
        }

        return false;
    }
}
