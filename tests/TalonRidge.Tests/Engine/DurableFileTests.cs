/*
 * Checks that DurableFile.Write replaces a file as a whole or leaves it as it was, with no temp
 * file left behind, and that leftover temps of dead writers are cleared. Each case works in its
 * own temp directory, deleted by Dispose, so a directory listing shows just what that case made.
 */
using TalonRidge.Platform.Engine;

namespace TalonRidge.Tests.Engine;

public sealed class DurableFileTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("durable-file").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    string Target => Path.Combine(dir, "state.bin");

    [Fact]
    public void WritersOnManyThreadsEachLeaveAWholeFileAndNoTemp()
    {
        // Each writer's content is one repeated byte, so a torn or mixed file shows at once.
        var contents = Enumerable.Range(1, 4).Select(w => Enumerable.Repeat((byte)w, 64 * 1024 + w).ToArray()).ToArray();
        // The 160 writes may finish in any order, so any one writer's content is accepted. The
        // lengths differ too, from 65537 to 65540 bytes, so a tail left from a longer write would
        // also fail to match.
        Parallel.For(0, contents.Length, w =>
        {
            for (int i = 0; i < 40; i++) DurableFile.Write(Target, contents[w]);
        });
        var onDisk = File.ReadAllBytes(Target);
        Assert.Contains(contents, c => c.AsSpan().SequenceEqual(onDisk));
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
    }

    [Fact]
    public void HeadAndBodyAreWrittenInOrder()
    {
        DurableFile.Write(Target, "head-"u8, "body"u8);
        Assert.Equal("head-body", File.ReadAllText(Target));
    }

    [Fact]
    public void AWriteThatCannotBeRenamedThrowsAndLeavesNeitherTempNorChange()
    {
        var blocked = Path.Combine(dir, "blocked");
        // A directory with something in it holds the target's name, and a file cannot be renamed
        // over that.
        Directory.CreateDirectory(blocked);
        File.WriteAllText(Path.Combine(blocked, "inside"), "kept");
        Assert.ThrowsAny<IOException>(() => DurableFile.Write(blocked, "new"u8));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(blocked, "inside")));
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
    }

    [Fact]
    public void TempNamesDifferPerWriteAndCarryTheWritersProcessId()
    {
        var a = DurableFile.TempNameFor(Target);
        var b = DurableFile.TempNameFor(Target);
        Assert.NotEqual(a, b);
        Assert.StartsWith($"{Target}.{Environment.ProcessId}-", a);
        Assert.EndsWith(".tmp", a);
    }

    [Fact]
    public void StaleTempsOfDeadWritersGoAndLiveWritersTempsStay()
    {
        // The number after the target's name is the writer's process id. int.MaxValue stands for a
        // process that is not running, and this test's own id for one that is.
        var dead = $"{Target}.{int.MaxValue}-00AA.tmp";
        var live = $"{Target}.{Environment.ProcessId}-00BB.tmp";
        var other = Path.Combine(dir, "unrelated.bin.1-00CC.tmp");
        foreach (var f in new[] { dead, live, other }) File.WriteAllText(f, "x");
        DurableFile.RemoveStaleTemps(Target);
        Assert.False(File.Exists(dead), "a temp whose writer is gone must be removed");
        Assert.True(File.Exists(live), "a temp of a running writer must be kept");
        Assert.True(File.Exists(other), "temps of other files are not ours to remove");
    }
}
