using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Glimmerpop.Platform;

/// <summary>What reading a file found.</summary>
internal enum RegularFileState { Missing, Read, NotAFile, Unreadable }

/// <summary>
/// Reads a whole file that must be an ordinary file. Whatever else sits at the path (a folder, a
/// FIFO, a device, a socket) is refused before it is opened, and the open itself never waits: a
/// FIFO with no writer would otherwise hold the game at start-up for good.
/// </summary>
internal static class RegularFile
{
    public static RegularFileState TryRead(string path, out byte[] content, out string problem)
    {
        content = [];
        problem = "";
        try
        {
            if (Directory.Exists(path))
            {
                problem = "it is a folder, not a file";
                return RegularFileState.NotAFile;
            }
            if (!File.Exists(path)) return RegularFileState.Missing;
            if (OperatingSystem.IsLinux())
            {
                try
                {
                    return ReadOnLinux(path, out content, out problem);
                }
                catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
                {
                    // A C library too old for statx: read it the ordinary way.
                }
            }
            content = File.ReadAllBytes(path);
            return RegularFileState.Read;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"it cannot be read ({e.Message})";
            return RegularFileState.Unreadable;
        }
    }

    static RegularFileState ReadOnLinux(string path, out byte[] content, out string problem)
    {
        content = [];
        problem = "";
        var status = new byte[Linux.StatxSize];
        if (Linux.statx(Linux.AT_FDCWD, path, 0, Linux.STATX_TYPE, status) != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno == Linux.ENOENT) return RegularFileState.Missing;
            problem = $"it cannot be read ({Marshal.GetPInvokeErrorMessage(errno)})";
            return RegularFileState.Unreadable;
        }
        int type = BitConverter.ToUInt16(status, Linux.StatxModeOffset) & Linux.S_IFMT;
        if (type != Linux.S_IFREG)
        {
            problem = $"it is {KindOf(type)}, not a file";
            return RegularFileState.NotAFile;
        }

        // Non-blocking, so that a FIFO put there since the check above still cannot hold the open.
        int fd = Linux.open(path, Linux.O_RDONLY | Linux.O_NONBLOCK | Linux.O_CLOEXEC | Linux.O_NOCTTY);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno == Linux.ENOENT) return RegularFileState.Missing;
            problem = $"it cannot be read ({Marshal.GetPInvokeErrorMessage(errno)})";
            return RegularFileState.Unreadable;
        }
        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        using var stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
        if (!stream.CanSeek)
        {
            problem = "it is not a file";
            return RegularFileState.NotAFile;
        }
        using var buffer = new MemoryStream();
        stream.CopyTo(buffer);
        content = buffer.ToArray();
        return RegularFileState.Read;
    }

    static string KindOf(int type) => type switch
    {
        Linux.S_IFDIR => "a folder",
        Linux.S_IFIFO => "a FIFO (named pipe)",
        Linux.S_IFSOCK => "a socket",
        Linux.S_IFCHR => "a character device",
        Linux.S_IFBLK => "a block device",
        _ => "something other than a file",
    };

    static class Linux
    {
        public const int AT_FDCWD = -100;
        public const uint STATX_TYPE = 0x1;
        // struct statx has one layout on every Linux architecture: stx_mode is the u16 at byte 28.
        public const int StatxSize = 256;
        public const int StatxModeOffset = 28;
        public const int S_IFMT = 0xF000, S_IFSOCK = 0xC000, S_IFREG = 0x8000, S_IFBLK = 0x6000,
            S_IFDIR = 0x4000, S_IFCHR = 0x2000, S_IFIFO = 0x1000;
        public const int O_RDONLY = 0, O_NOCTTY = 0x100, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;
        public const int ENOENT = 2;

        [DllImport("libc", SetLastError = true)]
        public static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] status);

        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
    }
}
