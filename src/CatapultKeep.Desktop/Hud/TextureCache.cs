using CatapultKeep.Platform;
using Raylib_cs;

namespace CatapultKeep.Desktop;

/// <summary>Pictures as textures: uploaded on first use, again when a picture changes, freed when unused for a while.</summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private readonly Dictionary<Picture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Picture> _sweep = [];

    // The mipmap chain of the picture being uploaded, kept for the next.
    private byte[] _chain = [];

    public Texture2D Get(Picture picture, long frame)
    {
        if (_entries.TryGetValue(picture, out var entry))
        {
            if (entry.Version != picture.Version)
            {
                // A changed picture is uploaded anew, its mipmaps with it (pictures change rarely).
                Raylib.UnloadTexture(entry.Texture);
                entry.Texture = Upload(picture);
                entry.Version = picture.Version;
            }

            entry.LastUsed = frame;
            return entry.Texture;
        }

        var created = Upload(picture);
        _entries[picture] = new Entry { Texture = created, Version = picture.Version, LastUsed = frame };
        return created;
    }

    /// <summary>A texture of the picture with its mipmaps, which keep large icons smooth when the HUD is drawn small.</summary>
    private Texture2D Upload(Picture picture)
    {
        int bytes = MipChain.ByteCount(picture.Width, picture.Height);
        if (_chain.Length < bytes)
        {
            _chain = new byte[bytes];
        }

        int levels = MipChain.Build(picture.Pixels, picture.Width, picture.Height, _chain);
        Texture2D created;
        fixed (byte* p = _chain)
        {
            var image = new Image { Data = p, Width = picture.Width, Height = picture.Height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            created = Raylib.LoadTextureFromImage(image);
        }

        Raylib.SetTextureFilter(created, TextureFilter.Trilinear);
        return created;
    }

    public void Sweep(long frame)
    {
        _sweep.Clear();
        foreach (var (picture, entry) in _entries)
        {
            if (frame - entry.LastUsed > 1800)
            {
                _sweep.Add(picture);
            }
        }

        foreach (var picture in _sweep)
        {
            Raylib.UnloadTexture(_entries[picture].Texture);
            _entries.Remove(picture);
        }
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            Raylib.UnloadTexture(entry.Texture);
        }

        _entries.Clear();
    }

    private sealed class Entry
    {
        public Texture2D Texture;
        public int Version;
        public long LastUsed;
    }
}
