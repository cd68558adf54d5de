/*
 * Checks turning a font file into one atlas image with a rectangle per glyph. The real font
 * shipped with the game is used, along with the code points the UI renderer asks for.
 */
using TalonRidge.Desktop.Ui;

namespace TalonRidge.Tests.Desktop.Ui;

public sealed class FontRasterTests
{
    static string Fonts => Path.Combine(AppContext.BaseDirectory, "content", "fonts");

    [Fact]
    public async Task OffTheMainThreadEveryCodePointGetsAGlyphCutFromOnePackedAtlas()
    {
        var codePoints = UiRenderer.CodePoints();
        // Runs on a pool thread, so this passes only while rasterising needs nothing bound to the
        // main thread.
        var packed = await Task.Run(() => FontRaster.Rasterise(Path.Combine(Fonts, "DejaVuSans-Bold.ttf"), 64, codePoints));
        Assert.NotNull(packed);
        Assert.Equal(codePoints.Length, packed.Count);
        Assert.True(packed.Atlas.Width >= 512 && packed.Atlas.Height >= 512, $"atlas {packed.Atlas.Width}x{packed.Atlas.Height}");
        for (int i = 0; i < packed.Count; i++)
        {
            // Glyphs keep the order of the requested code points, which is what lets the lookup of
            // 'W' below use its index in that array.
            Assert.Equal(codePoints[i], packed.CodePoint(i));
            var r = packed.Rect(i);
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= packed.Atlas.Width && r.Y + r.Height <= packed.Atlas.Height, $"glyph {codePoints[i]:X} lies outside the atlas");
            Assert.Equal((int)r.Width, packed.ImageWidth(i)); // the glyph's own image is its cut of the atlas
        }
        var w = packed.Rect(Array.IndexOf(codePoints, 'W'));
        Assert.True(w.Width > 30 && w.Height > 30, "a capital at 64 px is a sizeable glyph");
    }

    /// <summary>
    /// A missing font gives null, not an exception, so callers must check the result.
    /// </summary>
    [Fact]
    public void AMissingFileRasterisesToNothing() =>
        Assert.Null(FontRaster.Rasterise(Path.Combine(Path.GetTempPath(), "no-such-font.ttf"), 64, [65]));
}
