using CatapultKeep.Platform;
using CatapultKeep.PlayChild;
using Microsoft.Data.Sqlite;

namespace CatapultKeep.Game.Tests.Reliability;

/// <summary>Where the store of a killed game was found, against the journal the game kept.</summary>
internal enum KilledStoreState
{
    /// <summary>Killed before it opened the store: the store holds what the round before left.</summary>
    NotOpened,

    /// <summary>The store holds the last save moment the game began.</summary>
    LastSave,

    /// <summary>The kill came before the last save's commit: the store holds the one before, whole.</summary>
    SaveBefore,
}

/// <summary>What one check found.</summary>
/// <param name="Values">Every value in the store, in the journal's notation.</param>
/// <param name="State">Which save moment they are.</param>
/// <param name="KilledInsideSave">The last save had begun (journalled) but not reported its commit.</param>
/// <param name="SaveMoments">Save moments the game journalled in the round.</param>
internal sealed record KilledStoreFinding(Dictionary<string, string> Values, KilledStoreState State, bool KilledInsideSave, int SaveMoments);

/// <summary>
/// Checks the data folder of a game just killed: the store opens as the game would open it (no
/// damage found, nothing set aside), passes SQLite's full integrity check, and holds exactly the
/// values of one save moment of the game's journal. The checks run on a copy, so the next round's
/// game recovers the killed files itself.
/// </summary>
internal static class KilledStoreCheck
{
    public static KilledStoreFinding Verify(string dataDir, string checkDir, Dictionary<string, string> before, IReadOnlyList<string> output, string context)
    {
        var values = OpenCopy(dataDir, checkDir, context);
        var records = SaveJournal.Read(Path.Combine(dataDir, SaveJournal.FileName));
        if (records.Count == 0)
        {
            Assert.True(SaveJournal.Same(values, before),
                $"{context}: killed before the game opened its store, yet the store changed: {Describe(SaveJournal.Differences(values, before))} (found / before)");
            return new KilledStoreFinding(values, KilledStoreState.NotOpened, false, 0);
        }

        Assert.True(SaveJournal.Same(records[0].State, before),
            $"{context}: the game opened other values than the last round left: {Describe(SaveJournal.Differences(records[0].State, before))} (opened / left)");

        var last = records[^1];
        var previous = records.Count > 1 ? records[^2] : null;
        var committed = output.Contains($"saved {last.Number}");
        var insideSave = last.Number > 0 && !committed;
        if (SaveJournal.Same(values, last.State))
        {
            return new KilledStoreFinding(values, KilledStoreState.LastSave, insideSave, records.Count - 1);
        }

        if (previous is not null && !committed && SaveJournal.Same(values, previous.State))
        {
            return new KilledStoreFinding(values, KilledStoreState.SaveBefore, insideSave, records.Count - 1);
        }

        var againstLast = SaveJournal.Differences(values, last.State);
        var againstPrevious = previous is null ? [] : SaveJournal.Differences(values, previous.State);
        Assert.Fail($"{context}: the store holds no single save moment. Against save {last.Number} ({last.Cause}, "
            + $"{(committed ? "reported committed" : "not reported committed")}): {Describe(againstLast)}; "
            + $"against save {previous?.Number} ({previous?.Cause}): {Describe(againstPrevious)} (found / journalled)");
        return null!;
    }

    /// <summary>Copies the killed files aside, opens them as the game does, and reads every row.</summary>
    private static Dictionary<string, string> OpenCopy(string dataDir, string checkDir, string context)
    {
        if (Directory.Exists(checkDir))
        {
            Directory.Delete(checkDir, recursive: true);
        }

        Directory.CreateDirectory(checkDir);
        var source = DataFolder.StorePath(dataDir);
        var copy = DataFolder.StorePath(checkDir);
        if (!File.Exists(source))
        {
            return new Dictionary<string, string>(StringComparer.Ordinal);
        }

        File.Copy(source, copy);
        // The journal holds commits not yet folded into the file; the shared-memory index is rebuilt from it.
        if (File.Exists(source + "-wal"))
        {
            File.Copy(source + "-wal", copy + "-wal");
        }

        using (var store = SqliteKeyValueStore.Open(copy))
        {
            Assert.True(store.OpenReport.IsClean, $"{context}: the game would not open the killed store cleanly: {store.OpenReport.PlayerMessage}");
        }

        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = copy, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using (var check = connection.CreateCommand())
        {
            check.CommandText = "PRAGMA integrity_check;";
            Assert.Equal("ok", check.ExecuteScalar() as string);
        }

        return SaveJournal.ReadStoreRows(connection);
    }

    private static string Describe(List<string> differences) =>
        differences.Count == 0 ? "none" : string.Join("; ", differences.Take(12)) + (differences.Count > 12 ? $"; and {differences.Count - 12} more" : "");
}
