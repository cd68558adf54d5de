/*
 * Checks the listener that turns ad SDK events into retries, reloads, log lines, consent steps and
 * reward notifications. A test boots a ServiceRig, raises events on its fake SDK and then reads
 * the recorded calls, the log, the retry counters or the delayed calls still pending. A failed
 * load schedules a delayed call in game time, while a failed display or a closed ad asks for a new
 * one at once. Events raised on another thread wait for the next frame, so those tests need a Step
 * before their effects can be seen.
 */
using TalonRidge.Game.Services;
using TalonRidge.Platform.Services;

namespace TalonRidge.Tests.Services;

public class ApplovinCustomEventsTests
{
    /// <summary>
    /// Returns the seconds left until each pending call of the named listener method, shortest
    /// first. The name must match the spelling the calls are scheduled under. Exact comparison
    /// works because frames of 1/16 s add up without rounding in a float.
    /// </summary>
    static float[] PendingDelays(ServiceRig rig, string method)
    {
        float now = rig.Runtime.Time.Now;
        return rig.Runtime.Invokes.DueTimes(rig.Listener, method).Select(t => t - now).OrderBy(d => d).ToArray();
    }

    [Fact]
    public void SevenInterstitialFailuresBackOffTo64SecondsAndASuccessStartsAgainAt2()
    {
        using var rig = new ServiceRig();
        rig.Boot();
        for (int i = 0; i < 7; i++) rig.Sdk.RaiseInterstitialLoadFailed();
        // The wait doubles with each failure up to 2 to the 6th, 64 s: the seventh would be 128
        // but stays at 64. The counter itself isn't capped and reads 7. No frame runs in between,
        // so all seven calls are still pending.
        Assert.Equal(new[] { 2f, 4f, 8f, 16f, 32f, 64f, 64f }, PendingDelays(rig, "requestInterstital"));
        Assert.Equal(7, rig.Listener.interstitialRetryAttempt);

        rig.Sdk.RaiseInterstitialLoaded();
        Assert.Equal(0, rig.Listener.interstitialRetryAttempt);
        rig.Sdk.RaiseInterstitialLoadFailed();
        // the new failure waits 2 s again; pending calls are never cancelled
        Assert.Equal(new[] { 2f, 2f, 4f, 8f, 16f, 32f, 64f, 64f }, PendingDelays(rig, "requestInterstital"));
        Assert.Equal(1, rig.Listener.interstitialRetryAttempt);
    }

    [Fact]
    public void TheInterstitialAndRewardedChainsCountSeparately()
    {
        using var rig = new ServiceRig();
        rig.Boot();
        for (int i = 0; i < 3; i++) rig.Sdk.RaiseInterstitialLoadFailed();
        Assert.Equal(0, rig.Listener.rewardedRetryAttempt);
        rig.Sdk.RaiseRewardedLoadFailed();
        // The first rewarded failure waits 2 s although the interstitial chain is already at
        // three; a shared counter would give 16.
        Assert.Equal(new[] { 2f }, PendingDelays(rig, "requestRewardedVideo"));
        Assert.Equal(3, rig.Listener.interstitialRetryAttempt);
        rig.Sdk.RaiseRewardedLoaded();
        // A rewarded success resets only its own chain.
        Assert.Equal(3, rig.Listener.interstitialRetryAttempt);
    }

    [Fact]
    public void ARetryWaitsWhileTheTimeScaleIs0AndThenAsksTheNetworkDirectly()
    {
        using var rig = new ServiceRig(debugLog: true);
        rig.Boot();
        // Schedules a retry 2 s ahead in game time.
        rig.Sdk.RaiseInterstitialLoadFailed();
        rig.Sdk.Calls.Clear();
        rig.Runtime.Time.TimeScale = 0f;
        rig.Step(200); // 12.5 s of wall time, none of game time
        Assert.Empty(rig.Sdk.Calls);

        rig.Runtime.Time.TimeScale = 1f;
        // Request_Interstitial would write a line while debug logging is on, so an unchanged count
        // shows that the retry doesn't go through it.
        int lines = rig.Lines.Count;
        // 31 frames are 1.9375 s, just short of the delay; the next one reaches 2.0 s.
        rig.Step(31);
        Assert.Empty(rig.Sdk.Calls);
        rig.Step(1);
        Assert.Equal(new[] { "LoadInterstitial(inter-1)" }, rig.Sdk.Calls);
        Assert.Equal(lines, rig.Lines.Count); // the retry target writes no text
    }

    [Fact]
    public void ADisplayFailureOrAHiddenAdReloadsAtOnceWithoutTouchingTheCounters()
    {
        using var rig = new ServiceRig();
        rig.Boot();
        // Bringing both counters to 3 first makes either a reset or an extra count visible below.
        for (int i = 0; i < 3; i++) { rig.Sdk.RaiseInterstitialLoadFailed(); rig.Sdk.RaiseRewardedLoadFailed(); }
        rig.Sdk.Calls.Clear();

        rig.Sdk.RaiseInterstitialDisplayFailed();
        rig.Sdk.RaiseInterstitialHidden();
        rig.Sdk.RaiseRewardedDisplayFailed();
        rig.Sdk.RaiseRewardedHidden();

        // One load per event: a display failure and a closed ad each ask for exactly one
        // replacement.
        Assert.Equal(new[] { "LoadInterstitial(inter-1)", "LoadInterstitial(inter-1)", "LoadRewardedAd(reward-1)", "LoadRewardedAd(reward-1)" }, rig.Sdk.Calls);
        Assert.Equal((3, 3), (rig.Listener.interstitialRetryAttempt, rig.Listener.rewardedRetryAttempt));
        // The three pending calls come from the load failures above, so the reloads neither added
        // nor removed any.
        Assert.Equal(3, PendingDelays(rig, "requestInterstital").Length);
        Assert.Equal(3, PendingDelays(rig, "requestRewardedVideo").Length);
    }

    [Fact]
    public void WithDebugLogOffOnlyTheEnableLineAndTheErrorCodeTextsReachTheLog()
    {
        using var rig = new ServiceRig(debugLog: false);
        rig.Boot();
        // Of all the handlers, only the two for failed loads write text while debug logging is
        // off.
        rig.Sdk.RaiseEveryEvent();
        Assert.Equal(new[]
        {
            "applovin custom event registered in onenable",
            "Interstitial failed to load with error code: NoFill",
            "Rewarded ad failed to load with error code: NoFill",
        }, rig.Lines);
    }

    [Fact]
    public void WithDebugLogOnEveryHandlerWritesItsExactText()
    {
        using var rig = new ServiceRig(debugLog: true);
        rig.Boot();
        int start = rig.Lines.Count;
        rig.Sdk.RaiseEveryEvent();
        // The lines follow the order in which the fake raises its events. Where a handler calls
        // the ad service, that service's text comes next: four lines after the initialization and
        // one after each closed or undisplayed ad.
        Assert.Equal(new[]
        {
            "Applovin Sdk Initialized ",
            "Initialize Applovin Banner At Adsmanager",
            "Initialize Applovin mRecBanner At Adsmanager",
            "Request Applovin Interstitial At Adsmanager",
            "InitApplovin RewardedVideo At Adsmanager",
            "Applovin Banner Loaded : banner-1",
            "Applovin Banner Loaded Failed : banner empty",
            "Applovin Banner Loaded : mrec-1",
            "Applovin Banner Loaded Failed : mrec empty",
            "Applovin Interstitial Loaded ",
            "Interstitial failed to load with error code: NoFill",
            "Applovin Interstitial Display ",
            "Applovin Interstitial clicked ",
            "Applovin Interstitial hidden ",
            "Request Applovin Interstitial At Adsmanager",
            "Applovin Interstitial failed to Display ",
            "Request Applovin Interstitial At Adsmanager",
            "Applovin Rewarded Ad loaded succesfully : reward-1",
            "Applovin Rewarded Ad loade failed : reward-1",
            "Rewarded ad failed to load with error code: NoFill",
            "Applovin Rewarded Ad is displayed : reward-1",
            "Applovin Rewarded Ad clicked : reward-1",
            "Applovin Rewarded Ad paid : reward-1",
            "Applovin Rewarded Ad hidden : reward-1",
            "InitApplovin RewardedVideo At Adsmanager",
            "Applovin Rewarded Ad failed to display : reward-1",
            "InitApplovin RewardedVideo At Adsmanager",
            "Applovin Rewarded Ad reward recieved : reward-1",
        }, rig.Lines.Skip(start));
    }

    [Fact]
    public void ARewardReachesItsSubscriberOncePerEventAndLogsOnlyItsFirstTextWithoutOne()
    {
        using var rig = new ServiceRig(debugLog: true);
        rig.Boot();
        int start = rig.Lines.Count;
        // With no subscriber, the second text about the complete event must not appear.
        rig.Sdk.RaiseReward();
        Assert.Equal(new[] { "Applovin Rewarded Ad reward recieved : reward-1" }, rig.Lines.Skip(start));

        var received = new List<bool>();
        Action<bool> subscriber = received.Add;
        // The event is static and outlives the rig. The finally block takes the subscriber off
        // again even when an assertion fails, or it would go on being called in later tests.
        AdsManager.RewardedVideoComplete += subscriber;
        try
        {
            start = rig.Lines.Count;
            rig.Sdk.RaiseReward();
            Assert.Equal(new[] { true }, received);
            Assert.Equal(new[] { "Applovin Rewarded Ad reward recieved : reward-1", "Applovin Rewarded Video Ad complete event called" }, rig.Lines.Skip(start));
            rig.Sdk.RaiseReward();
            Assert.Equal(new[] { true, true }, received);
        }
        finally { AdsManager.RewardedVideoComplete -= subscriber; }
    }

    /// <summary>
    /// The values are the dialog state, the force setting, whether consent is already given and
    /// whether the dialog is expected. Forcing makes the other two states behave like Applies, and
    /// consent already given suppresses the dialog in either case.
    /// </summary>
    [Theory]
    [InlineData(ConsentDialogState.Applies, false, false, true)]
    [InlineData(ConsentDialogState.Applies, false, true, false)]
    [InlineData(ConsentDialogState.DoesNotApply, false, false, false)]
    [InlineData(ConsentDialogState.Unknown, false, false, false)]
    [InlineData(ConsentDialogState.DoesNotApply, true, false, true)]
    [InlineData(ConsentDialogState.Unknown, true, false, true)]
    [InlineData(ConsentDialogState.Unknown, true, true, false)]
    public void TheConsentStepShowsTheDialogOnlyWhenItAppliesWithoutConsentAndRequestsAdsAtOnce(
        ConsentDialogState state, bool force, bool hasConsent, bool dialogShown)
    {
        using var rig = new ServiceRig(tweak: s => s.ForceUseGDPRDialoge = force);
        rig.Boot();
        // Consent and age are set after boot but before the event, because the handler asks the
        // SDK for them when it runs.
        rig.Sdk.Consent = hasConsent;
        rig.Sdk.AgeRestricted = true;
        rig.Sdk.Calls.Clear();

        rig.Sdk.RaiseSdkInitialized(state);

        // There are three outcomes: ask and show the dialog, ask and confirm the consent found,
        // or, when neither the state nor the setting calls for it, set consent without asking.
        // Applies with consent given, for example, yields HasUserConsent and then
        // SetHasUserConsent(True).
        var consent = dialogShown ? new[] { "HasUserConsent", "ShowConsentDialog" }
            : state == ConsentDialogState.Applies || force ? new[] { "HasUserConsent", "SetHasUserConsent(True)" }
            : new[] { "SetHasUserConsent(True)" };
        // The ad requests follow in the same call list even when the dialog is shown, so they
        // don't wait for its answer.
        Assert.Equal(consent.Concat(new[]
        {
            "IsAgeRestrictedUser", "SetIsAgeRestrictedUser(True)",
            "CreateBanner(banner-1,TopCenter)", "SetBannerExtraParameter(banner-1,adaptive_banner,true)", "SetBannerBackgroundColor(banner-1,0.5,0.5,0.5,1)",
            "CreateMRec(mrec-1,CenterLeft)", "LoadInterstitial(inter-1)", "LoadRewardedAd(reward-1)",
        }), rig.Sdk.Calls);
    }

    [Fact]
    public void DisablingAndEnablingAgainLeavesExactlyOneSubscriptionPerEvent()
    {
        using var rig = new ServiceRig();
        rig.Boot();
        Assert.All(rig.Sdk.SubscriberCounts(), n => Assert.Equal(1, n));
        var listener = rig.Listener;
        listener.Enabled = false;
        Assert.All(rig.Sdk.SubscriberCounts(), n => Assert.Equal(0, n));
        // A second round of switching would leave a count of 2 on any event that is subscribed on
        // enable but not released on disable.
        listener.Enabled = true;
        listener.Enabled = false;
        listener.Enabled = true;
        // Also fixes the number of events at 19, which the checks above, passing on an empty list
        // too, leave open.
        Assert.Equal(Enumerable.Repeat(1, 19), rig.Sdk.SubscriberCounts());
        // One line from boot and two from enabling again.
        Assert.Equal(3, rig.Lines.Count(l => l == "applovin custom event registered in onenable"));
    }

    [Fact]
    public void AnEventFromAnotherThreadRunsItsHandlerOnTheMainThreadInTheNextFrame()
    {
        using var rig = new ServiceRig(debugLog: true);
        rig.Boot();
        int mainThread = Environment.CurrentManagedThreadId;
        var threads = new List<int>();
        // Records the thread the handler really runs on, to be compared with the one that steps
        // the frames.
        Action<bool> subscriber = _ => threads.Add(Environment.CurrentManagedThreadId);
        AdsManager.RewardedVideoComplete += subscriber;
        try
        {
            var t = new Thread(() => { rig.Sdk.RaiseInterstitialLoadFailed(); rig.Sdk.RaiseReward(); });
            t.Start();
            // Joining guarantees that both events have been raised, so the empty results below
            // mean waiting and not a race.
            t.Join();
            Assert.Empty(threads);
            Assert.Equal(0, rig.Listener.interstitialRetryAttempt);

            // A single frame runs both waiting handlers, the failed load and the reward.
            rig.Step(1);
            Assert.Equal(new[] { mainThread }, threads);
            Assert.Equal(1, rig.Listener.interstitialRetryAttempt);
            Assert.Single(PendingDelays(rig, "requestInterstital"));
        }
        finally { AdsManager.RewardedVideoComplete -= subscriber; }
    }

    [Fact]
    public void AnEventPostedFromAnotherThreadIsDroppedWhenTheListenerIsDisabledBeforeItRuns()
    {
        using var rig = new ServiceRig();
        rig.Boot();
        var t = new Thread(() => rig.Sdk.RaiseInterstitialLoadFailed());
        t.Start();
        t.Join();
        // The event is already queued at this point, so unsubscribing can't call it back; the
        // disabled state has to count when the queue runs.
        rig.Listener.Enabled = false;
        // Without this frame the counter would read 0 simply because the queue had not run.
        rig.Step(1);
        Assert.Equal(0, rig.Listener.interstitialRetryAttempt);
    }
}
