// Start-up of a windowed run, ordered for the first frame: the window opens before the runtime
// is made (its prefs read, the audio device opened) and shows a plain loading cover at once, so
// that frame waits only for the window's own set-up; the cover is presented again between
// the start-up steps, and while the valley is planned on a worker thread for a first scene
// that needs it (--scene GamePlay or Range), with the plan's progress. On an ordinary start the
// valley is planned in the background once the first screen is up, so that Play finds it ready.
// A first scene in the valley also gets its terrain's physics mesh put into the physics world on
// that worker (WorldColliders.PrepareAsync): the 131k-triangle tree goes in behind the cover
// instead of freezing the window inside the scene build.
// Painted front-end pictures come from the picture cache in the data directory.
using Raylib_cs;
using TalonRidge.Game.World;
using TalonRidge.Game.Flow;
using TalonRidge.Game.Sounds;
using TalonRidge.Game;
using TalonRidge.Platform.Engine;

namespace TalonRidge.Desktop.Host;

internal sealed partial class GameHost
{
    static readonly Color CoverColor = new(14, 18, 22, 255);
    static readonly Color CoverTrack = new(40, 46, 50, 255);
    static readonly Color CoverBar = new(222, 150, 58, 255);
    Task? valleyPlan;
    bool windowMsaa; // the window was made with multisampling

    /// <summary>
    /// Opens the window and presents a plain cover before the runtime is made: the process's first
    /// frame. Multisampling belongs to the window, and the level asking for it is only known once
    /// the prefs are read, so the window is made without it (neither quality level asks for it) and
    /// made again in <see cref="OpenWindow"/> when the remembered level does. False when no window could be made.
    /// </summary>
    static bool OpenFirstWindow(HostOptions options, PlatformLog log)
    {
        if (!CreateWindow(options, msaa: false)) return false;
        DrawCover(0.05f);
        log.Engine.Info($"first frame presented {SinceStart():0.000} s after start");
        return true;
    }

    /// <summary>Opens the window (once, or again when it lacks the multisampling the quality level asks for) and presents the cover; false when no window could be made.</summary>
    bool OpenWindow()
    {
        // The quality level remembered from the last run says whether the window needs multisampling.
        bool msaa = assembly.Quality is { MsaaSamples: > 0 };
        if (window && msaa == windowMsaa) return true;
        if (window)
        {
            Raylib.CloseWindow(); // nothing is uploaded yet: only the cover is lost
            window = false;
        }
        if (!CreateWindow(options, msaa)) return false;
        window = true;
        windowMsaa = msaa;
        PresentCover(0.05f);
        return true;
    }

    static bool CreateWindow(HostOptions options, bool msaa)
    {
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        if (msaa) flags |= ConfigFlags.Msaa4xHint;
        if (options.Fullscreen) flags |= ConfigFlags.FullscreenMode;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, "Talon Ridge");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("talon-ridge: the window could not be opened (no usable OpenGL display?); try --headless");
            return false;
        }
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key
        Raylib.SetWindowMinSize(640, 360);
        return true;
    }

    /// <summary>Before services and content: the picture cache as a service; with a window, the sound bank's warm-up on workers meanwhile.</summary>
    void StartWarmUps()
    {
        runtime.Services.Set(pictures);
        if (options.Headless) return;
        SoundBank.Shared.StartWarmUp();
        if (StartsInValley(options.Scene)) StartValleyPlanAndPhysics();
    }

    static bool StartsInValley(string? scene) => scene == SceneNames.GamePlay || scene == RangeScene.Name;

    // A front-end start plans the valley once its first screen is up (the planner's garbage
    // collections would hold up that frame), so that Play finds it ready.
    void StartValleyPlan() => valleyPlan ??= WorldBuilder.PrepareAsync(ValleyOptions);

    // A first scene in the valley: the plan and then the terrain's body in the physics world, on a worker.
    void StartValleyPlanAndPhysics() => valleyPlan ??= assembly.Physics is { } physics
        ? WorldColliders.PrepareAsync(physics, ValleyOptions)
        : WorldBuilder.PrepareAsync(ValleyOptions);

    // From process start, two workers compile what the boot card's build and first frames run: the
    // engine's scene and UI code, the game's front end, services and flow objects. A method without
    // precompiled code is compiled in full on first call (no quick first tier); without ReadyToRun
    // images the card came 0.1-0.15 s sooner.
    static void StartBootJit() => _ = JitWarmup.CompileAhead(
        [typeof(GameHost).Assembly, typeof(GameContent).Assembly, typeof(Platform.Engine.Runtime).Assembly],
        ["TalonRidge.Platform.Engine", "TalonRidge.Platform.UI", "TalonRidge.Platform.Services", "TalonRidge.Platform.Audio",
         "TalonRidge.Game", "TalonRidge.Game.Ui", "TalonRidge.Game.Services", "TalonRidge.Game.Flow", "TalonRidge.Desktop.Ui"], 2);

    bool jitWarmupStarted;

    // Once the first screen is up: the game's, the engine's and the physics library's methods compiled ahead of the hunt.
    void StartJitWarmup()
    {
        if (jitWarmupStarted || options.Headless) return;
        jitWarmupStarted = true;
        var assemblies = new[] { typeof(GameHost).Assembly, typeof(GameContent).Assembly, typeof(Platform.Engine.Runtime).Assembly, typeof(Jitter2.World).Assembly };
        var engineLog = log.Engine;
        JitWarmup.Start(assemblies, (n, s) => engineLog.Info($"compiled {n} methods ahead in {s:0.0} s"));
    }

    static readonly WorldOptions ValleyOptions = new() { Seed = HuntingGround.ValleySeed };

    /// <summary>Presents the loading cover with a progress bar at <paramref name="progress"/> (0 to 1).</summary>
    void PresentCover(float progress)
    {
        if (!window) return;
        DrawCover(progress);
        NoteFirstPresent();
    }

    static void DrawCover(float progress)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(CoverColor);
        float barW = MathF.Min(420f, w * 0.5f), x = (w - barW) * 0.5f, y = h * 0.78f;
        Raylib.DrawRectangleRec(new Rectangle(x, y, barW, 4f), CoverTrack);
        Raylib.DrawRectangleRec(new Rectangle(x, y, barW * Math.Clamp(progress, 0f, 1f), 4f), CoverBar);
        Raylib.EndDrawing();
    }

    /// <summary>A first scene that stands in the valley waits for its plan and physics mesh (begun on a worker at start), the cover showing the progress.</summary>
    void PrepareFirstScene(string firstScene)
    {
        if (valleyPlan == null || !StartsInValley(firstScene)) return;
        while (!valleyPlan.IsCompleted)
        {
            if (Raylib.WindowShouldClose()) { quit = true; return; }
            PresentCover(0.3f + 0.6f * WorldBuilder.PlanProgress(ValleyOptions));
            ((IAsyncResult)valleyPlan).AsyncWaitHandle.WaitOne(15); // a failure is not thrown here: the scene build meets it (the physics world logs it)
        }
        PresentCover(0.95f);
        // The plan's and the physics tree's build garbage goes before the scene adds its own on top.
        CompactHeap();
    }
}
