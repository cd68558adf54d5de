/*
 * Simulates an ad SDK inside the process. A public call takes sync, decides the outcome, updates
 * the state and hands a closure to Schedule; the closure takes sync again for any late change,
 * releases it and raises the event. The key must be set before InitializeSdk, and loads fail until
 * initialization has completed. Banners and MRECs are kept as one ViewUnit per ad unit, while
 * interstitials and rewarded ads go from load to ready to show to close and share a single
 * on-screen slot. The State property reads these same fields to build its snapshot.
 */
using TalonRidge.Platform.UI;
// The house ad network: the game's own ads, served without a server. It behaves the way the game
// relies on a real network behaving: created banners and MRECs load at once and stay hidden until
// shown; is-ready answers whether a full-screen ad can be shown now; every answer comes back as an
// event, raised on the network's worker thread after the configured latency, never on the caller's
// thread. Outcomes are drawn from a seeded generator at request time, or taken from scripted
// queues, so runs and tests are reproducible. An overlay draws what State reports and forwards the
// player's clicks through the IHouseAdSurface actions.
using TalonRidge.Platform.Engine;

namespace TalonRidge.Platform.Services;

/// <summary>House ads served locally: banners, MRECs, interstitials, rewarded ads and a consent dialog.</summary>
public sealed partial class LocalAdNetwork : IAdNetwork, IHouseAdSurface, IAdUserService
{
    const string NetworkName = "Talon Ridge house ads";

    /// <summary>
    /// A view is on screen only when Shown and Loaded are both true, so showing it before its load
    /// finishes takes effect once the load does. It is a class because the dictionary and the
    /// pending load job must share one object.
    /// </summary>
    sealed class ViewUnit
    {
        public AdViewPosition Position;
        public UiColor Color = new(0f, 0f, 0f, 1f);
        public bool Adaptive, Shown, Loaded;
    }

    readonly object sync = new(); // guards every field below; events are raised outside it
    readonly LocalAdNetworkSettings settings;
    readonly EngineLog? log;
    readonly string? consentPath;
    readonly Random random;
    readonly Queue<AdErrorCode?> scriptedLoads = new();
    readonly Queue<bool> scriptedDisplays = new();
    readonly Dictionary<string, ViewUnit> banners = new(StringComparer.Ordinal);
    readonly Dictionary<string, ViewUnit> mrecs = new(StringComparer.Ordinal);
    readonly Dictionary<string, bool> interstitialReady = new(StringComparer.Ordinal);
    readonly Dictionary<string, bool> rewardedReady = new(StringComparer.Ordinal);
    string sdkKey = "";
    bool initializing, initialized;
    bool hasUserConsent, ageRestricted, consentDialogShowing;
    FullscreenAdKind showing;
    string showingUnit = "";
    double showingSince; // worker clock seconds
    /// <summary>
    /// Goes up by one at each successful display, which lets a countdown job tell its own ad from a
    /// later one.
    /// </summary>
    long showingToken;
    bool rewardEarned;

    /// <summary>Creates the network; <paramref name="consentFile"/> keeps the recorded consent between runs (null: memory only).</summary>
    public LocalAdNetwork(LocalAdNetworkSettings settings, EngineLog? log = null, string? consentFile = null)
    {
        this.settings = settings;
        this.log = log;
        consentPath = consentFile;
        random = settings.Seed is int seed ? new Random(seed) : new Random();
        ageRestricted = settings.AgeRestrictedUser;
        // Must come after log and consentPath are assigned, because ReadConsent uses both.
        hasUserConsent = ReadConsent();
    }

    /// <summary>The settings the network runs with.</summary>
    public LocalAdNetworkSettings Settings => settings;

    /// <summary>True once the initialized event has been raised.</summary>
    public bool IsInitialized { get { lock (sync) return initialized; } }

    /// <summary>Queues the outcome of the next load: null fills, a code fails with it.</summary>
    public void ScriptLoadOutcome(AdErrorCode? failure) { lock (sync) scriptedLoads.Enqueue(failure); }

    /// <summary>Queues whether the next show of a loaded ad displays (false: it fails to display).</summary>
    public void ScriptDisplayOutcome(bool displays) { lock (sync) scriptedDisplays.Enqueue(displays); }

    /// <inheritdoc/>
    public IAdUserService UserService => this;

    /// <inheritdoc/>
    public void SetSdkKey(string sdkKey) { lock (sync) this.sdkKey = sdkKey ?? ""; }

    /// <inheritdoc/>
    public void InitializeSdk()
    {
        lock (sync)
        {
            // initializing is never cleared, so initialization is started at most once. A call
            // without a key returns before setting it and can be repeated after SetSdkKey.
            if (initializing) return;
            if (sdkKey.Length == 0)
            {
                log?.Warn("ad network: initialization without an SDK key will not complete");
                return;
            }
            initializing = true;
            if (settings.Offline)
            {
                log?.Info("ad network: offline, initialization will not complete");
                return;
            }
        }
        Schedule(settings.InitLatencySeconds, () =>
        {
            // Set before the event is raised, so a handler that starts loading ads at once is not
            // refused by DecideLoad.
            lock (sync) initialized = true;
            SdkInitialized?.Invoke(new SdkConfiguration(settings.ConsentDialogState));
        });
    }

    /// <inheritdoc/>
    public void CreateBanner(string adUnitId, AdViewPosition position) => CreateView(banners, adUnitId, position, mrec: false);

    /// <inheritdoc/>
    public void CreateMRec(string adUnitId, AdViewPosition position) => CreateView(mrecs, adUnitId, position, mrec: true);

    /// <summary>
    /// Registers the view even when its load is going to fail; such a view keeps Loaded false and
    /// stays off screen even if shown. Nothing here retries, so another create call is what
    /// requests a new load.
    /// </summary>
    void CreateView(Dictionary<string, ViewUnit> views, string adUnitId, AdViewPosition position, bool mrec)
    {
        ViewUnit unit;
        AdErrorCode? failure;
        lock (sync)
        {
            unit = new ViewUnit { Position = position };
            // Creating the same ad unit again replaces the old view and starts hidden. A load job
            // still pending for the old view marks only that detached object as loaded, not the
            // new one.
            views[adUnitId ?? ""] = unit;
            failure = DecideLoad(adUnitId);
        }
        Schedule(settings.LoadLatencySeconds, () =>
        {
            // The pattern matches only a non-null code; null means the load was filled.
            if (failure is AdErrorCode code)
            {
                var error = Error(code);
                if (mrec) MRecLoadFailed?.Invoke(adUnitId!, error); else BannerLoadFailed?.Invoke(adUnitId!, error);
                return;
            }
            lock (sync) unit.Loaded = true;
            var info = Info(adUnitId, mrec ? "MREC" : "BANNER");
            if (mrec) MRecLoaded?.Invoke(adUnitId!, info); else BannerLoaded?.Invoke(adUnitId!, info);
        });
    }

    /// <inheritdoc/>
    public void SetBannerExtraParameter(string adUnitId, string key, string value)
    {
        // The value is compared exactly, so "True" turns adaptive off. Other keys and banners not
        // yet created are ignored.
        lock (sync)
            if (banners.TryGetValue(adUnitId ?? "", out var b) && key == "adaptive_banner") b.Adaptive = value == "true";
    }

    /// <inheritdoc/>
    public void SetBannerBackgroundColor(string adUnitId, UiColor color)
    {
        lock (sync) if (banners.TryGetValue(adUnitId ?? "", out var b)) b.Color = color;
    }

    /// <inheritdoc/>
    public void ShowBanner(string adUnitId) => SetShown(banners, adUnitId, true);
    /// <inheritdoc/>
    public void HideBanner(string adUnitId) => SetShown(banners, adUnitId, false);
    /// <inheritdoc/>
    public void ShowMRec(string adUnitId) => SetShown(mrecs, adUnitId, true);
    /// <inheritdoc/>
    public void HideMRec(string adUnitId) => SetShown(mrecs, adUnitId, false);

    /// <summary>
    /// Records the wish even before the load finishes, but an ad unit not yet created is ignored
    /// and the call is not remembered.
    /// </summary>
    void SetShown(Dictionary<string, ViewUnit> views, string adUnitId, bool shown)
    {
        lock (sync) if (views.TryGetValue(adUnitId ?? "", out var v)) v.Shown = shown;
    }

    /// <inheritdoc/>
    public void LoadInterstitial(string adUnitId) => LoadFullscreen(FullscreenAdKind.Interstitial, adUnitId);
    /// <inheritdoc/>
    public void LoadRewardedAd(string adUnitId) => LoadFullscreen(FullscreenAdKind.Rewarded, adUnitId);
    /// <inheritdoc/>
    public bool IsInterstitialReady(string adUnitId) { lock (sync) return interstitialReady.GetValueOrDefault(adUnitId ?? ""); }
    /// <inheritdoc/>
    public bool IsRewardedAdReady(string adUnitId) { lock (sync) return rewardedReady.GetValueOrDefault(adUnitId ?? ""); }
    /// <inheritdoc/>
    public void ShowInterstitial(string adUnitId, string? placement, string? customData) => ShowFullscreen(FullscreenAdKind.Interstitial, adUnitId);
    /// <inheritdoc/>
    public void ShowRewardedAd(string adUnitId, string? placement, string? customData) => ShowFullscreen(FullscreenAdKind.Rewarded, adUnitId);

    /// <summary>
    /// Readiness is a flag, not a count: two loads of one ad unit that both finish before a show
    /// raise two loaded events but allow one show, and the second show fails as not ready.
    /// </summary>
    void LoadFullscreen(FullscreenAdKind kind, string adUnitId)
    {
        AdErrorCode? failure;
        lock (sync) failure = DecideLoad(adUnitId);
        Schedule(settings.LoadLatencySeconds, () =>
        {
            bool rewarded = kind == FullscreenAdKind.Rewarded;
            if (failure is AdErrorCode code)
            {
                var error = Error(code);
                if (rewarded) RewardedAdLoadFailed?.Invoke(adUnitId, error); else InterstitialLoadFailed?.Invoke(adUnitId, error);
                return;
            }
            // A null ad unit cannot reach this index, since DecideLoad has already given it a
            // failure. The flag is set before the event, so a loaded handler can show the ad right
            // away.
            lock (sync) (rewarded ? rewardedReady : interstitialReady)[adUnitId] = true;
            var info = Info(adUnitId, rewarded ? "REWARDED" : "INTER");
            if (rewarded) RewardedAdLoaded?.Invoke(adUnitId, info); else InterstitialLoaded?.Invoke(adUnitId, info);
        });
    }

    /// <summary>
    /// Claims the screen on the caller's thread, so State reports the ad as soon as this returns,
    /// while the displayed or failed event follows from the worker.
    /// </summary>
    void ShowFullscreen(FullscreenAdKind kind, string adUnitId)
    {
        adUnitId ??= "";
        bool rewarded = kind == FullscreenAdKind.Rewarded;
        AdErrorCode? failure = null;
        long token = 0;
        lock (sync)
        {
            var ready = rewarded ? rewardedReady : interstitialReady;
            // Checked before readiness, so a refused show leaves the loaded ad ready for later.
            if (showing != FullscreenAdKind.None) failure = AdErrorCode.FullscreenAdAlreadyShowing;
            else if (!ready.GetValueOrDefault(adUnitId)) failure = AdErrorCode.FullscreenAdNotReady;
            else
            {
                ready[adUnitId] = false; // a loaded ad is shown once
                // A scripted outcome replaces the random draw. NextDouble is at least 0 and below
                // 1, so a failure rate of 0 always displays and a rate of 1 never does. A display
                // failure has already used up the ad, so a new load is needed.
                bool displays = scriptedDisplays.Count > 0 ? scriptedDisplays.Dequeue() : random.NextDouble() >= settings.DisplayFailureRate;
                if (!displays) failure = AdErrorCode.DisplayFailed;
                else
                {
                    showing = kind;
                    showingUnit = adUnitId;
                    showingSince = Now;
                    // Closing does not reset this flag; it keeps its value until the next
                    // successful display of either kind.
                    rewardEarned = false;
                    token = ++showingToken;
                }
            }
        }
        var info = Info(adUnitId, rewarded ? "REWARDED" : "INTER");
        if (failure is AdErrorCode code)
        {
            var error = Error(code);
            Schedule(0, () =>
            {
                if (rewarded) RewardedAdDisplayFailed?.Invoke(adUnitId, error, info);
                else InterstitialDisplayFailed?.Invoke(adUnitId, error, info);
            });
            return;
        }
        Schedule(0, () =>
        {
            if (!rewarded) { InterstitialDisplayed?.Invoke(adUnitId, info); return; }
            RewardedAdDisplayed?.Invoke(adUnitId, info);
            RewardedAdRevenuePaid?.Invoke(adUnitId, info);
        });
        // Scheduled after the displayed job, so even a countdown of zero delivers the reward after
        // the displayed and revenue events.
        if (rewarded) Schedule(settings.RewardCountdownSeconds, () => GrantReward(token, adUnitId, info));
    }

    /// <summary>
    /// Runs when the countdown ends and pays only if the same display is still up. Example: a
    /// rewarded ad with token 4 is closed early and another opens with token 5; the first ad's job
    /// compares 5 with 4 and returns, so the second ad must finish its own countdown.
    /// </summary>
    void GrantReward(long token, string adUnitId, AdInfo info)
    {
        lock (sync)
        {
            if (showing != FullscreenAdKind.Rewarded || showingToken != token) return; // closed early: no reward
            rewardEarned = true;
        }
        RewardedAdReceivedReward?.Invoke(adUnitId, new AdReward("hunter-points", 1), info);
    }

    /// <inheritdoc/>
    public HouseAdState State
    {
        get
        {
            lock (sync)
            {
                ViewUnit? banner = FirstVisible(banners), mrec = FirstVisible(mrecs);
                float left = 0f;
                // With a 5 second countdown and an ad shown 2 seconds ago this gives 3. The clamp
                // holds it at 0 if the worker is late with the reward.
                if (showing == FullscreenAdKind.Rewarded && !rewardEarned)
                    left = (float)Math.Max(0.0, settings.RewardCountdownSeconds - (Now - showingSince));
                // With no visible view, the position, colour and adaptive values are mere
                // fallbacks; read them only when the matching visible flag is true.
                return new HouseAdState(
                    banner != null, banner?.Position ?? AdViewPosition.TopCenter, banner?.Color ?? default, banner?.Adaptive ?? false,
                    mrec != null, mrec?.Position ?? AdViewPosition.CenterLeft,
                    showing, left, rewardEarned, consentDialogShowing);
            }
        }
    }

    /// <summary>
    /// Reports one view per kind. Dictionary order is not guaranteed, so which one is drawn is not
    /// defined when several are visible.
    /// </summary>
    static ViewUnit? FirstVisible(Dictionary<string, ViewUnit> views)
    {
        foreach (var v in views.Values) if (v.Shown && v.Loaded) return v;
        return null;
    }

    /// <inheritdoc/>
    public void CloseFullscreenAd()
    {
        FullscreenAdKind kind;
        string unit;
        lock (sync)
        {
            kind = showing;
            unit = showingUnit;
            if (kind == FullscreenAdKind.None) return;
            // Cleared under the same lock that read it, so a second close returns early and the
            // hidden event is raised once per display. The slot is free from here on, before that
            // event arrives.
            showing = FullscreenAdKind.None;
        }
        var info = Info(unit, kind == FullscreenAdKind.Rewarded ? "REWARDED" : "INTER");
        Schedule(0, () =>
        {
            if (kind == FullscreenAdKind.Rewarded) RewardedAdHidden?.Invoke(unit, info);
            else InterstitialHidden?.Invoke(unit, info);
        });
    }

    /// <inheritdoc/>
    public void ClickAd()
    {
        FullscreenAdKind kind;
        string unit;
        // Copied under the lock because a later show may overwrite the fields before the job runs.
        // A click leaves the ad on screen, and each click raises its own event.
        lock (sync) { kind = showing; unit = showingUnit; }
        if (kind == FullscreenAdKind.None) return;
        var info = Info(unit, kind == FullscreenAdKind.Rewarded ? "REWARDED" : "INTER");
        Schedule(0, () =>
        {
            if (kind == FullscreenAdKind.Rewarded) RewardedAdClicked?.Invoke(unit, info);
            else InterstitialClicked?.Invoke(unit, info);
        });
    }

    // Decided at request time, on the caller's thread, so the outcome order follows the call order.
    AdErrorCode? DecideLoad(string? adUnitId)
    {
        // The caller must hold sync, because the script queue and the random generator are shared.
        // The order of checks matters: a request refused by the first three uses up neither a
        // scripted outcome nor a random draw.
        if (!initialized) return AdErrorCode.SdkNotInitialized;
        if (settings.Offline) return AdErrorCode.NoNetwork;
        if (string.IsNullOrEmpty(adUnitId)) return AdErrorCode.InvalidAdUnitId;
        if (scriptedLoads.Count > 0) return scriptedLoads.Dequeue();
        // With a fill rate of 0.75, a draw of 0.74 fills and 0.75 gives NoFill; a rate of 1 always
        // fills and 0 never does.
        return random.NextDouble() < settings.FillRate ? null : AdErrorCode.NoFill;
    }

    static AdInfo Info(string? adUnitId, string format) => new(adUnitId ?? "", format, NetworkName, 0.0);

    /// <summary>
    /// Codes without their own text get the general message, so a scripted failure with any code
    /// still carries one.
    /// </summary>
    static AdErrorInfo Error(AdErrorCode code) => new(code, code switch
    {
        AdErrorCode.NoFill => "No house ad is available right now.",
        AdErrorCode.NoNetwork => "There is no network connection.",
        AdErrorCode.NetworkTimeout => "The ad request timed out.",
        AdErrorCode.InvalidAdUnitId => "The ad unit identifier is empty or unknown.",
        AdErrorCode.SdkNotInitialized => "The ad network has not finished initializing.",
        AdErrorCode.FullscreenAdNotReady => "No full-screen ad is loaded.",
        AdErrorCode.FullscreenAdAlreadyShowing => "Another full-screen ad is on screen.",
        AdErrorCode.DisplayFailed => "The ad could not be displayed.",
        _ => "The request failed.",
    });
}
