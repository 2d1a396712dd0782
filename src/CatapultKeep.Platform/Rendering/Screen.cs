namespace CatapultKeep.Platform;

/// <summary>
/// The size in pixels of what the game is drawn into. The desktop sets it from the window every
/// frame; headless runs keep 1280 x 720 unless a test sets another size.
/// </summary>
public sealed class Screen : EngineSystem
{
    /// <summary>The window's width in pixels.</summary>
    public int Width { get; private set; } = 1280;

    /// <summary>The window's height in pixels.</summary>
    public int Height { get; private set; } = 720;

    /// <summary>Width over height.</summary>
    public float Aspect => Height > 0 ? (float)Width / Height : 1f;

    /// <summary>Raised on every change of size.</summary>
    public int Version { get; private set; }

    /// <summary>The host reports the window's size in pixels.</summary>
    public void SetSize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == Width && height == Height)
        {
            return;
        }

        Width = width;
        Height = height;
        Version++;
    }
}
