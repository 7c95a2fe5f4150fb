/*
 * Swaps file descriptor 2 for one open on /dev/null and later copies a saved duplicate back over
 * it. RaylibAudio.TryInit holds the value from Begin in a using block around opening the device,
 * so Dispose restores the stream even if that call throws. The descriptor belongs to the whole
 * process, so whatever other threads write to standard error meanwhile is lost too.
 */
using System.Runtime.InteropServices;

namespace Blockway.Raylib.Audio;

/// <summary>
/// Points the process's standard error at /dev/null for a short native call and back again, for
/// libraries that write there directly. Only on Linux; elsewhere it does nothing.
/// </summary>
internal readonly struct QuietNativeOutput : IDisposable
{
    private const int StandardError = 2;

    /// <summary>
    /// Duplicate of the real standard error, owned until Dispose; -1 means nothing was redirected
    /// and Dispose does nothing.
    /// </summary>
    private readonly int _saved;

    private QuietNativeOutput(int saved)
    {
        _saved = saved;
    }

    public static QuietNativeOutput Begin()
    {
        if (!OperatingSystem.IsLinux())
        {
            return new QuietNativeOutput(-1);
        }

        try
        {
            // Managed text still buffered must go out before descriptor 2 changes, or it would end
            // in /dev/null.
            Console.Error.Flush();
            var saved = dup(StandardError);
            if (saved < 0)
            {
                return new QuietNativeOutput(-1);
            }

            var sink = open("/dev/null", 1 /* write only */);
            if (sink < 0)
            {
                _ = close(saved);
                return new QuietNativeOutput(-1);
            }

            _ = dup2(sink, StandardError);
            // Descriptor 2 now refers to /dev/null by itself, so the extra one can go.
            _ = close(sink);
            return new QuietNativeOutput(saved);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return new QuietNativeOutput(-1);
        }
    }

    public void Dispose()
    {
        if (_saved >= 0)
        {
            _ = dup2(_saved, StandardError);
            _ = close(_saved);
        }
    }

#pragma warning disable SYSLIB1054, CA5392 // plain blittable calls into libc
    [DllImport("libc", SetLastError = true)]
    private static extern int dup(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int dup2(int fd, int to);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
#pragma warning restore SYSLIB1054, CA5392
}
