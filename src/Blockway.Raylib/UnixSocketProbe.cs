using System.Runtime.InteropServices;
using System.Text;

namespace Blockway.Raylib;

/// <summary>
/// Whether something listens on a local stream socket, asked straight of the C library: the
/// framework's sockets cost the start-up tens of milliseconds of loading for this one question.
/// </summary>
internal static unsafe partial class UnixSocketProbe
{
    private const int AfUnix = 1;
    private const int SockStream = 1;
    private const int SockCloexec = 0x80000;
    private const int PathCapacity = 108;

    /// <summary>
    /// True when a connection was taken, false when refused or absent, null when this C library
    /// cannot be asked (the caller then asks the framework). A name starting with NUL is abstract.
    /// </summary>
    public static bool? Answers(string endpoint)
    {
        var name = Encoding.UTF8.GetBytes(endpoint);
        var isAbstract = name.Length > 0 && name[0] == 0;
        // A path is NUL-terminated in the address; an abstract name is exactly its bytes.
        if (name.Length + (isAbstract ? 0 : 1) > PathCapacity)
        {
            return false;
        }

        var address = stackalloc byte[2 + PathCapacity];
        new Span<byte>(address, 2 + PathCapacity).Clear();
        *(ushort*)address = AfUnix;
        name.CopyTo(new Span<byte>(address + 2, PathCapacity));
        var length = 2 + name.Length + (isAbstract ? 0 : 1);
        int fd;
        try
        {
            fd = Socket(AfUnix, SockStream | SockCloexec, 0);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }

        if (fd < 0)
        {
            return null;
        }

        try
        {
            return Connect(fd, address, length) == 0;
        }
        finally
        {
            _ = Close(fd);
        }
    }

    [LibraryImport("libc", EntryPoint = "socket")]
    private static partial int Socket(int domain, int type, int protocol);

    [LibraryImport("libc", EntryPoint = "connect")]
    private static partial int Connect(int fd, byte* address, int length);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
