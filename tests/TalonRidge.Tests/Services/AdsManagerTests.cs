/*
 * Checks AdsManager against a ServiceRig, whose fake SDK records calls as text and whose log
 * lines, prefs, opened links and analytics can be read back. A test either boots the rig, which
 * loads the boot scene and runs its first frame, or loads a later scene and lets the
 * AdsManager.instance getter create the manager. Time moves only through Step, in frames of 1/16
 * s, so the switch to the next scene can be pinned to a single frame. Comparisons of whole call
 * lists also prove that nothing else was called.
 */
using TalonRidge.Game.Services;
using TalonRidge.Platform.Engine;

namespace TalonRidge.Tests.Services;

public class AdsManagerTests
{
    const string ListenerLine = "applovin custom event registered in onenable";

    /// <summary>
    /// Drops the line the event listener writes when enabled, so that what remains is the ad
    /// service's own text.
    /// </summary>
    static List<string> WithoutListenerLine(IReadOnlyList<string> lines) => lines.Where(l => l != ListenerLine).ToList();

    [Fact]
    public void WithDebugLogOffTheOnlyOwnTextIsTheTemplateCreationLine()
    {
        using var rig = new ServiceRig(debugLog: false);
        // This scene brings no ad service, so the first read of the getter has to create one.
        rig.Runtime.Scenes.LoadImmediately("Next");
        var ads = AdsManager.instance;
        // A second read must return the same object; creating another would also log its creation
        // line twice.
        Assert.Same(ads, AdsManager.instance);
        rig.Step(1);
        ads.ShowInterstitial();
        ads.ShowRewardedVideo();
        ads.CheckRewardedVideoIsAvailable();
        ads.Initialize_Banner();
        ads.ShowBanner();
        ads.Request_Interstitial();
        Assert.Equal(new[] { "instance created********" }, WithoutListenerLine(rig.Lines));
    }

    [Fact]
    public void BootingWithoutDebugLogWritesNothingOfItsOwn()
    {
        using var rig = new ServiceRig(debugLog: false);
        rig.Boot();
        Assert.Equal(new[] { ListenerLine }, rig.Lines);
    }

    [Fact]
    public void ASecondAdServiceDestroysItselfAndStillEnsuresGDPR()
    {
        using var rig = new ServiceRig();
        rig.Boot();
        var first = AdsManager.Instance;
        Assert.NotNull(first);
        // The first boot already wrote the key. With it deleted, only the second service can put
        // it back.
        rig.Runtime.Prefs.DeleteKey("GDPR");

        rig.Runtime.Scenes.LoadImmediately("Boot"); // the boot scene again: a second AdsManager is built
        rig.Step(1);

        Assert.Same(first, AdsManager.Instance);
        // The reload builds a second copy beside the surviving first one, and after one frame only
        // the first may be left.
        Assert.Single(rig.Runtime.Objects, o => o.GetComponent<AdsManager>() != null);
        Assert.True(rig.Runtime.Prefs.HasKey("GDPR"), "the second ad service ensures GDPR before it goes");
        Assert.Equal(1, rig.Sdk.Count("InitializeSdk")); // the destroyed copy never starts
        Assert.Single(rig.Lines, l => l == ListenerLine); // nor does its listener subscribe
    }

    /// <summary>
    /// The cases are no key, which gets 0; a stored 7, which stays; and a stored 0, which stays as
    /// well.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 0)]
    [InlineData(true, 7, 7)]
    [InlineData(true, 0, 0)]
    public void GDPRIsWrittenWith0OnFirstRunAndLeftAloneLater(bool present, int stored, int expected)
    {
        using var rig = new ServiceRig();
        if (present) rig.Runtime.Prefs.SetInt("GDPR", stored);
        rig.Boot();
        Assert.True(rig.Runtime.Prefs.HasKey("GDPR"));
        // The fallback of -1 can't be mistaken for a stored 0.
        Assert.Equal(expected, rig.Runtime.Prefs.GetInt("GDPR", -1));
    }

    [Fact]
    public void ShowOperationsWithNoAdReadyLogAndShowNothing()
    {
        using var rig = new ServiceRig(debugLog: true);
        rig.Boot();
        // Drops the key and initialize calls made during boot, so that the list below holds only
        // what the three operations do.
        rig.Sdk.Calls.Clear();
        var ads = AdsManager.instance;
        ads.ShowInterstitial();
        ads.ShowRewardedVideo();
        Assert.False(ads.CheckRewardedVideoIsAvailable());
        // A readiness query with no show call after it is how the fake reveals that nothing was
        // displayed.
        Assert.Equal(new[] { "IsInterstitialReady(inter-1)", "IsRewardedAdReady(reward-1)", "IsRewardedAdReady(reward-1)" }, rig.Sdk.Calls);
        Assert.Equal(new[] { "ShowAppLovin Interstitial At Adsmanager", "ShowAppLovin Rewarded Video At Adsmanager", "Check_ApplovinRewardedVideo At Adsmanager" },
            rig.Lines.Skip(2)); // after the listener line and InitAds' text
    }

    /// <summary>
    /// Each row gives a method name, the log line it writes and the SDK calls it makes in order.
    /// Using nameof means that a renamed method breaks the build rather than the lookup at run
    /// time.
    /// </summary>
    public static TheoryData<string, string, string[]> Operations => new()
    {
        { nameof(AdsManager.Initialize_Banner), "Initialize Applovin Banner At Adsmanager",
            new[] { "CreateBanner(banner-1,TopCenter)", "SetBannerExtraParameter(banner-1,adaptive_banner,true)", "SetBannerBackgroundColor(banner-1,0.5,0.5,0.5,1)" } },
        { nameof(AdsManager.ShowBanner), "Show Applovin Banner At Adsmanager", new[] { "ShowBanner(banner-1)" } },
        { nameof(AdsManager.HideBanner), "Hide Applovin Banner At Adsmanager", new[] { "HideBanner(banner-1)" } },
        { nameof(AdsManager.InitializeMRecAds), "Initialize Applovin mRecBanner At Adsmanager", new[] { "CreateMRec(mrec-1,CenterLeft)" } },
        { nameof(AdsManager.Show_mRecBanner), "Show Applovin mRecBanner At Adsmanager", new[] { "ShowMRec(mrec-1)" } },
        { nameof(AdsManager.Hide_mRecBanner), "Hide Applovin mRecBanner At Adsmanager", new[] { "HideMRec(mrec-1)" } },
        { nameof(AdsManager.Request_Interstitial), "Request Applovin Interstitial At Adsmanager", new[] { "LoadInterstitial(inter-1)" } },
        { nameof(AdsManager.ShowInterstitial), "ShowAppLovin Interstitial At Adsmanager", new[] { "IsInterstitialReady(inter-1)", "ShowInterstitial(inter-1,null,null)" } },
        { nameof(AdsManager.RequestRewardedVideo), "InitApplovin RewardedVideo At Adsmanager", new[] { "LoadRewardedAd(reward-1)" } },
        { nameof(AdsManager.ShowRewardedVideo), "ShowAppLovin Rewarded Video At Adsmanager", new[] { "IsRewardedAdReady(reward-1)", "ShowRewardedAd(reward-1,null,null)" } },
        { nameof(AdsManager.CheckRewardedVideoIsAvailable), "Check_ApplovinRewardedVideo At Adsmanager", new[] { "IsRewardedAdReady(reward-1)" } },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void EachAdOperationLogsItsTextThenMakesItsCallsInOrder(string operation, string text, string[] calls)
    {
        using var rig = new ServiceRig(debugLog: true);
        rig.Boot();
        // Both ads must be ready, or the two show rows would stop after their readiness query.
        rig.Sdk.InterstitialReady = rig.Sdk.RewardedReady = true;
        rig.Sdk.Calls.Clear();
        int before = rig.Lines.Count;
        // The lookup is by name alone and passes no arguments, so an operation that gains an
        // overload or a parameter, even an optional one, makes this throw. A return value is
        // ignored.
        typeof(AdsManager).GetMethod(operation)!.Invoke(AdsManager.instance, null);
        Assert.Equal(new[] { text }, rig.Lines.Skip(before));
        Assert.Equal(calls, rig.Sdk.Calls);
    }

    [Fact]
    public void BootHandsOverTheKeyThenInitializesAndSwitchesSceneTwoSecondsAfterItsFirstFrame()
    {
        using var rig = new ServiceRig();
        rig.Boot(); // first frame at t = 1/16 s: the start step runs
        Assert.Equal(new[] { $"SetSdkKey({ServiceRig.SdkKey})", "InitializeSdk" }, rig.Sdk.Calls);

        // Boot ran one frame, so 31 more make 32/16 = 2.0 s. The switch is due at 1/16 + 2 s, one
        // frame later.
        rig.Step(31); // t = 2.0
        Assert.Equal("Boot", rig.Runtime.Scenes.ActiveScene.Name);
        rig.Step(1); // t = 2 + 1/16 s, two seconds after the first frame; no SDK answer ever came
        Assert.Equal(new SceneInfo("Next", 1), rig.Runtime.Scenes.ActiveScene);
        Assert.NotNull(AdsManager.Instance);
        Assert.Equal(new[] { $"SetSdkKey({ServiceRig.SdkKey})", "InitializeSdk" }, rig.Sdk.Calls);
    }

    [Fact]
    public void MadeOnDemandOutsideTheBootSceneItStartsThereAndLoadsTheNextBuildIndex()
    {
        using var rig = new ServiceRig();
        rig.Runtime.Scenes.LoadImmediately("Next");
        // The read is made for its side effect: it creates the service.
        _ = AdsManager.instance;
        rig.Step(1);
        Assert.Equal(1, rig.Sdk.Count("InitializeSdk"));
        // With the frame above this makes 33 frames, the same 2 + 1/16 s as after a boot. The
        // target is the index after the active scene, so starting from Next leads to Third.
        rig.Step(32);
        Assert.Equal("Third", rig.Runtime.Scenes.ActiveScene.Name);
        Assert.NotNull(AdsManager.Instance);
    }

    [Fact]
    public void MadeInTheLastSceneItStaysThereWithoutAWarning()
    {
        using var rig = new ServiceRig();
        rig.Runtime.Scenes.LoadImmediately("Third");
        _ = AdsManager.instance;
        // 40 frames are 2.5 s, well past the moment of the switch, so staying put isn't just a
        // matter of being early.
        rig.Step(40);
        Assert.Equal("Third", rig.Runtime.Scenes.ActiveScene.Name);
        Assert.Empty(rig.Runtime.Log.Engine.Warnings);
    }

    [Fact]
    public void LinksGoToTheUrlOpenerUnchanged()
    {
        using var rig = new ServiceRig();
        rig.Boot();
        var ads = AdsManager.instance;
        ads.RateUs();
        ads.MoreApps();
        ads.PrivacyPolicy();
        // The middle entry shows that a null link is passed on as null, neither skipped nor
        // replaced.
        Assert.Equal(new[] { "https://talonridge.example/rate", null, "https://talonridge.example/privacy" }, rig.Urls.Opened);
    }

    [Fact]
    public void LevelAnalyticsSendTheStandardEventsWithTheLevelIndexAsInt()
    {
        using var rig = new ServiceRig();
        rig.Boot();
        AdsManager.instance.Analytics_levelStart(3);
        AdsManager.instance.Analytics_levelComplete(4);
        Assert.Collection(rig.Analytics.Events,
            e => { Assert.Equal(("level-start", "level_start"), (e.Kind, e.Name)); Assert.Equal(new Dictionary<string, object> { ["level_index"] = 3 }, e.Data); },
            e => { Assert.Equal(("level-complete", "level_complete"), (e.Kind, e.Name)); Assert.Equal(new Dictionary<string, object> { ["level_index"] = 4 }, e.Data); });
        // The value travels as an object, so its runtime type is checked separately from its
        // number.
        Assert.IsType<int>(rig.Analytics.Events[0].Data!["level_index"]);
    }
}
