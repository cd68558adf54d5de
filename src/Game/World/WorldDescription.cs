using TalonRidge.Platform.Physics;
using System.Numerics;
using TalonRidge.Platform.Engine;

namespace TalonRidge.Game.World;

/// <summary>What the valley is made of, for the physics colliders, the navigation bake and the levels.</summary>
public sealed class WorldDescription
{
    internal WorldDescription(SceneObject root, Terrain terrain, Lake lake, IReadOnlyList<Clearing> clearings,
        IReadOnlyList<StaticObstacle> obstacles, float playableRadius)
    {
        Root = root; Terrain = terrain; Lake = lake; Clearings = clearings; Obstacles = obstacles; PlayableRadius = playableRadius;
    }

    /// <summary>The scene object holding the valley's objects.</summary>
    public SceneObject Root { get; }
    /// <summary>Height, normal and walkability sampling, and the collision triangles (layer <see cref="Layers.Terrain"/>).</summary>
    public Terrain Terrain { get; }
    /// <summary>The lake.</summary>
    public Lake Lake { get; }
    /// <summary>Height of the water surface.</summary>
    public float WaterLevel => Terrain.WaterLevel;
    /// <summary>Open flat places for the player and dinosaurs; the first is the most central.</summary>
    public IReadOnlyList<Clearing> Clearings { get; }
    /// <summary>Every static collider the world needs (trees, rocks, ruins, the ranger post).</summary>
    public IReadOnlyList<StaticObstacle> Obstacles { get; }
    /// <summary>Horizontal bounds of the terrain: min corner.</summary>
    public Vector2 Min => new(Terrain.MinX, Terrain.MinZ);
    /// <summary>Horizontal bounds of the terrain: max corner.</summary>
    public Vector2 Max => new(Terrain.MaxX, Terrain.MaxZ);
    /// <summary>Distance from the centre within which the valley floor lies (the ridges rise beyond).</summary>
    public float PlayableRadius { get; }
}
