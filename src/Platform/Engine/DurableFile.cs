// The one way the game replaces a whole file on disk: a temp file beside the target with a name
// no other writer can share, the bytes, fsync, an atomic rename over the target, then an fsync of
// the directory so the rename itself survives a power cut. A crash at any moment leaves the old
// file or the new one, never a torn mix; two writers (two games, two threads) never truncate each
// other's temp file. The temp name carries the writer's process id, so a temp left by a killed
// writer can be told from one still being written.
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Security.Cryptography;

namespace TalonRidge.Platform.Engine;

/// <summary>Whole-file writes that a crash can never tear.</summary>
public static class DurableFile
{
    const string TempSuffix = ".tmp";

    /// <summary>Replaces <paramref name="path"/> with <paramref name="content"/> durably; throws IOException or UnauthorizedAccessException on failure, leaving the old file.</summary>
    public static void Write(string path, ReadOnlySpan<byte> content) => Write(path, content, default);

    /// <summary>Replaces <paramref name="path"/> with <paramref name="head"/> followed by <paramref name="body"/> durably (no joined copy is made).</summary>
    public static void Write(string path, ReadOnlySpan<byte> head, ReadOnlySpan<byte> body)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        var tmp = TempNameFor(full);
        try
        {
            // CreateNew: an existing file of that name (planted or not) is never opened or truncated.
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(head);
                fs.Write(body);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, full, overwrite: true);
        }
        catch
        {
            try { File.Delete(tmp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
        SyncDirectory(dir);
    }

    /// <summary>The temp name of one write: the target, the writer's process id and 64 random bits.</summary>
    internal static string TempNameFor(string fullPath)
    {
        // The random part keeps apart two writes of one process (threads) and two processes that
        // share a pid (containers on one directory).
        Span<byte> salt = stackalloc byte[8];
        RandomNumberGenerator.Fill(salt);
        return string.Create(CultureInfo.InvariantCulture, $"{fullPath}.{Environment.ProcessId}-{Convert.ToHexString(salt)}{TempSuffix}");
    }

    /// <summary>Deletes temp files of <paramref name="path"/> whose writer process is gone (a writer killed before its rename).</summary>
    public static void RemoveStaleTemps(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full)!;
            if (!Directory.Exists(dir)) return;
            var prefix = Path.GetFileName(full) + ".";
            foreach (var tmp in Directory.EnumerateFiles(dir, prefix + "*" + TempSuffix))
            {
                var middle = Path.GetFileName(tmp).AsSpan(prefix.Length);
                int dash = middle.IndexOf('-');
                if (dash <= 0 || !int.TryParse(middle[..dash], NumberStyles.None, CultureInfo.InvariantCulture, out int pid) || IsRunning(pid)) continue;
                File.Delete(tmp);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { } // tidying only
    }

    static bool IsRunning(int pid)
    {
        if (pid == Environment.ProcessId) return true;
        try { using var p = Process.GetProcessById(pid); return !p.HasExited; }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException) { return false; }
    }

    static void SyncDirectory(string dir)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        int fd = open(dir, 0 /* O_RDONLY */);
        if (fd < 0) return;
        fsync(fd);
        close(fd);
    }

    [DllImport("libc", SetLastError = true)] static extern int open([MarshalAs(UnmanagedType.LPStr)] string path, int flags);
    [DllImport("libc", SetLastError = true)] static extern int fsync(int fd);
    [DllImport("libc")] static extern int close(int fd);
}
