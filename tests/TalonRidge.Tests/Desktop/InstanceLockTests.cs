/*
 * Checks the lock that keeps two games off one data directory, here within a single process.
 * TryAcquire yields a lock object that holds the claim until it is disposed, or an error saying
 * why there is none.
 */
using TalonRidge.Desktop.Host;

namespace TalonRidge.Tests.Desktop;

public sealed class InstanceLockTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("instance-lock").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void ASecondClaimIsRefusedWhileTheFirstHoldsAndTakenOnceItIsGone()
    {
        Assert.True(InstanceLock.TryAcquire(dir, out var first, out _));
        Assert.False(InstanceLock.TryAcquire(dir, out _, out var error));
        Assert.Contains("already running", error);
        first!.Dispose();
        // Disposing is enough to free the directory at once.
        Assert.True(InstanceLock.TryAcquire(dir, out var again, out _));
        again!.Dispose();
    }

    [Fact]
    public void ALockNamePlantedAsALinkIsRefusedAndItsTargetUntouched()
    {
        var victim = Path.Combine(dir, "someone-elses-file");
        File.WriteAllText(victim, "not yours");
        // The lock's name now leads to another file. Opening it blindly would lock or overwrite
        // that file, so the link itself must be the stated reason, not a running game.
        File.CreateSymbolicLink(Path.Combine(dir, InstanceLock.FileName), victim);
        Assert.False(InstanceLock.TryAcquire(dir, out _, out var error));
        Assert.Contains("symbolic link", error);
        Assert.DoesNotContain("already running", error);
        Assert.Equal("not yours", File.ReadAllText(victim));
    }
}
