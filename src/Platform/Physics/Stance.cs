namespace TalonRidge.Platform.Physics;

/// <summary>Body postures of a character (the player's stance), each with its own capsule height.</summary>
public enum Stance
{
    /// <summary>Standing upright.</summary>
    Standing,
    /// <summary>Crouched.</summary>
    Crouching,
    /// <summary>Lying prone.</summary>
    Prone,
}
