/*
 * Checks RegularFile.Open and RegularFile.ReadAll against real file system entries: a symbolic
 * link, a FIFO, a directory, a device and ordinary files. xUnit builds a new instance for each
 * test case, so each case works in a temporary directory of its own, which Dispose deletes with
 * its contents. Entries of the wrong kind must raise NotARegularFileException, which the tests
 * keep apart from lock conflicts, oversized files and missing files.
 */
using System.Diagnostics;
using TalonRidge.Platform.Engine;

namespace TalonRidge.Tests.Engine;

public sealed class RegularFileTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("regular-file").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    string In(string name) => Path.Combine(dir, name);

    [Theory]
    [InlineData(FileMode.Append)]
    [InlineData(FileMode.OpenOrCreate)]
    public void APlantedSymbolicLinkIsRefusedAndItsTargetLeftAsItWas(FileMode mode)
    {
        File.WriteAllText(In("victim"), "precious");
        File.CreateSymbolicLink(In("talon-ridge.lock"), In("victim"));
        var e = Assert.Throws<NotARegularFileException>(() => RegularFile.Open(In("talon-ridge.lock"), mode, FileAccess.ReadWrite, FileShare.None));
        Assert.Contains("symbolic link", e.Message);
        Assert.Equal("precious", File.ReadAllText(In("victim")));
    }

    [Fact]
    public void AFifoIsRefusedAtOnceInsteadOfWaitingForAReader()
    {
        if (!OperatingSystem.IsLinux()) return;
        using (var mk = Process.Start("mkfifo", In("fifo"))) mk.WaitForExit();
        Exception? refused = null;
        // Opening a FIFO for writing normally blocks until a reader appears. On a thread of its
        // own, a hang fails the timed Join instead of stalling the run, and a background thread
        // can't keep the process alive.
        var opener = new Thread(() =>
        {
            try { RegularFile.Open(In("fifo"), FileMode.Append, FileAccess.Write, FileShare.ReadWrite).Dispose(); }
            catch (Exception e) { refused = e; }
        }) { IsBackground = true };
        opener.Start();
        Assert.True(opener.Join(TimeSpan.FromSeconds(10)), "opening a FIFO must not wait for a reader");
        Assert.IsType<NotARegularFileException>(refused);
        var read = Assert.Throws<NotARegularFileException>(() => RegularFile.ReadAll(In("fifo"), 100));
        Assert.Contains("FIFO", read.Message);
    }

    [Fact]
    public void DirectoriesAndDevicesAreRefused()
    {
        Directory.CreateDirectory(In("sub"));
        Assert.Throws<NotARegularFileException>(() => RegularFile.Open(In("sub"), FileMode.Open, FileAccess.Read, FileShare.Read));
        if (OperatingSystem.IsLinux())
            Assert.Throws<NotARegularFileException>(() => RegularFile.ReadAll("/dev/zero", 100));
    }

    [Fact]
    public void ARegularFileIsCreatedPrivateAppendedToAndReadBackUnderItsSizeCap()
    {
        var path = In("log");
        using (var a = RegularFile.Open(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) a.Write("one\n"u8);
        using (var b = RegularFile.Open(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0)) b.Write("two\n"u8);
        // Each write is 4 bytes, so the file is exactly 8: a cap of 8 passes and 7 is refused,
        // making the cap inclusive.
        Assert.Equal("one\ntwo\n", System.Text.Encoding.UTF8.GetString(RegularFile.ReadAll(path, 8)));
        // Assert.Throws wants the exact type, so a subclass such as FileNotFoundException would
        // not pass here.
        Assert.Throws<IOException>(() => RegularFile.ReadAll(path, 7));
        if (OperatingSystem.IsLinux()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        Assert.Throws<FileNotFoundException>(() => RegularFile.ReadAll(In("missing"), 8));
    }

    [Fact]
    public void ShareNoneIsAnExclusiveLockUntilTheHolderCloses()
    {
        var path = In("lock");
        using (RegularFile.Open(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None))
        {
            // ThrowsAny accepts subclasses of IOException; the next check then rules out that the
            // lock file was refused for its kind.
            var e = Assert.ThrowsAny<IOException>(() => RegularFile.Open(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
            Assert.IsNotType<NotARegularFileException>(e);
        }
        // The file still exists after the first holder closes, so this shows that the lock goes
        // with the handle, not with the file.
        using (RegularFile.Open(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None)) { }
    }
}
