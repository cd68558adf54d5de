/*
 * Checks the layout arithmetic that turns anchors, offsets, parents and transforms into window
 * pixels. The theory builds the same small tree of rects for each case, picks one by name, runs a
 * frame and compares its ScreenRect with values worked out by hand. Canvas y runs up and window y
 * runs down, which is why a positive offset gives a smaller window y.
 */
using System.Numerics;
using TalonRidge.Platform.UI;

namespace TalonRidge.Tests.UI;

public class UiLayoutTests
{
    // Expected window-pixel rects at 1280x720 (scale 1), 2560x1440 (scale 2) and 1920x720
    // (width and height blended: scale 2^(log2(1.5)/2) = 1.2247).
    [Theory]
    [InlineData("centre", 1280, 720, 540f, 310f, 200f, 100f)]
    [InlineData("centre", 2560, 1440, 1080f, 620f, 400f, 200f)]
    [InlineData("centre", 1920, 720, 837.53f, 298.76f, 244.95f, 122.47f)]
    [InlineData("top-right", 1280, 720, 1170f, 10f, 100f, 50f)]
    [InlineData("top-right", 2560, 1440, 2340f, 20f, 200f, 100f)]
    [InlineData("stretch", 1280, 720, 20f, 50f, 1220f, 640f)]
    [InlineData("stretch", 2560, 1440, 40f, 100f, 2440f, 1280f)]
    [InlineData("child", 1280, 720, 1175f, 45f, 10f, 10f)]
    [InlineData("child", 2560, 1440, 2350f, 90f, 20f, 20f)]
    [InlineData("child-of-scaled", 1280, 720, 1080f, 80f, 20f, 20f)]
    [InlineData("moved-by-transform", 1280, 720, 565f, 280f, 200f, 100f)]
    public void RectsFollowAnchorsPivotAndCanvasScale(string shape, int w, int h, float x, float y, float width, float height)
    {
        using var f = new UiFixture(w, h);
        var canvas = f.Canvas();
        var centre = f.Rect("centre", canvas, new Vector2(0.5f), Vector2.Zero, new Vector2(200f, 100f));
        // The rect hangs by its own top-right corner, so at scale 1 it spans x 1170 to 1270 and y
        // 10 to 60. The child sits 5 units in from its bottom-left corner: x 1175, bottom 55, top
        // 45.
        var topRight = f.Rect("top-right", canvas, Vector2.One, new Vector2(-10f, -10f), new Vector2(100f, 50f));
        var stretch = f.Runtime.CreateObject("stretch", canvas.Transform).AddComponent<UiRect>().Stretch(left: 20f, bottom: 30f, right: 40f, top: 50f);
        var child = f.Rect("child", topRight, Vector2.Zero, new Vector2(5f, 5f), new Vector2(10f, 10f));
        UiRect target = shape switch
        {
            "centre" => centre,
            "top-right" => topRight,
            "stretch" => stretch,
            "moved-by-transform" => centre,
            _ => child,
        };
        // Scaling works about the top-right corner at (1270, 10), so the parent grows to x 1070 to
        // 1270 and y 10 to 110. The child's offset and size double with it: x 1080, y 110 - 10 -
        // 20 = 80, 20 px square.
        if (shape == "child-of-scaled") topRight.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        // Moving up by 30 lowers the window y from 310 to 280, and x goes from 540 to 565.
        if (shape == "moved-by-transform") centre.Transform.LocalPosition = new Vector3(25f, 30f, 0f);

        // The transform changes come before this frame, whose layout is what ScreenRect is
        // compared against.
        f.Frame();

        var r = target.ScreenRect;
        var expected = new PixelRect(x, y, width, height);
        Assert.True(Close(r, expected), $"{shape} at {w}x{h}: expected {expected}, got {r}");
    }

    [Fact]
    public void OffsetsEditTheCornersAndKeepTheOtherCorner()
    {
        using var f = new UiFixture();
        var r = f.Rect("r", f.Canvas(), new Vector2(0.5f), new Vector2(10f, 20f), new Vector2(100f, 60f));
        var max = r.OffsetMax;
        // Only the lower corner is moved, so the rect must grow; shifting it as a whole would
        // change OffsetMax.
        r.OffsetMin = new Vector2(-100f, -100f);
        Assert.Equal(max, r.OffsetMax);
        Assert.Equal(new Vector2(-100f, -100f), r.OffsetMin);
    }

    /// <summary>
    /// The expected values carry two decimals at the blended scale, so 0.05 px absorbs the
    /// rounding.
    /// </summary>
    static bool Close(PixelRect a, PixelRect b) =>
        MathF.Abs(a.X - b.X) < 0.05f && MathF.Abs(a.Y - b.Y) < 0.05f && MathF.Abs(a.Width - b.Width) < 0.05f && MathF.Abs(a.Height - b.Height) < 0.05f;
}
