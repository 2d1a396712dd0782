using System.Globalization;
using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// One level of a long bot session, as two runs of the same seed must agree on it: how it ended,
/// the coins then, the frame it ended on and a digest of where every object in the scene stood.
/// </summary>
public sealed record SessionLevel(LevelResult Result, int Coins, long Frame, ulong Poses)
{
    /// <summary>The upgrades the bot bought in this level's shop, before the level started.</summary>
    public IReadOnlyList<string> Bought { get; init; } = [];

    /// <summary>The level's replay file, when the session was recorded.</summary>
    public string? Replay { get; init; }

    /// <summary>One line, culture-free, for comparing runs across processes.</summary>
    public override string ToString() => string.Create(
        CultureInfo.InvariantCulture,
        $"level {Result.Level} {(Result.Won ? "won" : "lost")} {Result.Seconds:R} s, {Result.Killed}/{Result.Enemies} killed, {Result.Shots} shots, {Coins} coins, frame {Frame}, poses {Poses:x16}");

    /// <summary>A hash of every object's identity, activity, world position and rotation, in scene order.</summary>
    public static ulong DigestPoses(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ulong hash = 14695981039346656037UL;
        foreach (var root in scene.RootObjects)
        {
            hash = Digest(root, hash);
        }

        return hash;
    }

    /// <summary>The same hash over <paramref name="root"/> and everything under it.</summary>
    public static ulong DigestPoses(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        return Digest(root, 14695981039346656037UL);
    }

    private static ulong Digest(SceneObject o, ulong hash)
    {
        var p = o.Position;
        var q = o.Rotation;
        hash = Mix(hash, (uint)o.InstanceId);
        hash = Mix(hash, o.ActiveSelf ? 1u : 0u);
        hash = Mix(hash, Bits(p.X));
        hash = Mix(hash, Bits(p.Y));
        hash = Mix(hash, Bits(p.Z));
        hash = Mix(hash, Bits(q.X));
        hash = Mix(hash, Bits(q.Y));
        hash = Mix(hash, Bits(q.Z));
        hash = Mix(hash, Bits(q.W));
        for (int i = 0; i < o.ChildCount; i++)
        {
            hash = Digest(o.GetChild(i), hash);
        }

        return hash;
    }

    private static uint Bits(float value) => BitConverter.SingleToUInt32Bits(value);

    /// <summary>FNV-1a over the four bytes of <paramref name="value"/>.</summary>
    private static ulong Mix(ulong hash, uint value)
    {
        for (int shift = 0; shift < 32; shift += 8)
        {
            hash = (hash ^ ((value >> shift) & 0xFF)) * 1099511628211UL;
        }

        return hash;
    }
}
