using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Blockway.Engine;

/// <summary>
/// File access for folders where anything may sit under a file's name (the data folder, files
/// named on the command line). A read takes only a regular file of bounded size and never blocks
/// on a pipe or a device; a write never goes through a symbolic link at the final component: the
/// link itself is replaced by a regular file and its target is left as it was.
/// </summary>
public static class SafeFile
{
    private const int ChunkBytes = 64 * 1024;

    /// <summary>The whole file; throws <see cref="IOException"/> (with a message for the player) when it is not a regular file or holds more than <paramref name="maxBytes"/>.</summary>
    public static byte[] ReadAll(string path, long maxBytes)
    {
        ArgumentNullException.ThrowIfNull(path);
        using var handle = Native.Supported ? Native.OpenRead(path) : File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        if (Native.Supported)
        {
            var (kind, size) = Native.Kind(handle);
            if (kind != FileKind.Regular && kind != FileKind.Unknown)
            {
                throw new IOException($"{Describe(path)} is {KindName(kind)}, not a regular file");
            }

            if (size > maxBytes)
            {
                throw TooBig(path, size, maxBytes);
            }
        }

        // Read until the end rather than trusting the size: the file may grow while it is read.
        using var data = new MemoryStream();
        var chunk = new byte[ChunkBytes];
        long offset = 0;
        while (true)
        {
            var n = RandomAccess.Read(handle, chunk, offset);
            if (n == 0)
            {
                break;
            }

            offset += n;
            if (offset > maxBytes)
            {
                throw TooBig(path, null, maxBytes);
            }

            data.Write(chunk, 0, n);
        }

        return data.ToArray();
    }

    /// <summary>Opens a file for appending, creating it if needed; a link in its place is replaced (<paramref name="replacedLink"/>).</summary>
    public static FileStream OpenAppend(string path, out bool replacedLink)
    {
        var stream = OpenWrite(path, truncate: false, out replacedLink);
        stream.Seek(0, SeekOrigin.End);
        return stream;
    }

    /// <summary>Opens a file empty for writing, creating it if needed; a link in its place is replaced (<paramref name="replacedLink"/>).</summary>
    public static FileStream Create(string path, out bool replacedLink) => OpenWrite(path, truncate: true, out replacedLink);

    /// <summary>
    /// Writes a whole file by way of a temporary file beside it: written, flushed to disk, renamed
    /// over the old one, and the folder flushed so the rename itself survives a power cut.
    /// </summary>
    public static void WriteAtomically(string path, ReadOnlySpan<byte> bytes)
    {
        var temp = path + ".tmp";
        WriteNew(temp, bytes);
        File.Move(temp, path, overwrite: true);
        FlushFolder(Path.GetDirectoryName(Path.GetFullPath(path)));
    }

    /// <summary>Creates <paramref name="path"/> afresh (whatever was there is removed, never followed), writes it and flushes it to disk.</summary>
    public static void WriteNew(string path, ReadOnlySpan<byte> bytes)
    {
        if (File.Exists(path) || new FileInfo(path).LinkTarget is not null)
        {
            File.Delete(path);
        }

        // CreateNew fails on anything already there, a link included, so nothing is written through one.
        // Written whole in one call: no buffer of the stream's own (4 kB made for every write).
        using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    /// <summary>Makes a rename or a new file in <paramref name="folder"/> durable. Best effort: some file systems cannot.</summary>
    public static void FlushFolder(string? folder)
    {
        if (!string.IsNullOrEmpty(folder) && Native.Supported)
        {
            Native.FlushFolder(folder);
        }
    }

    private static FileStream OpenWrite(string path, bool truncate, out bool replacedLink)
    {
        ArgumentNullException.ThrowIfNull(path);
        replacedLink = false;
        if (!Native.Supported)
        {
            if (new FileInfo(path).LinkTarget is not null)
            {
                File.Delete(path);
                replacedLink = true;
            }

            return new FileStream(path, truncate ? FileMode.Create : FileMode.Append, FileAccess.Write, FileShare.Read);
        }

        var handle = Native.OpenWrite(path, exclusive: false, out var isLink);
        if (isLink)
        {
            // Remove the link itself and make a file of our own where it was.
            File.Delete(path);
            replacedLink = true;
            handle = Native.OpenWrite(path, exclusive: true, out _);
        }

        try
        {
            var (kind, _) = Native.Kind(handle);
            if (kind != FileKind.Regular && kind != FileKind.Unknown)
            {
                throw new IOException($"{Describe(path)} is {KindName(kind)}, not a regular file; it is left alone");
            }

            var stream = new FileStream(handle, FileAccess.Write, bufferSize: 0);
            if (truncate)
            {
                stream.SetLength(0);
            }

            return stream;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    private static IOException TooBig(string path, long? size, long maxBytes) =>
        new(size is { } s
            ? $"{Describe(path)} holds {s:N0} bytes, more than the {maxBytes:N0} it may hold"
            : $"{Describe(path)} holds more than the {maxBytes:N0} bytes it may hold");

    private static string Describe(string path) => LogText.Quote(path, LogText.PathLength);

    private static string KindName(FileKind kind) => kind switch
    {
        FileKind.Pipe => "a named pipe (FIFO)",
        FileKind.CharacterDevice => "a character device",
        FileKind.BlockDevice => "a block device",
        FileKind.Directory => "a folder",
        FileKind.Socket => "a socket",
        FileKind.Link => "a symbolic link",
        _ => "not a regular file",
    };

    internal enum FileKind
    {
        Unknown,
        Regular,
        Pipe,
        CharacterDevice,
        BlockDevice,
        Directory,
        Socket,
        Link,
    }

    /// <summary>The few POSIX calls .NET has no managed form of: a non-blocking open, no-follow open, the file type, a folder flush.</summary>
    private static class Native
    {
        private const int ENOENT = 2;
        private const int EACCES = 13;
        private const int EPERM = 1;

        public static readonly bool Supported = OperatingSystem.IsLinux() || OperatingSystem.IsMacOS();

        private static readonly bool Mac = OperatingSystem.IsMacOS();

        private static readonly bool ArmLinux = OperatingSystem.IsLinux()
            && RuntimeInformation.ProcessArchitecture is Architecture.Arm or Architecture.Arm64;

        private static int WriteOnly => 1;

        private static int NonBlocking => Mac ? 0x4 : 0x800;

        private static int NoFollow => Mac ? 0x100 : ArmLinux ? 0x8000 : 0x20000;

        private static int Create => Mac ? 0x200 : 0x40;

        private static int Exclusive => Mac ? 0x800 : 0x80;

        private static int CloseOnExec => Mac ? 0x1000000 : 0x80000;

        private static int LinkLoop => Mac ? 62 : 40;

        public static SafeFileHandle OpenRead(string path)
        {
            var fd = open(path, NonBlocking | CloseOnExec, 0);
            if (fd < 0)
            {
                throw Error(path, Marshal.GetLastPInvokeError());
            }

            return new SafeFileHandle(fd, ownsHandle: true);
        }

        public static SafeFileHandle OpenWrite(string path, bool exclusive, out bool isLink)
        {
            isLink = false;
            var flags = WriteOnly | Create | NoFollow | NonBlocking | CloseOnExec | (exclusive ? Exclusive : 0);
            var fd = open(path, flags, 0x1A4 /* 0644 */);
            if (fd < 0)
            {
                var errno = Marshal.GetLastPInvokeError();
                if (errno == LinkLoop && !exclusive)
                {
                    isLink = true;
                    return new SafeFileHandle();
                }

                throw Error(path, errno);
            }

            return new SafeFileHandle(fd, ownsHandle: true);
        }

        public static (FileKind Kind, long Size) Kind(SafeFileHandle handle)
        {
            var buffer = new byte[256];
            int mode;
            long size;
            try
            {
                if (Mac)
                {
                    var rc = RuntimeInformation.ProcessArchitecture == Architecture.X64
                        ? fstat_x64(handle.DangerousGetHandle().ToInt32(), buffer)
                        : fstat(handle.DangerousGetHandle().ToInt32(), buffer);
                    if (rc != 0)
                    {
                        return (FileKind.Unknown, 0);
                    }

                    mode = BitConverter.ToUInt16(buffer, 4);
                    size = BitConverter.ToInt64(buffer, 96);
                }
                else
                {
                    // statx's layout is the same on every architecture, unlike struct stat's.
                    const int AtEmptyPath = 0x1000;
                    const uint TypeAndSize = 0x1 | 0x200;
                    if (statx(handle.DangerousGetHandle().ToInt32(), string.Empty, AtEmptyPath, TypeAndSize, buffer) != 0)
                    {
                        return (FileKind.Unknown, 0);
                    }

                    mode = BitConverter.ToUInt16(buffer, 28);
                    size = BitConverter.ToInt64(buffer, 40);
                }
            }
            catch (EntryPointNotFoundException)
            {
                return (FileKind.Unknown, 0);
            }

            var kind = (mode & 0xF000) switch
            {
                0x8000 => FileKind.Regular,
                0x1000 => FileKind.Pipe,
                0x2000 => FileKind.CharacterDevice,
                0x4000 => FileKind.Directory,
                0x6000 => FileKind.BlockDevice,
                0xA000 => FileKind.Link,
                0xC000 => FileKind.Socket,
                _ => FileKind.Unknown,
            };
            return (kind, size);
        }

        public static void FlushFolder(string folder)
        {
            var fd = open(folder, CloseOnExec, 0);
            if (fd < 0)
            {
                return;
            }

            _ = fsync(fd);
            _ = close(fd);
        }

        private static IOException Error(string path, int errno)
        {
            var what = $"{Describe(path)} cannot be opened: {Marshal.GetPInvokeErrorMessage(errno)}";
            return errno switch
            {
                ENOENT => new FileNotFoundException(what, path),
                EACCES or EPERM => new IOException(what, new UnauthorizedAccessException(what)),
                _ => new IOException(what),
            };
        }

#pragma warning disable SYSLIB1054, CA5392 // plain blittable calls into libc; no generated marshalling needed
        [DllImport("libc", SetLastError = true)]
        private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

        [DllImport("libc", SetLastError = true)]
        private static extern int close(int fd);

        [DllImport("libc", SetLastError = true)]
        private static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

        [DllImport("libc", SetLastError = true)]
        private static extern int fstat(int fd, byte[] buffer);

        [DllImport("libc", EntryPoint = "fstat$INODE64", SetLastError = true)]
        private static extern int fstat_x64(int fd, byte[] buffer);
#pragma warning restore SYSLIB1054, CA5392
    }
}
