namespace TalonRidge.Platform.Services;

/// <summary>Whether the consent dialog applies to this user, as the ad network reports it at start.</summary>
public enum ConsentDialogState
{
    /// <summary>The network has not determined it yet.</summary>
    Unknown = 0,
    /// <summary>The consent dialog applies to this user.</summary>
    Applies = 1,
    /// <summary>The consent dialog does not apply to this user.</summary>
    DoesNotApply = 2,
}
