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
}
