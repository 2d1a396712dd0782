/*
 * Packs one fixed header, a prime frame, six further frames and a few checkpoints into bytes in
 * memory, then parses them back, often after damaging them. Header and Frames are static and
 * shared by the tests, so a test needing another header derives it using a with expression, and
 * the damage helpers work on clones. The content test also uses the disk: it copies the shipped
 * content into a temporary folder, edits one level there and asks a parsed replay whether it may
 * still be played.
 */
using System.Numerics;
using CatapultKeep.Platform;

namespace CatapultKeep.Game.Tests.Replays;

/// <summary>
/// The replay file: frames come back bit for bit, every damaged form of the file is refused with
/// its own named fault, and a replay of other content or another game version is refused.
/// </summary>
public sealed class ReplayFileTests
{
    /// <summary>
    /// The values are ones that careless writing would change: a negative seed, NaN, negative zero,
    /// and a start time that is the double just above 1.65, which fewer digits would round to its
    /// neighbour.
    /// </summary>
    private static readonly ReplayHeader Header = new()
    {
        GameVersion = GameBuild.Version,
        Build = GameBuild.Build,
        ContentHash = "abc",
        Level = 4,
        Location = 4,
        Seed = -7,
        FirstIdentity = 1234,
        StartFrame = 99,
        StartTime = 1.6500000000000001,
        Progress = [StoredEntry.Int("Coins", 120), StoredEntry.Float("Bomb", float.NaN), StoredEntry.Float("Edge", -0f)],
    };

    /// <summary>
    /// Element 0 is packed as the prime frame and elements 1 to 6 as the frames after it. Expected
    /// values are read from this same array, so tests must not write to it.
    /// </summary>
    private static readonly RecordedFrame[] Frames = MakeFrames();

    [Fact]
    public void Frames_header_and_checkpoints_come_back_exactly()
    {
        // The second checkpoint's last value has all 64 bits set, so a signed or narrower
        // conversion on the way would show.
        var checkpoints = new[] { new ReplayCheckpoint(3, LevelOutcome.Playing, 0.05f, 1, 9, 100, 1500, 0xDEADBEEFUL), new ReplayCheckpoint(6, LevelOutcome.Lost, 0.1f, 2, 9, 100, 0, ulong.MaxValue) };
        var bytes = ReplayFile.Pack(Header, Frames[0], Frames.AsSpan(1), checkpoints);

        var back = ReplayFile.Parse(bytes);

        // Both sides go through ToJson, so a value that ToJson itself loses would go unnoticed
        // here; Progress is therefore also compared entry by entry.
        Assert.Equal(Header.ToJson(), back.Header.ToJson());
        Assert.Equal(Header.Progress, back.Header.Progress);
        Assert.Equal(Frames[0], back.Prime);
        Assert.Equal(Frames[1..], back.Frames);
        Assert.Equal(checkpoints, back.Checkpoints);
    }

    /// <summary>
    /// The text of each row is the key of the switch in the theory below, so a new row needs an arm
    /// there or it ends in ArgumentOutOfRangeException. Bytes missing from the end count as
    /// Truncated, while changed or surplus bytes count as Damaged.
    /// </summary>
    public static TheoryData<string, ReplayFault> DamagedForms() => new()
    {
        { "empty", ReplayFault.Empty },
        { "cut inside the kind", ReplayFault.Truncated },
        { "cut inside the heading", ReplayFault.Truncated },
        { "cut in the middle", ReplayFault.Truncated },
        { "last byte missing", ReplayFault.Truncated },
        { "a bit flipped in the header", ReplayFault.Damaged },
        { "a bit flipped in the frames", ReplayFault.Damaged },
        { "a bit flipped in the checksum", ReplayFault.Damaged },
        { "a byte too many", ReplayFault.Damaged },
        { "format version 2", ReplayFault.WrongFormatVersion },
        { "a picture", ReplayFault.NotAReplay },
    };

    [Theory]
    [MemberData(nameof(DamagedForms))]
    public void Every_damaged_form_is_refused_with_its_own_fault(string form, ReplayFault fault)
    {
        // Each arm spoils this good file in one place. The offsets 40 and Length - 60 rely on the
        // layout and on the packed size of this header and these frames, so a change to any of
        // them can move a flip into another section.
        var good = ReplayFile.Pack(Header, Frames[0], Frames.AsSpan(1), [new ReplayCheckpoint(6, LevelOutcome.Won, 0.1f, 9, 9, 120, 1500, 1)]);
        byte[] bad = form switch
        {
            "empty" => [],
            "cut inside the kind" => good[..2],
            "cut inside the heading" => good[..8],
            "cut in the middle" => good[..(good.Length / 2)],
            "last byte missing" => good[..^1],
            "a bit flipped in the header" => Flip(good, 40),
            "a bit flipped in the frames" => Flip(good, good.Length - 60),
            "a bit flipped in the checksum" => Flip(good, good.Length - 1),
            "a byte too many" => [.. good, 0],
            "format version 2" => Patched(good, 4, 2),
            "a picture" => [0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10],
            _ => throw new ArgumentOutOfRangeException(nameof(form)),
        };

        // Assert.Throws accepts this exact type only, so an index or end-of-stream exception
        // escaping from the parser fails the row.
        var ex = Assert.Throws<ReplayFileException>(() => ReplayFile.Parse(bad));

        Assert.Equal(fault, ex.Fault);
        Assert.False(string.IsNullOrWhiteSpace(ex.Message));
    }

    [Fact]
    public void A_missing_file_is_unreadable()
    {
        // A file that cannot be opened surfaces as the same exception type as a damaged one, so a
        // caller can handle both in one place and tell them apart by Fault.
        var ex = Assert.Throws<ReplayFileException>(() => ReplayFile.Read(Path.Combine(Path.GetTempPath(), "no-such-replay" + ReplayFile.Extension)));
        Assert.Equal(ReplayFault.Unreadable, ex.Fault);
    }

    [Fact]
    public void A_replay_of_changed_content_or_of_another_game_version_is_refused()
    {
        using var folder = new ReplayFolder();
        string content = Path.Combine(folder.Path, "content");
        Copy(GameBuild.DefaultContentDirectory, content);
        string shipped = GameBuild.ContentHash(GameBuild.DefaultContentDirectory);
        // An untouched copy must hash like the source; otherwise the refusal below could come from
        // the path and not from the edit.
        Assert.Equal(shipped, GameBuild.ContentHash(content));
        var replay = ReplayFile.Parse(ReplayFile.Pack(Header with { ContentHash = shipped }, Frames[0], Frames.AsSpan(1), [new ReplayCheckpoint(1, LevelOutcome.Playing, 0f, 0, 0, 0, 0, 0)]));
        // CheckPlayable reports a mismatch by throwing, so returning at all is the success checked
        // here.
        replay.CheckPlayable(GameBuild.ContentHash(content));

        string level = Path.Combine(content, "Levels", "Level_3.json");
        // The added space changes the file even if the searched text does not occur in the level.
        File.WriteAllText(level, File.ReadAllText(level).Replace("\"EnemisCount\": 3", "\"EnemisCount\": 4", StringComparison.Ordinal) + " ");
        var changed = Assert.Throws<ReplayFileException>(() => replay.CheckPlayable(GameBuild.ContentHash(content)));
        Assert.Equal(ReplayFault.OtherContent, changed.Fault);

        // The content hash matches this time, which leaves the version as the only reason to
        // refuse.
        var other = ReplayFile.Parse(ReplayFile.Pack(Header with { GameVersion = "0.9", ContentHash = shipped }, Frames[0], Frames.AsSpan(1), [new ReplayCheckpoint(1, LevelOutcome.Playing, 0f, 0, 0, 0, 0, 0)]));
        var older = Assert.Throws<ReplayFileException>(() => other.CheckPlayable(shipped));
        Assert.Equal(ReplayFault.OtherGameVersion, older.Fault);
    }

    private static RecordedFrame[] MakeFrames()
    {
        var frames = new RecordedFrame[7];
        for (int i = 0; i < frames.Length; i++)
        {
            frames[i] = new RecordedFrame { Seconds = 1f / 60f, ScreenWidth = 1280, ScreenHeight = 720, Focused = true };
        }

        // From here single frames are made to differ, with negative zero, NaN and a full 64-bit
        // key mask among the values, so that a field dropped or shifted between frames breaks the
        // comparison.
        frames[2].Input.PointerDown = true;
        frames[2].Input.PointerKnown = true;
        frames[2].Input.PointerPosition = new Vector2(-0f, 719.5f);
        frames[3].Input.KeysDown = ulong.MaxValue;
        frames[3].Input.GamepadStick = new Vector2(float.NaN, -1f);
        frames[4].Input.GamepadButtonsDown = GamepadButtons.South | GamepadButtons.Start;
        frames[4].Seconds = 0.3333f;
        frames[5].ScreenWidth = 3840;
        frames[5].Paused = true;
        frames[6].Focused = false;
        return frames;
    }

    /// <summary>
    /// XOR with 0x10 turns exactly one bit, so the byte is sure to differ: 0x00 becomes 0x10 and
    /// 0x10 becomes 0x00.
    /// </summary>
    private static byte[] Flip(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        copy[at] ^= 0x10;
        return copy;
    }

    private static byte[] Patched(byte[] bytes, int at, byte value)
    {
        var copy = (byte[])bytes.Clone();
        copy[at] = value;
        return copy;
    }

    /// <summary>
    /// Rebuilds the tree from relative paths, leaving out empty directories. File.Copy throws when
    /// the target exists, so the destination must not hold these files yet.
    /// </summary>
    private static void Copy(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
