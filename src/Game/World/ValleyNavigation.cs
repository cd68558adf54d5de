// Starts the valley's navigation bake: the terrain, the static colliders the world builder placed,
// the lake. One mesh for the dinosaurs, made for a mid-sized body; the cache lives under the data
// directory, so the second start of a scene loads it instead of baking.
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Navigation;
using TalonRidge.Platform.Physics;

namespace TalonRidge.Game.World;

/// <summary>The navigation bake of a built valley.</summary>
public static class ValleyNavigation
{
    /// <summary>The agent the valley's mesh is made for.</summary>
    public static readonly NavBakeSettings Settings = new()
    {
        CellSize = 0.5f,
        AgentRadius = 0.5f,
        AgentHeight = 1.8f,
        MaxSlopeDegrees = 38f,
        StepHeight = 0.45f,
        WadingDepth = 0.6f,
        MaxPolygonCells = 128,
    };

    /// <summary>
    /// The radius classes baked, metres: whole cells of erosion, covering the six species' agent
    /// radii (0.31 to 2.4 m; the templates clamp a radius to 2.5 m at most).
    /// </summary>
    public static readonly float[] RadiusClasses = { 0.5f, 1f, 1.5f, 2.5f };

    /// <summary>Metres of slope past the playable radius that the bake takes in: the ground where a dinosaur can stand ends there.</summary>
    public const float SlopeBand = 24f;

    /// <summary>Layers whose static colliders block the dinosaurs.</summary>
    public const int ObstacleMask = (1 << Layers.Default) | (1 << Layers.Obstacles) | (1 << Layers.Cover);

    /// <summary>The bake input of a valley (reads the scene's static colliders now, on the main thread).</summary>
    public static NavBakeInput Input(Runtime runtime, WorldDescription world)
    {
        // The valley floor and a band of the slopes around it; the ridges beyond are too steep anyway.
        float half = world.PlayableRadius + SlopeBand;
        return new NavBakeInput
        {
        Ground = world.Terrain,
        MinX = MathF.Max(world.Terrain.MinX, -half),
        MinZ = MathF.Max(world.Terrain.MinZ, -half),
        MaxX = MathF.Min(world.Terrain.MaxX, half),
        MaxZ = MathF.Min(world.Terrain.MaxZ, half),
        Obstacles = NavBakeInput.CollectStaticObstacles(runtime, ObstacleMask),
        WaterLevel = world.WaterLevel,
        Settings = Settings,
        };
    }

    /// <summary>Starts the bake on a worker thread; join it with <see cref="NavMeshSurface.WaitForBake"/> before placing creatures.</summary>
    public static NavMeshSurface StartBake(Runtime runtime, WorldDescription world, string dataDir)
    {
        var surface = NavMeshSurface.Of(runtime);
        surface.StartBake(Input(runtime, world), RadiusClasses, Path.Combine(dataDir, "navmesh"));
        return surface;
    }
}
