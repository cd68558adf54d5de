// Service wiring of the host: the pieces each subsystem contributes (input, UI, services,
// audio, world renderer) are created here, so GameHost.cs only runs frames.
using TalonRidge.Platform.Animation;
using TalonRidge.Game.World;
using TalonRidge.Game.Autoplay;
using TalonRidge.Game.Creatures;
using TalonRidge.Game.Player;
using TalonRidge.Game.Flow;
using System.Numerics;
using Raylib_cs;
using TalonRidge.Desktop.Audio;
using TalonRidge.Desktop.Input;
using TalonRidge.Desktop.Rendering;
using TalonRidge.Desktop.Ui;
using TalonRidge.Game.Services;
using TalonRidge.Platform.Audio;
using TalonRidge.Platform.Graphics;
using TalonRidge.Platform.Input;
using TalonRidge.Platform.Kit;
using TalonRidge.Platform.Physics;
using TalonRidge.Platform.Services;
using TalonRidge.Platform.UI;

namespace TalonRidge.Desktop.Host;

internal sealed partial class GameHost
{
    InputState inputState = null!;
    VirtualInput virtualInput = null!;
    UiSystem ui = null!;
    RaylibInputDevice? device;
    UiRenderer? uiRenderer;
    LocalAdNetwork? adNetwork;
    JsonLinesAnalytics? analytics;
    LocalReviewService? review;
    PhysicsWorld? physics;
    AudioSystem? audio;
    QualitySettings quality = null!;
    DebugDraw debugDraw = null!;
    Particles particles = null!;
    WorldRenderer? worldRenderer;

    /// <summary>Our own key for the platform's quality level, so a later start comes back at the level last set.</summary>
    const string PlatformQualityKey = "talonridge.platformQuality";
    IAudioOutput? audioOutput;

    // Key names, plus MouseLeft: a click where the pointer is (in play, a shot).
    const string MouseLeft = "MouseLeft";

    static bool IsKnownKey(string name) =>
        string.Equals(name, MouseLeft, StringComparison.OrdinalIgnoreCase) || (Enum.TryParse<Key>(name, ignoreCase: true, out var k) && k != Key.None);

    static Key ParseKey(string name) => Enum.Parse<Key>(name, ignoreCase: true);

    bool WantsMsaa() => quality.MsaaSamples > 0;

    void RegisterServices()
    {
        var engine = log.Engine;
        inputState = new InputState();
        virtualInput = VirtualInput.Install(runtime, inputState);
        ui = UiSystem.Install(runtime, virtualInput);

        quality = new QualitySettings(engine);
        quality.SetQualityLevel(runtime.Prefs.GetInt(PlatformQualityKey, QualitySettings.DefaultLevel));
        quality.Changed += q => runtime.Prefs.SetInt(PlatformQualityKey, q.Level);
        runtime.Services.Set(quality);
        runtime.Services.Set(new RenderSettings());
        particles = new Particles();
        particles.Attach(runtime);
        runtime.Services.Set(particles);
        debugDraw = new DebugDraw();
        debugDraw.Attach(runtime);
        runtime.Services.Set(debugDraw);

        physics = new PhysicsWorld(runtime);
        runtime.Services.Set(physics);
        runtime.Services.Set<IHitScan>(new PhysicsHitScan(physics));
        runtime.Services.Set<IRenderPoseSource>(new SimulatedBodyPoses());
        runtime.Services.Set(new KitHooks());

        audioOutput = options.Headless ? new NullAudioOutput() : new RaylibAudioOutput();
        audio = new AudioSystem(runtime, audioOutput);
        runtime.Services.Set(audio);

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
        runtime.Services.Set<IUrlOpener>(new DesktopUrlOpener(engine));
    }

    void OpenWindowServices()
    {
        device = new RaylibInputDevice();
        uiRenderer = new UiRenderer(Path.Combine(AppContext.BaseDirectory, "content", "fonts"), log.Engine);
        ui.TextMeasurer = uiRenderer;
        quality.ActiveMsaaSamples = WantsMsaa() ? 4 : 0;
        var windowMode = new RaylibWindowMode();
        runtime.Services.Set<Platform.Graphics.IWindowMode>(windowMode);
        if (runtime.Prefs.GetInt(Game.Frontend.FrontendPrefKeys.Fullscreen, 0) == 1 && !options.Fullscreen) windowMode.SetFullscreen(true);
        worldRenderer = new WorldRenderer();
    }

    void OnStart(string firstScene) => runtime.Scenes.LoadImmediately(firstScene);

    void PollInput(float dt)
    {
        inputState.BeginFrame(dt);
        if (device != null)
        {
            device.Poll(inputState);
            // The services overlay (house ads, consent, rating) is modal over everything.
            // A press the overlay takes never reaches the UI underneath.
            bool taken = false;
            var overlay = HouseAdOverlay.Current;
            if (overlay != null && Raylib.IsMouseButtonPressed(Raylib_cs.MouseButton.Left))
            {
                var m = Raylib.GetMousePosition();
                overlay.Layout(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                taken = overlay.Click(m.X, m.Y);
            }
            ui.PointerEnabled = !taken && !inputState.CursorLocked;
            if (Raylib.IsKeyPressed(KeyboardKey.F3)) debugDraw.Enabled = !debugDraw.Enabled;
            ApplyCursorLock();
            ui.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }
        else ui.SetScreenSize(options.Width, options.Height);
    }

    void Draw(int width, int height)
    {
        Raylib.ClearBackground(new Color(14, 18, 22, 255));
        if (Platform.Graphics.ViewCamera.Main(runtime) != null) worldRenderer?.Draw(runtime, width, height);
        uiRenderer?.Draw(ui.DrawList);
        DrawOverlay(width, height);
    }

    void DrawOverlay(int width, int height)
    {
        var overlay = HouseAdOverlay.Current;
        if (overlay == null || uiRenderer == null) return;
        overlay.Layout(width, height);
        foreach (var e in overlay.Elements)
        {
            var fill = new Color(e.Fill.R, e.Fill.G, e.Fill.B, e.Fill.A);
            if (fill.A > 0) Raylib.DrawRectangleRec(new Rectangle(e.X, e.Y, e.Width, e.Height), fill);
            if (e.ShowsCardPicture && HouseAdOverlay.CardPicture?.Invoke() is { } picture) uiRenderer.DrawPicture(picture, e.X, e.Y, e.Width, e.Height);
            if (!string.IsNullOrEmpty(e.Text))
                uiRenderer.DrawCentered(e.Text, e.X, e.Y, e.Width, e.Height, e.TextSize,
                    new Color(e.TextColor.R, e.TextColor.G, e.TextColor.B, e.TextColor.A), isBold: true);
        }
    }

    bool cursorDisabled;

    // Gameplay locks the cursor for mouse look; menus, panels and a full-screen ad or prompt free it.
    void ApplyCursorLock()
    {
        bool want = inputState.CursorLocked && !ModalOverlayUp();
        if (want == cursorDisabled) return;
        cursorDisabled = want;
        if (cursorDisabled) Raylib.DisableCursor(); else Raylib.EnableCursor();
    }

    bool ModalOverlayUp()
    {
        var state = adNetwork?.State;
        return state is { } s && (s.Fullscreen != FullscreenAdKind.None || s.ConsentDialogShowing) || (review?.PromptShowing ?? false);
    }

    public bool Click(string objectName, out string why) => ui.Click(objectName, out why);

    public bool IsShown(string objectName) => runtime.Find(objectName)?.ActiveInHierarchy ?? false;

    public void Press(string key)
    {
        if (string.Equals(key, MouseLeft, StringComparison.OrdinalIgnoreCase)) inputState.InjectClick(inputState.MousePosition.X, inputState.MousePosition.Y);
        else inputState.InjectKeyPress(ParseKey(key));
    }

    public void Hold(string key, float seconds)
    {
        if (string.Equals(key, MouseLeft, StringComparison.OrdinalIgnoreCase)) Press(key); // a click has no length
        else inputState.InjectKeyHold(ParseKey(key), seconds);
    }
    public void MoveMouse(float dx, float dy) => inputState.InjectMouseMove(dx, dy);

    void CloseServices()
    {
        uiRenderer?.Dispose();
        worldRenderer?.Dispose();
        analytics?.Dispose();
        adNetwork?.Dispose();
    }

    // After the runtime is gone: its bodies have left the physics world, its sources no longer reach the mixer.
    void CloseWorld()
    {
        physics?.Dispose();
        audio?.Dispose();
        (audioOutput as IDisposable)?.Dispose();
    }
}
