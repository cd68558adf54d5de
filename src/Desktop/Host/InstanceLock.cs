// One running game per data directory. The lock is an OS file lock on "talon-ridge.lock"
// (FileShare.None is an exclusive flock on Unix, a share lock on Windows): the system drops it
// when the holder dies, however it dies, so a lock left by a killed game never blocks a start.
// The file holds the holder's process id, for whoever looks (the lock keeps other readers out).
// It is opened only as a regular file and never through a symbolic link: in a shared data
// directory another user could plant the name as a link, and the game would truncate the target.
using System.Globalization;
using System.Text;
using TalonRidge.Platform.Engine;

namespace TalonRidge.Desktop.Host;

/// <summary>Held for as long as the game runs on a data directory.</summary>
internal sealed class InstanceLock : IDisposable
{
    public const string FileName = "talon-ridge.lock";

    readonly FileStream stream;

    InstanceLock(FileStream stream) => this.stream = stream;

    /// <summary>Takes the lock of <paramref name="dataDir"/>; false (with one line saying why) when another game holds it.</summary>
    public static bool TryAcquire(string dataDir, out InstanceLock? held, out string error)
    {
        held = null;
        error = "";
        var path = Path.Combine(dataDir, FileName);
        try
        {
            var fs = RegularFile.Open(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            fs.SetLength(0);
            fs.Write(Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
            fs.Flush();
            held = new InstanceLock(fs);
            return true;
        }
        catch (NotARegularFileException e)
        {
            error = $"the data directory '{dataDir}' cannot hold the lock file: {e.Message}; remove it or pick another directory with --data-dir";
            return false;
        }
        catch (IOException)
        {
            error = $"the game is already running with the data directory '{dataDir}' (its process id is in '{path}')";
            return false;
        }
        catch (UnauthorizedAccessException e)
        {
            error = $"the data directory '{dataDir}' cannot hold the lock file: {e.Message}";
            return false;
        }
    }

    public void Dispose() => stream.Dispose(); // the file stays; only the lock goes
}
