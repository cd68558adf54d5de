namespace TalonRidge.Bench.Memory;

/// <summary>Reads a process's memory figures from /proc/PID/status (Linux).</summary>
internal static class ProcStatus
{
    /// <summary>The value of a "Vm..." line in kilobytes; -1 when the process or the line is gone.</summary>
    public static long Kilobytes(int pid, string key)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith(key + ":", StringComparison.Ordinal))
                    return long.Parse(line.AsSpan(key.Length + 1).Trim().TrimEnd("kB").Trim(), System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return -1;
    }
}
