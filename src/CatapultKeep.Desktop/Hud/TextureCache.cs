using CatapultKeep.Platform;
using Raylib_cs;

namespace CatapultKeep.Desktop;

/// <summary>Pictures as textures: uploaded on first use, again when a picture changes, freed when unused for a while.</summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private readonly Dictionary<Picture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Picture> _sweep = [];

    public Texture2D Get(Picture picture, long frame)
    {
        if (_entries.TryGetValue(picture, out var entry))
        {
            if (entry.Version != picture.Version)
            {
                fixed (byte* p = picture.Pixels)
                {
                    Raylib.UpdateTexture(entry.Texture, p);
                }

                var texture = entry.Texture;
                Raylib.GenTextureMipmaps(ref texture);
                entry.Texture = texture;
                entry.Version = picture.Version;
            }

            entry.LastUsed = frame;
            return entry.Texture;
        }

        Texture2D created;
        fixed (byte* p = picture.Pixels)
        {
            var image = new Image { Data = p, Width = picture.Width, Height = picture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            created = Raylib.LoadTextureFromImage(image);
        }

        // Mipmaps keep large icons smooth when the HUD is drawn small.
        Raylib.GenTextureMipmaps(ref created);
        Raylib.SetTextureFilter(created, TextureFilter.Trilinear);
        _entries[picture] = new Entry { Texture = created, Version = picture.Version, LastUsed = frame };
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
