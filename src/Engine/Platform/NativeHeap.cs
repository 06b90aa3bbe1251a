using System;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// The C heap that native libraries allocate from. A software rasteriser allocates and frees its vertex buffers
/// on every draw; glibc hands the freed top of its heap back to the kernel each time, so every frame faulted the
/// same megabytes in again (over a thousand page faults a frame, about 2 ms of the frame's critical path).
/// </summary>
internal static partial class NativeHeap
{
    const int M_TRIM_THRESHOLD = -1;

    [LibraryImport("libc.so.6", EntryPoint = "mallopt")]
    private static partial int Mallopt(int param, int value);

    /// <summary>Keeps up to <paramref name="bytes"/> of freed memory for reuse instead of returning it (glibc only;
    /// elsewhere nothing happens). Returns whether the setting took.</summary>
    public static bool KeepFreedMemory(int bytes)
    {
        if (!OperatingSystem.IsLinux()) return false;
        try { return Mallopt(M_TRIM_THRESHOLD, bytes) == 1; }
        catch (DllNotFoundException) { return false; }      // not glibc (musl has no libc.so.6)
        catch (EntryPointNotFoundException) { return false; }
    }
}
