// Layers of the valley's scene objects and collider descriptions. Physics masks and the
// dinosaurs' sight-blocking mask are built from these numbers.
namespace TalonRidge.Game.Content.World;

/// <summary>Layer numbers the world puts its objects and obstacles on.</summary>
public static class WorldLayers
{
    /// <summary>Objects with no special role.</summary>
    public const int Default = 0;
    /// <summary>The lake's surface (no collider; rays and walkers ignore it).</summary>
    public const int Water = 4;
    /// <summary>The terrain's chunks and its collision mesh.</summary>
    public const int Terrain = 8;
    /// <summary>Trees, rocks, ruins and the ranger post: block movement, shots and sight.</summary>
    public const int Obstacles = 9;
}
