namespace TalonRidge.Platform.Physics;

/// <summary>Body postures of a character, each with its own capsule height.</summary>
public enum CharacterStance
{
    /// <summary>Standing upright.</summary>
    Stand,
    /// <summary>Crouched.</summary>
    Crouch,
    /// <summary>Lying prone.</summary>
    Prone,
}
