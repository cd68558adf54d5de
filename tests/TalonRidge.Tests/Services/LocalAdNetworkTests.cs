/*
 * Tests the built-in ad network, alone and wired into a booted game, together with the loading of
 * its settings. The network answers on a worker thread, so tests call WaitIdle before they look at
 * results. In a full game the events are also posted to the main thread, which is why Settle
 * alternates waiting with frames. Without a rig, handlers run directly on the worker and guard
 * what they share. SetSdkKey and InitializeSdk come before any load, called by the test or by the
 * game's boot.
 */
using TalonRidge.Platform.Hosting;
using TalonRidge.Platform.UI;
using TalonRidge.Game.Services;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Services;

namespace TalonRidge.Tests.Services;

public class LocalAdNetworkTests
{
    /// <summary>
    /// An upper limit for a stuck worker; WaitIdle returns sooner when the work is done.
    /// </summary>
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Settings that leave nothing to chance or time: each load is filled and there is no latency
    /// or reward countdown. The tweak runs last, so a test can override any of these values.
    /// </summary>
    static LocalAdNetworkSettings Instant(Action<LocalAdNetworkSettings>? tweak = null)
    {
        var s = new LocalAdNetworkSettings { Seed = 7, FillRate = 1, LoadLatencySeconds = 0, InitLatencySeconds = 0, RewardCountdownSeconds = 0 };
        tweak?.Invoke(s);
        return s;
    }

    /// <summary>Lets the network answer, then runs a frame so posted events reach the main thread; repeated until quiet.</summary>
    static void Settle(ServiceRig rig, LocalAdNetwork network)
    {
        // A handler run by Step may call the network again, as when a closed ad requests the next
        // one, so one round is not enough. After ten rounds the method simply returns and the
        // caller's asserts decide.
        for (int i = 0; i < 10; i++)
        {
            Assert.True(network.WaitIdle(Patience), "the ad network's worker should go idle");
            rig.Step(1);
            // The zero timeout only asks whether the worker is idle at this moment. Both sides
            // must be quiet, since either can give work to the other.
            if (rig.Runtime.Dispatcher.Pending == 0 && network.WaitIdle(TimeSpan.Zero)) return;
        }
    }

    [Fact]
    public void TheGameBootsShowsABannerAndAnInterstitialThatThePlayerClosesAndTheNextOneLoads()
    {
        using var network = new LocalAdNetwork(Instant());
        // Declared after the network and therefore disposed before it, so the game is torn down
        // while its network still exists.
        using var rig = new ServiceRig(network: network);
        Runtime runtime = rig.Runtime;
        runtime.Services.Set<IHouseAdSurface>(network);
        rig.Boot();
        Settle(rig, network);
        Assert.True(network.IsInitialized);
        Assert.True(network.IsInterstitialReady("inter-1"));
        Assert.False(network.State.BannerVisible, "a created banner stays hidden until shown");

        var ads = AdsManager.instance;
        ads.ShowBanner();
        var state = network.State;
        Assert.True(state.BannerVisible);
        Assert.Equal((AdViewPosition.TopCenter, new UiColor(0.5f, 0.5f, 0.5f, 1f), true), (state.BannerPosition, state.BannerColor, state.BannerAdaptive));

        ads.ShowInterstitial();
        // Checked without waiting or stepping: the state must change inside ShowInterstitial,
        // while the card appears only after the next frame.
        Assert.Equal(FullscreenAdKind.Interstitial, network.State.Fullscreen);
        // Showing an ad uses it up, so the unit is not ready until another load succeeds.
        Assert.False(network.IsInterstitialReady("inter-1"));
        rig.Step(1);
        Assert.Equal(HouseAdOverlay.CardName, rig.Ui.ModalCanvas?.SceneObject.Name);
        Assert.Equal(HouseAdOverlay.CardName + "Blocker", rig.Ui.GraphicAt(new System.Numerics.Vector2(5, 5))?.SceneObject.Name); // a press outside the card lands on its blocker
        Assert.Equal(FullscreenAdKind.Interstitial, network.State.Fullscreen);

        rig.Click(HouseAdOverlay.CloseName);
        Assert.Equal(FullscreenAdKind.None, network.State.Fullscreen);
        Settle(rig, network); // hidden -> Request_Interstitial -> loaded
        Assert.True(network.IsInterstitialReady("inter-1"));
        // The reload came from closing the ad, not from a failed load, so the retry counter must
        // still be 0.
        Assert.Equal(0, rig.Listener.interstitialRetryAttempt);
        Assert.Null(rig.Ui.ModalCanvas);
        Assert.Null(rig.Ui.GraphicAt(new System.Numerics.Vector2(640, 400))); // with only the banner up, a press in mid-screen goes to the game
    }

    [Fact]
    public void EventsArriveOnTheWorkerThreadNeverTheCallers()
    {
        using var network = new LocalAdNetwork(Instant());
        var threads = new List<int>();
        // The handler runs on the worker while the list belongs to the test, hence the lock. The
        // asserts read it without one only after WaitIdle.
        network.SdkInitialized += _ => { lock (threads) threads.Add(Environment.CurrentManagedThreadId); };
        network.InterstitialLoadFailed += (_, e) => { lock (threads) threads.Add(Environment.CurrentManagedThreadId); };
        network.SetSdkKey("key");
        network.InitializeSdk();
        Assert.True(network.WaitIdle(Patience));
        network.LoadInterstitial(""); // invalid unit: fails
        Assert.True(network.WaitIdle(Patience));
        Assert.Equal(2, threads.Count);
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, threads);
    }

    [Fact]
    public void ScriptedLoadsFailWithTheirCodesAndADisplayFailureLeavesNothingOnScreen()
    {
        using var network = new LocalAdNetwork(Instant());
        var seen = new List<string>();
        network.InterstitialLoadFailed += (_, e) => { lock (seen) seen.Add("failed " + e.Code); };
        network.InterstitialLoaded += (_, _) => { lock (seen) seen.Add("loaded"); };
        network.InterstitialDisplayFailed += (_, e, _) => { lock (seen) seen.Add("display failed " + e.Code); };
        network.SetSdkKey("key");
        network.InitializeSdk();
        Assert.True(network.WaitIdle(Patience));

        // Outcomes are used up in order, one per load, and null means a successful load. The three
        // loads below therefore give NoFill, NetworkTimeout and then an ad.
        network.ScriptLoadOutcome(AdErrorCode.NoFill);
        network.ScriptLoadOutcome(AdErrorCode.NetworkTimeout);
        network.ScriptLoadOutcome(null);
        for (int i = 0; i < 3; i++) network.LoadInterstitial("inter-1");
        Assert.True(network.WaitIdle(Patience));
        // Makes the next show fail although an ad is loaded.
        network.ScriptDisplayOutcome(false);
        network.ShowInterstitial("inter-1", null, null);
        Assert.True(network.WaitIdle(Patience));

        Assert.Equal(new[] { "failed NoFill", "failed NetworkTimeout", "loaded", "display failed DisplayFailed" }, seen);
        Assert.Equal(FullscreenAdKind.None, network.State.Fullscreen);
        // A failed display uses up the loaded ad just as a successful one does.
        Assert.False(network.IsInterstitialReady("inter-1"));
    }

    [Fact]
    public void ARewardedCardGrantsItsRewardAfterTheCountdownButNotWhenClosedEarly()
    {
        // Shared by both runs, so the count must go to 1 after the first and stay at 1 after the
        // second. The event comes from the worker thread, hence Interlocked.
        var rewards = 0;
        void Run(double countdown, bool waitForReward)
        {
            using var network = new LocalAdNetwork(Instant(s => s.RewardCountdownSeconds = countdown));
            network.RewardedAdReceivedReward += (_, _, _) => Interlocked.Increment(ref rewards);
            network.SetSdkKey("key");
            network.InitializeSdk();
            Assert.True(network.WaitIdle(Patience));
            network.LoadRewardedAd("reward-1");
            Assert.True(network.WaitIdle(Patience));
            network.ShowRewardedAd("reward-1", null, null);
            // With a countdown of 0, going idle means the reward has been handed out. With 600
            // seconds it is still pending, so the card is closed without waiting.
            if (waitForReward) Assert.True(network.WaitIdle(Patience));
            // The card stays up after the reward has been granted; only closing it takes it down.
            Assert.Equal(FullscreenAdKind.Rewarded, network.State.Fullscreen);
            network.CloseFullscreenAd();
        }
        Run(0, waitForReward: true);
        Assert.Equal(1, rewards);
        Run(600, waitForReward: false);
        // Run has disposed its network by now, so a reward granted on closing or during disposal
        // would also be counted here.
        Assert.Equal(1, rewards);
    }

    [Fact]
    public void OfflineTheNetworkNeverInitializesAndTheBootGoesOn()
    {
        using var network = new LocalAdNetwork(Instant(s => s.Offline = true));
        using var rig = new ServiceRig(network: network);
        rig.Boot();
        Settle(rig, network);
        // Forty frames give the boot time to reach the scene "Next" without ever hearing that the
        // SDK is ready.
        rig.Step(40);
        Assert.False(network.IsInitialized);
        Assert.Equal("Next", rig.Runtime.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void TheConsentDialogRecordsTheAnswerForLaterRuns()
    {
        var dir = Directory.CreateTempSubdirectory("tr-consent-");
        try
        {
            var file = Path.Combine(dir.FullName, "ad-consent.json");
            // Both the network and the game are closed at the end of this block, so the answer can
            // reach the later network only through the file.
            using (var network = new LocalAdNetwork(Instant(s => s.ConsentDialogState = ConsentDialogState.Applies), null, file))
            using (var rig = new ServiceRig(network: network))
            {
                rig.Runtime.Services.Set<IHouseAdSurface>(network);
                rig.Boot();
                Settle(rig, network);
                Assert.True(network.State.ConsentDialogShowing);
                Assert.True(network.IsInterstitialReady("inter-1"), "ads are requested without waiting for the answer");
                // The overlay needs a frame to show the dialog before its button can be clicked.
                rig.Step(1);
                rig.Click(HouseAdOverlay.AcceptName);
                Assert.False(network.State.ConsentDialogShowing);
            }
            using var later = new LocalAdNetwork(Instant(), null, file);
            Assert.True(later.HasUserConsent());
        }
        finally { dir.Delete(recursive: true); }
    }

    /// <summary>
    /// The second column is a word that the log line must contain. Broken JSON and an unknown enum
    /// name count as unreadable, while a fillRate of 3 parses but is rejected by name as out of
    /// range.
    /// </summary>
    [Theory]
    [InlineData("{ not json", "unreadable")]
    [InlineData("{\"fillRate\": 3}", "fillRate")]
    [InlineData("{\"consentDialogState\": \"sometimes\"}", "unreadable")]
    public void ABadSettingsFileGivesDefaultsAndOneLogLine(string text, string mentioned)
    {
        var file = Path.GetTempFileName();
        try
        {
            File.WriteAllText(file, text);
            using var runtimeAssembly = RuntimeAssembly.Create(new RuntimeOptions { Seed = 1 });
            var runtime = runtimeAssembly.Runtime;
            var settings = LocalAdNetworkSettings.Load(file, runtime.Log.Engine);
            // Compared with a new settings object and not a fixed number, so the default can
            // change without touching this test.
            Assert.Equal(new LocalAdNetworkSettings().FillRate, settings.FillRate);
            var line = Assert.Single(runtime.Log.Engine.Recent);
            Assert.Contains(mentioned, line);
            Assert.Contains(file, line);
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void AGoodSettingsFileIsRead()
    {
        var file = Path.GetTempFileName();
        try
        {
            File.WriteAllText(file, "{\"fillRate\": 0.25, \"offline\": true, \"consentDialogState\": \"applies\", \"seed\": 3}");
            using var runtimeAssembly = RuntimeAssembly.Create(new RuntimeOptions { Seed = 1 });
            var runtime = runtimeAssembly.Runtime;
            var s = LocalAdNetworkSettings.Load(file, runtime.Log.Engine);
            // The enum is written in lower case in the file, so "applies" must match Applies.
            Assert.Equal((0.25, true, ConsentDialogState.Applies, (int?)3), (s.FillRate, s.Offline, s.ConsentDialogState, s.Seed));
            Assert.Empty(runtime.Log.Engine.Recent);
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void ASettingsFileThatIsAFifoGivesDefaultsAtOnceAndALinkedOneIsRead()
    {
        if (!OperatingSystem.IsLinux()) return;
        var dir = Directory.CreateTempSubdirectory("ad-settings").FullName;
        try
        {
            // Opening a FIFO for reading normally blocks until someone opens it for writing, and
            // nobody does here.
            var fifo = Path.Combine(dir, "house-ads.json");
            using (var mk = System.Diagnostics.Process.Start("mkfifo", fifo)) mk.WaitForExit();
            using var runtimeAssembly = RuntimeAssembly.Create(new RuntimeOptions { Seed = 1 });
            var log = runtimeAssembly.Runtime.Log.Engine;
            LocalAdNetworkSettings? settings = null;
            // Loading on a separate thread turns a hang into a failed Join. As a background thread
            // it cannot keep the test process alive if it stays blocked.
            var load = new Thread(() => settings = LocalAdNetworkSettings.Load(fifo, log)) { IsBackground = true };
            load.Start();
            Assert.True(load.Join(TimeSpan.FromSeconds(20)), "a FIFO in the settings' place must not hang the start");
            Assert.Equal(new LocalAdNetworkSettings().FillRate, settings!.FillRate);
            Assert.Contains("FIFO", Assert.Single(log.Recent));
            var real = Path.Combine(dir, "real.json");
            // WriteAllText adds no byte order mark by default, so the mark is put into the text
            // itself.
            File.WriteAllText(real, "\uFEFF{\"fillRate\": 0.5}");
            var link = Path.Combine(dir, "linked.json");
            File.CreateSymbolicLink(link, real);
            Assert.Equal(0.5, LocalAdNetworkSettings.Load(link, log).FillRate); // a settings file may be a link, and may carry a BOM
        }
        finally { Directory.Delete(dir, true); }
    }
}
