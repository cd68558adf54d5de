namespace TalonRidge.Game.Services;

/// <summary>The subscribers of <see cref="AdsManager.RewardedVideoComplete"/> on one runtime.</summary>
internal sealed class RewardNotification
{
    public Action<bool>? Subscribers;
}
