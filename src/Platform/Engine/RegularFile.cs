// Opening files in a directory someone else may share (a data directory under /tmp, a group
// folder): the last name of the path must not be a symbolic link, since a planted link would make
// the game truncate, lock or append to whatever it points at, and it must be a regular file,
// since a FIFO blocks an open for good and a device swallows or spews data. On Linux the open
// itself refuses a link (O_NOFOLLOW) and never waits for a FIFO's reader (O_NONBLOCK), and the
// opened descriptor is checked to be a regular file, so nothing can be swapped in between a
// check and the open. Elsewhere the path is checked just before a plain open.
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace TalonRidge.Platform.Engine;

/// <summary>Opens only regular files, never through a symbolic link.</summary>
public static class RegularFile
{
    /// <summary>A cap for the small settings and answer files of the services: far above any real one.</summary>
    public const long SmallFileBytes = 1024 * 1024;

    /// <summary>
    /// Opens <paramref name="path"/> (<paramref name="mode"/> Open, OpenOrCreate or Append; a new file is
    /// private to the user); <paramref name="share"/> None takes an exclusive lock, failing with an
    /// IOException while another holds it. Throws <see cref="NotARegularFileException"/> for anything
    /// but a regular file.
    /// </summary>
    public static FileStream Open(string path, FileMode mode, FileAccess access, FileShare share, int bufferSize = 4096) =>
        Open(path, mode, access, share, bufferSize, followLinks: false);

    static FileStream Open(string path, FileMode mode, FileAccess access, FileShare share, int bufferSize, bool followLinks)
    {
        if (mode is not (FileMode.Open or FileMode.OpenOrCreate or FileMode.Append)) throw new ArgumentOutOfRangeException(nameof(mode));
        if (!OperatingSystem.IsLinux())
        {
            var info = new FileInfo(path);
            if (info.LinkTarget != null && !followLinks) throw new NotARegularFileException(path, "is a symbolic link");
            if (Directory.Exists(path)) throw new NotARegularFileException(path, "is a directory");
            return new FileStream(path, mode, access, share, Math.Max(bufferSize, 1));
        }
        return OpenLinux(path, mode, access, share, bufferSize, followLinks);
    }

    /// <summary>
    /// Reads a whole regular file of at most <paramref name="maxBytes"/>; a larger one throws IOException saying so.
    /// <paramref name="followLinks"/> lets the path be a link (prefs may be one on purpose) whose final target must still be a regular file.
    /// </summary>
    public static byte[] ReadAll(string path, long maxBytes, bool followLinks = false)
    {
        using var fs = Open(path, FileMode.Open, FileAccess.Read, FileShare.Read, 4096, followLinks);
        long length = fs.Length;
        if (length > maxBytes) throw new IOException($"'{path}' is {length:N0} bytes, more than the {maxBytes:N0} allowed");
        var bytes = new byte[length];
        fs.ReadExactly(bytes);
        if (fs.ReadByte() >= 0) throw new IOException($"'{path}' grew while it was read");
        return bytes;
    }

    /// <summary>Reads a whole regular file as UTF-8 text (a byte order mark dropped), under the same rules as <see cref="ReadAll"/>.</summary>
    public static string ReadAllText(string path, long maxBytes, bool followLinks = false)
    {
        var bytes = ReadAll(path, maxBytes, followLinks).AsSpan();
        if (bytes.StartsWith(System.Text.Encoding.UTF8.Preamble)) bytes = bytes[3..];
        return System.Text.Encoding.UTF8.GetString(bytes);
    }

    const int ReadOnly = 0, WriteOnly = 1, ReadWrite = 2;
    const int Create = 0x40, Append = 0x400, NonBlock = 0x800, CloseOnExec = 0x80000;
    const int LinkLoop = 40, NoReader = 6, AccessDenied = 13, NotPermitted = 1, WouldBlock = 11;
    const int EmptyPath = 0x1000, StatxType = 1;
    const int TypeMask = 0xF000, TypeRegular = 0x8000, TypeDirectory = 0x4000, TypeFifo = 0x1000;

    // O_NOFOLLOW is 0x20000 on x86 and 0x8000 on ARM.
    static int NoFollow => RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x8000 : 0x20000;

    static FileStream OpenLinux(string path, FileMode mode, FileAccess access, FileShare share, int bufferSize, bool followLinks)
    {
        int flags = (followLinks ? 0 : NoFollow) | NonBlock | CloseOnExec | (access switch { FileAccess.Read => ReadOnly, FileAccess.Write => WriteOnly, _ => ReadWrite });
        if (mode != FileMode.Open) flags |= Create;
        if (mode == FileMode.Append) flags |= Append;
        int fd = open(path, flags, 0b110_000_000 /* 0600 */);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            string message = Marshal.GetLastPInvokeErrorMessage();
            throw errno switch
            {
                LinkLoop => new NotARegularFileException(path, "is a symbolic link"),
                NoReader => new NotARegularFileException(path, "is a FIFO"),
                AccessDenied or NotPermitted => new UnauthorizedAccessException($"'{path}': {message}"),
                2 => new FileNotFoundException($"'{path}' does not exist", path),
                21 => new NotARegularFileException(path, "is a directory"),
                _ => new IOException($"'{path}': {message}"),
            };
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            Span<byte> stat = stackalloc byte[256];
            if (statx(fd, "", EmptyPath, StatxType, ref MemoryMarshal.GetReference(stat)) != 0)
                throw new IOException($"'{path}' cannot be inspected: {Marshal.GetLastPInvokeErrorMessage()}");
            int type = BitConverter.ToUInt16(stat[28..30]) & TypeMask; // stx_mode
            if (type != TypeRegular)
                throw new NotARegularFileException(path, type switch { TypeDirectory => "is a directory", TypeFifo => "is a FIFO", _ => "is a device or socket" });
            if (share == FileShare.None && flock(fd, 2 | 4 /* LOCK_EX | LOCK_NB */) != 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                throw new IOException(errno == WouldBlock ? $"'{path}' is locked by another process" : $"'{path}' cannot be locked: {Marshal.GetLastPInvokeErrorMessage()}");
            }
            return new FileStream(handle, access, bufferSize);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    [DllImport("libc", SetLastError = true)] static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);
    [DllImport("libc", SetLastError = true)] static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mask, ref byte buffer);
    [DllImport("libc", SetLastError = true)] static extern int flock(int fd, int operation);
}
