using TalonRidge.Game.Flow;
using TalonRidge.Game.Data;
using TalonRidge.Game.Frontend;
using TalonRidge.Game.Services;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Graphics;
using TalonRidge.Platform.Hosting;
using TalonRidge.Platform.Input;
using TalonRidge.Platform.Services;
using TalonRidge.Platform.UI;
using TalonRidge.Tests.Services;

namespace TalonRidge.Tests.Frontend;

/// <summary>
/// The front end as the game runs it: input, UI, fake services and the quality levels; a boot
/// scene with the game state, the ad service and the sound manager; the three real front-end
/// scenes; and a stand-in "GamePlay". Frames are stepped like the host does.
/// </summary>
sealed class FrontendRig : IDisposable
{
    public const float Dt = 1f / 50f;
    readonly RuntimeAssembly assembly = RuntimeAssembly.Create(new RuntimeOptions { Seed = 1 }, RuntimeParts.Ui);
    public readonly Runtime Runtime;
    public readonly InputState State;
    public readonly UiSystem Ui;
    public readonly FakeAdNetwork Ads = new();
    public readonly RecordingAnalytics Analytics = new();
    public readonly RecordingUrlOpener Urls = new();
    public readonly QualitySettings Quality = new();
    public int QualityChanges;
    readonly HashSet<Key> held = new();

    public FrontendRig(IUrlOpener? urls = null, FrontendData? frontend = null, Action<Runtime>? gamePlay = null, IReadOnlyList<SpeciesData>? species = null, LevelSet? levels = null)
    {
        Runtime = assembly.Runtime;
        State = assembly.Input!;
        Ui = assembly.Ui!;
        Runtime.Log.EnableCapture();
        Ui.SetScreenSize(1280, 720);
        Runtime.Services.Set<IAdNetwork>(Ads);
        Runtime.Services.Set<IAnalytics>(Analytics);
        Runtime.Services.Set<IUrlOpener>(urls ?? Urls);
        Runtime.Services.Set<IReviewService>(new FakeReviewService());
        Runtime.Services.Set(Quality);
        Quality.Changed += _ => QualityChanges++;

        var settings = new ServiceSettings { SdkKey = "key", InterstitialId = "inter-1", BannerId = "banner-1", RateUsLink = "https://talonridge.example/rate" };
        var content = new GameContentContext
        {
            Options = new ContentOptions(),
            Services = settings,
            Species = species ?? Array.Empty<SpeciesData>(),
            Levels = levels,
            Frontend = frontend ?? new FrontendData { GameLink = "https://ironvale.example/play", PromoLink = "https://ironvale.example/store", PromoTitle = "IRONVALE", ShowPromoPanel = true },
        };
        ServiceContent.Register(Runtime, settings);
        Runtime.Scenes.Register(SceneNames.Boot, r =>
        {
            r.CreateObject("GameManager").AddComponent<GameManager>();
            ServiceContent.BuildAdService(r, settings);
            SoundManagerObject.Build(r);
        });
        Runtime.Scenes.Register(SceneNames.MainMenu, r => MainMenuScene.Build(r, content));
        Runtime.Scenes.Register(SceneNames.ModeSelection, r => ModeSelectionScene.Build(r, content));
        Runtime.Scenes.Register(SceneNames.LevelSelection, r => LevelSelectionScene.Build(r, content));
        Runtime.Scenes.Register(SceneNames.GamePlay, gamePlay ?? (r => r.CreateObject("gameplay stand-in")));
    }

    public Prefs Prefs => Runtime.Prefs;
    public GameManager Game => GameManager.Instance ?? throw new InvalidOperationException("no game state");
    public SoundManager Sound => SoundManager.Instance ?? throw new InvalidOperationException("no sound manager");
    public string Scene => Runtime.Scenes.ActiveScene.Name;
    public IReadOnlyList<string> Lines => Runtime.Log.Lines;

    /// <summary>Boots (game state, ad service, sound manager) and lets the ad service move on to the main menu.</summary>
    public FrontendRig Boot(Action<Prefs>? beforeMenu = null)
    {
        beforeMenu?.Invoke(Prefs);
        Runtime.Scenes.LoadImmediately(SceneNames.Boot);
        for (int i = 0; i < 400 && Scene != SceneNames.MainMenu; i++) Frame();
        Assert.Equal(SceneNames.MainMenu, Scene);
        return this;
    }

    /// <summary>Opens a scene straight away (the live singletons stay) and runs its first frame.</summary>
    public void Open(string scene)
    {
        Runtime.Scenes.LoadImmediately(scene);
        Frame();
    }

    /// <summary>One frame; <paramref name="devices"/> sets device levels (mouse, gamepad) after the state latched the last frame's.</summary>
    public void Frame(Action<InputState>? devices = null)
    {
        State.BeginFrame(Dt);
        foreach (var k in held) State.SetKeyHeld(k, true);
        devices?.Invoke(State);
        Runtime.Frame(Dt);
    }

    public void Frames(int n) { for (int i = 0; i < n; i++) Frame(); }

    public void Seconds(float s) => Frames((int)MathF.Round(s / Dt));

    public void Hold(Key key) => held.Add(key);

    public void Release(Key key) { held.Remove(key); State.SetKeyHeld(key, false); }

    /// <summary>Clicks a button by object name as the pointer would; fails the test when it cannot.</summary>
    public void Click(string name)
    {
        Assert.True(Ui.Click(name, out var why), $"click on '{name}' refused: {why}");
    }

    public SceneObject Find(string name) => Runtime.Find(name) ?? throw new InvalidOperationException($"no object '{name}'");

    public T Get<T>(string name) where T : class => Find(name).GetComponent<T>() ?? throw new InvalidOperationException($"'{name}' has no {typeof(T).Name}");

    public void Dispose() => assembly.Dispose();
}
