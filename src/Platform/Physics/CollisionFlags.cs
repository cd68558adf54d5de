namespace TalonRidge.Platform.Physics;

/// <summary>Which sides of a character touched something during its last move.</summary>
[Flags]
public enum CollisionFlags
{
    /// <summary>Moved freely.</summary>
    None = 0,
    /// <summary>Blocked by a wall.</summary>
    Sides = 1,
    /// <summary>Hit a ceiling.</summary>
    Above = 2,
    /// <summary>Standing on ground.</summary>
    Below = 4,
}
