/*
 * Turns recorded frames into a compact log of differences and back. The writer compares each frame
 * with the last one appended, puts a mask byte and the changed parts into a memory buffer, and
 * deflates that buffer only when asked. The reader inflates the whole log first, then rebuilds
 * each frame by copying its predecessor and overwriting the parts its mask names. Both sides begin
 * from the same starting frame and handle the parts in the same order, so a change to one needs
 * the matching change in the other. The log does not store its frame count; the caller keeps it
 * and passes it to the reader.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;

namespace CatapultKeep.Platform;

/// <summary>
/// Frames written one after another, each as what changed since the one before (a byte saying
/// which parts follow, then those parts), deflated as a whole when done. Input changes seldom
/// from one frame to the next, so a minute of play takes a few kilobytes. Appending reuses one
/// growing buffer: no allocation per frame once it has grown to the level's size.
/// </summary>
public sealed class FrameLogWriter
{
    private readonly MemoryStream _raw;
    /// <summary>
    /// The last frame appended, which the next one is compared with. It must match the frame the
    /// reader will have rebuilt by then, or later differences land on the wrong base.
    /// </summary>
    private RecordedFrame _previous;
    private readonly byte[] _scratch = new byte[16];

    /// <summary>A log with room for <paramref name="expectedFrames"/> frames before it grows.</summary>
    public FrameLogWriter(int expectedFrames = 8192)
    {
        // Allows two bytes a frame, since an unchanged one takes a single byte; the default of
        // 8192 frames gives 16384 bytes.
        _raw = new MemoryStream(Math.Max(256, expectedFrames * 2));
        _previous = FrameLog.Start;
    }

    /// <summary>Frames appended so far.</summary>
    public int Count { get; private set; }

    /// <summary>Adds <paramref name="frame"/> as the next frame.</summary>
    public void Append(in RecordedFrame frame)
    {
        var p = _previous;
        byte flags = FrameLog.Flags(frame);
        int mask = 0;
        // Compares bits, not values: a NaN then equals itself, and 0 and -0 count as different, so
        // playback gets exactly the number that was recorded.
        if (BitConverter.SingleToUInt32Bits(frame.Seconds) != BitConverter.SingleToUInt32Bits(p.Seconds))
        {
            mask |= FrameLog.SecondsBit;
        }

        // The four booleans travel in one byte, so a change in any of them writes them all again.
        if (flags != FrameLog.Flags(p))
        {
            mask |= FrameLog.FlagsBit;
        }

        if (!SameBits(frame.Input.PointerPosition, p.Input.PointerPosition))
        {
            mask |= FrameLog.PointerBit;
        }

        if (frame.Input.KeysDown != p.Input.KeysDown)
        {
            mask |= FrameLog.KeysBit;
        }

        if (!SameBits(frame.Input.GamepadStick, p.Input.GamepadStick))
        {
            mask |= FrameLog.StickBit;
        }

        if (frame.Input.GamepadButtonsDown != p.Input.GamepadButtonsDown)
        {
            mask |= FrameLog.ButtonsBit;
        }

        // Width and height share one mask bit; when either changes, both are written.
        if (frame.ScreenWidth != p.ScreenWidth || frame.ScreenHeight != p.ScreenHeight)
        {
            mask |= FrameLog.ScreenBit;
        }

        // The mask goes first because it tells the reader which parts follow. A frame with nothing
        // changed is the single byte 0; one where only the seconds differ is the byte 1 and four
        // more.
        _raw.WriteByte((byte)mask);
        if ((mask & FrameLog.SecondsBit) != 0)
        {
            WriteUInt32(BitConverter.SingleToUInt32Bits(frame.Seconds));
        }

        if ((mask & FrameLog.FlagsBit) != 0)
        {
            _raw.WriteByte(flags);
        }

        if ((mask & FrameLog.PointerBit) != 0)
        {
            WriteVector(frame.Input.PointerPosition);
        }

        if ((mask & FrameLog.KeysBit) != 0)
        {
            WriteVarint(frame.Input.KeysDown);
        }

        if ((mask & FrameLog.StickBit) != 0)
        {
            WriteVector(frame.Input.GamepadStick);
        }

        if ((mask & FrameLog.ButtonsBit) != 0)
        {
            WriteVarint((uint)frame.Input.GamepadButtonsDown);
        }

        if ((mask & FrameLog.ScreenBit) != 0)
        {
            // A width of 1280 takes two bytes: the low seven bits are 0, giving 0x80, and 1280 >>
            // 7 leaves 0x0A.
            WriteVarint((uint)frame.ScreenWidth);
            WriteVarint((uint)frame.ScreenHeight);
        }

        _previous = frame;
        Count++;
    }

    /// <summary>The frames so far, deflated.</summary>
    public byte[] ToCompressed()
    {
        // Leaves the raw buffer as it is, so frames can still be appended afterwards and this
        // called again.
        using var packed = new MemoryStream();
        // The inner block disposes the deflate stream before the result is taken, because its last
        // bytes reach the output only then; leaveOpen keeps the memory stream usable after that.
        using (var deflate = new DeflateStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            // GetBuffer hands out the whole backing array, spare room included, so the length
            // limits what is packed.
            deflate.Write(_raw.GetBuffer(), 0, (int)_raw.Length);
        }

        return packed.ToArray();
    }

    private static bool SameBits(Vector2 a, Vector2 b) =>
        BitConverter.SingleToUInt32Bits(a.X) == BitConverter.SingleToUInt32Bits(b.X)
        && BitConverter.SingleToUInt32Bits(a.Y) == BitConverter.SingleToUInt32Bits(b.Y);

    private void WriteUInt32(uint value)
    {
        BinaryPrimitives.WriteUInt32LittleEndian(_scratch, value);
        _raw.Write(_scratch, 0, 4);
    }

    private void WriteVector(Vector2 v)
    {
        WriteUInt32(BitConverter.SingleToUInt32Bits(v.X));
        WriteUInt32(BitConverter.SingleToUInt32Bits(v.Y));
    }

    /// <summary>
    /// Writes seven bits at a time, lowest first, with the high bit set on each byte that has
    /// another after it. 300 becomes 0xAC 0x02: its low seven bits are 0x2C, plus 0x80, then 300
    /// &gt;&gt; 7 is 2. Values under 128 take one byte.
    /// </summary>
    private void WriteVarint(ulong value)
    {
        while (value >= 0x80)
        {
            _raw.WriteByte((byte)(value | 0x80));
            value >>= 7;
        }

        _raw.WriteByte((byte)value);
    }
}

/// <summary>Reads back what <see cref="FrameLogWriter"/> wrote. A log that ends inside a frame or holds an unknown part throws <see cref="InvalidDataException"/>.</summary>
public static class FrameLog
{
    /// <summary>
    /// The mask bits are part of the stored format, so renumbering them makes existing logs
    /// unreadable. They rise in the order in which the parts are written.
    /// </summary>
    internal const int SecondsBit = 1;
    internal const int FlagsBit = 2;
    internal const int PointerBit = 4;
    internal const int KeysBit = 8;
    internal const int StickBit = 16;
    internal const int ButtonsBit = 32;
    internal const int ScreenBit = 64;
    /// <summary>
    /// The sum of the bits above; a new part must be added here too, or the reader rejects it.
    /// </summary>
    private const int KnownBits = 127;

    /// <summary>What a log's first frame is compared with.</summary>
    internal static readonly RecordedFrame Start = new() { Focused = true };

    /// <summary>Inflates <paramref name="compressed"/> and reads exactly <paramref name="count"/> frames from it.</summary>
    public static RecordedFrame[] Read(ReadOnlySpan<byte> compressed, int count)
    {
        if (count < 0)
        {
            throw new InvalidDataException("The frame count is negative.");
        }

        byte[] raw;
        try
        {
            using var input = new MemoryStream(compressed.ToArray());
            using var inflate = new DeflateStream(input, CompressionMode.Decompress);
            using var output = new MemoryStream();
            inflate.CopyTo(output);
            raw = output.ToArray();
        }
        catch (InvalidDataException ex)
        {
            throw new InvalidDataException($"The frames do not inflate: {ex.Message}", ex);
        }

        var frames = new RecordedFrame[count];
        var previous = Start;
        int at = 0;
        for (int i = 0; i < count; i++)
        {
            // RecordedFrame is a struct, so this is a copy, and parts missing from the mask keep
            // the values of the frame before.
            var frame = previous;
            int mask = Byte(raw, ref at, i);
            // An unknown part has an unknown length, so nothing after it could be read correctly.
            // A mask of 0x81, for one, stops here.
            if ((mask & ~KnownBits) != 0)
            {
                throw new InvalidDataException($"Frame {i + 1} has unknown parts ({mask:x2}).");
            }

            if ((mask & SecondsBit) != 0)
            {
                frame.Seconds = BitConverter.UInt32BitsToSingle(UInt32(raw, ref at, i));
            }

            if ((mask & FlagsBit) != 0)
            {
                // These bits must match those set by Flags.
                byte flags = Byte(raw, ref at, i);
                frame.Input.PointerDown = (flags & 1) != 0;
                frame.Input.PointerKnown = (flags & 2) != 0;
                frame.Paused = (flags & 4) != 0;
                frame.Focused = (flags & 8) != 0;
            }

            if ((mask & PointerBit) != 0)
            {
                frame.Input.PointerPosition = Vector(raw, ref at, i);
            }

            if ((mask & KeysBit) != 0)
            {
                frame.Input.KeysDown = Varint(raw, ref at, i);
            }

            if ((mask & StickBit) != 0)
            {
                frame.Input.GamepadStick = Vector(raw, ref at, i);
            }

            if ((mask & ButtonsBit) != 0)
            {
                frame.Input.GamepadButtonsDown = (GamepadButtons)(uint)Varint(raw, ref at, i);
            }

            if ((mask & ScreenBit) != 0)
            {
                frame.ScreenWidth = (int)(uint)Varint(raw, ref at, i);
                frame.ScreenHeight = (int)(uint)Varint(raw, ref at, i);
            }

            frames[i] = frame;
            previous = frame;
        }

        // Too few bytes already fail inside the loop; this catches too many. A count of 0 passes
        // only with an empty log.
        if (at != raw.Length)
        {
            throw new InvalidDataException($"The frames go on past the {count} the header counts.");
        }

        return frames;
    }

    /// <summary>
    /// Packs the booleans as 1, 2, 4 and 8. The starting frame gives 8, so a first frame that is
    /// merely focused writes no flags byte.
    /// </summary>
    internal static byte Flags(in RecordedFrame f) =>
        (byte)((f.Input.PointerDown ? 1 : 0) | (f.Input.PointerKnown ? 2 : 0) | (f.Paused ? 4 : 0) | (f.Focused ? 8 : 0));

    /// <summary>
    /// Takes one byte and moves the shared position on. The frame index is zero-based and serves
    /// only the error message.
    /// </summary>
    private static byte Byte(byte[] raw, ref int at, int frame)
    {
        if (at >= raw.Length)
        {
            throw Short(frame);
        }

        return raw[at++];
    }

    /// <summary>
    /// Checks for all four bytes before reading, so a failure leaves the position where it was.
    /// </summary>
    private static uint UInt32(byte[] raw, ref int at, int frame)
    {
        if (at + 4 > raw.Length)
        {
            throw Short(frame);
        }

        uint value = BinaryPrimitives.ReadUInt32LittleEndian(raw.AsSpan(at, 4));
        at += 4;
        return value;
    }

    /// <summary>
    /// C# evaluates arguments from left to right, so X is read before Y, as WriteVector wrote them.
    /// </summary>
    private static Vector2 Vector(byte[] raw, ref int at, int frame) =>
        new(BitConverter.UInt32BitsToSingle(UInt32(raw, ref at, frame)), BitConverter.UInt32BitsToSingle(UInt32(raw, ref at, frame)));

    /// <summary>
    /// Undoes WriteVarint: 0xAC 0x02 gives 0x2C + (2 &lt;&lt; 7) = 44 + 256 = 300. Shifts of 0 to
    /// 63 allow ten bytes, enough for any 64-bit value; if the tenth still announces another, the
    /// number is refused.
    /// </summary>
    private static ulong Varint(byte[] raw, ref int at, int frame)
    {
        ulong value = 0;
        for (int shift = 0; shift < 64; shift += 7)
        {
            byte b = Byte(raw, ref at, frame);
            value |= (ulong)(b & 0x7F) << shift;
            if ((b & 0x80) == 0)
            {
                return value;
            }
        }

        throw new InvalidDataException($"Frame {frame + 1} holds a number too long.");
    }

    private static InvalidDataException Short(int frame) => new($"The frames end inside frame {frame + 1}.");
}
