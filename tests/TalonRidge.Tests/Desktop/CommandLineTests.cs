/*
 * Checks how command-line words become an options object, or a refusal with a message. Each case
 * goes through CommandLine.TryParse, which returns a bool and hands back both the options and the
 * error through out parameters. The good cases pin the parsed values and how options combine; the
 * bad ones pin a fragment of the message, so its remaining wording can change. No process is
 * started here.
 */
using TalonRidge.Desktop.Host;
using TalonRidge.Desktop.Rendering;

namespace TalonRidge.Tests.Desktop;

public class CommandLineTests
{
    [Fact]
    public void AFullCommandLineIsRead()
    {
        // The error is passed as the assertion's message, so a refused line shows the parser's own
        // reason in the test output.
        Assert.True(CommandLine.TryParse(new[] { "--windowed", "1600x900", "--seed", "42", "--data-dir", "/tmp/x", "--frames", "10",
            "--scene", "Range", "--screenshot", "a.png", "--at-seconds", "2.5", "--autoplay", "--ad-fill", "0" }, out var o, out var error), error);
        // Reading .Value throws on an option left null, so one that was dropped fails here too.
        // The ad fill of 0 must come back as a given zero, not as absent.
        Assert.Equal((1600, 900, 42, 10, "Range", 2.5f, 0.0), (o.Width, o.Height, o.Seed!.Value, o.Frames!.Value, o.Scene, o.ScreenshotSeconds!.Value, o.AdFill!.Value));
        Assert.True(o.Autoplay);
    }

    /// <summary>
    /// Part names are matched without regard to case, and their flags are OR-ed: the eight names
    /// together must set the low eight bits, 255. Without the option nothing is left out.
    /// </summary>
    [Theory]
    [InlineData("--render-off edge", RenderParts.EdgeFilter)]
    [InlineData("--render-off Instanced,sky", RenderParts.Instanced | RenderParts.Sky)]
    [InlineData("--render-off edge,viewmodel,opaque,instanced,sky,shadows,transparent,particles", (RenderParts)255)]
    [InlineData("--frames 5", RenderParts.None)]
    public void RenderOffNamesThePartsLeftOut(string line, RenderParts expected)
    {
        Assert.True(CommandLine.TryParse(line.Split(' '), out var o, out var error), error);
        Assert.Equal(expected, o.RenderOff);
    }

    /// <summary>
    /// A level without a mode falls back to CareerMode. Naming GamePlay beside a level is accepted
    /// because it agrees with the scene the level implies; another scene is refused in the mistakes
    /// below.
    /// </summary>
    [Theory]
    [InlineData("--level 10", "CareerMode", 10)]
    [InlineData("--level 4 --mode time", "TimeChallengeMode", 4)]
    [InlineData("--mode free --level 1 --scene GamePlay", "FreeMode", 1)]
    public void ALevelStartsInTheGameplaySceneInItsMode(string line, string mode, int level)
    {
        Assert.True(CommandLine.TryParse(line.Split(' '), out var o, out var error), error);
        Assert.Equal(("GamePlay", mode, level), (o.Scene, o.Mode, o.Level!.Value));
    }

    /// <summary>
    /// Covers missing values, values out of range, and options that are valid alone but not
    /// together, such as a screenshot without a window. In the list "edge,,sky2" one good name does
    /// not rescue the empty and unknown ones.
    /// </summary>
    [Theory]
    [InlineData("--windowed 800", "--windowed needs WxH")]
    [InlineData("--windowed 100x100", "at least 320x240")]
    [InlineData("--seed x", "--seed needs an integer")]
    [InlineData("--frames 0", "--frames needs a positive integer")]
    [InlineData("--dt 1", "--dt needs seconds between 0 and 0.1")]
    [InlineData("--headless --screenshot a.png", "--screenshot needs a window")]
    [InlineData("--at-frame 5", "go with --screenshot")]
    [InlineData("--ad-fill 2", "--ad-fill needs a share between 0 and 1")]
    [InlineData("--scene", "--scene needs a scene name")]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("--render-off fog", "--render-off needs a comma list")]
    [InlineData("--render-off edge,,sky2", "--render-off needs a comma list")]
    [InlineData("--render-off", "--render-off needs a comma list")]
    [InlineData("--level 0", "--level needs a level from 1 to 10")]
    [InlineData("--level 11", "--level needs a level from 1 to 10")]
    [InlineData("--level 3 --mode hard", "--mode needs career, time or free (got 'hard')")]
    [InlineData("--mode free", "--mode goes with --level N")]
    [InlineData("--level 3 --scene Range", "drop --scene Range")]
    public void MistakesAreReportedNamingTheFlag(string line, string expected)
    {
        Assert.False(CommandLine.TryParse(line.Split(' '), out _, out var error));
        Assert.Contains(expected, error);
    }
}
