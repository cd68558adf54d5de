// The desktop host: builds the runtime and its services, then runs frames either in a raylib
// window or headless (no raylib call at all). Per frame: poll devices -> drive script ->
// runtime.Frame (the engine's fixed order) -> draw the world, then the UI (overlays included).
using TalonRidge.Game.Flow;
using System.Diagnostics;
using Raylib_cs;
using TalonRidge.Game;
using TalonRidge.Game.Data;
using TalonRidge.Game.Ui;
using TalonRidge.Game.World;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Hosting;
using TalonRidge.Platform.Audio;
using TalonRidge.Desktop.Audio;
using TalonRidge.Desktop.Ui;

namespace TalonRidge.Desktop.Host;

internal sealed partial class GameHost : IDriveTarget, IDisposable
{
    readonly HostOptions options;
    readonly UserPaths paths;
    readonly PlatformLog log;
    readonly RuntimeAssembly assembly;
    readonly Runtime runtime;
    readonly DriveRunner? drive;
    /// <summary>
    /// Filled by Screenshot during the drive's tick and by the screenshot options; SaveScreenshots
    /// or AfterFrameHeadless empties it in the same frame.
    /// </summary>
    readonly List<string> pendingShots = new();
    PictureCache pictures = null!; // made as the process starts, so the backdrop can be painted or loaded meanwhile
    bool window;
    bool screenshotTaken;
    /// <summary>
    /// Ends either loop. It is tested again right after BeforeFrame, so a quit raised there skips
    /// that frame's simulation and drawing.
    /// </summary>
    bool quit;
    /// <summary>
    /// Stays 0 unless the drive script fails or a screenshot cannot be written, either of which
    /// makes it 1. Start-up failures don't use it: Run returns their codes directly.
    /// </summary>
    int exitCode;

    GameHost(HostOptions options, UserPaths paths, PlatformLog log, RuntimeAssembly assembly, DriveRunner? drive)
    {
        this.options = options;
        this.paths = paths;
        this.log = log;
        this.assembly = assembly;
        runtime = assembly.Runtime;
        this.drive = drive;
        WatchSceneLoads();
    }

    /// <summary>
    /// Returns the process exit code: 2 for a drive script that does not load or an unknown scene,
    /// 1 for other start-up failures, bad content or an exception, otherwise what Finish gives.
    /// </summary>
    public static int Run(HostOptions options)
    {
        // Read before anything else, so that MarkFrom can book the time up to here as the "process
        // start" step.
        double entered = SinceStart();
        var paths = UserPaths.Resolve(options.DataDir);
        // The directory is claimed before the log file in it is opened, so a start refused here
        // writes nothing to a running game's log.
        if (!TryClaimDataDir(paths, out var instance)) return 1;
        // A using declaration in the method's outer scope is disposed after the finally block
        // below, so the lock is held until the host has shut down completely.
        using var heldLock = instance;
        var log = new PlatformLog();
        log.AddConsole();
        log.AddFile(paths.LogFile);

        if (!options.Headless && !HasDisplay())
        {
            Console.Error.WriteLine("talon-ridge: no display found (DISPLAY and WAYLAND_DISPLAY are unset); run under a desktop session or xvfb-run, or use --headless");
            return 1;
        }

        DriveRunner? drive = null;
        if (options.DrivePath != null)
        {
            // The script is loaded before any worker or window is started, so a bad one ends the
            // run with nothing to tear down but the lock.
            if (!DriveScript.TryLoad(options.DrivePath, out var script, out var error))
            {
                Console.Error.WriteLine($"talon-ridge: {error}");
                return 2;
            }
            drive = new DriveRunner(script!);
        }

        // The content files are parsed on a worker while the runtime is assembled and the window opens.
        var content = GameContent.LoadAsync(new ContentOptions
        {
            ContentRoot = Path.Combine(AppContext.BaseDirectory, "content"),
            DataDir = paths.DataDir,
            Autoplay = options.Autoplay,
            AdLog = options.AdLog,
            Touch = options.Touch,
        });
        // With a window, the UI fonts are rasterised and the backdrop (the boot card's picture) loaded
        // or painted on workers meanwhile too; the window's thread only uploads them.
        var pictures = new PictureCache { Directory = Path.Combine(paths.DataDir, "cache"), Log = log.Engine };
        var fonts = options.Headless ? default : UiRenderer.StartFonts(FontDirectory);
        if (!options.Headless)
        {
            _ = Task.Run(() => ValleyArt.Backdrop(pictures));
            StartBootJit();
        }
        // Both are declared outside the try so that the finally block can tell how far the start
        // got.
        GameHost? host = null;
        bool windowOpen = false;
        try
        {
            // The first frame before the runtime is made: a plain cover, presented again between the steps below.
            if (!options.Headless && !(windowOpen = OpenFirstWindow(options, log))) return 1;
            // Only read here, because the step list lives in the host, which does not exist yet.
            // With entered at 0.10 s and windowAt at 0.35 s, the marks below log "process start
            // 100 ms, window 250 ms", and "runtime" counts on from 0.35 s.
            double windowAt = SinceStart();
            if (!options.Headless) Raylib.SetTraceLogLevel(TraceLogLevel.Warning); // before the audio device opens
            // Inside the error handling: an unreadable prefs file or a failing device is one line, not a crash.
            var assembly = RuntimeAssembly.Create(new RuntimeOptions
            {
                Seed = options.Seed ?? Environment.TickCount,
                PrefsPath = paths.PrefsFile,
                PrefsRules = GamePrefRules.All,
                Log = log,
            }, RuntimeParts.All, options.Headless ? new NullAudioOutput() : new RaylibAudioOutput(log.Engine), ownsAudioOutput: true);
            var runtime = assembly.Runtime;
            if (options.Seed is int seed) log.Engine.Info($"seed {seed}");
            // With a window the cover has already been presented, so presentedOnce starts true and
            // NoteFirstPresent logs nothing more.
            host = new GameHost(options, paths, log, assembly, drive) { fonts = fonts, pictures = pictures, window = windowOpen, presentedOnce = windowOpen };
            host.MarkFrom(entered);
            host.Mark("window", windowAt);
            host.Mark("runtime");
            if (!options.Headless && !host.OpenWindow()) return 1;
            host.StartWarmUps();
            host.RegisterServices();
            host.PresentCover(0.2f);
            // Waits for the parsing worker if it is still busy. GetResult rethrows the worker's
            // own exception, where Wait or Result would wrap it in an AggregateException and miss
            // the ContentException handler below.
            GameContent.Register(runtime, content.GetAwaiter().GetResult()); // a bad file throws its ContentException here
            host.Mark("services and content");
            string first = options.Scene ?? SceneNames.Boot;
            if (options.Scene != null)
            {
                if (!runtime.Scenes.IsRegistered(options.Scene))
                {
                    Console.Error.WriteLine($"talon-ridge: unknown scene '{options.Scene}'; known scenes: {string.Join(", ", runtime.Scenes.SceneNames)}");
                    return 2;
                }
            }
            return options.Headless ? host.RunHeadless(first) : host.RunWindowed(first);
        }
        catch (ContentException e)
        {
            log.Engine.Warn($"bad content: {e.Message}");
            Console.Error.WriteLine($"talon-ridge: bad content: {e.Message}");
            return 1;
        }
        catch (Exception e)
        {
            log.Engine.Warn($"fatal: {e}");
            Console.Error.WriteLine($"talon-ridge: stopped by an internal error: {e.Message} (details in {paths.LogFile})");
            return 1;
        }
        finally
        {
            // Once the host exists it owns the window and the log, and its Dispose closes both.
            // Before that they are closed here, so neither is closed twice.
            if (host != null) host.Dispose();
            else
            {
                if (windowOpen) Raylib.CloseWindow();
                log.Dispose();
            }
        }
    }

    /// <summary>
    /// Only Linux is checked, and one non-empty variable is enough; other systems count as having a
    /// display.
    /// </summary>
    static bool HasDisplay() =>
        !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>
    /// Every frame advances by the same dt whatever the real time, and the loop itself never waits:
    /// at the default step, 600 frames make 10 seconds of game time. Without a frame limit it runs
    /// until a quit.
    /// </summary>
    int RunHeadless(string firstScene)
    {
        float dt = options.FixedDt ?? 1f / 60f;
        OnStart(firstScene);
        int frame = 0;
        while (!quit && !runtime.QuitRequested)
        {
            BeforeFrame(dt);
            if (quit) break;
            runtime.Frame(dt);
            CheckGround();
            AfterFrameHeadless();
            CollectAfterLoad();
            frame++;
            if (options.Frames is int n && frame >= n) break;
        }
        return Finish();
    }

    int RunWindowed(string firstScene)
    {
        if (!OpenWindow()) return 1;
        PresentCover(0.3f);
        OpenWindowServices();
        Mark("fonts and input");
        PrepareFirstScene(firstScene);
        if (quit) return Finish();
        OnStart(firstScene);
        Mark("scene build");

        // Started after the scene is built, so the first dt is close to zero instead of containing
        // the whole load.
        var clock = Stopwatch.StartNew();
        double last = 0;
        int frame = 0;
        while (!quit && !runtime.QuitRequested)
        {
            // Leaves by break rather than return, so closing the window still reports the frame
            // times and saves the prefs in Finish.
            if (Raylib.WindowShouldClose()) break;
            frameStart = Stopwatch.GetTimestamp();
            double now = clock.Elapsed.TotalSeconds;
            float dt = (float)(now - last);
            last = now;
            BeforeFrame(dt);
            if (quit) break;
            runtime.Frame(dt);
            CheckGround();
            CollectAfterLoad(); // before the new scene's first draw adds the GPU side on top of the builders' garbage
            // Closes the simulation phase, which therefore includes the ground check and any
            // collection after a load.
            simEnd = Stopwatch.GetTimestamp();
            if (frame == 0) Mark("first frame");

            Raylib.BeginDrawing();
            Draw(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            frame++;
            // A time in seconds takes precedence over a frame number. The time test stays true
            // once reached, so screenshotTaken limits it to one shot; the frame test is an
            // equality and matches once. Frames count from 1 here, as the counter has just been
            // raised: the default is the 60th frame drawn.
            bool shotDue = options.ScreenshotPath != null &&
                (options.ScreenshotSeconds is float s ? runtime.Time.UnscaledTime >= s && !screenshotTaken
                 : frame == (options.ScreenshotFrame ?? 60));
            if (shotDue) { pendingShots.Add(options.ScreenshotPath!); screenshotTaken = true; }
            // Must come before EndDrawing, while the finished frame is still in the buffer that is
            // read back. uiEnd is taken afterwards, so the cost of saving counts towards the UI
            // phase, not the swap.
            if (pendingShots.Count > 0) SaveScreenshots();
            uiEnd = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            // Logs the whole start-up line, so it comes after the first swap and is the last mark.
            if (frame == 1) Mark("draw");
            OnFramePresented();
            if (options.Frames is int n && frame >= n) break;
        }
        double seconds = clock.Elapsed.TotalSeconds;
        ReportFrameTimes(frame, seconds);
        return Finish();
    }

    /// <summary>
    /// Input is polled before the script ticks, and both come before the runtime's frame, which
    /// sees the result of both. The script runs on unscaled time, so a game paused through its time
    /// scale does not stall it.
    /// </summary>
    void BeforeFrame(float dt)
    {
        PollInput(dt);
        if (drive != null)
        {
            drive.Tick(runtime.Time.UnscaledTime, this);
            if (drive.Error != null)
            {
                Console.Error.WriteLine($"talon-ridge: {drive.Error}");
                log.Engine.Warn(drive.Error);
                exitCode = 1;
                quit = true;
            }
        }
    }

    /// <summary>
    /// Requests are dropped with a warning and leave the exit code alone, unlike a failed write in
    /// a windowed run.
    /// </summary>
    void AfterFrameHeadless()
    {
        foreach (var p in pendingShots) log.Engine.Warn($"screenshot '{p}' skipped: headless run has no window");
        pendingShots.Clear();
    }

    void SaveScreenshots()
    {
        Rlgl.DrawRenderBatchActive(); // batched 2D must be in the image
        // One image serves all pending paths, since they all ask for this same frame.
        var img = Raylib.LoadImageFromScreen();
        foreach (var p in pendingShots)
        {
            // These are the fallbacks: the path as given if resolving it throws, and the general
            // reason if the export returns false or leaves an empty file without throwing.
            string full = p, why = "the image could not be encoded or written";
            try
            {
                full = Path.GetFullPath(p);
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                if (Raylib.ExportImage(img, full) && new FileInfo(full).Length > 0) { log.Engine.Info($"screenshot saved to {full}"); continue; }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { why = e.Message; }
            // A screenshot asked for and not written is a failed run: the game plays on and exits 1.
            log.Engine.Warn($"screenshot '{full}' could not be written ({why})");
            Console.Error.WriteLine($"talon-ridge: screenshot '{full}' could not be written ({why})");
            exitCode = 1;
        }
        Raylib.UnloadImage(img);
        pendingShots.Clear();
    }

    /// <summary>
    /// The common end of both loops; a run stopped by an exception does not come through here, so
    /// its prefs are not saved at this point.
    /// </summary>
    int Finish()
    {
        runtime.Prefs.Save();
        ReportGroundCheck();
        // Reached with steps left when, for example, the frame limit or a closed window ended the
        // run. A script that failed or asked to quit is not reported.
        if (drive != null && !drive.Finished && exitCode == 0 && !quit)
            log.Engine.Info("drive script ended early: the run stopped before its last step");
        return exitCode;
    }

    // IDriveTarget
    public void Screenshot(string path) => pendingShots.Add(path);
    public void Quit() => quit = true;

    /// <summary>
    /// The order matters: services and the runtime's parts go while the window and its graphics
    /// context still exist, and the log goes last so that the steps before it can still write to
    /// it.
    /// </summary>
    public void Dispose()
    {
        CloseServices();
        assembly.Dispose(); // UI, runtime, then physics, audio and its output
        if (window) Raylib.CloseWindow();
        log.Dispose();
    }
}
