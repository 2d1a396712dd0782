using System.Runtime.InteropServices;

namespace CatapultKeep.Desktop.Tests;

/// <summary>The C heap's limits the window raises so a software renderer's per-draw buffers are reused.</summary>
public sealed class NativeHeapTests
{
    [Fact]
    public void Both_limits_are_taken_on_glibc_and_asking_again_is_harmless()
    {
        // glibc refuses values out of its range (an own-mapping limit over 32 MB) with 0: that must not go unseen.
        bool glibc = OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libc.so.6", out _);
        Assert.Equal(glibc, NativeHeap.KeepFreedMemory());
        // The window of a replay opens after the game's, in the same process.
        Assert.Equal(glibc, NativeHeap.KeepFreedMemory());
    }
}
