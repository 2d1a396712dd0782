using System.Buffers.Binary;
using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// One recorded level: its header, the frames as the host ran them and the checkpoints. On disk
/// it is a <see cref="ReplayContainer"/> of kind "CKRP" with three sections: the header as deflated JSON,
/// the frame count and the deflated frame log, and the checkpoints (33 bytes each).
/// </summary>
public sealed class ReplayFile
{
    /// <summary>The version of the layout this build writes and reads.</summary>
    public const ushort FormatVersion = 1;

    /// <summary>The extension of replay files.</summary>
    public const string Extension = ".ckreplay";

    private static ReadOnlySpan<byte> Magic => "CKRP"u8;

    private ReplayFile(ReplayHeader header, RecordedFrame[] log, ReplayCheckpoint[] checkpoints)
    {
        Header = header;
        Prime = log[0];
        Frames = log[1..];
        Checkpoints = checkpoints;
    }

    public ReplayHeader Header { get; }

    /// <summary>The frame before the level began: its input is what the first frame's presses and releases are told from.</summary>
    public RecordedFrame Prime { get; }

    /// <summary>The level's frames, from its first.</summary>
    public RecordedFrame[] Frames { get; }

    /// <summary>In frame order; the last one is the end state.</summary>
    public IReadOnlyList<ReplayCheckpoint> Checkpoints { get; }

    public ReplayCheckpoint End => Checkpoints[^1];

    /// <summary>The bytes of a replay file.</summary>
    public static byte[] Pack(ReplayHeader header, FrameLogWriter frames, IReadOnlyList<ReplayCheckpoint> checkpoints)
    {
        ArgumentNullException.ThrowIfNull(header);
        ArgumentNullException.ThrowIfNull(frames);
        ArgumentNullException.ThrowIfNull(checkpoints);
        var log = frames.ToCompressed();
        var frameSection = new byte[4 + log.Length];
        BinaryPrimitives.WriteInt32LittleEndian(frameSection, frames.Count);
        log.CopyTo(frameSection, 4);
        var checkpointSection = new byte[checkpoints.Count * ReplayCheckpoint.Size];
        for (int i = 0; i < checkpoints.Count; i++)
        {
            checkpoints[i].WriteTo(checkpointSection.AsSpan(i * ReplayCheckpoint.Size));
        }

        return ReplayContainer.Pack(Magic, FormatVersion, [Deflate(header.ToJson()), frameSection, checkpointSection]);
    }

    /// <summary>The bytes of a replay file holding <paramref name="prime"/> and <paramref name="frames"/> (an edited copy of a replay, say).</summary>
    public static byte[] Pack(ReplayHeader header, in RecordedFrame prime, ReadOnlySpan<RecordedFrame> frames, IReadOnlyList<ReplayCheckpoint> checkpoints)
    {
        var log = new FrameLogWriter(frames.Length + 1);
        log.Append(prime);
        foreach (ref readonly var frame in frames)
        {
            log.Append(frame);
        }

        return Pack(header, log, checkpoints);
    }

    /// <summary>Reads a replay file; every problem is a <see cref="ReplayFileException"/> naming it.</summary>
    public static ReplayFile Read(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ReplayFileException(ReplayFault.Unreadable, $"The replay {path} cannot be read: {ex.Message}", ex);
        }

        return Parse(bytes);
    }

    /// <summary>Reads replay bytes; every problem is a <see cref="ReplayFileException"/> naming it.</summary>
    public static ReplayFile Parse(ReadOnlySpan<byte> bytes)
    {
        var sections = ReplayContainer.Unpack(bytes, Magic, FormatVersion);
        if (sections.Length != 3)
        {
            throw new ReplayFileException(ReplayFault.Damaged, $"The replay is damaged: it has {sections.Length} sections, not 3.");
        }

        var header = ReplayHeader.FromJson(Inflate(sections[0]));
        var frameSection = sections[1];
        if (frameSection.Length < 4)
        {
            throw new ReplayFileException(ReplayFault.Damaged, "The replay is damaged: its frames have no count.");
        }

        RecordedFrame[] frames;
        try
        {
            frames = FrameLog.Read(frameSection.AsSpan(4), BinaryPrimitives.ReadInt32LittleEndian(frameSection));
        }
        catch (InvalidDataException ex)
        {
            throw new ReplayFileException(ReplayFault.Damaged, $"The replay's frames are damaged: {ex.Message}", ex);
        }

        if (frames.Length == 0)
        {
            throw new ReplayFileException(ReplayFault.Damaged, "The replay is damaged: it holds no frames.");
        }

        var checkpointSection = sections[2];
        if (checkpointSection.Length == 0 || checkpointSection.Length % ReplayCheckpoint.Size != 0)
        {
            throw new ReplayFileException(ReplayFault.Damaged, "The replay's checkpoints are damaged.");
        }

        var checkpoints = new ReplayCheckpoint[checkpointSection.Length / ReplayCheckpoint.Size];
        int previous = 0;
        for (int i = 0; i < checkpoints.Length; i++)
        {
            var c = ReplayCheckpoint.ReadFrom(checkpointSection.AsSpan(i * ReplayCheckpoint.Size));
            if (c.Frame < previous || c.Frame > frames.Length - 1 || c.Outcome > LevelOutcome.Lost)
            {
                throw new ReplayFileException(ReplayFault.Damaged, $"The replay's checkpoint {i + 1} makes no sense (frame {c.Frame} of {frames.Length - 1}).");
            }

            previous = c.Frame;
            checkpoints[i] = c;
        }

        return new ReplayFile(header, frames, checkpoints);
    }

    /// <summary>
    /// Throws <see cref="ReplayFileException"/> when this replay was recorded by another version of
    /// the game or with other content than <paramref name="contentHash"/>: it could not re-run the same.
    /// </summary>
    public void CheckPlayable(string contentHash)
    {
        if (!string.Equals(Header.GameVersion, GameBuild.Version, StringComparison.Ordinal))
        {
            throw new ReplayFileException(ReplayFault.OtherGameVersion, $"The replay was recorded by game version {Header.GameVersion}; this is version {GameBuild.Version}.");
        }

        if (!string.Equals(Header.ContentHash, contentHash, StringComparison.Ordinal))
        {
            throw new ReplayFileException(ReplayFault.OtherContent, $"The replay was recorded with other content (hash {Short(Header.ContentHash)}; this game's is {Short(contentHash)}): levels or stats have changed.");
        }
    }

    private static byte[] Deflate(byte[] bytes)
    {
        using var packed = new MemoryStream();
        using (var deflate = new System.IO.Compression.DeflateStream(packed, System.IO.Compression.CompressionLevel.SmallestSize, leaveOpen: true))
        {
            deflate.Write(bytes);
        }

        return packed.ToArray();
    }

    private static byte[] Inflate(byte[] bytes)
    {
        try
        {
            using var input = new MemoryStream(bytes);
            using var inflate = new System.IO.Compression.DeflateStream(input, System.IO.Compression.CompressionMode.Decompress);
            using var output = new MemoryStream();
            inflate.CopyTo(output);
            return output.ToArray();
        }
        catch (InvalidDataException ex)
        {
            throw new ReplayFileException(ReplayFault.Damaged, $"The replay's header does not inflate: {ex.Message}", ex);
        }
    }

    private static string Short(string hash) => hash.Length > 12 ? hash[..12] : hash;
}
