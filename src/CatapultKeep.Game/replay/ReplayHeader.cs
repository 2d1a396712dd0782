using System.Globalization;
using System.Text;
using System.Text.Json;
using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// What a replay needs to set its level up again, and what it was recorded with: the game's
/// version and build, the content's hash, the level's numbers, the random seed the level began
/// with, the identity the level's first object took, whether the bot played, and the whole saved
/// progress as the level began.
/// </summary>
public sealed record ReplayHeader
{
    public required string GameVersion { get; init; }

    public required string Build { get; init; }

    public required string ContentHash { get; init; }

    /// <summary>When it was recorded, as the local clock read it (ISO 8601); for people only.</summary>
    public string Recorded { get; init; } = "";

    public int Level { get; init; }

    public int Location { get; init; }

    public int Loop { get; init; }

    /// <summary>The engine's seed when the run began (the --seed); for people only.</summary>
    public int RunSeed { get; init; }

    /// <summary>The random source's seed as the level began.</summary>
    public int Seed { get; init; }

    /// <summary>The identity the first object of the level took.</summary>
    public int FirstIdentity { get; init; }

    /// <summary>The engine's frame count as the level began (0: the run's first level, loaded as the game was built).</summary>
    public long StartFrame { get; init; }

    /// <summary>The engine's scaled clock as the level began.</summary>
    public double StartTime { get; init; }

    /// <summary>The engine's real clock as the level began.</summary>
    public double StartUnscaledTime { get; init; }

    /// <summary>The bomb was armed as the level began (the launcher's next draw is the bomb); it lives in the map, not in the progress.</summary>
    public bool BombArmed { get; init; }

    /// <summary>The bot played (it is part of the scene, so the re-run sets it up too).</summary>
    public bool Bot { get; init; }

    /// <summary>The player's settings as the level began (settings.json's text): the key bindings and the switches that shape play.</summary>
    public string Settings { get; init; } = "";

    /// <summary>The saved progress as the level began: every key of the store, the progress in memory over it.</summary>
    public IReadOnlyList<StoredEntry> Progress { get; init; } = [];

    internal byte[] ToJson()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteString("game", "Catapult Keep");
            json.WriteString("gameVersion", GameVersion);
            json.WriteString("build", Build);
            json.WriteString("contentHash", ContentHash);
            json.WriteString("recorded", Recorded);
            json.WriteNumber("level", Level);
            json.WriteNumber("location", Location);
            json.WriteNumber("loop", Loop);
            json.WriteNumber("runSeed", RunSeed);
            json.WriteNumber("seed", Seed);
            json.WriteNumber("firstIdentity", FirstIdentity);
            json.WriteNumber("startFrame", StartFrame);
            json.WriteNumber("startTimeBits", BitConverter.DoubleToInt64Bits(StartTime));
            json.WriteNumber("startUnscaledTimeBits", BitConverter.DoubleToInt64Bits(StartUnscaledTime));
            json.WriteBoolean("bot", Bot);
            json.WriteBoolean("bombArmed", BombArmed);
            json.WriteString("settings", Settings);
            json.WriteStartArray("progress");
            foreach (var entry in Progress)
            {
                json.WriteStartObject();
                json.WriteString("key", entry.Key);
                if (entry.IsFloat)
                {
                    // The bit pattern, so that every float (NaN, -0) comes back exactly.
                    json.WriteNumber("floatBits", entry.Bits);
                }
                else
                {
                    json.WriteNumber("int", entry.Bits);
                }

                json.WriteEndObject();
            }

            json.WriteEndArray();
            json.WriteEndObject();
        }

        return buffer.ToArray();
    }

    internal static ReplayHeader FromJson(byte[] bytes)
    {
        try
        {
            using var document = JsonDocument.Parse(bytes);
            var root = document.RootElement;
            var progress = new List<StoredEntry>();
            foreach (var entry in root.GetProperty("progress").EnumerateArray())
            {
                string key = entry.GetProperty("key").GetString() ?? throw new InvalidDataException("A progress entry has no key.");
                progress.Add(entry.TryGetProperty("floatBits", out var bits)
                    ? new StoredEntry(key, true, bits.GetInt32())
                    : StoredEntry.Int(key, entry.GetProperty("int").GetInt32()));
            }

            return new ReplayHeader
            {
                GameVersion = Text(root, "gameVersion"),
                Build = Text(root, "build"),
                ContentHash = Text(root, "contentHash"),
                Recorded = Text(root, "recorded"),
                Level = root.GetProperty("level").GetInt32(),
                Location = root.GetProperty("location").GetInt32(),
                Loop = root.GetProperty("loop").GetInt32(),
                RunSeed = root.GetProperty("runSeed").GetInt32(),
                Seed = root.GetProperty("seed").GetInt32(),
                FirstIdentity = root.GetProperty("firstIdentity").GetInt32(),
                StartFrame = root.GetProperty("startFrame").GetInt64(),
                StartTime = BitConverter.Int64BitsToDouble(root.GetProperty("startTimeBits").GetInt64()),
                StartUnscaledTime = BitConverter.Int64BitsToDouble(root.GetProperty("startUnscaledTimeBits").GetInt64()),
                Bot = root.GetProperty("bot").GetBoolean(),
                BombArmed = root.GetProperty("bombArmed").GetBoolean(),
                Settings = Text(root, "settings"),
                Progress = progress,
            };
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException or FormatException or InvalidDataException)
        {
            throw new ReplayFileException(ReplayFault.Damaged, $"The replay's header cannot be read: {ex.Message}", ex);
        }
    }

    /// <summary>One line for people: the level and how it was played.</summary>
    public string Describe() => string.Create(
        CultureInfo.InvariantCulture,
        $"level {Level} (template {Location}, loop {Loop}), {(Bot ? "played by the bot" : "played by hand")}, recorded {Recorded} by version {GameVersion}");

    private static string Text(JsonElement root, string name) =>
        root.GetProperty(name).GetString() ?? throw new InvalidDataException($"'{name}' is not text.");

    internal static string Utf8(byte[] bytes) => Encoding.UTF8.GetString(bytes);
}
