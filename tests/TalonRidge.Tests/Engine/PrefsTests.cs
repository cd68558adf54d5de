/*
 * Checks the preference store: typed values that survive a save, damaged or foreign files, rules
 * on values, and writes that fail, race or are cut off. Most cases plant something at FilePath,
 * open a Prefs on it, and then read its values, SetAsidePath or LeavesFileAlone, and the engine
 * log. A second Prefs on the same path shows what really reached the disk. Damaged content is
 * copied aside and the store goes on writing, while a file it cannot read or that has a newer
 * format is left untouched. Each case has its own directory, deleted by Dispose.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Xunit.Abstractions;
using TalonRidge.Platform.Engine;

namespace TalonRidge.Tests.Engine;

public sealed class PrefsTests(ITestOutputHelper output) : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("prefs-test").FullName;
    string FilePath => Path.Combine(dir, "prefs.json");
    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void ValuesRoundTripThroughTheFileWithTheirTypes()
    {
        var log = new PlatformLog();
        var a = new Prefs(FilePath, log.Engine);
        a.SetInt("levels", 11);
        // 0.1 has no exact binary form, so the exact comparison below needs enough digits in the
        // file. The name tests quotes that need escaping and a character outside ASCII.
        a.SetFloat("volume", 0.1f);
        a.SetString("name", "Ranger \"Ada\" ✓");
        a.SetInt("gone", 3);
        a.DeleteKey("gone");
        a.Save();

        var b = new Prefs(FilePath, log.Engine);
        Assert.Equal(11, b.GetInt("levels"));
        Assert.Equal(0.1f, b.GetFloat("volume"));
        Assert.Equal("Ranger \"Ada\" ✓", b.GetString("name"));
        Assert.False(b.HasKey("gone"));
        // A key that is missing and a key of another type both read as zero instead of throwing.
        Assert.Equal(0, b.GetInt("missing"));
        Assert.Equal(0, b.GetInt("volume"));        // a float is not an int
        Assert.Equal(0f, b.GetFloat("name"));
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Fact]
    public void ChangesReachDiskAtTheEndOfTheFrame()
    {
        using var rt = TestRuntime.Create(FilePath);
        // Nothing calls Save here; the frame itself must write the change.
        rt.Prefs.SetInt("k", 5);
        Assert.False(File.Exists(FilePath));
        rt.Frame(TestRuntime.Dt);
        Assert.Equal(5, new Prefs(FilePath, rt.Log.Engine).GetInt("k"));
    }

    /// <summary>
    /// The fourth row is valid JSON but names no format, and the last has an array at its root.
    /// Both count as unreadable as a whole, not as files with one bad entry.
    /// </summary>
    [Theory]
    [InlineData("{\"format\":\"talon-ridge-prefs/1\",\"values\":{\"a\":{\"type\":\"int\",\"val")] // truncated
    [InlineData("not json at all")]
    [InlineData("\u0000\u0001\u0002binary\u00ff")]
    [InlineData("{\"values\":{\"a\":{\"type\":\"int\",\"value\":\"seven\"}}}")]
    [InlineData("[1,2,3]")]
    public void AnUnreadableFileIsSetAsideAndTheGameStartsFromDefaults(string content)
    {
        File.WriteAllText(FilePath, content);
        var log = new PlatformLog();
        var p = new Prefs(FilePath, log.Engine);
        Assert.False(p.HasKey("a"));
        Assert.NotNull(p.SetAsidePath);
        Assert.Equal(content, File.ReadAllText(p.SetAsidePath!));          // nothing is lost
        Assert.Single(log.Engine.Recent, l => l.Contains("unreadable") && l.Contains(p.SetAsidePath!));
        // Once the damaged content is set aside the path is free again, so new values are saved
        // there as usual.
        p.SetInt("a", 1);
        p.Save();
        Assert.Equal(1, new Prefs(FilePath, log.Engine).GetInt("a"));
    }

    [Fact]
    public void AWriterKilledMidWriteLeavesAWholeFileHoldingAValueItWrote()
    {
        // The writer runs as a separate process because the kill must stop it in the middle of its
        // work, which a thread in this process could not show.
        var exe = Path.Combine(AppContext.BaseDirectory, "PrefsWriter.dll");
        for (int round = 0; round < 3; round++)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
            psi.ArgumentList.Add(exe);
            psi.ArgumentList.Add(FilePath);
            using var child = Process.Start(psi)!;
            // Waiting for this line keeps the child's start-up out of the delay. If the child ends
            // early, ReadLine gives null and the check fails.
            Assert.Equal("writing", child.StandardOutput.ReadLine());
            // Delays of 150, 220 and 290 ms let the kill land at different points of the write
            // loop.
            Thread.Sleep(150 + round * 70);
            child.Kill();
            child.WaitForExit();

            var log = new PlatformLog();
            var p = new Prefs(FilePath, log.Engine);
            // No set-aside path means that the file was parsed without a bad entry. A missing
            // counter would read as 0 and fail the next check.
            Assert.Null(p.SetAsidePath);
            Assert.True(p.GetInt("counter") >= 1, "the file must hold a counter the writer stored");
        }
    }

    /// <summary>
    /// Two valid entries without outer braces, to be spliced into a values object beside the entry
    /// under test. The cases use them to show that neighbours survive.
    /// </summary>
    const string Good = "\"levelsUnlockedCareerMode\":{\"type\":\"int\",\"value\":7},\"volume\":{\"type\":\"float\",\"value\":0.5}";

    /// <summary>
    /// The rows cover text, overflow and a fraction for an int, text and a number above the float
    /// range for a float, an unknown type, a missing type, a missing value, and an entry that is no
    /// object.
    /// </summary>
    [Theory]
    [InlineData("{\"type\":\"int\",\"value\":\"abc\"}")]
    [InlineData("{\"type\":\"int\",\"value\":1e30}")]
    [InlineData("{\"type\":\"int\",\"value\":2.5}")]
    [InlineData("{\"type\":\"float\",\"value\":\"NaN\"}")]
    [InlineData("{\"type\":\"float\",\"value\":1e39}")]
    [InlineData("{\"type\":\"bool\",\"value\":true}")]
    [InlineData("{\"value\":3}")]
    [InlineData("{\"type\":\"string\"}")]
    [InlineData("17")]
    public void OneBadEntryIsDroppedAndNamedWhileEveryGoodEntryStays(string badEntry)
    {
        // In an interpolated string a doubled brace is a literal one, so the four braces after
        // badEntry's own close values and the root.
        var content = $"{{\"format\":\"talon-ridge-prefs/1\",\"values\":{{{Good},\"bad\":{badEntry}}}}}";
        File.WriteAllText(FilePath, content);
        var log = new PlatformLog();
        var p = new Prefs(FilePath, log.Engine);
        Assert.Equal(7, p.GetInt("levelsUnlockedCareerMode"));
        Assert.Equal(0.5f, p.GetFloat("volume"));
        Assert.False(p.HasKey("bad"));
        // A single warning has to carry both the key that was dropped and the path of the copy.
        var warning = Assert.Single(log.Engine.Recent, l => l.Contains("warning"));
        Assert.Contains("'bad'", warning);
        Assert.Contains(p.SetAsidePath!, warning);
        Assert.Equal(content, File.ReadAllText(p.SetAsidePath!));          // the original is kept whole

        p.Save();                                                          // what was kept is written back
        var again = new PlatformLog();
        var q = new Prefs(FilePath, again.Engine);
        Assert.Equal(7, q.GetInt("levelsUnlockedCareerMode"));
        // The saved file no longer holds the bad entry, so loading it again has nothing to report.
        Assert.Empty(again.Engine.Recent);
    }

    /// <summary>
    /// For each key the rows give a number above its range, one below it and a value of the wrong
    /// type.
    /// </summary>
    [Theory]
    [InlineData("\"levels\":{\"type\":\"int\",\"value\":11}")]
    [InlineData("\"levels\":{\"type\":\"int\",\"value\":0}")]
    [InlineData("\"levels\":{\"type\":\"float\",\"value\":3}")]
    [InlineData("\"sensitive\":{\"type\":\"float\",\"value\":3e38}")]
    [InlineData("\"sensitive\":{\"type\":\"float\",\"value\":-1}")]
    [InlineData("\"sensitive\":{\"type\":\"string\",\"value\":\"fast\"}")]
    public void AValueOutsideItsRuleIsABadEntryAndAWriteOutsideItIsRefused(string entry)
    {
        var rules = new[] { PrefRule.Int("levels", 1, 10), PrefRule.Float("sensitive", 0f, 20f) };
        File.WriteAllText(FilePath, $"{{\"format\":\"talon-ridge-prefs/1\",\"values\":{{{Good},{entry}}}}}");
        var log = new PlatformLog();
        var p = new Prefs(FilePath, log.Engine, rules);
        // A row plants one of the two keys, so after the drop neither may exist.
        Assert.False(p.HasKey("levels") || p.HasKey("sensitive"), "the out-of-rule entry must be dropped");
        Assert.Equal(7, p.GetInt("levelsUnlockedCareerMode"));
        Assert.NotNull(p.SetAsidePath);

        // A refused write changes nothing: it is not clamped, so "sensitive" stays absent, and it
        // does not block the valid 4 that follows.
        p.SetInt("levels", 99);
        p.SetFloat("sensitive", 3e38f);
        p.SetInt("levels", 4);
        Assert.Equal(4, p.GetInt("levels"));
        Assert.False(p.HasKey("sensitive"));
        Assert.Contains(log.Engine.Recent, l => l.Contains("refused 99 for 'levels'"));
    }

    [Theory]
    [InlineData("{\"type\":\"int\",\"value\":99}", 11)]
    [InlineData("{\"type\":\"int\",\"value\":12}", 11)]
    [InlineData("{\"type\":\"int\",\"value\":0}", 1)]
    [InlineData("{\"type\":\"int\",\"value\":-2147483648}", 1)]
    [InlineData("{\"type\":\"float\",\"value\":5}", null)] // the wrong type is still a bad entry
    public void AProgressCountOutsideItsRuleIsHeldAtTheNearestEndInsteadOfLost(string entry, int? kept)
    {
        // Unlike PrefRule.Int, a Progress rule pulls a number into its range: 99 and 12 become 11,
        // while 0 and the smallest int become 1.
        var rules = new[] { PrefRule.Progress("levels", 1, 11) };
        var content = $"{{\"format\":\"talon-ridge-prefs/1\",\"values\":{{{Good},\"levels\":{entry}}}}}";
        File.WriteAllText(FilePath, content);
        var log = new PlatformLog();
        var p = new Prefs(FilePath, log.Engine, rules);
        // A null in the row means that the entry must be absent, which GetInt's zero could not
        // show.
        Assert.Equal(kept, p.HasKey("levels") ? p.GetInt("levels") : null);
        Assert.Equal(7, p.GetInt("levelsUnlockedCareerMode"));
        var warning = Assert.Single(log.Engine.Recent, l => l.Contains("warning"));
        Assert.Contains(kept is int k ? $"kept as {k}" : "dropped", warning);
        // Holding a value at the end of its range changes it, so the file as found is copied aside
        // here too.
        Assert.Equal(content, File.ReadAllText(p.SetAsidePath!));
        p.Save();
        // "is var q" matches whatever it is given and just names the reopened store, so HasKey and
        // GetInt can ask the same one.
        Assert.Equal(kept, new Prefs(FilePath, new PlatformLog().Engine, rules) is var q && q.HasKey("levels") ? q.GetInt("levels") : null);
    }

    [Fact]
    public void AKeyNamedTwiceKeepsItsLastValueSaysSoOnceAndIsWrittenBackOnce()
    {
        // The three "k" entries hold 1, 2 and 3 with "j" in between, so the last must win even
        // when the repeats are not adjacent.
        File.WriteAllText(FilePath, "{\"format\":\"talon-ridge-prefs/1\",\"values\":{\"k\":{\"type\":\"int\",\"value\":1},"
            + "\"k\":{\"type\":\"int\",\"value\":2},\"j\":{\"type\":\"int\",\"value\":5},\"k\":{\"type\":\"int\",\"value\":3}}}");
        var log = new PlatformLog();
        var p = new Prefs(FilePath, log.Engine);
        Assert.Equal(3, p.GetInt("k"));
        Assert.Equal(5, p.GetInt("j"));
        var warning = Assert.Single(log.Engine.Recent, l => l.Contains("warning"));
        Assert.Contains("'k' more than once", warning);
        p.Save();
        var text = File.ReadAllText(FilePath);
        // Searching the raw text is needed because a parsed store would hide a repeated key.
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(text, "\"k\""));
        var again = new PlatformLog();
        Assert.Equal(3, new Prefs(FilePath, again.Engine).GetInt("k"));
        Assert.Empty(again.Engine.Recent);
    }

    // A FIFO or a link to /dev/zero in the file's place is a file that cannot be read, at once.
    [Theory]
    [InlineData("FIFO")]
    [InlineData("link to /dev/zero")]
    public void APrefsFileThatIsNoRegularFileIsLeftAloneWithoutAHang(string plant)
    {
        if (!OperatingSystem.IsLinux()) return;
        // Opening a FIFO for reading normally blocks until a writer comes, and /dev/zero never
        // reaches an end, so a plain read of either would not return.
        if (plant == "FIFO") { using var mk = System.Diagnostics.Process.Start("mkfifo", FilePath); mk.WaitForExit(); }
        else File.CreateSymbolicLink(FilePath, "/dev/zero");
        var log = new PlatformLog();
        Prefs? p = null;
        // The constructor runs on a background thread, so a hang fails the timed Join and cannot
        // keep the test process alive.
        var open = new Thread(() => p = new Prefs(FilePath, log.Engine)) { IsBackground = true };
        open.Start();
        Assert.True(open.Join(TimeSpan.FromSeconds(20)), $"a prefs file that is a {plant} must not hang the start");
        Assert.True(p!.LeavesFileAlone);
        Assert.Contains(log.Engine.Recent, l => l.Contains("cannot read"));
    }

    [Fact]
    public void AByteOrderMarkIsAccepted()
    {
        var json = $"{{\"format\":\"talon-ridge-prefs/1\",\"values\":{{{Good}}}}}";
        // The mark is put in as bytes, since File.WriteAllText without an encoding writes none.
        File.WriteAllBytes(FilePath, [.. System.Text.Encoding.UTF8.Preamble, .. System.Text.Encoding.UTF8.GetBytes(json)]);
        var log = new PlatformLog();
        var p = new Prefs(FilePath, log.Engine);
        Assert.Equal(7, p.GetInt("levelsUnlockedCareerMode"));
        Assert.Null(p.SetAsidePath);
        Assert.Empty(log.Engine.Recent);
    }

    [Fact]
    public void AFileFromANewerVersionIsRefusedAndNeverOverwritten()
    {
        // The entries inside are well formed, so the format name alone must make the store turn
        // the file down.
        var content = $"{{\"format\":\"talon-ridge-prefs/2\",\"values\":{{{Good}}},\"more\":[1]}}";
        File.WriteAllText(FilePath, content);
        var log = new PlatformLog();
        var p = new Prefs(FilePath, log.Engine);
        Assert.True(p.LeavesFileAlone);
        Assert.False(p.HasKey("levelsUnlockedCareerMode"));
        Assert.Single(log.Engine.Recent, l => l.Contains("newer format 'talon-ridge-prefs/2'"));
        p.SetInt("levelsUnlockedCareerMode", 1);
        p.Save();
        Assert.Equal(content, File.ReadAllText(FilePath));
        // One file in the directory means neither a set-aside copy nor a temp was made.
        Assert.Single(Directory.GetFiles(dir));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void AnUnreadableFileIsNeverOverwrittenAndTheGamePlaysFromDefaults()
    {
        const string content = "{\"format\":\"talon-ridge-prefs/1\",\"values\":{\"levelsUnlockedCareerMode\":{\"type\":\"int\",\"value\":9}}}";
        File.WriteAllText(FilePath, content);
        // No permission bits at all, so reading fails even for the owner, while the open directory
        // below would still allow a rename over the file.
        File.SetUnixFileMode(FilePath, UnixFileMode.None);
        File.SetUnixFileMode(dir, (UnixFileMode)0x1FF); // anyone may replace files here: only the store's own care protects it
        // The finally block gives the owner access back on each way out, the early returns for
        // skipped runs included.
        try
        {
            string text;
            if (Environment.UserName == "root" || geteuid() == 0)
            {
                // Root reads any file: run the store as the nobody user, where the system allows it.
                if (!File.Exists("/usr/bin/setpriv")) { output.WriteLine("skipped: running as root without setpriv, the permission case needs another user"); return; }
                var psi = new ProcessStartInfo("/usr/bin/setpriv") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                // Both ids are set to 65534 and the extra groups are cleared, so none of root's
                // rights remain to open the file.
                foreach (var a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", "dotnet", Path.Combine(AppContext.BaseDirectory, "PrefsWriter.dll"), "probe", FilePath })
                    psi.ArgumentList.Add(a);
                // The child inherits root's environment, and its new user may have no access to
                // root's home, so both home paths point to /tmp.
                psi.Environment["HOME"] = "/tmp";
                psi.Environment["DOTNET_CLI_HOME"] = "/tmp";
                using var child = Process.Start(psi)!;
                text = child.StandardOutput.ReadToEnd();
                var err = child.StandardError.ReadToEnd();
                Assert.True(child.WaitForExit(60_000), "the probe must end");
                // A failing exit without the result line means that the probe could not run here,
                // which is a skip. With the line present the result is still judged.
                if (child.ExitCode != 0 && !text.Contains("leaves-file-alone")) { output.WriteLine($"skipped: cannot run as the nobody user here: {err}"); return; }
            }
            else
            {
                var log = new PlatformLog();
                var p = new Prefs(FilePath, log.Engine);
                p.SetInt("probe", 1);
                p.Save();
                // Gives the text the probe's form, so the checks below serve both branches.
                text = $"leaves-file-alone={p.LeavesFileAlone}\n" + string.Join("\n", log.Engine.Recent);
            }
            Assert.Contains("leaves-file-alone=True", text);
            Assert.Single(text.Split('\n'), l => l.Contains("warning") && l.Contains("cannot read") && l.Contains("untouched"));
            File.SetUnixFileMode(FilePath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            Assert.Equal(content, File.ReadAllText(FilePath));
            Assert.Single(Directory.GetFiles(dir));
        }
        finally { File.SetUnixFileMode(FilePath, UnixFileMode.UserRead | UnixFileMode.UserWrite); }
    }

    /// <summary>
    /// Effective user id from the C library; 0 is root, whatever the user name says.
    /// </summary>
    [DllImport("libc")] static extern uint geteuid();

    [Fact]
    public void AFileThatCannotBeReplacedIsRetriedWithAGrowingDelayNotEveryFrame()
    {
        Directory.CreateDirectory(FilePath); // a directory where the file should be
        var log = new PlatformLog();
        double now = 0;
        // The lambda reads the local variable, so moving "now" moves the store's time and the test
        // waits for nothing.
        var p = new Prefs(FilePath, log.Engine) { Clock = () => now };
        // 600 frames of 1/60 s make 10 s, and each frame changes the value, so each one has
        // something to write.
        for (int frame = 0; frame < 600; frame++)
        {
            p.SetInt("k", frame);
            p.EndFrame();
            now += 1.0 / 60.0;
        }
        // At least one retry must happen, but far fewer than one a frame. The several failures
        // still give one warning.
        Assert.InRange(p.WriteAttempts, 2, 8);
        Assert.Single(log.Engine.Recent, l => l.Contains("cannot write"));
        Assert.Equal(599, p.GetInt("k"));                                  // the game plays on with the value

        Directory.Delete(FilePath);
        // The jump is meant to outlast any pending delay. No value is set after it, so the write
        // shows that the failed change was still waiting.
        now += 60;
        p.EndFrame();
        Assert.Equal(599, new Prefs(FilePath, log.Engine).GetInt("k"));
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
    }

    [Fact]
    public void ASymlinkedFileStaysALinkAndIsWrittenThroughToItsTarget()
    {
        var real = Path.Combine(dir, "synced", "real-prefs.json");
        Directory.CreateDirectory(Path.GetDirectoryName(real)!);
        // The bad entry sends this load through the set-aside path as well, and the link has to
        // survive that too.
        File.WriteAllText(real, "{\"format\":\"talon-ridge-prefs/1\",\"values\":{\"a\":{\"type\":\"int\",\"value\":1},\"bad\":{\"type\":\"int\",\"value\":\"x\"}}}");
        // The link's target is relative, so it must be resolved from the link's own directory and
        // not from the working directory.
        File.CreateSymbolicLink(FilePath, Path.Combine("synced", "real-prefs.json"));
        var log = new PlatformLog();
        var p = new Prefs(FilePath, log.Engine);
        Assert.Equal(1, p.GetInt("a"));
        p.SetInt("b", 2);
        p.Save();
        // LinkTarget is null for a regular file, so a rename over the link itself would show here.
        Assert.NotNull(new FileInfo(FilePath).LinkTarget);
        var back = new Prefs(real, log.Engine);
        Assert.Equal(1, back.GetInt("a"));
        Assert.Equal(2, back.GetInt("b"));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(real)!, "*.tmp"));
    }

    [Fact]
    public void ATempFileLeftByAWriterThatDiedIsRemovedAndALiveWritersIsKept()
    {
        var dead = FilePath + $".{int.MaxValue}-3.tmp";
        var live = FilePath + $".{Environment.ProcessId}-7.tmp";
        File.WriteAllText(dead, "half");
        File.WriteAllText(live, "busy");
        // Opening the store is enough to clear stale temps; no value is set and nothing is saved.
        _ = new Prefs(FilePath, new PlatformLog().Engine);
        Assert.False(File.Exists(dead));
        Assert.True(File.Exists(live));
    }

    [Fact]
    public void TwoStoresWritingOneFileAtOnceNeverShareATempFile()
    {
        var log = new PlatformLog();
        // Both stores share one process id and one path, so the id alone cannot keep their temp
        // names apart. Both open before a file exists, so neither loads the other's key.
        var writers = new[] { new Prefs(FilePath, log.Engine), new Prefs(FilePath, log.Engine) };
        Parallel.For(0, 2, w =>
        {
            for (int i = 1; i <= 200; i++) { writers[w].SetInt("w" + w, i); writers[w].Save(); }
        });
        Assert.DoesNotContain(log.Engine.Recent, l => l.Contains("cannot write"));
        var p = new Prefs(FilePath, log.Engine);
        Assert.Null(p.SetAsidePath);
        // Each save replaces the whole file with one store's values. The last of the 400 saves is
        // some writer's final one, so that writer's key must read 200.
        Assert.True(p.GetInt("w0") == 200 || p.GetInt("w1") == 200, "the last write of one writer must be whole on disk");
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
    }
}
