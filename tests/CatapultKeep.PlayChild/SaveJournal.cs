using System.Globalization;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace CatapultKeep.PlayChild;

/// <summary>
/// One line of the save journal: the whole set of values the store holds once write
/// <see cref="Number"/> has committed. Values read "i:INT" or "f:BITS" (a float's IEEE-754 bit
/// pattern), exactly as the store keeps them, so two states compare bit for bit.
/// </summary>
internal sealed record SaveRecord(int Number, string Cause, Dictionary<string, string> State);

/// <summary>
/// The kill test's account of what the progress file should hold. Before a write goes to the store,
/// the state it leads to is appended as one line and synced to disk; a write killed before its
/// commit therefore leaves the store at the line before. This file is compiled into the child and
/// into the test that reads the journal back.
/// </summary>
internal sealed class SaveJournal : IDisposable
{
    public const string FileName = "save-journal.jsonl";

    private readonly FileStream _file;

    public SaveJournal(string path)
    {
        // Unbuffered: each line goes out in one write and is synced before the store sees the write.
        _file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0);
    }

    public void Append(SaveRecord record)
    {
        var line = JsonSerializer.SerializeToUtf8Bytes(record);
        var bytes = new byte[line.Length + 1];
        line.CopyTo(bytes, 0);
        bytes[^1] = (byte)'\n';
        _file.Write(bytes);
        _file.Flush(flushToDisk: true);
    }

    public void Dispose() => _file.Dispose();

    /// <summary>
    /// The complete lines of a journal, in order. A last line cut short by the kill is left out:
    /// its write had not reached the store yet. A damaged line before the last one throws.
    /// </summary>
    public static List<SaveRecord> Read(string path)
    {
        var records = new List<SaveRecord>();
        if (!File.Exists(path))
        {
            return records;
        }

        var text = File.ReadAllText(path);
        var lines = text.Split('\n');

        // Whatever follows the last newline is a line the kill cut short (or nothing).
        for (var i = 0; i < lines.Length - 1; i++)
        {
            var record = JsonSerializer.Deserialize<SaveRecord>(lines[i])
                ?? throw new InvalidDataException($"{path}: line {i + 1} is empty");
            if (record.Number != records.Count)
            {
                throw new InvalidDataException($"{path}: line {i + 1} has number {record.Number}, expected {records.Count}");
            }

            records.Add(record);
        }

        return records;
    }

    public static string Int(int value) => "i:" + value.ToString(CultureInfo.InvariantCulture);

    public static string Float(float value) => "f:" + BitConverter.SingleToInt32Bits(value).ToString(CultureInfo.InvariantCulture);

    /// <summary>Every row of a progress file, in the journal's notation, read through its own connection.</summary>
    public static Dictionary<string, string> ReadStoreRows(SqliteConnection connection)
    {
        var rows = new Dictionary<string, string>(StringComparer.Ordinal);
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, kind, value FROM entries;";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var value = checked((int)reader.GetInt64(2));
            rows.Add(reader.GetString(0), reader.GetInt64(1) == 0 ? Int(value) : "f:" + value.ToString(CultureInfo.InvariantCulture));
        }

        return rows;
    }

    /// <summary>The keys on which two states differ, for failure messages ("Coins: i:5 / i:7").</summary>
    public static List<string> Differences(IReadOnlyDictionary<string, string> a, IReadOnlyDictionary<string, string> b)
    {
        var keys = a.Keys.Union(b.Keys, StringComparer.Ordinal).Order(StringComparer.Ordinal);
        return [.. keys
            .Where(k => a.GetValueOrDefault(k) != b.GetValueOrDefault(k))
            .Select(k => $"{k}: {a.GetValueOrDefault(k) ?? "absent"} / {b.GetValueOrDefault(k) ?? "absent"}")];
    }

    public static bool Same(IReadOnlyDictionary<string, string> a, IReadOnlyDictionary<string, string> b) =>
        a.Count == b.Count && a.All(pair => b.TryGetValue(pair.Key, out var other) && other == pair.Value);
}
