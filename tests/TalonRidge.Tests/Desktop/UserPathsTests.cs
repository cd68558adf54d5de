/*
 * Puts five kinds of thing where a data directory should be and checks that UserPaths refuses four
 * of them with a message naming the obstacle, while a link to a real directory is accepted.
 */
using TalonRidge.Desktop.Host;

namespace TalonRidge.Tests.Desktop;

public sealed class UserPathsTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("user-paths").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [Theory]
    [InlineData("loop", "a symbolic link that loops back on itself")]
    [InlineData("dangling", "which does not exist")]
    [InlineData("link to a file", "a symbolic link to the file")]
    [InlineData("file", "it is a file")]
    [InlineData("link to a directory", null)]
    public void ADataDirectoryThatCannotHoldFilesIsRefusedNamingWhatIsInItsPlace(string what, string? reason)
    {
        var path = Path.Combine(dir, "data");
        Directory.CreateDirectory(Path.Combine(dir, "real"));
        File.WriteAllText(Path.Combine(dir, "plain"), "");
        switch (what)
        {
            // A link's target need not exist when the link is made, so this one can name itself.
            case "loop": File.CreateSymbolicLink(path, path); break;
            case "dangling": File.CreateSymbolicLink(path, Path.Combine(dir, "nowhere")); break;
            case "link to a file": File.CreateSymbolicLink(path, Path.Combine(dir, "plain")); break;
            case "file": File.WriteAllText(path, ""); break;
            default: Directory.CreateSymbolicLink(path, Path.Combine(dir, "real")); break;
        }
        bool ok = UserPaths.Resolve(path).TryPrepare(out var error);
        // A null reason marks the row that must succeed; passing error as the message shows why it
        // was refused if it was not.
        if (reason == null) Assert.True(ok, error);
        else
        {
            Assert.False(ok);
            Assert.Contains(reason, error);
        }
    }
}
