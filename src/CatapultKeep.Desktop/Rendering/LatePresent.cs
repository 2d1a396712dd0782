using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace CatapultKeep.Desktop;

/// <summary>
/// Shows a frame's picture late, so that a software renderer's rasteriser threads fill it while
/// the next frame's update runs. The frame's drawing is flushed to the driver as soon as it is
/// handed over, and the buffers are swapped just before the next frame draws (after its update),
/// instead of the main thread waiting at the swap for the fill. The picture then shows one update
/// later; the host uses this only while frames run with no time to spare (see
/// <see cref="WindowHost"/>), where a frame is what the player waits for anyway.
/// </summary>
internal sealed unsafe class LatePresent
{
    private readonly delegate* unmanaged<void> _flush;

    public LatePresent()
    {
        _flush = FindFlush();
    }

    /// <summary>
    /// Whether window frame <paramref name="frame"/> (counted from 1) shows its picture late:
    /// only when the frame before had no time to spare (<paramref name="waited"/>: the pacer
    /// waited after it), never for the first frame (start-up is timed to it), and never under
    /// vertical sync. With <paramref name="vsync"/> the swap itself waits for the monitor, time to
    /// spare that the pacer never sees, so every frame would look pressed for time and each
    /// picture would reach the screen a refresh behind its update.
    /// </summary>
    public static bool ShowsLate(long frame, bool waited, bool vsync) => frame > 1 && !waited && !vsync;

    /// <summary>A picture is drawn and flushed but not shown yet.</summary>
    public bool Waiting { get; private set; }

    /// <summary>Whether this frame's <see cref="EndFrame"/> leaves the picture waiting (false: it is shown at once, as raylib does).</summary>
    public bool Enabled { get; private set; }

    /// <summary>Starts a window frame whose picture is shown late or, with <paramref name="showLate"/> false, at its end.</summary>
    public void BeginFrame(bool showLate)
    {
        Enabled = showLate;
        ShowTicks = 0;
    }

    /// <summary>Time the last frame spent showing the picture before it (the swap, which waits for its fill), in stopwatch ticks.</summary>
    public long ShowTicks { get; private set; }

    /// <summary>Something drew into the frame being built (the world renderer did).</summary>
    public bool Drawn { get; set; }

    /// <summary>Shows a waiting picture; called before anything is drawn into the next one.</summary>
    public void ShowWaiting()
    {
        if (Waiting)
        {
            Waiting = false;
            long start = Stopwatch.GetTimestamp();
            Raylib.SwapScreenBuffer();
            ShowTicks += Stopwatch.GetTimestamp() - start;
        }
    }

    /// <summary>Ends a window frame: its picture waits (flushed to the driver) or is shown now.</summary>
    public void EndFrame()
    {
        bool drawn = Drawn;
        Drawn = false;
        if (!drawn && Waiting)
        {
            // A frame that drew nothing shows the picture before it.
            ShowWaiting();
            Raylib.PollInputEvents();
            return;
        }

        if (!Enabled || !drawn || _flush == null)
        {
            Raylib.EndDrawing();
            return;
        }

        Rlgl.DrawRenderBatchActive();
        _flush();
        Waiting = true;
        Raylib.PollInputEvents();
    }

    private static delegate* unmanaged<void> FindFlush()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, "glFlush", out var flush))
            {
                return (delegate* unmanaged<void>)flush;
            }
        }

        return null;
    }
}
