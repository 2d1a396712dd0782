using System.Runtime.InteropServices;

namespace CatapultKeep.Desktop;

/// <summary>
/// Whether a window can be opened at all. Without a display the windowing library fails inside
/// raylib's start and the process dies in native code (exit 139, nothing logged), so the host
/// asks first: on Linux and the BSDs the X display named by DISPLAY must open. Elsewhere the
/// system always has a desktop to open on.
/// </summary>
internal static partial class DisplayCheck
{
    /// <summary>Null when a window can be opened, else what the player should be told.</summary>
    public static string? Problem()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return null;
        }

        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return "No display was found (DISPLAY is not set), and the game's window needs one. Run with --headless to play without a window.";
        }

        try
        {
            var connection = XOpenDisplay(null);
            if (connection == IntPtr.Zero)
            {
                return $"The display {display} could not be opened, and the game's window needs one. Run with --headless to play without a window.";
            }

            _ = XCloseDisplay(connection);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // No Xlib to ask: let the window try.
        }

        return null;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
