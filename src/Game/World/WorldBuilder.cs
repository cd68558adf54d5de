// Makes the valley's scene objects from its plan: terrain chunks (with levels of detail), the
// lake, instanced plant sets under one "Vegetation" object that follows the quality level, and
// boulders, ruins and the ranger post as mesh renderers. Physics and navigation read the
// returned description; nothing here depends on them.
using TalonRidge.Platform.Physics;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Graphics;

namespace TalonRidge.Game.World;

/// <summary>Builds the procedural valley into the active scene.</summary>
public static class WorldBuilder
{
    /// <summary>Distances in metres at which terrain chunks switch to their coarser meshes.</summary>
    public static readonly float[] TerrainLodDistances = { 60f, 130f };

    /// <summary>Plans the valley of <paramref name="options"/> on a worker thread, so that a later <see cref="Build"/> only makes its objects.</summary>
    public static Task PrepareAsync(WorldOptions options) => Task.Run(() => ValleyPlanner.Get(options));

    /// <summary>Progress of the plan of <paramref name="options"/>, 0 to 1; for a loading cover.</summary>
    public static float PlanProgress(WorldOptions options) => ValleyPlanner.ProgressOf(options);

    /// <summary>Creates the valley's objects and returns what physics, navigation and levels need to know of it.</summary>
    public static WorldDescription Build(Runtime runtime, WorldOptions options)
    {
        var plan = ValleyPlanner.Get(options);
        var root = runtime.CreateObject("World");

        var terrainRoot = runtime.CreateObject("Terrain", root.Transform);
        terrainRoot.Layer = Layers.Terrain;
        foreach (var chunk in plan.Chunks)
        {
            var o = runtime.CreateObject($"Terrain Chunk {chunk.ChunkX},{chunk.ChunkZ}", terrainRoot.Transform);
            o.Layer = Layers.Terrain;
            var mr = o.AddComponent<MeshRenderer>();
            mr.Mesh = chunk.Lods[0];
            mr.LodMeshes = chunk.Lods[1..];
            mr.LodDistances = TerrainLodDistances;
            mr.CastShadows = false;
        }

        var water = runtime.CreateObject("Water", root.Transform);
        water.Layer = Layers.Water;
        var wr = water.AddComponent<MeshRenderer>();
        wr.Mesh = plan.Water;
        wr.Material = new Material { BaseColor = new Rgba32(255, 255, 255, 196) };
        wr.CastShadows = false;

        var vegetation = runtime.CreateObject("Vegetation", root.Transform);
        foreach (var set in plan.Plants)
        {
            var o = runtime.CreateObject(set.Name, vegetation.Transform);
            var ir = o.AddComponent<InstancedMeshRenderer>();
            ir.Mesh = set.Mesh;
            ir.LodMesh = set.Far;
            ir.LodDistance = set.LodDistance;
            ir.CullDistance = set.CullDistance;
            ir.WindSway = set.Wind;
            ir.Material = set.DoubleSided ? DoubleSided : Material.Default;
            ir.SetInstances(set.Transforms);
            ir.Density = runtime.Services.Get<QualitySettings>()?.VegetationDensity ?? 1f;
        }
        vegetation.AddComponent<VegetationQuality>();

        var props = runtime.CreateObject("Props", root.Transform);
        props.Layer = Layers.Obstacles;
        foreach (var p in plan.Props)
        {
            var o = runtime.CreateObject(p.Name, props.Transform);
            o.Layer = Layers.Obstacles;
            o.Transform.Position = p.Position;
            o.Transform.Rotation = p.Rotation;
            o.Transform.LocalScale = p.Scale;
            var mr = o.AddComponent<MeshRenderer>();
            mr.Mesh = p.Mesh;
            mr.BlobShadowRadius = p.BlobShadow;
        }

        var settings = runtime.Services.Get<RenderSettings>();
        if (settings == null) runtime.Services.Set(settings = new RenderSettings());
        settings.Backdrop = plan.Backdrop;
        settings.Ground = plan.Terrain;
        settings.FogBaseHeight = plan.Terrain.WaterLevel;

        return new WorldDescription(root, plan.Terrain, plan.Lake, plan.Clearings, plan.Obstacles, plan.PlayableRadius);
    }

    static readonly Material DoubleSided = new() { DoubleSided = true };
}
