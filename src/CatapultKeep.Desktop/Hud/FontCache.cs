using Raylib_cs;

namespace CatapultKeep.Desktop;

/// <summary>
/// The shipped DejaVu fonts, rasterised at exactly the pixel size they are drawn at, so text stays
/// crisp at every window size (a size is loaded once, on first use).
/// </summary>
internal sealed class FontCache : IDisposable
{
    private const int MinSize = 6;
    private const int MaxSize = 200;

    private static readonly int[] s_codepoints = BuildCodepoints();

    private readonly Dictionary<(bool Bold, int Size), Font> _fonts = [];
    private readonly string _regularPath;
    private readonly string _boldPath;

    public FontCache(string fontDirectory)
    {
        _regularPath = Path.Combine(fontDirectory, "DejaVuSans.ttf");
        _boldPath = Path.Combine(fontDirectory, "DejaVuSans-Bold.ttf");
        if (!File.Exists(_regularPath) || !File.Exists(_boldPath))
        {
            Platform.Log.Warning($"The fonts are missing from {fontDirectory}; text falls back to raylib's built-in font.");
        }
    }

    /// <summary>The font at a pixel size (clamped to 6..200) and the size it was loaded at.</summary>
    public (Font Font, int Size) Get(bool bold, float pixelSize)
    {
        int size = Math.Clamp((int)MathF.Round(pixelSize), MinSize, MaxSize);
        if (!_fonts.TryGetValue((bold, size), out var font))
        {
            string path = bold ? _boldPath : _regularPath;
            font = File.Exists(path) ? Raylib.LoadFontEx(path, size, s_codepoints, s_codepoints.Length) : Raylib.GetFontDefault();
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            _fonts[(bold, size)] = font;
        }

        return (font, size);
    }

    public void Dispose()
    {
        var fallback = Raylib.GetFontDefault();
        foreach (var font in _fonts.Values)
        {
            if (font.Texture.Id != fallback.Texture.Id)
            {
                Raylib.UnloadFont(font);
            }
        }

        _fonts.Clear();
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (int c = 160; c < 256; c++)
        {
            list.Add(c);
        }

        // Dashes, quotes, bullet, ellipsis, euro, multiplication sign, arrows.
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193]);
        return [.. list];
    }
}
