/*
 * Tests the on-disk picture cache by counting how often the paint callback runs: a count that
 * stays put means the picture came from the file. xUnit makes a new instance of the class for each
 * test case, so each one starts with an empty temporary directory and a count of zero, and Dispose
 * removes the directory. Tests of stored pictures make a new cache for each lookup, which leaves
 * the directory as the link between them.
 */
using TalonRidge.Game.Ui;
using TalonRidge.Platform.UI;

namespace TalonRidge.Tests.UI;

public sealed class PictureCacheTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("picture-cache").FullName;
    int paints;

    public void Dispose() => Directory.Delete(dir, true);

    UiPicture Paint()
    {
        paints++;
        var p = new UiPicture(8, 4, "test picture");
        // The cast wraps at 256, giving a varied but repeatable pattern, so a shifted or blank
        // load would not compare equal.
        for (int i = 0; i < p.Pixels.Length; i++) p.Pixels[i] = (byte)(i * 7);
        return p;
    }

    /// <summary>
    /// Returns a new object on each call, so a picture held in memory by an earlier cache cannot
    /// hide a failed load.
    /// </summary>
    PictureCache Cache(string build = "build A") => new() { Directory = dir, Build = build };

    /// <summary>
    /// Fails unless exactly one picture is stored, so calling it also proves that no stale copy was
    /// left behind.
    /// </summary>
    string StoredFile() => Assert.Single(Directory.GetFiles(dir, "*.picture"));

    [Fact]
    public void APictureIsPaintedOnceAndThenLoadedWithTheSamePixels()
    {
        var first = Cache().GetOrPaint("test picture", "8x4", Paint);
        var second = Cache().GetOrPaint("test picture", "8x4", Paint);
        Assert.Equal(1, paints);
        Assert.Equal(first.Pixels, second.Pixels);
        Assert.Equal((8, 4, "test picture"), (second.Width, second.Height, second.Name));
        // A finished store leaves no temporary file in the directory.
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("flipped pixel")]
    [InlineData("foreign file")]
    [InlineData("empty")]
    public void ADamagedFileIsPaintedAgainAndRewrittenSound(string damage)
    {
        var good = Cache().GetOrPaint("test picture", "8x4", Paint);
        string file = StoredFile();
        var bytes = File.ReadAllBytes(file);
        switch (damage)
        {
            case "truncated": File.WriteAllBytes(file, bytes[..^5]); break;
            // One bit changes and the length stays the same, so a size check alone would not catch
            // this case.
            case "flipped pixel": bytes[^3] ^= 0x40; File.WriteAllBytes(file, bytes); break;
            case "foreign file": File.WriteAllText(file, "not a picture at all, but long enough to have a header of sorts"); break;
            case "empty": File.WriteAllBytes(file, Array.Empty<byte>()); break;
        }
        var log = new TalonRidge.Platform.Engine.PlatformLog();
        log.EnableCapture();
        var cache = Cache();
        // Only this cache gets a log, so the "unusable" line asserted below comes from the lookup
        // that met the damaged file.
        cache.Log = log.Engine;
        var again = cache.GetOrPaint("test picture", "8x4", Paint);
        Assert.Equal(2, paints);
        Assert.Equal(good.Pixels, again.Pixels);
        Assert.Contains(log.Engine.Recent, l => l.Contains("unusable"));
        Cache().GetOrPaint("test picture", "8x4", Paint);
        Assert.Equal(2, paints); // the rewritten file is sound
    }

    /// <summary>
    /// Each case changes one thing, the input key or the build, to show that either alone is enough
    /// to miss the stored picture.
    /// </summary>
    [Theory]
    [InlineData("9x4", "build A")]
    [InlineData("8x4", "build B")]
    public void OtherInputsOrAnotherBuildPaintAfreshAndReplaceTheOldCopy(string key, string build)
    {
        Cache().GetOrPaint("test picture", "8x4", Paint);
        string old = StoredFile();
        Cache(build).GetOrPaint("test picture", key, Paint);
        Assert.Equal(2, paints);
        // The name must differ, and StoredFile also demands a single file, so the old copy has to
        // be gone.
        Assert.NotEqual(old, StoredFile());
    }

    [Fact]
    public void AStoreNeverOpensATempFileAnotherWriterMayBeFilling()
    {
        Cache().GetOrPaint("test picture", "8x4", Paint);
        string file = StoredFile();
        // Deleting the stored picture forces the next lookup to paint and store again, now with
        // the foreign temporary file in the way.
        File.Delete(file);
        var othersTemp = file + ".tmp"; // where a second game writing the same picture once put its bytes
        File.WriteAllText(othersTemp, "half of another writer's picture");
        Cache().GetOrPaint("test picture", "8x4", Paint);
        // The other writer's bytes must survive, so the store may neither write to that fixed name
        // nor move or delete the file.
        Assert.Equal("half of another writer's picture", File.ReadAllText(othersTemp));
        Assert.Equal(2, paints);
        Cache().GetOrPaint("test picture", "8x4", Paint);
        Assert.Equal(2, paints); // and the picture itself was stored whole
    }

    [Fact]
    public void WithoutADirectoryEveryCallPaints()
    {
        // Directory is left unset here, and even the same cache object paints twice, so it keeps
        // no copy in memory in this state.
        var cache = new PictureCache();
        cache.GetOrPaint("test picture", "8x4", Paint);
        cache.GetOrPaint("test picture", "8x4", Paint);
        Assert.Equal(2, paints);
    }
}
