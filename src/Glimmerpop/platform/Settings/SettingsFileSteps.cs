using System.Runtime.InteropServices;

namespace Glimmerpop.Platform;

/// <summary>
/// The few file operations a save is made of, one call per step, so that a test can stop a save
/// between any two of them and check what a crash at that moment would leave on disk.
/// </summary>
internal interface ISettingsFileSteps
{
    /// <summary>Creates (or truncates) <paramref name="path"/> and writes <paramref name="content"/> into it.</summary>
    void WriteFile(string path, byte[] content);

    /// <summary>Forces the file's bytes onto the disk.</summary>
    void FlushFile(string path);

    /// <summary>Renames <paramref name="from"/> over <paramref name="to"/> in one atomic step.</summary>
    void Rename(string from, string to);

    /// <summary>Forces the folder's entries (the rename) onto the disk.</summary>
    void FlushFolder(string folder);
}

/// <summary>The real file system.</summary>
internal sealed class DiskFileSteps : ISettingsFileSteps
{
    public static readonly DiskFileSteps Instance = new();

    public void WriteFile(string path, byte[] content)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        stream.Write(content);
    }

    public void FlushFile(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
        stream.Flush(flushToDisk: true);
    }

    // rename(2) on Unix and MoveFileEx with replace on Windows: readers see the old or the new file, never a mix.
    public void Rename(string from, string to) => File.Move(from, to, overwrite: true);

    public void FlushFolder(string folder)
    {
        // .NET cannot open a folder as a stream; on Unix the folder is fsync'ed through libc so the
        // rename itself survives a power cut. Windows commits the rename with the file's metadata.
        if (OperatingSystem.IsWindows()) return;
        try
        {
            int fd = Native.open(folder, 0 /* O_RDONLY */);
            if (fd < 0) return;
            try { Native.fsync(fd); }
            finally { Native.close(fd); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without libc the rename is still atomic, only not yet forced to the disk.
        }
    }

    static class Native
    {
        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);
    }
}
