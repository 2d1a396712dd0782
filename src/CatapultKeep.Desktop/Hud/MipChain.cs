namespace CatapultKeep.Desktop;

/// <summary>
/// A picture's mipmaps made on the processor: each level half the one above (at least a pixel),
/// every pixel the plain average of the two by two pixels above it (straight RGBA, as the video
/// card's own mipmap generation averages), all levels one after another as raylib uploads them.
/// The card's generation costs nothing on real hardware but, on a software renderer, compiles a
/// shader the first time: about a tenth of a second in the first frame for the HUD's first icon.
/// </summary>
internal static class MipChain
{
    /// <summary>How many levels a full chain for <paramref name="width"/> by <paramref name="height"/> has, down to one pixel.</summary>
    public static int LevelCount(int width, int height)
    {
        int levels = 1;
        for (int size = Math.Max(width, height); size > 1; size /= 2)
        {
            levels++;
        }

        return levels;
    }

    /// <summary>Bytes of the whole chain.</summary>
    public static int ByteCount(int width, int height)
    {
        int bytes = 0;
        for (int level = 0; level < LevelCount(width, height); level++)
        {
            bytes += Math.Max(1, width >> level) * Math.Max(1, height >> level) * 4;
        }

        return bytes;
    }

    /// <summary>
    /// Writes the chain of <paramref name="pixels"/> (<paramref name="width"/> by <paramref name="height"/>,
    /// four bytes a pixel, rows from the top) into <paramref name="chain"/>, which must hold
    /// <see cref="ByteCount"/> bytes; returns the number of levels.
    /// </summary>
    public static int Build(ReadOnlySpan<byte> pixels, int width, int height, Span<byte> chain)
    {
        int levels = LevelCount(width, height);
        int first = width * height * 4;
        pixels[..first].CopyTo(chain);
        int above = 0;
        int at = first;
        int aboveWidth = width;
        int aboveHeight = height;
        for (int level = 1; level < levels; level++)
        {
            int w = Math.Max(1, aboveWidth / 2);
            int h = Math.Max(1, aboveHeight / 2);
            Halve(chain.Slice(above, aboveWidth * aboveHeight * 4), aboveWidth, aboveHeight, chain.Slice(at, w * h * 4), w, h);
            above = at;
            at += w * h * 4;
            aboveWidth = w;
            aboveHeight = h;
        }

        return levels;
    }

    // A side of one pixel stays one pixel: its two "columns" are the same one.
    private static void Halve(ReadOnlySpan<byte> source, int sourceWidth, int sourceHeight, Span<byte> target, int width, int height)
    {
        for (int y = 0; y < height; y++)
        {
            int y0 = Math.Min(y * 2, sourceHeight - 1);
            int y1 = Math.Min((y * 2) + 1, sourceHeight - 1);
            for (int x = 0; x < width; x++)
            {
                int x0 = Math.Min(x * 2, sourceWidth - 1);
                int x1 = Math.Min((x * 2) + 1, sourceWidth - 1);
                int a = ((y0 * sourceWidth) + x0) * 4;
                int b = ((y0 * sourceWidth) + x1) * 4;
                int c = ((y1 * sourceWidth) + x0) * 4;
                int d = ((y1 * sourceWidth) + x1) * 4;
                int o = ((y * width) + x) * 4;
                for (int channel = 0; channel < 4; channel++)
                {
                    // Rounded to the nearest: four values' sum plus two, over four.
                    target[o + channel] = (byte)((source[a + channel] + source[b + channel] + source[c + channel] + source[d + channel] + 2) >> 2);
                }
            }
        }
    }
}
