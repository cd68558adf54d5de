// Start-up checks of the data directory: it must hold files, and only one game may run on it.
namespace TalonRidge.Desktop.Host;

internal sealed partial class GameHost
{
    /// <summary>Checks the directories and takes the instance lock; false after printing one line saying why.</summary>
    static bool TryClaimDataDir(UserPaths paths, out InstanceLock? held)
    {
        held = null;
        if (!paths.TryPrepare(out var error) || !InstanceLock.TryAcquire(paths.DataDir, out held, out error))
        {
            Console.Error.WriteLine($"talon-ridge: {error}");
            return false;
        }
        return true;
    }
}
