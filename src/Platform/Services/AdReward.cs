namespace TalonRidge.Platform.Services;

/// <summary>The reward a rewarded ad earned.</summary>
public sealed record AdReward(string Label, int Amount);
