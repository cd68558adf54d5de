/*
 * Turns the argument array into a HostOptions, or refuses it with a one-line error. TryParse works
 * in two passes: a loop takes the flags one by one and checks each value on its own, then the
 * checks after the loop compare flags with each other, so flags may come in any order. The first
 * mistake ends the parse. Nothing is printed, opened or started here; the caller acts on the
 * result and can show Usage, a constant whose text is kept by hand beside the switch.
 */
using System.Globalization;
using TalonRidge.Game.Flow;

namespace TalonRidge.Desktop.Host;

/// <summary>Parses the command line; every mistake is reported as one line naming the flag.</summary>
internal static class CommandLine
{
    /// <summary>
    /// Being a constant, this text does not follow the code: the level range, the mode names and
    /// the render parts are typed out, so a change to GameUtils.TOTAL_LEVELS, DirectStart.Modes or
    /// the part names needs an edit here too. The indentation of the closing quotes is stripped
    /// from each line, and no line of text may be indented less than that.
    /// </summary>
    public const string Usage = """
        Talon Ridge — a first-person dinosaur hunt.

        usage: TalonRidge [options]
          --windowed WxH        window size (default 1280x720)
          --fullscreen          start fullscreen
          --seed N              seed of the random generator (reproducible runs)
          --data-dir DIR        keep prefs, logs and analytics in DIR
          --headless            no window, no audio: run frames as fast as possible
          --dt S                frame length in headless runs (default 1/60)
          --frames N            quit after N frames
          --scene NAME          start in scene NAME instead of the boot scene
          --level N             start in level N (1-10) of the hunt, straight into the gameplay scene
          --mode M              the mode of --level: career (default), time or free
          --screenshot FILE     save a PNG of the window ...
          --at-frame N          ... at frame N (default 60)
          --at-seconds S        ... or after S seconds of play
          --drive FILE          run a drive script (wait, click, press, hold, down, up, mouse, screenshot,
                                quit; keys by name, e.g. W, Space, Escape, Alpha2, F3, MouseLeft, MouseRight)
          --autoplay            let a bot play (menus, walking, aiming, shooting)
          --touch               show the on-screen touch controls; the mouse acts as a finger
          --ground-check        stop with exit 1 if the player ever falls below the ground (for test runs)
          --render-off LIST     leave parts of the world pass out, to measure what they cost: a comma list of
                                edge, viewmodel, opaque, instanced, sky, shadows, transparent, particles
          --ad-fill F           share of house-ad loads that succeed, 0 to 1 (default 0.9)
          --ads-offline         the ad network never answers (no ads at all)
          --ad-log              write the ad service's log texts
          --help                show this text
        """;

    /// <summary>
    /// On false, options may be half filled and can even hold the refused value, because several
    /// cases assign before they check; use it only on true. On true, error is empty. A flag given
    /// twice keeps its last value.
    /// </summary>
    public static bool TryParse(string[] args, out HostOptions options, out string error)
    {
        options = new HostOptions();
        error = "";
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Moves the loop's own index, so a value is consumed here and the switch never sees it
            // as a flag. It takes whatever comes next, even text starting with dashes. At the end
            // of the array it returns null, which the number parsers and blank checks below
            // refuse, so a missing value gets the same message as a bad one.
            string? Next()
            {
                if (i + 1 >= args.Length) return null;
                return args[++i];
            }
            switch (a)
            {
                // Parsing goes on after this, so "--help --frames 0" still returns false with the
                // --frames error.
                case "--help" or "-h": options.Help = true; break;
                case "--fullscreen": options.Fullscreen = true; break;
                case "--headless": options.Headless = true; break;
                case "--autoplay": options.Autoplay = true; break;
                case "--touch": options.Touch = true; break;
                case "--ground-check": options.GroundCheck = true; break;
                case "--ads-offline": options.AdsOffline = true; break;
                case "--ad-log": options.AdLog = true; break;
                case "--ad-fill":
                    // The range is tested as a negated "inside" check because NaN parses as a
                    // number and fails both comparisons; "fill < 0 || fill > 1" would let it
                    // through. The invariant culture keeps the point as decimal separator on any
                    // system.
                    if (!double.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out var fill) || !(fill >= 0 && fill <= 1))
                    { error = "--ad-fill needs a share between 0 and 1"; return false; }
                    options.AdFill = fill; break;
                case "--windowed":
                {
                    var v = Next();
                    var parts = v?.Split('x', 'X');
                    // "1280x720" splits into two parts and passes; "1280" gives one and
                    // "1280x720x2" three, and both are refused. A missing value leaves parts null,
                    // which the pattern also rejects before any index is used.
                    if (parts is not { Length: 2 } || !int.TryParse(parts[0], out options.Width) || !int.TryParse(parts[1], out options.Height)
                        || options.Width < 320 || options.Height < 240 || options.Width > 16384 || options.Height > 16384)
                    { error = $"--windowed needs WxH, at least 320x240 (got '{v}')"; return false; }
                    break;
                }
                case "--seed":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed)) { error = "--seed needs an integer"; return false; }
                    options.Seed = seed; break;
                case "--data-dir":
                    options.DataDir = Next();
                    if (string.IsNullOrWhiteSpace(options.DataDir)) { error = "--data-dir needs a directory"; return false; }
                    break;
                case "--dt":
                    // Zero, negatives and NaN fail the first test; exactly 0.1 is accepted. The
                    // value must be a decimal such as 0.02, since a fraction like 1/60 does not
                    // parse.
                    if (!float.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out var dt) || !(dt > 0f) || dt > 0.1f)
                    { error = "--dt needs seconds between 0 and 0.1"; return false; }
                    options.FixedDt = dt; break;
                case "--frames":
                    if (!int.TryParse(Next(), out var frames) || frames < 1) { error = "--frames needs a positive integer"; return false; }
                    options.Frames = frames; break;
                case "--scene":
                    options.Scene = Next();
                    if (string.IsNullOrWhiteSpace(options.Scene)) { error = "--scene needs a scene name"; return false; }
                    break;
                case "--level":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var level) || level < 1 || level > GameUtils.TOTAL_LEVELS)
                    { error = $"--level needs a level from 1 to {GameUtils.TOTAL_LEVELS}"; return false; }
                    options.Level = level; break;
                case "--mode":
                {
                    var v = Next();
                    // Cleared first so that an earlier valid --mode cannot hide a later bad one:
                    // after "--mode time --mode x" the null check below still fires. Names match
                    // exactly, case included.
                    options.Mode = null;
                    foreach (var (name, mode) in DirectStart.Modes) if (v == name) options.Mode = mode;
                    if (options.Mode == null) { error = $"--mode needs career, time or free (got '{v}')"; return false; }
                    break;
                }
                case "--screenshot":
                    options.ScreenshotPath = Next();
                    if (string.IsNullOrWhiteSpace(options.ScreenshotPath)) { error = "--screenshot needs a file name"; return false; }
                    break;
                case "--at-frame":
                    if (!int.TryParse(Next(), out var f) || f < 1) { error = "--at-frame needs a positive integer"; return false; }
                    options.ScreenshotFrame = f; break;
                case "--at-seconds":
                    if (!float.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !(s >= 0f))
                    { error = "--at-seconds needs a number of seconds"; return false; }
                    options.ScreenshotSeconds = s; break;
                case "--render-off":
                    // The accepted names are decided by RenderPartNames; the list in the message
                    // is a copy to keep in step with it.
                    if (!Rendering.RenderPartNames.TryParse(Next(), out options.RenderOff))
                    { error = "--render-off needs a comma list of edge, viewmodel, opaque, instanced, sky, shadows, transparent, particles"; return false; }
                    break;
                case "--drive":
                    options.DrivePath = Next();
                    if (string.IsNullOrWhiteSpace(options.DrivePath)) { error = "--drive needs a file"; return false; }
                    break;
                default:
                    // Stray words land here as well, since there are no positional arguments.
                    error = $"unknown option '{a}' (try --help)";
                    return false;
            }
        }
        // Has to wait until the loop is done: "--mode time --level 3" is valid although the mode
        // comes first.
        if (options.Mode != null && options.Level == null) { error = "--mode goes with --level N"; return false; }
        if (options.Level != null)
        {
            // Naming the gameplay scene explicitly beside --level is harmless; another scene
            // contradicts it and is refused rather than overridden. Past this block, a set Level
            // guarantees that Scene and Mode are set too.
            if (options.Scene != null && options.Scene != SceneNames.GamePlay) { error = $"--level starts in the {SceneNames.GamePlay} scene; drop --scene {options.Scene}"; return false; }
            options.Scene = SceneNames.GamePlay;
            options.Mode ??= GameUtils.CAREER_MODE;
        }
        if (options.Headless && options.ScreenshotPath != null) { error = "--screenshot needs a window; drop --headless"; return false; }
        // With --screenshot alone both stay null, so the default frame is not filled in here. Both
        // may also be given together; this method does not choose between them.
        if ((options.ScreenshotFrame != null || options.ScreenshotSeconds != null) && options.ScreenshotPath == null)
        { error = "--at-frame and --at-seconds go with --screenshot FILE"; return false; }
        return true;
    }
}
