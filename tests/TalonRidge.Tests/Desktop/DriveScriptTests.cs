/*
 * Checks the line-based scripts that drive the game: parsing lines into steps, loading them from a
 * file, and running them through a DriveRunner. The tests hand Tick the time themselves, so no
 * real waiting takes place. The nested Recorder takes the game's place and writes each call down
 * in the spelling of a script line, which lets a test compare the calls with the script. Mistakes
 * in the text surface from TryParse with file name and line number; failures during a run surface
 * in the runner's Error.
 */
using TalonRidge.Desktop.Host;

namespace TalonRidge.Tests.Desktop;

public class DriveScriptTests
{
    [Fact]
    public void StepsRunInUnscaledTimeOneActionAFrame()
    {
        // The comment and the blank line yield no step, so the first thing to run is the wait.
        Assert.True(DriveScript.TryParse(new[] { "# menu walk", "", "wait 1", "click Play", "press Enter", "hold W 0.5", "mouse 10 -4", "screenshot a.png", "quit" },
            "walk.drive", out var script, out var error), error);
        var target = new Recorder();
        var runner = new DriveRunner(script!);
        // The time given is a running clock, not the length of a frame: the wait starts at 0,
        // still holds at 0.99 and is over at 1.
        runner.Tick(0f, target);
        Assert.Empty(target.Calls);                 // waiting
        runner.Tick(0.99f, target);
        Assert.Empty(target.Calls);
        // About twenty ticks for the six steps left, so the script has room to finish even when
        // each step takes a tick of its own.
        for (float t = 1f; t < 3f; t += 0.1f) runner.Tick(t, target);
        Assert.Equal(new[] { "click Play", "press Enter", "hold W 0.5", "mouse 10 -4", "screenshot a.png", "quit" }, target.Calls);
        Assert.True(runner.Finished);
    }

    [Fact]
    public void KeysAndMouseButtonsGoDownAndUpByName()
    {
        // Names are written here in mixed case, "mouseright" and "w", yet must arrive in one
        // spelling, MouseRight and W, so case plays no part in the lookup.
        Assert.True(DriveScript.TryParse(new[] { "down W", "down mouseright", "press F3", "hold MouseLeft 0.2", "up MouseRight", "up w" },
            "aim.drive", out var script, out var error), error);
        var target = new Recorder();
        var runner = new DriveRunner(script!);
        for (float t = 0f; t < 1f; t += 0.1f) runner.Tick(t, target);
        Assert.Equal(new[] { "down W", "down MouseRight", "press F3", "hold MouseLeft 0.2", "up MouseRight", "up W" }, target.Calls);
    }

    [Fact]
    public void AFailedClickStopsTheScriptNamingItsLine()
    {
        DriveScript.TryParse(new[] { "click Nowhere" }, "x.drive", out var script, out _);
        var runner = new DriveRunner(script!);
        // The target refuses the click with the reason "not here", which the runner must carry
        // into its error together with the script line and the object's name.
        runner.Tick(0f, new Recorder { ClickWorks = false });
        Assert.Equal("drive line 1: cannot click 'Nowhere': not here", runner.Error);
    }

    [Fact]
    public void UntilWaitsForAnObjectToShowAndFailsAfterItsTime()
    {
        // The third line waits for something that is never shown, to reach the timeout after the
        // first wait has succeeded.
        DriveScript.TryParse(new[] { "until LevelComplete 10", "screenshot done.png", "until Never 2" }, "x.drive", out var script, out _);
        var target = new Recorder();
        var runner = new DriveRunner(script!);
        // These ticks end at 4.5 s, inside the 10 s allowed, so the runner must neither go on nor
        // fail yet.
        for (float t = 0f; t < 5f; t += 0.5f) runner.Tick(t, target);
        Assert.Empty(target.Calls);
        target.Shown.Add("LevelComplete");
        // One tick both ends the wait and takes the screenshot: a wait that is met does not use up
        // the frame.
        runner.Tick(5f, target);
        Assert.Equal(new[] { "screenshot done.png" }, target.Calls);
        // The second wait has 2 s from when it began, not from the start of the script. The bound
        // of 10 s ends the loop if no error ever comes, and the assertion below then fails instead
        // of the test hanging.
        for (float t = 5.5f; t < 10f && runner.Error == null; t += 0.5f) runner.Tick(t, target);
        Assert.Equal("drive line 3: 'Never' was not shown within 2 s", runner.Error);
    }

    /// <summary>
    /// Several cases offer a number where a key name belongs. The .NET enum parser accepts text
    /// such as "5", "9999" or "-1" as a value, so a lookup resting on it alone would let these
    /// through. None is a word but still no key to press.
    /// </summary>
    [Theory]
    [InlineData("until Panel", "x.drive:1: 'until' needs OBJECT_NAME and SECONDS")]
    [InlineData("wait", "x.drive:1: 'wait' needs SECONDS")]
    [InlineData("wait -1", "x.drive:1: 'wait' needs SECONDS")]
    [InlineData("press Nope", "x.drive:1: 'press' needs a KEY by name")]
    [InlineData("press 5", "x.drive:1: 'press' needs a KEY by name")]
    [InlineData("press 9999", "x.drive:1: 'press' needs a KEY by name")]
    [InlineData("press -1", "x.drive:1: 'press' needs a KEY by name")]
    [InlineData("press None", "x.drive:1: 'press' needs a KEY by name")]
    [InlineData("down 0x10", "x.drive:1: 'down' needs a KEY by name")]
    [InlineData("up", "x.drive:1: 'up' needs a KEY by name")]
    [InlineData("hold W", "x.drive:1: 'hold' needs a KEY by name")]
    [InlineData("hold 7 1", "x.drive:1: 'hold' needs a KEY by name")]
    [InlineData("jump", "x.drive:1: unknown step 'jump'")]
    [InlineData("quit now", "x.drive:1: 'quit' takes nothing")]
    public void BadLinesAreNamed(string line, string expected)
    {
        // Compared by its start only, since the message may go on after the part pinned here.
        Assert.False(DriveScript.TryParse(new[] { line }, "x.drive", out _, out var error));
        Assert.StartsWith(expected, error);
    }

    [Fact]
    public void AnUnreadableFileIsReported()
    {
        Assert.False(DriveScript.TryLoad("/nonexistent/dir/x.drive", out _, out var error));
        Assert.Contains("cannot be read", error);
    }

    [Theory]
    [InlineData("jump")]          // the verb is the whole line
    [InlineData("click")]         // the line goes on after the verb
    public void AHugeOrBinaryBadLineIsQuotedShortOnceWithItsBytesEscaped(string verb)
    {
        // Escape, bell and NUL sit after 50,000 letters, so the line is both far too long to quote
        // whole and unfit to print raw.
        var line = verb + (verb == "click" ? " a b " : "") + new string('x', 50_000) + "\u001b[31m\u0007\u0000";
        Assert.False(DriveScript.TryParse(new[] { line }, "x.drive", out _, out var error));
        // The limit leaves room for two quotes at the cap and 120 characters of other text, so a
        // message that repeated the full line would be far over it.
        Assert.True(error.Length < 2 * DriveScript.MaxQuotedChars + 120, $"the message must stay short, it is {error.Length} characters");
        Assert.DoesNotContain(error, char.IsControl);
        // Short this time, so that shortening cannot cut off the control characters before their
        // escaped form is checked.
        var binary = verb + (verb == "click" ? " a " : "") + "\u001b[31m\u0007";
        Assert.False(DriveScript.TryParse(new[] { binary }, "x.drive", out _, out var escaped));
        // The escape character turns into the visible text \x{1B} and the bell into \x{07}, while
        // the printable "[31m" between them stays as it is.
        Assert.Contains("\\x{1B}[31m\\x{07}", escaped);
    }

    [Fact]
    public void OnlyARegularScriptFileUnderTheSizeCapIsRead()
    {
        var dir = Directory.CreateTempSubdirectory("drive-files").FullName;
        try
        {
            Assert.False(DriveScript.TryLoad(dir, out _, out var error));
            Assert.Contains("is a directory", error);
            var big = Path.Combine(dir, "big.drive");
            // One line is 7 bytes, so dividing the cap by 7 and adding one line always passes it:
            // a cap of 100 would give 15 lines, 105 bytes. Each line is a valid step, which leaves
            // the size as the reason for refusal.
            File.WriteAllText(big, string.Concat(Enumerable.Repeat("wait 1\n", (int)(DriveScript.MaxFileBytes / 7) + 1)));
            Assert.False(DriveScript.TryLoad(big, out _, out error));
            Assert.Contains("allowed", error);
            if (OperatingSystem.IsLinux())
            {
                // This device never reaches an end, so it has to be turned down by its kind before
                // its content is read.
                Assert.False(DriveScript.TryLoad("/dev/zero", out _, out error));
                Assert.Contains("device", error);
                var fifo = Path.Combine(dir, "fifo.drive");
                // Wait for the tool to exit, or the pipe might not exist yet when it is loaded.
                using (var mk = System.Diagnostics.Process.Start("mkfifo", fifo)) mk.WaitForExit();
                Assert.False(DriveScript.TryLoad(fifo, out _, out error)); // at once: nobody ever writes to it
                Assert.Contains("FIFO", error);
            }
            var ok = Path.Combine(dir, "ok.drive");
            // A byte order mark and Windows line ends must not become part of a verb or key, and
            // the final line end must not count as a fourth step.
            File.WriteAllText(ok, "\uFEFFwait 1\r\npress Space\r\nquit\r\n");
            Assert.True(DriveScript.TryLoad(ok, out var script, out error), error);
            Assert.Equal(3, script!.Steps.Count);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Test double for the game. Calls keeps the order in which actions arrived; the fields let a
    /// test choose how clicks and visibility checks answer.
    /// </summary>
    sealed class Recorder : IDriveTarget
    {
        public readonly List<string> Calls = new();
        public bool ClickWorks = true;
        /// <summary>
        /// A failed click is left out of Calls, so the list holds just what took effect. The reason
        /// is set in both cases because an out parameter must be assigned.
        /// </summary>
        public bool Click(string objectName, out string why) { why = "not here"; if (ClickWorks) Calls.Add("click " + objectName); return ClickWorks; }
        public void Press(DriveInput key) => Calls.Add("press " + key);
        /// <summary>
        /// Invariant formatting keeps "0.5" from turning into "0,5" on a machine whose culture uses
        /// a decimal comma.
        /// </summary>
        public void Hold(DriveInput key, float seconds) => Calls.Add(FormattableString.Invariant($"hold {key} {seconds}"));
        public void Down(DriveInput key) => Calls.Add("down " + key);
        public void Up(DriveInput key) => Calls.Add("up " + key);
        public void MoveMouse(float dx, float dy) => Calls.Add(FormattableString.Invariant($"mouse {dx} {dy}"));
        public void Screenshot(string path) => Calls.Add("screenshot " + path);
        public void Quit() => Calls.Add("quit");
        /// <summary>
        /// Objects a test declares visible. Looking one up is not recorded, so a wait that asks on
        /// each tick leaves Calls empty.
        /// </summary>
        public readonly HashSet<string> Shown = new();
        public bool IsShown(string objectName) => Shown.Contains(objectName);
    }
}
