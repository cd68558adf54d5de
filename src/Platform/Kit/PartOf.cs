using TalonRidge.Platform.Engine;

namespace TalonRidge.Platform.Kit;

/// <summary>
/// Marks an object that belongs to another although it is not its child (the player's body
/// capsule and lean collider sit on their own objects so the walker can move them freely).
/// </summary>
public sealed class PartOf : Component
{
    /// <summary>The object this one is part of.</summary>
    public SceneObject? Owner;
}
