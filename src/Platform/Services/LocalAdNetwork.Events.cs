namespace TalonRidge.Platform.Services;

public sealed partial class LocalAdNetwork
{
    /// <inheritdoc/>
    public event Action<SdkConfiguration>? SdkInitialized;
    /// <inheritdoc/>
    public event Action<string, AdInfo>? BannerLoaded;
    /// <inheritdoc/>
    public event Action<string, AdErrorInfo>? BannerLoadFailed;
    /// <inheritdoc/>
    public event Action<string, AdInfo>? MRecLoaded;
    /// <inheritdoc/>
    public event Action<string, AdErrorInfo>? MRecLoadFailed;
    /// <inheritdoc/>
    public event Action<string, AdInfo>? InterstitialLoaded;
    /// <inheritdoc/>
    public event Action<string, AdErrorInfo>? InterstitialLoadFailed;
    /// <inheritdoc/>
    public event Action<string, AdInfo>? InterstitialDisplayed;
    /// <inheritdoc/>
    public event Action<string, AdInfo>? InterstitialClicked;
    /// <inheritdoc/>
    public event Action<string, AdInfo>? InterstitialHidden;
    /// <inheritdoc/>
    public event Action<string, AdErrorInfo, AdInfo>? InterstitialDisplayFailed;
    /// <inheritdoc/>
    public event Action<string, AdInfo>? RewardedAdLoaded;
    /// <inheritdoc/>
    public event Action<string, AdErrorInfo>? RewardedAdLoadFailed;
    /// <inheritdoc/>
    public event Action<string, AdInfo>? RewardedAdDisplayed;
    /// <inheritdoc/>
    public event Action<string, AdInfo>? RewardedAdClicked;
    /// <inheritdoc/>
    public event Action<string, AdInfo>? RewardedAdRevenuePaid;
    /// <inheritdoc/>
    public event Action<string, AdInfo>? RewardedAdHidden;
    /// <inheritdoc/>
    public event Action<string, AdErrorInfo, AdInfo>? RewardedAdDisplayFailed;
    /// <inheritdoc/>
    public event Action<string, AdReward, AdInfo>? RewardedAdReceivedReward;
}
