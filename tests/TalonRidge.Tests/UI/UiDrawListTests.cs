/*
 * Checks what the UI system puts in its draw list after one frame: the geometry of filled images,
 * the order of commands across canvases and parents, and the placing and wrapping of text. Each
 * test builds widgets on a UiFixture, calls Frame so that layout and drawing run, and then reads
 * the commands. Positions are window pixels with y down, and at the fixture's default 1280x720 one
 * canvas unit is one pixel.
 */
using System.Numerics;
using TalonRidge.Platform.UI;

namespace TalonRidge.Tests.UI;

public class UiDrawListTests
{
    /// <summary>
    /// The caller takes over the fixture and must dispose it, which the tests do with a using on
    /// the returned value.
    /// </summary>
    static (UiFixture F, UiImage Image) Square()
    {
        var f = new UiFixture();
        var r = f.Rect("Square", f.Canvas(), new Vector2(0.5f), Vector2.Zero, new Vector2(100f, 100f)); // 590..690, 310..410 px
        return (f, r.SceneObject.AddComponent<UiImage>());
    }

    // On a square, the area swept from the top centre is proportional to the fill only at multiples of 45 degrees.
    [Theory]
    [InlineData(0.125f, 1250f)]
    [InlineData(0.25f, 2500f)]
    [InlineData(0.5f, 5000f)]
    [InlineData(0.875f, 8750f)]
    public void RadialFillCoversTheSweptPartOfTheRect(float amount, float area)
    {
        // The square covers 10000 square pixels, so the expected area is amount times 10000. At
        // 0.125 the sweep is one triangle's worth from the top centre to the corner, 50 * 50 / 2 =
        // 1250.
        var (f, img) = Square();
        using var _ = f;
        img.FillMethod = UiFillMethod.Radial360;
        img.FillOrigin = 2; // top
        img.FillAmount = amount;
        f.Frame();
        var cmd = Assert.Single(f.Ui.DrawList.Commands.ToArray());
        Assert.Equal(UiDrawKind.Triangles, cmd.Kind);
        var v = f.Ui.DrawList.Vertices.Slice(cmd.VertexStart, cmd.VertexCount);
        float sum = 0f;
        // The vertices form a plain triangle list, three per triangle with no sharing between
        // them.
        for (int i = 0; i < v.Length; i += 3)
        {
            var a = v[i].Position; var b = v[i + 1].Position; var c = v[i + 2].Position;
            // The cross product is twice the signed area. With y down a positive value means
            // clockwise, so a triangle turned the wrong way fails here instead of cancelling area
            // in the sum.
            float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            Assert.True(cross >= -1e-3f, "clockwise on screen: every triangle turns the same way");
            sum += cross * 0.5f;
        }
        Assert.Equal(area, sum, 1f);
        // Area alone would not show where the sweep starts or which way it runs. Up to a quarter
        // it must stay right of x 640 and above y 360, the centre of the square.
        if (amount <= 0.25f)
            foreach (var p in v) Assert.True(p.Position.X >= 640f - 1e-3f && p.Position.Y <= 360f + 1e-3f, $"a quarter sweep from the top stays in the top-right quadrant, got {p.Position}");
    }

    /// <summary>
    /// With a fill of 0.3 the 100 px side becomes 30. Horizontal origin 1 keeps the right edge, so
    /// x is 690 - 30 = 660 and the picture region starts at 0.7; vertical origin 0 keeps the bottom
    /// edge, so y is 410 - 30 = 380.
    /// </summary>
    [Theory]
    [InlineData(UiFillMethod.Horizontal, 0, 590f, 310f, 30f, 100f, 0f, 0f, 0.3f, 1f)]
    [InlineData(UiFillMethod.Horizontal, 1, 660f, 310f, 30f, 100f, 0.7f, 0f, 0.3f, 1f)]
    [InlineData(UiFillMethod.Vertical, 0, 590f, 380f, 100f, 30f, 0f, 0.7f, 1f, 0.3f)]
    public void LinearFillShrinksTheRectAndThePictureRegionFromItsOrigin(UiFillMethod method, int origin,
        float x, float y, float w, float h, float u, float vv, float uw, float vh)
    {
        var (f, img) = Square();
        using var _ = f;
        // The picture is needed for a Picture command, whose Source holds the region as fractions
        // of the picture.
        img.Picture = new UiPicture(4, 4, "bar");
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillAmount = 0.3f;
        f.Frame();
        var cmd = Assert.Single(f.Ui.DrawList.Commands.ToArray());
        Assert.Equal(UiDrawKind.Picture, cmd.Kind);
        Assert.Equal(new PixelRect(x, y, w, h), Round(cmd.Rect));
        Assert.Equal(new PixelRect(u, vv, uw, vh), Round(cmd.Source));
    }

    [Fact]
    public void CanvasesDrawInSortOrderAndChildrenAfterTheirParent()
    {
        using var f = new UiFixture();
        // The front canvas is created first on purpose: drawing in creation order would put it
        // first and fail the test.
        var front = f.Canvas("Front", sortOrder: 2);
        var back = f.Canvas("Back", sortOrder: 1);
        var frontPanel = f.Panel("FrontPanel", front);
        frontPanel.Color = new UiColor(1f, 0f, 0f);
        var backPanel = f.Panel("BackPanel", back);
        backPanel.Color = new UiColor(0f, 1f, 0f);
        var child = f.Panel("Child", backPanel);
        child.Color = new UiColor(0f, 0f, 1f);
        f.Frame();
        // Each panel has its own colour, so the colours alone identify the commands.
        var colours = f.Ui.DrawList.Commands.ToArray().Select(c => c.Color).ToArray();
        Assert.Equal(new[] { backPanel.Color, child.Color, frontPanel.Color }, colours);
    }

    [Fact]
    public void TextIsAlignedInItsRectWrappedAtSpacesAndDirtyOnlyOnChange()
    {
        using var f = new UiFixture();
        var r = f.Rect("Label", f.Canvas(), new Vector2(0.5f), Vector2.Zero, new Vector2(200f, 100f)); // 540..740, 310..410
        var text = r.SceneObject.AddComponent<UiText>();
        text.FontSize = 20f;
        text.Alignment = UiTextAlign.MiddleCenter;
        text.Text = "Hello"; // estimate: 5 chars * 20 * 0.55 = 55 px wide
        f.Frame();
        var line = Assert.Single(f.Ui.DrawList.Commands.ToArray());
        Assert.Equal(UiDrawKind.Text, line.Kind);
        // Centring leaves (200 - 55) / 2 = 72.5 px on the left, so x is 612.5; the 20 px line is
        // centred on y 360 and starts at 350.
        Assert.Equal(540f + (200f - 55f) / 2f, line.Rect.X, 3);
        Assert.Equal(360f - 20f / 2f, line.Rect.Y, 3);

        int version = text.Version;
        // The concatenation is folded to a constant when compiled; the point checked is that
        // setting equal text does not raise Version.
        text.Text = "Hel" + "lo"; // equal content, another instance
        Assert.Equal(version, text.Version);

        text.Alignment = UiTextAlign.UpperRight;
        // By the same estimate these 33 characters need 363 px, more than the 200 px available, so
        // the text has to wrap.
        text.Text = "one two three four five six seven";
        f.Frame();
        Assert.True(text.Lines.Count > 1);
        // Joining the lines with spaces must give back the text, so wrapping drops only the spaces
        // at the breaks.
        Assert.Equal("one two three four five six seven", string.Join(" ", text.Lines));
        foreach (var c in f.Ui.DrawList.Commands)
        {
            Assert.True(c.Rect.Width <= 200f, $"line '{c.Text}' is wider than the rect");
            Assert.Equal(740f, c.Rect.Right, 3);
        }
    }

    /// <summary>
    /// A fill of 0.3 has no exact float form, so the values are rounded to three decimals before
    /// the exact comparison.
    /// </summary>
    static PixelRect Round(PixelRect r) => new(MathF.Round(r.X, 3), MathF.Round(r.Y, 3), MathF.Round(r.Width, 3), MathF.Round(r.Height, 3));
}
