/*
 * Wraps byte sections in an envelope that can be checked, and opens it again. Packing adds up the
 * total length first, then fills a single array from front to back and hashes what it wrote.
 * Unpacking works inwards from the heading to the length, the checksum and the sections, and
 * returns nothing until all of them have passed. The order matters, since later reads rely on the
 * lengths proved earlier. No state is kept, so the caller must give both sides the same magic and
 * version.
 */
using System.Buffers.Binary;
using System.Security.Cryptography;

namespace CatapultKeep.Platform;

/// <summary>
/// The envelope of a replay file: four bytes naming the kind of file, the format version, the
/// whole file's length, the sections (each a length and its bytes) and a SHA-256 of everything
/// before it. The checks run from the cheapest to the most telling, so each damaged form gets its
/// own <see cref="ReplayFault"/>: empty, not a replay, another format version, cut short, changed.
/// </summary>
public static class ReplayContainer
{
    /// <summary>
    /// Magic at offset 0, version at 4, total length at 6 and section count at 10, 11 bytes in all.
    /// Both methods use these offsets as plain numbers, so they must change together.
    /// </summary>
    private const int PrefixLength = 4 + 2 + 4 + 1;
    private const int ChecksumLength = 32;

    /// <summary>One file of <paramref name="sections"/>, under <paramref name="magic"/> (four ASCII bytes) and <paramref name="version"/>.</summary>
    public static byte[] Pack(ReadOnlySpan<byte> magic, ushort version, IReadOnlyList<byte[]> sections)
    {
        ArgumentNullException.ThrowIfNull(sections);
        CheckMagic(magic);
        // The count is stored in one byte.
        if (sections.Count > byte.MaxValue)
        {
            throw new ArgumentOutOfRangeException(nameof(sections), "At most 255 sections.");
        }

        // Summed as a long so that large sections cannot overflow before the limit is tested.
        // Sections of 3 and 5 bytes give 11 + 32 + 7 + 9 = 59.
        long length = PrefixLength + ChecksumLength;
        foreach (var section in sections)
        {
            length += 4 + section.Length;
        }

        if (length > int.MaxValue)
        {
            throw new ArgumentOutOfRangeException(nameof(sections), "A replay file must stay under 2 GB.");
        }

        var file = new byte[length];
        magic.CopyTo(file);
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(4), version);
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(6), (uint)length);
        file[10] = (byte)sections.Count;
        int at = PrefixLength;
        foreach (var section in sections)
        {
            BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(at), (uint)section.Length);
            section.CopyTo(file, at + 4);
            at += 4 + section.Length;
        }

        // By now the position is 32 bytes short of the end. The hash covers the heading as well as
        // the sections, and fills that remainder.
        SHA256.HashData(file.AsSpan(0, at), file.AsSpan(at));
        return file;
    }

    /// <summary>The sections of <paramref name="file"/>; throws <see cref="ReplayFileException"/> naming what is wrong with it.</summary>
    public static byte[][] Unpack(ReadOnlySpan<byte> file, ReadOnlySpan<byte> magic, ushort version)
    {
        CheckMagic(magic);
        if (file.IsEmpty)
        {
            throw new ReplayFileException(ReplayFault.Empty, "The replay file is empty.");
        }

        // Compares only the bytes that exist, so a two-byte file that starts correctly is reported
        // as cut short and not as a foreign file.
        int known = Math.Min(file.Length, magic.Length);
        if (!file[..known].SequenceEqual(magic[..known]))
        {
            throw new ReplayFileException(ReplayFault.NotAReplay, "The file is not a replay of this game.");
        }

        // The reads at offsets 4, 6 and 10 below depend on this check.
        if (file.Length < PrefixLength)
        {
            throw new ReplayFileException(ReplayFault.Truncated, $"The replay is cut short: {file.Length} bytes, not even its heading.");
        }

        ushort fileVersion = BinaryPrimitives.ReadUInt16LittleEndian(file[4..]);
        // Tested before the length and checksum, so a file in another version is named as such
        // even if the rest of its layout differs.
        if (fileVersion != version)
        {
            throw new ReplayFileException(ReplayFault.WrongFormatVersion, $"The replay is in format version {fileVersion}; this game reads version {version}.");
        }

        uint declared = BinaryPrimitives.ReadUInt32LittleEndian(file[6..]);
        if (declared > file.Length)
        {
            throw new ReplayFileException(ReplayFault.Truncated, $"The replay is cut short: {file.Length} of its {declared} bytes.");
        }

        // Left for this check are files longer than they declare, and ones too small for a heading
        // and checksum. A 20-byte file declaring 20 stops here; otherwise the body length below
        // would be -12.
        if (declared != file.Length || declared < PrefixLength + ChecksumLength)
        {
            throw new ReplayFileException(ReplayFault.Damaged, $"The replay is damaged: it is {file.Length} bytes long but says {declared}.");
        }

        Span<byte> sum = stackalloc byte[ChecksumLength];
        int body = file.Length - ChecksumLength;
        SHA256.HashData(file[..body], sum);
        if (!sum.SequenceEqual(file[body..]))
        {
            throw new ReplayFileException(ReplayFault.Damaged, "The replay is damaged: its bytes do not match its checksum.");
        }

        // A matching checksum shows only that the bytes are those that were hashed, so the section
        // lengths are still checked one by one.
        int count = file[10];
        var sections = new byte[count][];
        int at = PrefixLength;
        for (int i = 0; i < count; i++)
        {
            if (at + 4 > body)
            {
                throw new ReplayFileException(ReplayFault.Damaged, $"The replay is damaged: section {i + 1} of {count} is missing.");
            }

            uint length = BinaryPrimitives.ReadUInt32LittleEndian(file[at..]);
            // The check above keeps the right side from going negative. Comparing as uint also
            // refuses lengths beyond int.MaxValue before they are cast to int.
            if (length > (uint)(body - at - 4))
            {
                throw new ReplayFileException(ReplayFault.Damaged, $"The replay is damaged: section {i + 1} runs past the end.");
            }

            sections[i] = file.Slice(at + 4, (int)length).ToArray();
            at += 4 + (int)length;
        }

        // The sections must end exactly where the checksum begins; with none, the file is 43 bytes
        // long.
        if (at != body)
        {
            throw new ReplayFileException(ReplayFault.Damaged, "The replay is damaged: bytes follow its last section.");
        }

        return sections;
    }

    /// <summary>
    /// A wrong magic length is the caller's mistake, so it raises ArgumentException and not a
    /// replay fault. The fixed offsets rely on these four bytes.
    /// </summary>
    private static void CheckMagic(ReadOnlySpan<byte> magic)
    {
        if (magic.Length != 4)
        {
            throw new ArgumentException("The kind of file is named by four bytes.", nameof(magic));
        }
    }
}
