/*
 * Tests the scope's lens and the check that judges it, without a GPU. Paint lays out a UiLens for
 * one frame, fills a picture with a lit scene and lets Rasterise draw the UI commands over it;
 * LensCheck then judges the result. Sound pictures at several aspect ratios must pass, while
 * pictures with one planted error must fail with a message naming it, so the check is shown to
 * tell the two apart.
 */
using System.Numerics;
using TalonRidge.Platform.UI;
using TalonRidge.ScreenCheck;

namespace TalonRidge.Tests.UI;

// The scope's lens laid out by the UI system, painted by a small rasteriser over a plain "scene",
// and judged by the same check CI runs on the game's screenshots.
public class UiLensTests
{
    static readonly Box[] NoBoxes = [];

    /// <summary>
    /// The setUp callback runs before the frame, so its changes reach the layout; offset moves only
    /// the finished drawing, in pixels, and leaves the scene where it was.
    /// </summary>
    static Screen Paint(int width, int height, Action<UiLens>? setUp = null, Vector2? offset = null)
    {
        using var f = new UiFixture(width, height);
        var o = f.Runtime.CreateObject("Scope", f.Canvas().Transform);
        o.AddComponent<UiRect>().Stretch();
        var lens = o.AddComponent<UiLens>();
        lens.Color = UiColor.Black;
        setUp?.Invoke(lens);
        f.Frame();
        var s = new Screen(width, height);
        // Red stays within 70 to 109 and green within 120 to 169, so any black pixel must come
        // from the mask or the reticle.
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++) s.Set(x, y, (byte)(70 + x % 40), (byte)(120 + y % 50), 60); // a lit, never-black scene
        Rasterise(s, f.Ui.DrawList, offset ?? Vector2.Zero);
        return s;
    }

    // Pixel centres inside a rect or triangle are covered, as GL rasterises; colours blend by alpha.
    static void Rasterise(Screen s, UiDrawList list, Vector2 offset)
    {
        // Commands are painted in list order, later ones over earlier ones. Kinds other than Rect
        // and Triangles are skipped.
        foreach (var c in list.Commands)
        {
            if (c.Kind == UiDrawKind.Rect)
            {
                var a = new Vector2(c.Rect.X, c.Rect.Y) + offset;
                var b = new Vector2(c.Rect.Right, c.Rect.Bottom) + offset;
                // The bounds test in Fill already decides a rect exactly, so the extra test
                // accepts everything.
                Fill(s, c.Color, a, b, p => true);
            }
            else if (c.Kind == UiDrawKind.Triangles)
            {
                var v = list.Vertices.Slice(c.VertexStart, c.VertexCount).ToArray();
                for (int i = 0; i < v.Length; i += 3)
                {
                    var p0 = v[i].Position + offset; var p1 = v[i + 1].Position + offset; var p2 = v[i + 2].Position + offset;
                    var min = Vector2.Min(p0, Vector2.Min(p1, p2));
                    var max = Vector2.Max(p0, Vector2.Max(p1, p2));
                    Fill(s, c.Color, min, max, p =>
                    {
                        float e0 = Edge(p0, p1, p), e1 = Edge(p1, p2, p), e2 = Edge(p2, p0, p);
                        // All three edge values must share a sign, with zero allowed, so triangles
                        // of either winding are filled.
                        return (e0 >= 0 && e1 >= 0 && e2 >= 0) || (e0 <= 0 && e1 <= 0 && e2 <= 0);
                    });
                }
            }
        }
    }

    /// <summary>
    /// Twice the signed area of a, b, p: the sign tells on which side of the line a to b the point
    /// lies, and zero means on it.
    /// </summary>
    static float Edge(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    static void Fill(Screen s, UiColor c, Vector2 min, Vector2 max, Func<Vector2, bool> inside)
    {
        // The range is clamped to the screen, so shapes that reach past the edge, as a shifted
        // mask does, write no pixel outside it.
        int x0 = Math.Max(0, (int)MathF.Floor(min.X)), x1 = Math.Min(s.Width - 1, (int)MathF.Ceiling(max.X));
        int y0 = Math.Max(0, (int)MathF.Floor(min.Y)), y1 = Math.Min(s.Height - 1, (int)MathF.Ceiling(max.Y));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                // Minimum edges count as inside and maximum edges as outside, so two rects that
                // share an edge never both blend the same pixel.
                if (p.X < min.X || p.X >= max.X || p.Y < min.Y || p.Y >= max.Y || !inside(p)) continue;
                var (r, g, b) = s[x, y];
                s.Set(x, y, Mix(r, c.R, c.A), Mix(g, c.G, c.A), Mix(b, c.B, c.A));
            }
    }

    /// <summary>
    /// Colours are 0 to 1 and pixels 0 to 255: black at alpha 0.5 over 100 gives 50, and alpha 1
    /// replaces the pixel.
    /// </summary>
    static byte Mix(byte under, float over, float alpha) => (byte)Math.Clamp(MathF.Round(under * (1f - alpha) + over * 255f * alpha), 0f, 255f);

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    public void TheLensIsARoundCentredHoleInABlackMaskWithTheReticleCrossingAtTheCentre(int width, int height)
    {
        // The expected radius fraction of 0.46 is also what the faulty width-based case is built
        // from, so change them together.
        var result = LensCheck.Run(Paint(width, height), 0.46, NoBoxes);
        Assert.True(result.Passed, $"{width}x{height}: {result}");
    }

    /// <summary>
    /// Each entry holds a name, a function that paints the faulty picture only when its case runs,
    /// and part of the expected message. The width-based radius comes to 0.46 * 2560 / 1080 / 2,
    /// about 0.545, which a wide screen sets clearly apart from 0.46.
    /// </summary>
    public static TheoryData<string, Func<Screen>, string> Faults => new()
    {
        { "lens off centre", () => Paint(1280, 720, offset: new Vector2(5f, 0f)), "lens centre" },
        { "lens sized from the width", () => Paint(2560, 1080, l => l.RadiusFraction = 0.46f * 2560f / 1080f * 0.5f), "lens radius" },
        { "scene beside the lens", () => { var s = Paint(1280, 720); for (int y = 0; y < 720; y++) for (int x = 200; x < 230; x++) s.Set(x, y, 90, 140, 60); return s; }, "show outside" },
        { "reticle below the centre", () =>
            {
                var s = Paint(1280, 720);
                // Only columns where the line is black and the scene shows at row 340 are touched,
                // which leaves the mask alone. There the line at rows 359 and 360 is painted over
                // with scene colour and redrawn at 366 and 367, 7 px lower.
                for (int x = 0; x < 1280; x++) { var (r, g, b) = s[x, 340]; if (s.Peak(x, 359) == 0 && s.Peak(x, 340) > 6) { s.Set(x, 359, r, g, b); s.Set(x, 360, r, g, b); s.Set(x, 366, 0, 0, 0); s.Set(x, 367, 0, 0, 0); } }
                return s;
            }, "horizontal line" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void TheCheckNamesEachFault(string fault, Func<Screen> screen, string message)
    {
        var result = LensCheck.Run(screen(), 0.46, NoBoxes);
        Assert.False(result.Passed, $"{fault} should fail the check: {result}");
        // Failing is not enough: the message must name the planted fault, so a picture rejected
        // for another reason alone does not pass.
        Assert.Contains(result.Faults, f => f.Contains(message));
    }

    [Fact]
    public void PanelsOverTheMaskAreLeftToTheBoxesGiven()
    {
        var s = Paint(1280, 720);
        for (int y = 650; y < 700; y++) for (int x = 20; x < 320; x++) s.Set(x, y, 140, 195, 80); // a health bar
        // This run shows that the panel matters; without it, the pass below could mean that the
        // panel was never noticed.
        Assert.False(LensCheck.Run(s, 0.46, NoBoxes).Passed, "a panel outside the lens counts as scene when no box covers it");
        // Taken as fractions of 1280x720, the box reaches x 435 and starts at y 576, so it
        // encloses the bar at x 20 to 319, y 650 to 699.
        var boxed = LensCheck.Run(s, 0.46, [new Box(0, 0.8, 0.34, 1)]);
        Assert.True(boxed.Passed, boxed.ToString());
    }
}
