// Service wiring of the host: the pieces each subsystem contributes (input, UI, services,
// audio, world renderer) are created here, so GameHost.cs only runs frames.
using Raylib_cs;
using TalonRidge.Desktop.Audio;
using TalonRidge.Desktop.Input;
using TalonRidge.Desktop.Rendering;
using TalonRidge.Desktop.Ui;
using TalonRidge.Game.Flow;
using TalonRidge.Platform.Graphics;
using TalonRidge.Platform.Input;
using TalonRidge.Platform.Services;
using TalonRidge.Platform.UI;

namespace TalonRidge.Desktop.Host;

internal sealed partial class GameHost
{
    InputState inputState = null!;
    UiSystem ui = null!;
    RaylibInputDevice? device;
    UiRenderer? uiRenderer;
    LocalAdNetwork? adNetwork;
    JsonLinesAnalytics? analytics;
    LocalReviewService? review;
    QualitySettings quality = null!;
    DebugDraw debugDraw = null!;
    bool cursorDisabled;
    WorldRenderer? worldRenderer;
    (FontRaster Regular, FontRaster Bold) fonts; // begun at process start on a windowed run

    static string FontDirectory => Path.Combine(AppContext.BaseDirectory, "content", "fonts");

    bool WantsMsaa() => quality.MsaaSamples > 0;

    // The runtime's own services come from the assembly; the host adds what only it can make.
    void RegisterServices()
    {
        var engine = log.Engine;
        inputState = assembly.Input!;
        ui = assembly.Ui!;
        quality = assembly.Quality!;
        debugDraw = assembly.DebugDraw!;

        var adSettings = LocalAdNetworkSettings.Load(Path.Combine(paths.ConfigDir, "house-ads.json"), engine);
        if (options.Seed is int seed) adSettings.Seed = seed;
        if (options.AdFill is double fill) adSettings.FillRate = fill;
        if (options.AdsOffline) adSettings.Offline = true;
        adNetwork = new LocalAdNetwork(adSettings, engine, Path.Combine(paths.DataDir, "ad-consent.json"));
        runtime.Services.Set<IAdNetwork>(adNetwork);
        runtime.Services.Set<IHouseAdSurface>(adNetwork);
        analytics = new JsonLinesAnalytics(paths.AnalyticsFile, engine);
        runtime.Services.Set<IAnalytics>(analytics);
        review = new LocalReviewService(Path.Combine(paths.DataDir, "review.json"), engine);
        runtime.Services.Set<IReviewService>(review);
        runtime.Services.Set<IReviewPromptSurface>(review);
        var urls = new DesktopUrlOpener(engine);
        runtime.Services.Set<IUrlOpener>(urls);
        runtime.Services.Set<IUrlOpenFailures>(urls);
        runtime.Services.Set<IClipboard>(new RaylibClipboard());
    }

    void OpenWindowServices()
    {
        device = new RaylibInputDevice();
        uiRenderer = fonts.Regular != null ? new UiRenderer(fonts, log.Engine) : new UiRenderer(FontDirectory, log.Engine);
        ui.TextMeasurer = uiRenderer;
        quality.ActiveMsaaSamples = WantsMsaa() ? 4 : 0;
        var windowMode = new RaylibWindowMode();
        runtime.Services.Set<Platform.Graphics.IWindowMode>(windowMode);
        if (runtime.Prefs.GetInt(Game.Flow.PrefKeys.Fullscreen, 0) == 1 && !options.Fullscreen) windowMode.SetFullscreen(true);
    }

    // The world's shaders took 0.2 s to compile before the first card; a scene with no camera
    // (the front end) draws none of it, so they are made after that card is up, or at the first
    // frame that has a camera.
    WorldRenderer WorldRendererNow() => worldRenderer ??= new WorldRenderer { Off = options.RenderOff };

    void OnStart(string firstScene)
    {
        if (options.Level is int level) DirectStart.Prepare(runtime, options.Mode!, level);
        runtime.Scenes.LoadImmediately(firstScene);
        assembly.Physics?.DropPreparedMeshes(); // what the first scene did not take (built with other options)
    }

    void PollInput(float dt)
    {
        inputState.BeginFrame(dt);
        if (device != null)
        {
            device.Poll(inputState);
            ui.PointerEnabled = !inputState.CursorLocked; // a modal canvas takes the pointer regardless
            ApplyCursorLock();
            ui.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }
        else ui.SetScreenSize(options.Width, options.Height);
        HostKeys();
    }

    void Draw(int width, int height)
    {
        Raylib.ClearBackground(new Color(14, 18, 22, 255));
        if (Platform.Graphics.ViewCamera.Main(runtime) != null) WorldRendererNow().Draw(runtime, width, height);
        worldEnd = System.Diagnostics.Stopwatch.GetTimestamp();
        uiRenderer?.Draw(ui.DrawList);
    }

    // Gameplay locks the cursor for mouse look; the UI system frees it while a modal canvas is up.
    void ApplyCursorLock()
    {
        bool want = inputState.CursorLocked && !ui.CursorMustBeFree;
        if (want == cursorDisabled) return;
        cursorDisabled = want;
        if (cursorDisabled) Raylib.DisableCursor(); else Raylib.EnableCursor();
    }

    void CloseServices()
    {
        uiRenderer?.Dispose();
        worldRenderer?.Dispose();
        analytics?.Dispose();
        adNetwork?.Dispose();
        if (assembly.Audio?.Output is RaylibAudioOutput { IsDeviceReady: true } device)
        {
            var (mixed, elapsed) = device.MixedAndElapsedSeconds; // paced to real time: the two stay close
            log.Engine.Info($"audio: {mixed:0.0} s of sound mixed in {elapsed:0.0} s at {device.SampleRate} Hz");
        }
    }
}
