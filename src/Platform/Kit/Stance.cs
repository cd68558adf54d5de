namespace TalonRidge.Platform.Kit;

/// <summary>The player's body stance.</summary>
public enum Stance { Standing, Crouching, Prone }
