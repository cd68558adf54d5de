/*
 * Builds the world the service tests run in: a seeded runtime with its log captured, recording
 * fakes in place of the outside services, and settings with known ids. The constructor only
 * registers the scenes, so a test calls Boot to load the ad service and Step to let time pass,
 * then reads the fakes or Lines. Disposing the rig disposes the runtime assembly.
 */
using TalonRidge.Game.Data;
using TalonRidge.Game.Services;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Hosting;
using TalonRidge.Platform.Services;
using TalonRidge.Platform.UI;

namespace TalonRidge.Tests.Services;

/// <summary>A runtime with the UI system, the service templates, fake services and three tiny scenes: "Boot" (the ad service object), "Next", "Third".</summary>
sealed class ServiceRig : IDisposable
{
    /// <summary>
    /// Ends up in Settings.SdkKey unless a tweak replaces it, so tests can compare against it.
    /// </summary>
    public const string SdkKey = "test-key-0123456789";
    readonly RuntimeAssembly assembly;
    public readonly Runtime Runtime;
    public readonly UiSystem Ui;
    public readonly FakeAdNetwork Sdk = new();
    public readonly RecordingAnalytics Analytics = new();
    public readonly RecordingUrlOpener Urls = new();
    public readonly FakeReviewService Review = new();
    public readonly ServiceSettings Settings;

    /// <summary>
    /// When a network is passed in, it is registered instead of Sdk, and Sdk then sees no calls
    /// through the service registry.
    /// </summary>
    public ServiceRig(bool debugLog = false, IAdNetwork? network = null, Action<ServiceSettings>? tweak = null)
    {
        assembly = RuntimeAssembly.Create(new RuntimeOptions { Seed = 1 }, RuntimeParts.Ui);
        Runtime = assembly.Runtime;
        Ui = assembly.Ui!;
        // Capture starts before any service or content is registered, so lines logged during that
        // setup can be read too.
        Runtime.Log.EnableCapture();
        Runtime.Services.Set<IAdNetwork>(network ?? Sdk);
        Runtime.Services.Set<IAnalytics>(Analytics);
        Runtime.Services.Set<IUrlOpener>(Urls);
        Runtime.Services.Set<IReviewService>(Review);
        Settings = new ServiceSettings
        {
            SdkKey = SdkKey, BannerId = "banner-1", MRecBannerId = "mrec-1", InterstitialId = "inter-1", RewardedVideoId = "reward-1",
            DebugLogEnable = debugLog, RateUsLink = "https://talonridge.example/rate", MoreAppsLink = null,
            PrivacyPolicyUrl = "https://talonridge.example/privacy",
        };
        // The tweak runs after the defaults and before registration, so it can override any of
        // them and the content is registered with the result.
        tweak?.Invoke(Settings);
        ServiceContent.Register(Runtime, Settings);
        Runtime.Scenes.Register("Boot", r => ServiceContent.BuildAdService(r, Settings));
        Runtime.Scenes.Register("Next", r => r.CreateObject("next"));
        Runtime.Scenes.Register("Third", r => r.CreateObject("third"));
    }

    public IReadOnlyList<string> Lines => Runtime.Log.Lines;

    /// <summary>
    /// Usable only while an AdsManager instance exists, so boot first; before that this throws a
    /// NullReferenceException.
    /// </summary>
    public ApplovinCustomEvents Listener => AdsManager.Instance!.GetComponent<ApplovinCustomEvents>()!;

    /// <summary>Loads the boot scene and runs its first frame (the start step).</summary>
    public void Boot(float dt = 0.0625f)
    {
        Runtime.Scenes.LoadImmediately("Boot");
        Runtime.Frame(dt);
    }

    /// <summary>
    /// The default step is 1/16 second, which a float holds exactly, so 16 frames add up to one
    /// second without rounding drift.
    /// </summary>
    public void Step(int frames, float dt = 0.0625f)
    {
        for (int i = 0; i < frames; i++) Runtime.Frame(dt);
    }

    /// <summary>Clicks a button by object name as the pointer would; fails the test when it cannot.</summary>
    public void Click(string name) => Assert.True(Ui.Click(name, out var why), $"click on '{name}' refused: {why}");

    public void Dispose() => assembly.Dispose();
}
