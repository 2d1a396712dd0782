using System.Globalization;

namespace CatapultKeep.Game;

/// <summary>Builds the level description sent to the outside services at a level's start and end.</summary>
public static class LevelReports
{
    /// <summary>The saved level numbers at which a level is a boss level (the same ones that override the waves).</summary>
    public static bool IsBossLevel(int level) => level is 5 or 10 or 15 or 20 or 25 or 30 or 35 or 40 or 45 or 50;

    /// <summary>Entries 1 to 6: what both events carry.</summary>
    public static OrderedDictionary<string, object> StartEntries()
    {
        var inv = CultureInfo.InvariantCulture;
        return new OrderedDictionary<string, object>
        {
            ["level_number"] = Saves.Location.ToString(inv),
            ["level_name"] = string.Format(inv, "_{0}_{1}", Saves.Location, Saves.Location),
            ["level_count"] = Saves.Level.ToString(inv),
            ["level_diff"] = IsBossLevel(Saves.Level) ? "boss" : "normal",
            ["level_loop"] = Saves.Loop.ToString(inv),
            ["level_random"] = 0.ToString(inv),
        };
    }

    /// <summary>Entries 1 to 9: the description plus result, whole seconds played and the share of enemies killed.</summary>
    public static OrderedDictionary<string, object> FinishEntries(string result, float time, int currentEnemyCount, int maxEnemyCount)
    {
        var entries = StartEntries();
        entries["result"] = result;
        entries["time"] = ((int)time).ToString(CultureInfo.InvariantCulture);
        float progress = (float)currentEnemyCount / maxEnemyCount * 100f;
        // The general format with up to seven significant digits: 37.5, 25, 100.
        entries["progress"] = progress.ToString("G7", CultureInfo.CurrentCulture);
        return entries;
    }

    /// <summary>Sends one event to the three services, in order: analytics (then flush), attribution, social SDK.</summary>
    public static void Send(string eventName, OrderedDictionary<string, object> mapA)
    {
        var mapB = new OrderedDictionary<string, string>();
        foreach (var (key, value) in mapA)
        {
            mapB[key] = (string)value;
        }

        GameServices.Analytics.ReportEvent(eventName, mapA);
        GameServices.Analytics.Flush();
        GameServices.Attribution.SendEvent(eventName, mapB);
        GameServices.SocialSdk.LogAppEvent(eventName, null, mapA);
    }
}
