namespace TalonRidge.Desktop.Host;

internal sealed partial record UserPaths
{
    /// <summary>
    /// Makes sure both directories exist and can hold files (a regular file, a read-only place or
    /// /proc cannot); false with one line naming the directory when one cannot.
    /// </summary>
    public bool TryPrepare(out string error)
    {
        foreach (var dir in ConfigDir == DataDir ? new[] { DataDir } : new[] { ConfigDir, DataDir })
        {
            if (!CanHoldFiles(dir, out var why))
            {
                error = $"the data directory '{dir}' cannot hold files ({why}); pick another with --data-dir";
                return false;
            }
        }
        error = "";
        return true;
    }

    static bool CanHoldFiles(string dir, out string why)
    {
        var probe = Path.Combine(dir, $".talon-ridge-probe-{Environment.ProcessId}");
        try
        {
            if (!FollowsToDirectory(dir, out why)) return false;
            if (File.Exists(dir)) { why = "it is a file"; return false; }
            Directory.CreateDirectory(dir);
            using (var fs = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
                fs.WriteByte(0);
                fs.Flush(flushToDisk: true);
            }
            why = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            why = e.Message;
            return false;
        }
    }

    // A symbolic link in the directory's place must lead to a directory: a loop, a dangling link
    // or a link to a file is named as such, rather than passing for "a file".
    static bool FollowsToDirectory(string dir, out string why)
    {
        why = "";
        var info = new DirectoryInfo(dir);
        if (info.LinkTarget == null) return true;
        FileSystemInfo? target;
        try { target = info.ResolveLinkTarget(returnFinalTarget: true); }
        catch (IOException) { why = "it is a symbolic link that loops back on itself"; return false; }
        if (target is null || !Directory.Exists(target.FullName))
        {
            why = File.Exists(target?.FullName) ? $"it is a symbolic link to the file '{target!.FullName}'" : $"it is a symbolic link to '{info.LinkTarget}', which does not exist";
            return false;
        }
        return true;
    }
}
