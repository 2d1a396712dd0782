using System.Buffers.Binary;
using System.Globalization;
using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>How a level stood when a checkpoint was taken.</summary>
public enum LevelOutcome : byte
{
    Playing = 0,
    Won = 1,
    Lost = 2,
}

/// <summary>
/// Where a recorded level stood after one of its frames: its clock, kills, coins, the castle's
/// health and a hash of every pose under the map. A replay holds one every few seconds and one
/// at the end; the last one is the end state that a re-run must reach.
/// </summary>
public readonly record struct ReplayCheckpoint(int Frame, LevelOutcome Outcome, float Seconds, int Kills, int Enemies, int Coins, int CastleHealth, ulong Poses)
{
    public const int Size = 4 + 1 + 4 + 4 + 4 + 4 + 4 + 8;

    /// <summary>The level in <paramref name="map"/> as it stands after frame <paramref name="frame"/>.</summary>
    public static ReplayCheckpoint Take(Map map, int frame)
    {
        ArgumentNullException.ThrowIfNull(map);
        var level = map.CurrentLevel;
        var castle = MainPoint.Instance;
        int health = SceneEntity.Exists(castle) ? castle.currentHealth : 0;
        if (!SceneEntity.Exists(level))
        {
            return new ReplayCheckpoint(frame, LevelOutcome.Playing, 0f, 0, 0, Saves.Coins, health, SessionLevel.DigestPoses(map.SceneObject));
        }

        return new ReplayCheckpoint(
            frame,
            OutcomeOf(level!),
            level!.time,
            level.CurrentEnemyCount,
            level.MaxEnemyCount,
            Saves.Coins,
            health,
            SessionLevel.DigestPoses(map.SceneObject));
    }

    /// <summary>Won once the complete window is up, lost once the fail window is, else still playing.</summary>
    public static LevelOutcome OutcomeOf(Level level)
    {
        ArgumentNullException.ThrowIfNull(level);
        if (!level.isComplete)
        {
            return LevelOutcome.Playing;
        }

        var ui = Interface.Instance;
        bool lost = SceneEntity.Exists(ui) && SceneEntity.Exists(ui.Windows.Fail) && ui.Windows.Fail.SceneObject.ActiveInHierarchy;
        return lost ? LevelOutcome.Lost : LevelOutcome.Won;
    }

    /// <summary>The first part that differs from <paramref name="other"/>, or null when none does.</summary>
    public string? Difference(in ReplayCheckpoint other)
    {
        if (Outcome != other.Outcome)
        {
            return $"result {Describe(Outcome)} against {Describe(other.Outcome)}";
        }

        if (BitConverter.SingleToUInt32Bits(Seconds) != BitConverter.SingleToUInt32Bits(other.Seconds))
        {
            return string.Create(CultureInfo.InvariantCulture, $"level time {Seconds:R} s against {other.Seconds:R} s");
        }

        if (Kills != other.Kills || Enemies != other.Enemies)
        {
            return $"kills {Kills}/{Enemies} against {other.Kills}/{other.Enemies}";
        }

        if (Coins != other.Coins)
        {
            return $"coins {Coins} against {other.Coins}";
        }

        if (CastleHealth != other.CastleHealth)
        {
            return $"castle health {CastleHealth} against {other.CastleHealth}";
        }

        return Poses != other.Poses ? $"pose hash {Poses:x16} against {other.Poses:x16}" : null;
    }

    public override string ToString() => string.Create(
        CultureInfo.InvariantCulture,
        $"{Describe(Outcome)} at {Seconds:0.00} s, {Kills}/{Enemies} killed, {Coins} coins, castle {CastleHealth}, poses {Poses:x16}");

    public static string Describe(LevelOutcome outcome) => outcome switch
    {
        LevelOutcome.Won => "won",
        LevelOutcome.Lost => "lost",
        _ => "playing",
    };

    internal void WriteTo(Span<byte> to)
    {
        BinaryPrimitives.WriteInt32LittleEndian(to, Frame);
        to[4] = (byte)Outcome;
        BinaryPrimitives.WriteSingleLittleEndian(to[5..], Seconds);
        BinaryPrimitives.WriteInt32LittleEndian(to[9..], Kills);
        BinaryPrimitives.WriteInt32LittleEndian(to[13..], Enemies);
        BinaryPrimitives.WriteInt32LittleEndian(to[17..], Coins);
        BinaryPrimitives.WriteInt32LittleEndian(to[21..], CastleHealth);
        BinaryPrimitives.WriteUInt64LittleEndian(to[25..], Poses);
    }

    internal static ReplayCheckpoint ReadFrom(ReadOnlySpan<byte> from) => new(
        BinaryPrimitives.ReadInt32LittleEndian(from),
        (LevelOutcome)from[4],
        BinaryPrimitives.ReadSingleLittleEndian(from[5..]),
        BinaryPrimitives.ReadInt32LittleEndian(from[9..]),
        BinaryPrimitives.ReadInt32LittleEndian(from[13..]),
        BinaryPrimitives.ReadInt32LittleEndian(from[17..]),
        BinaryPrimitives.ReadInt32LittleEndian(from[21..]),
        BinaryPrimitives.ReadUInt64LittleEndian(from[25..]));
}
