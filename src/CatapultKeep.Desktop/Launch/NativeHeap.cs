using System.Runtime.InteropServices;

namespace CatapultKeep.Desktop;

/// <summary>
/// Keeps the C heap's freed memory for reuse instead of handing it back to the system after
/// every frame. A software renderer (Mesa's llvmpipe) allocates its vertex buffers for each draw
/// call and frees them when the draw is done; glibc's default then shrinks the heap (and maps the
/// largest blocks afresh each time), so the next frame takes a page fault for every 4 KB of
/// them again. In a 200-a-side battle that was about a quarter of the main thread's time, in
/// the kernel. With the limits raised the heap stays at the frame's high-water mark.
/// </summary>
internal static partial class NativeHeap
{
    // glibc's mallopt parameters.
    private const int TrimThreshold = -1;
    private const int MmapThreshold = -3;

    /// <summary>Free memory at the top of the heap kept rather than given back, in bytes.</summary>
    public const int KeptBytes = 256 << 20;

    /// <summary>Blocks this large and over still get memory of their own from the system (glibc allows at most 32 MB).</summary>
    public const int OwnMappingBytes = 32 << 20;

    /// <summary>Raises the limits on Linux with glibc; true when both were taken, false elsewhere (nothing changed).</summary>
    public static bool KeepFreedMemory()
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        try
        {
            // Both or neither matter: the trim limit alone still lets the largest blocks be mapped and unmapped each frame.
            return mallopt(MmapThreshold, OwnMappingBytes) == 1 & mallopt(TrimThreshold, KeptBytes) == 1;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc (musl has no such tuning): the heap stays as the C library keeps it.
            return false;
        }
    }

    [LibraryImport("libc.so.6")]
    private static partial int mallopt(int parameter, int value);
}
