/*
 * Stands in for the ad network so that tests can see what the game asked of it and decide what it
 * answers. Calls made through either interface append a line of text to the one Calls list, which
 * keeps their order across both. Nothing follows from a call by itself: a load raises no event and
 * changes no ready flag, so a test sets the public flags and calls the Raise methods to play the
 * network's part. Handlers run inside the Raise call, so their effects can be checked on the next
 * line.
 */
using TalonRidge.Platform.UI;
using TalonRidge.Platform.Services;

namespace TalonRidge.Tests.Services;

/// <summary>A scripted ad network: records every call in order and raises events when told to, on the calling thread.</summary>
sealed class FakeAdNetwork : IAdNetwork, IAdUserService
{
    /// <summary>
    /// Tests compare these texts exactly, so changing a format below breaks the expectations built
    /// on it. The list has no lock and expects calls from one thread at a time.
    /// </summary>
    public readonly List<string> Calls = new();
    /// <summary>
    /// Both a starting value that a test may set and the place where SetHasUserConsent stores its
    /// argument; HasUserConsent reads it back.
    /// </summary>
    public bool Consent;
    public bool AgeRestricted;
    /// <summary>
    /// Only a test changes this. LoadInterstitial, ShowInterstitial and RaiseInterstitialLoaded
    /// leave it alone, so a test that wants a ready ad must set it as well as raise the event.
    /// RewardedReady works the same way.
    /// </summary>
    public bool InterstitialReady;
    public bool RewardedReady;

    /// <summary>
    /// One shared instance goes out with each event that carries ad info. Its unit name stays
    /// "unit" whatever ad unit id is raised, so handlers must be checked by the id argument.
    /// </summary>
    static readonly AdInfo Info = new("unit", "TEST", "fake", 0);

    /// <summary>
    /// Returning this puts consent calls into the same Calls list, so a test can check their order
    /// against SetSdkKey or InitializeSdk.
    /// </summary>
    public IAdUserService UserService => this;
    public void ShowConsentDialog() => Calls.Add("ShowConsentDialog");

    public void SetSdkKey(string sdkKey) => Calls.Add($"SetSdkKey({sdkKey})");
    public void InitializeSdk() => Calls.Add("InitializeSdk");
    public void CreateBanner(string adUnitId, AdViewPosition position) => Calls.Add($"CreateBanner({adUnitId},{position})");
    public void SetBannerExtraParameter(string adUnitId, string key, string value) => Calls.Add($"SetBannerExtraParameter({adUnitId},{key},{value})");
    public void SetBannerBackgroundColor(string adUnitId, UiColor c) => Calls.Add($"SetBannerBackgroundColor({adUnitId},{c.R},{c.G},{c.B},{c.A})");
    public void ShowBanner(string adUnitId) => Calls.Add($"ShowBanner({adUnitId})");
    public void HideBanner(string adUnitId) => Calls.Add($"HideBanner({adUnitId})");
    public void CreateMRec(string adUnitId, AdViewPosition position) => Calls.Add($"CreateMRec({adUnitId},{position})");
    public void ShowMRec(string adUnitId) => Calls.Add($"ShowMRec({adUnitId})");
    public void HideMRec(string adUnitId) => Calls.Add($"HideMRec({adUnitId})");
    public void LoadInterstitial(string adUnitId) => Calls.Add($"LoadInterstitial({adUnitId})");
    /// <summary>
    /// The question is recorded as well as answered, so an extra readiness check in the game shows
    /// up in an exact comparison of Calls.
    /// </summary>
    public bool IsInterstitialReady(string adUnitId) { Calls.Add($"IsInterstitialReady({adUnitId})"); return InterstitialReady; }
    /// <summary>
    /// Null is written as the word null to keep it apart from an empty string: two nulls give
    /// "ShowInterstitial(inter-1,null,null)", two empty strings "ShowInterstitial(inter-1,,)".
    /// </summary>
    public void ShowInterstitial(string adUnitId, string? placement, string? customData) => Calls.Add($"ShowInterstitial({adUnitId},{placement ?? "null"},{customData ?? "null"})");
    public void LoadRewardedAd(string adUnitId) => Calls.Add($"LoadRewardedAd({adUnitId})");
    public bool IsRewardedAdReady(string adUnitId) { Calls.Add($"IsRewardedAdReady({adUnitId})"); return RewardedReady; }
    public void ShowRewardedAd(string adUnitId, string? placement, string? customData) => Calls.Add($"ShowRewardedAd({adUnitId},{placement ?? "null"},{customData ?? "null"})");
    public bool HasUserConsent() { Calls.Add("HasUserConsent"); return Consent; }
    /// <summary>
    /// Records first, then stores, so a later HasUserConsent returns the new value. The bool is
    /// written in .NET form, as in "SetHasUserConsent(True)".
    /// </summary>
    public void SetHasUserConsent(bool v) { Calls.Add($"SetHasUserConsent({v})"); Consent = v; }
    public bool IsAgeRestrictedUser() { Calls.Add("IsAgeRestrictedUser"); return AgeRestricted; }
    public void SetIsAgeRestrictedUser(bool v) { Calls.Add($"SetIsAgeRestrictedUser({v})"); AgeRestricted = v; }

    /// <summary>
    /// Matches the whole text, arguments included: "LoadInterstitial(inter-1)" is counted, while
    /// "LoadInterstitial" alone gives 0.
    /// </summary>
    public int Count(string call) => Calls.FindAll(c => c == call).Count;

    /// <summary>
    /// RaiseEveryEvent and SubscriberCounts follow the order of these declarations; a new event has
    /// to be added at the same place in all three.
    /// </summary>
    public event Action<SdkConfiguration>? SdkInitialized;
    public event Action<string, AdInfo>? BannerLoaded;
    public event Action<string, AdErrorInfo>? BannerLoadFailed;
    public event Action<string, AdInfo>? MRecLoaded;
    public event Action<string, AdErrorInfo>? MRecLoadFailed;
    public event Action<string, AdInfo>? InterstitialLoaded;
    public event Action<string, AdErrorInfo>? InterstitialLoadFailed;
    public event Action<string, AdInfo>? InterstitialDisplayed;
    public event Action<string, AdInfo>? InterstitialClicked;
    public event Action<string, AdInfo>? InterstitialHidden;
    public event Action<string, AdErrorInfo, AdInfo>? InterstitialDisplayFailed;
    public event Action<string, AdInfo>? RewardedAdLoaded;
    public event Action<string, AdErrorInfo>? RewardedAdLoadFailed;
    public event Action<string, AdInfo>? RewardedAdDisplayed;
    public event Action<string, AdInfo>? RewardedAdClicked;
    public event Action<string, AdInfo>? RewardedAdRevenuePaid;
    public event Action<string, AdInfo>? RewardedAdHidden;
    public event Action<string, AdErrorInfo, AdInfo>? RewardedAdDisplayFailed;
    public event Action<string, AdReward, AdInfo>? RewardedAdReceivedReward;

    /// <summary>
    /// An event without handlers is null, so the ?. here and below makes raising it do nothing. An
    /// exception thrown by a handler comes out of the Raise call into the test.
    /// </summary>
    public void RaiseSdkInitialized(ConsentDialogState state) => SdkInitialized?.Invoke(new SdkConfiguration(state));
    /// <summary>
    /// The id can be chosen so that a test can report a load for a unit other than the usual
    /// "inter-1".
    /// </summary>
    public void RaiseInterstitialLoaded(string id = "inter-1") => InterstitialLoaded?.Invoke(id, Info);
    /// <summary>
    /// The message stays "no fill" whatever code is passed, so tests of other codes must look at
    /// the code and not at the text.
    /// </summary>
    public void RaiseInterstitialLoadFailed(AdErrorCode code = AdErrorCode.NoFill) => InterstitialLoadFailed?.Invoke("inter-1", new AdErrorInfo(code, "no fill"));
    public void RaiseInterstitialHidden() => InterstitialHidden?.Invoke("inter-1", Info);
    public void RaiseInterstitialDisplayFailed() => InterstitialDisplayFailed?.Invoke("inter-1", new AdErrorInfo(AdErrorCode.DisplayFailed, "display"), Info);
    public void RaiseRewardedLoaded() => RewardedAdLoaded?.Invoke("reward-1", Info);
    public void RaiseRewardedLoadFailed(AdErrorCode code = AdErrorCode.NoFill) => RewardedAdLoadFailed?.Invoke("reward-1", new AdErrorInfo(code, "no fill"));
    public void RaiseRewardedHidden() => RewardedAdHidden?.Invoke("reward-1", Info);
    public void RaiseRewardedDisplayFailed() => RewardedAdDisplayFailed?.Invoke("reward-1", new AdErrorInfo(AdErrorCode.DisplayFailed, "display"), Info);
    public void RaiseReward() => RewardedAdReceivedReward?.Invoke("reward-1", new AdReward("coins", 5), Info);

    /// <summary>Raises all nineteen events once, in subscription order.</summary>
    public void RaiseEveryEvent()
    {
        SdkInitialized?.Invoke(new SdkConfiguration(ConsentDialogState.DoesNotApply));
        BannerLoaded?.Invoke("banner-1", Info);
        // The banner and MREC messages differ from the "no fill" used for the other load failures,
        // so a handler that passes on the wrong message can be noticed.
        BannerLoadFailed?.Invoke("banner-1", new AdErrorInfo(AdErrorCode.NoFill, "banner empty"));
        MRecLoaded?.Invoke("mrec-1", Info);
        MRecLoadFailed?.Invoke("mrec-1", new AdErrorInfo(AdErrorCode.NoFill, "mrec empty"));
        InterstitialLoaded?.Invoke("inter-1", Info);
        RaiseInterstitialLoadFailed();
        InterstitialDisplayed?.Invoke("inter-1", Info);
        InterstitialClicked?.Invoke("inter-1", Info);
        RaiseInterstitialHidden();
        RaiseInterstitialDisplayFailed();
        RaiseRewardedLoaded();
        RaiseRewardedLoadFailed();
        RewardedAdDisplayed?.Invoke("reward-1", Info);
        RewardedAdClicked?.Invoke("reward-1", Info);
        RewardedAdRevenuePaid?.Invoke("reward-1", Info);
        RaiseRewardedHidden();
        RaiseRewardedDisplayFailed();
        RaiseReward();
    }

    /// <summary>Handlers attached to each of the nineteen events, in subscription order.</summary>
    public int[] SubscriberCounts() => new[]
    {
        N(SdkInitialized), N(BannerLoaded), N(BannerLoadFailed), N(MRecLoaded), N(MRecLoadFailed),
        N(InterstitialLoaded), N(InterstitialLoadFailed), N(InterstitialDisplayed), N(InterstitialClicked),
        N(InterstitialHidden), N(InterstitialDisplayFailed), N(RewardedAdLoaded), N(RewardedAdLoadFailed),
        N(RewardedAdDisplayed), N(RewardedAdClicked), N(RewardedAdRevenuePaid), N(RewardedAdHidden),
        N(RewardedAdDisplayFailed), N(RewardedAdReceivedReward),
    };

    /// <summary>
    /// A null delegate counts as 0, and a handler attached twice counts as 2. The counts can
    /// therefore reveal both a double subscription and one left behind after unsubscribing.
    /// </summary>
    static int N(Delegate? d) => d?.GetInvocationList().Length ?? 0;
}
