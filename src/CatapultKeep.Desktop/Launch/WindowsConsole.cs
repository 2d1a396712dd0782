using System.Runtime.InteropServices;

namespace CatapultKeep.Desktop;

/// <summary>
/// The Windows build has no console of its own (it is a window program); when started from a
/// command prompt it borrows that prompt's console, so --help, --version and errors still show.
/// </summary>
internal static partial class WindowsConsole
{
    private const int ParentProcess = -1;

    public static void AttachToParent()
    {
        if (OperatingSystem.IsWindows())
        {
            // Fails harmlessly when started from Explorer: there is no console to attach to.
            _ = AttachConsole(ParentProcess);
        }
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);
}
