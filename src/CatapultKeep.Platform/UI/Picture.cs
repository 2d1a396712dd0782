namespace CatapultKeep.Platform;

/// <summary>
/// An image made in code: straight (not premultiplied) RGBA pixels, row by row from the top. The
/// desktop uploads it as a texture once, and again after <see cref="Version"/> changes.
/// </summary>
public sealed class Picture
{
    private readonly byte[] _pixels;

    public Picture(string name, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Name = name;
        Width = width;
        Height = height;
        _pixels = new byte[width * height * 4];
    }

    public string Name { get; set; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Raised on every change, so drawing knows to upload the picture again.</summary>
    public int Version { get; private set; }

    /// <summary>The pixels, four bytes each (red, green, blue, alpha).</summary>
    public ReadOnlySpan<byte> Pixels => _pixels;

    public Color GetPixel(int x, int y)
    {
        int i = Index(x, y);
        return Color.FromBytes(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color color)
    {
        int i = Index(x, y);
        _pixels[i] = Color.ToByte(color.R);
        _pixels[i + 1] = Color.ToByte(color.G);
        _pixels[i + 2] = Color.ToByte(color.B);
        _pixels[i + 3] = Color.ToByte(color.A);
        Version++;
    }

    /// <summary>Draws on the picture with shapes (see <see cref="PictureCanvas"/>); one version step for the lot.</summary>
    public Picture Draw(Action<PictureCanvas> draw)
    {
        ArgumentNullException.ThrowIfNull(draw);
        draw(new PictureCanvas(this, _pixels));
        Version++;
        return this;
    }

    private int Index(int x, int y)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)x, (uint)Width, nameof(x));
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)y, (uint)Height, nameof(y));
        return ((y * Width) + x) * 4;
    }

    public override string ToString() => $"{Name} ({Width}x{Height})";
}
