namespace CatapultKeep.Platform;

/// <summary>
/// An image made in code: straight (not premultiplied) RGBA pixels, row by row from the top. The
/// desktop uploads it as a texture once, and again after <see cref="Version"/> changes.
/// </summary>
public sealed class Picture
{
    private readonly byte[] _pixels;
    private Action<PictureCanvas>? _pending;
    private int _version;

    /// <summary>A transparent picture of <paramref name="width"/> by <paramref name="height"/> pixels.</summary>
    public Picture(string name, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Name = name;
        Width = width;
        Height = height;
        _pixels = new byte[width * height * 4];
    }

    /// <summary>
    /// A picture whose drawing waits until its pixels, a pixel or its version are first read, so
    /// one that is never shown costs nothing but its memory. For pictures made ahead in numbers,
    /// like the shop's: drawing all of them at start-up took a third of the time to the first frame.
    /// </summary>
    public static Picture DrawnOnFirstUse(string name, int width, int height, Action<PictureCanvas> draw)
    {
        ArgumentNullException.ThrowIfNull(draw);
        return new Picture(name, width, height) { _pending = draw };
    }

    /// <summary>The picture's name, for logs and tests.</summary>
    public string Name { get; set; }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>Raised on every change, so drawing knows to upload the picture again.</summary>
    public int Version
    {
        get
        {
            DrawPending();
            return _version;
        }
    }

    /// <summary>The pixels, four bytes each (red, green, blue, alpha).</summary>
    public ReadOnlySpan<byte> Pixels
    {
        get
        {
            DrawPending();
            return _pixels;
        }
    }

    /// <summary>The colour of pixel (<paramref name="x"/>, <paramref name="y"/>), y down.</summary>
    public Color GetPixel(int x, int y)
    {
        DrawPending();
        int i = Index(x, y);
        return Color.FromBytes(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
    }

    /// <summary>Sets pixel (<paramref name="x"/>, <paramref name="y"/>), y down.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        DrawPending();
        int i = Index(x, y);
        _pixels[i] = Color.ToByte(color.R);
        _pixels[i + 1] = Color.ToByte(color.G);
        _pixels[i + 2] = Color.ToByte(color.B);
        _pixels[i + 3] = Color.ToByte(color.A);
        _version++;
    }

    /// <summary>Draws on the picture with shapes (see <see cref="PictureCanvas"/>); one version step for the lot.</summary>
    public Picture Draw(Action<PictureCanvas> draw)
    {
        ArgumentNullException.ThrowIfNull(draw);
        DrawPending();
        draw(new PictureCanvas(this, _pixels));
        _version++;
        return this;
    }

    /// <summary>Carries out a drawing put off by <see cref="DrawnOnFirstUse"/>, once, before anything reads or paints over it.</summary>
    private void DrawPending()
    {
        if (_pending is { } draw)
        {
            _pending = null;
            draw(new PictureCanvas(this, _pixels));
            _version++;
        }
    }

    private int Index(int x, int y)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)x, (uint)Width, nameof(x));
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)y, (uint)Height, nameof(y));
        return ((y * Width) + x) * 4;
    }

    /// <inheritdoc/>
    public override string ToString() => $"{Name} ({Width}x{Height})";
}
