// Layers of the valley's scene objects and collider descriptions: the physics layer numbers, so
// the dinosaurs' sight mask {0, 10, 11, 13, 20} sees the terrain and every obstacle.
using TalonRidge.Platform.Physics;

namespace TalonRidge.Game.Content.World;

/// <summary>Layer numbers the world puts its objects and obstacles on.</summary>
public static class WorldLayers
{
    /// <summary>Objects with no special role.</summary>
    public const int Default = Layers.Default;
    /// <summary>The lake's surface (no collider; rays and walkers ignore it).</summary>
    public const int Water = Layers.Water;
    /// <summary>The terrain's chunks and its collision mesh.</summary>
    public const int Terrain = Layers.Terrain;
    /// <summary>Trees, rocks, ruins and the ranger post: block movement, shots and sight.</summary>
    public const int Obstacles = Layers.Obstacles;
}
