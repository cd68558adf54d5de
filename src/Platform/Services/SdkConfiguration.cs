namespace TalonRidge.Platform.Services;

/// <summary>What the ad network reports when it has finished initializing.</summary>
public sealed record SdkConfiguration(ConsentDialogState ConsentDialogState);
