namespace TalonRidge.Platform.Audio;

/// <summary>How a 3D sound fades with distance from the listener.</summary>
public enum AudioRolloffMode
{
    /// <summary>Gain minDistance / distance, full inside minDistance, silent beyond maxDistance.</summary>
    Logarithmic,
    /// <summary>Gain falls in a straight line from 1 at minDistance to 0 at maxDistance.</summary>
    Linear,
}
