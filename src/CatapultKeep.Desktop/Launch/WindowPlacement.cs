using CatapultKeep.Game;

namespace CatapultKeep.Desktop;

/// <summary>A rectangle on the desktop in screen pixels (a monitor, or a window's client area).</summary>
internal readonly record struct ScreenArea(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;

    public int Bottom => Y + Height;

    public long Overlap(ScreenArea other)
    {
        long w = Math.Min(Right, other.Right) - Math.Max(X, other.X);
        long h = Math.Min(Bottom, other.Bottom) - Math.Max(Y, other.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }
}

/// <summary>
/// Where the window opens: the saved size and place, moved and shrunk onto the monitor that
/// holds most of it. A window saved on a monitor that is gone (or wholly off every monitor)
/// opens centred on the first one, so it is never lost off screen.
/// </summary>
internal static class WindowPlacement
{
    public static ScreenArea Fit(WindowSettings saved, IReadOnlyList<ScreenArea> monitors)
    {
        ArgumentNullException.ThrowIfNull(saved);
        ArgumentNullException.ThrowIfNull(monitors);
        if (monitors.Count == 0)
        {
            // No monitor is known (some virtual displays): keep the size and let the window system place it.
            return new ScreenArea(saved.X ?? 0, saved.Y ?? 0, saved.Width, saved.Height);
        }

        var first = monitors[0];
        if (saved.X is not { } x || saved.Y is not { } y)
        {
            return Centred(first, saved.Width, saved.Height);
        }

        var wanted = new ScreenArea(x, y, saved.Width, saved.Height);
        var best = first;
        long bestOverlap = 0;
        foreach (var monitor in monitors)
        {
            long overlap = wanted.Overlap(monitor);
            if (overlap > bestOverlap)
            {
                best = monitor;
                bestOverlap = overlap;
            }
        }

        if (bestOverlap == 0)
        {
            return Centred(first, saved.Width, saved.Height);
        }

        int width = Math.Min(saved.Width, best.Width);
        int height = Math.Min(saved.Height, best.Height);
        return new ScreenArea(Math.Clamp(x, best.X, best.Right - width), Math.Clamp(y, best.Y, best.Bottom - height), width, height);
    }

    private static ScreenArea Centred(ScreenArea monitor, int width, int height)
    {
        width = Math.Min(width, monitor.Width);
        height = Math.Min(height, monitor.Height);
        return new ScreenArea(monitor.X + ((monitor.Width - width) / 2), monitor.Y + ((monitor.Height - height) / 2), width, height);
    }
}
