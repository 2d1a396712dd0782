using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace CatapultKeep.Platform;

/// <summary>
/// Asks the processor to bring an object's memory into its caches ahead of use. A loop over
/// thousands of small objects far apart in memory (a crowd's limbs, each a chain of a shape, its
/// collider and its scene object) waits on memory for most of its time once they no longer fit in
/// the caches; asking for the objects a few items ahead lets those waits overlap. A hint only:
/// nothing is read or written, a prefetch never faults (an object the collector has moved since
/// its address was taken is simply warmed at its old place), and where the processor has no such
/// instruction it does nothing.
/// </summary>
internal static class CacheHint
{
    private const int LineBytes = 64;

    /// <summary>The first <paramref name="lines"/> cache lines of <paramref name="target"/> (its header and first fields onwards).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Prefetch(object? target, int lines)
    {
        if (!Sse.IsSupported || target is null)
        {
            return;
        }

        byte* at = (byte*)Unsafe.As<object, nint>(ref target);
        for (int i = 0; i < lines; i++)
        {
            Sse.Prefetch0(at + (i * LineBytes));
        }
    }
}
