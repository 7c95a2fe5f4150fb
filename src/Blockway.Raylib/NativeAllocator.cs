using System.Runtime.InteropServices;

namespace Blockway.Raylib;

/// <summary>Start-up tuning of the C allocator the graphics driver shares with the game.</summary>
public static partial class NativeAllocator
{
    private const int TrimThreshold = -1; // M_TRIM_THRESHOLD

    /// <summary>
    /// Keeps glibc from handing freed memory back to the system after every frame. The driver's
    /// per-draw copies would otherwise fault those pages in again each frame, which costs
    /// milliseconds at random. Does nothing outside Linux or where the call is missing.
    /// </summary>
    public static void KeepFreedMemory()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            _ = Mallopt(TrimThreshold, 256 * 1024 * 1024);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // A C library without mallopt (musl): nothing to tune.
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int Mallopt(int param, int value);
}
