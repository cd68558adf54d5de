/*
 * Boots the front end through the rig at a given window size and checks where things land, by the
 * draw list's rectangles and colours or by the objects' own screen rectangles. Each test gets its
 * rig from At, which leaves the wanted scene open and already drawn at that size. Separation then
 * measures the gaps, while Luminance and Over turn colours into the contrast ratio the last test
 * needs.
 */
using TalonRidge.Game.Flow;
using TalonRidge.Platform.UI;

namespace TalonRidge.Tests.Frontend;

// The front end's layout at the two window shapes players use most, 16:9 and 4:3, read from the
// draw list the UI system hands the renderer.
public class FrontendLayoutTests
{
    // The shipped bold face draws capitals from 0.18 to 0.79 of the font size below a line's top
    // (measured on screenshots at 1280x720 and 1024x768).
    const float CapTop = 0.18f, CapBottom = 0.79f;

    /// <summary>
    /// The mode is set before the level scene opens, as the scene reads it while it comes up. The
    /// two closing frames run after the resize, so rectangles and draw commands read later belong
    /// to the new size.
    /// </summary>
    static FrontendRig At(int width, int height, string scene)
    {
        var rig = new FrontendRig().Boot();
        rig.Seconds(0.3f);
        rig.Ui.SetScreenSize(width, height);
        if (scene == SceneNames.LevelSelection) rig.Game.currentSelectedMode = "CareerMode";
        if (scene != SceneNames.MainMenu) rig.Open(scene);
        rig.Frames(2);
        return rig;
    }

    static UiDrawCommand[] Commands(FrontendRig rig) => rig.Ui.DrawList.Commands.ToArray();

    /// <summary>
    /// Gives the larger of the horizontal and vertical gaps, negative when the rectangles overlap.
    /// If a ends at x 10 and b starts at x 14 on the same row, the result is 4; below -1 means they
    /// overlap by more than a pixel on both axes.
    /// </summary>
    static float Separation(PixelRect a, PixelRect b) =>
        MathF.Max(MathF.Max(b.X - a.Right, a.X - b.Right), MathF.Max(b.Y - a.Bottom, a.Y - b.Bottom));

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    public void TheTaglineStandsClearOfTheTitlesShadow(int width, int height)
    {
        using var rig = At(width, height, SceneNames.MainMenu);
        var texts = Commands(rig).Where(c => c.Kind == UiDrawKind.Text).ToArray();
        var title = texts.Where(c => c.Text == "TALON RIDGE").ToArray();
        var tagline = texts.Where(c => c.Text == "HUNT THE FERN VALLEY AT DUSK").ToArray();
        Assert.Equal(2, title.Length);   // the letters and their shadow
        Assert.Equal(2, tagline.Length);
        float titleInkBottom = title.Max(c => c.Rect.Y + CapBottom * c.FontSize);
        float taglineInkTop = tagline.Min(c => c.Rect.Y + CapTop * c.FontSize);
        Assert.True(taglineInkTop - titleInkBottom >= 4f,
            $"{width}x{height}: the tagline's letters start {taglineInkTop - titleInkBottom:0.0} px under the title's shadow (4 px at least)");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    public void ThePageArrowsLieInsideTheWindowAndClearOfTheTiles(int width, int height)
    {
        using var rig = At(width, height, SceneNames.LevelSelection);
        foreach (var arrow in new[] { "PrevPage", "NextPage" })
        {
            var r = rig.Get<UiRect>(arrow).ScreenRect;
            Assert.True(r.X >= 0f && r.Y >= 0f && r.Right <= width && r.Bottom <= height, $"{width}x{height}: {arrow} at {r} leaves the window");
            for (int level = 1; level <= 5; level++)
            {
                var tile = rig.Get<UiRect>("Level" + level).ScreenRect;
                Assert.True(Separation(r, tile) >= 4f, $"{width}x{height}: {arrow} is {Separation(r, tile):0} px from level {level}'s tile");
            }
        }
    }

    // Relative luminance and contrast ratio as the accessibility guidelines define them.
    static double Luminance(UiColor c)
    {
        static double Lin(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Lin(c.R) + 0.7152 * Lin(c.G) + 0.0722 * Lin(c.B);
    }

    /// <summary>
    /// Blends by the top colour's alpha and returns an opaque result, so the lower colour must be
    /// opaque too. Black at alpha 0.6 over white gives 0.4 in each channel.
    /// </summary>
    static UiColor Over(UiColor top, UiColor under) =>
        new(top.R * top.A + under.R * (1f - top.A), top.G * top.A + under.G * (1f - top.A), top.B * top.A + under.B * (1f - top.A), 1f);

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    public void ALockedCardsLevelLabelReadsAt45To1OverItsScrim(int width, int height)
    {
        using var rig = At(width, height, SceneNames.LevelSelection); // a new profile: level 2 is locked
        Assert.True(rig.Find("Lock2").ActiveSelf, "level 2 starts locked");
        var lockRect = rig.Get<UiRect>("Lock2").ScreenRect;
        var scrim = rig.Get<UiImage>("Lock2").Color;
        var commands = Commands(rig);
        // A command's index is its drawing order. The scrim is known by colour and place, and a
        // missing one gives -1, which the assertion below rejects along with a label drawn
        // earlier.
        int scrimAt = Array.FindIndex(commands, c => c.Kind == UiDrawKind.Rect && c.Color == scrim && Separation(c.Rect, lockRect) < -1f);
        int labelAt = Array.FindLastIndex(commands, c => c.Kind == UiDrawKind.Text && c.Text == "LEVEL" && Separation(c.Rect, lockRect) < -1f);
        Assert.True(scrimAt >= 0 && labelAt > scrimAt, $"{width}x{height}: a LEVEL label is drawn over the lock's scrim (scrim {scrimAt}, label {labelAt})");
        // Against the scrim over the brightest card face there could be: white.
        var back = Over(scrim, UiColor.White);
        double l1 = Luminance(commands[labelAt].Color), l2 = Luminance(back);
        double ratio = (Math.Max(l1, l2) + 0.05) / (Math.Min(l1, l2) + 0.05);
        Assert.True(ratio >= 4.5, $"{width}x{height}: the locked LEVEL label's contrast is {ratio:0.00}:1");
    }
}
