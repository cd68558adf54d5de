// Gives the valley its physics: the terrain's collision mesh and one static collider per
// obstacle the world builder described. The terrain's mesh is made with the valley's plan (on
// its worker) and shared; on a start straight into the valley the host also puts it into the
// physics world on a worker while the loading cover shows (PrepareAsync), and the terrain
// collider adopts that body when the scene is built.
using System.Numerics;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Physics;

namespace TalonRidge.Game.World;

/// <summary>Adds the colliders of a built valley.</summary>
public static class WorldColliders
{
    /// <summary>Where the terrain collider stands: at the world's origin, like the valley's root.</summary>
    static readonly Vector3 GroundPosition = Vector3.Zero;

    /// <summary>
    /// Plans the valley of <paramref name="options"/> (or waits for its plan) and puts its terrain
    /// into <paramref name="physics"/> on a worker thread; other uses of the world wait for it.
    /// </summary>
    public static Task PrepareAsync(PhysicsWorld physics, WorldOptions options)
    {
        ArgumentNullException.ThrowIfNull(physics);
        return physics.PrepareStaticMeshAsync(() => ValleyPlanner.Get(options).Terrain.CollisionMesh, GroundPosition, Quaternion.Identity);
    }

    public static void Add(Runtime runtime, WorldDescription world)
    {
        var ground = runtime.CreateObject("TerrainCollider", world.Root.Transform);
        ground.Layer = Layers.Terrain;
        ground.Transform.Position = GroundPosition;
        ground.AddComponent<TerrainCollider>().SetMesh(world.Terrain.CollisionMesh);

        var group = runtime.CreateObject("ObstacleColliders", world.Root.Transform);
        foreach (var o in world.Obstacles)
        {
            var obj = runtime.CreateObject(o.Kind, group.Transform);
            obj.Layer = o.Layer;
            obj.Transform.Position = o.Center;
            obj.Transform.Rotation = o.Rotation;
            switch (o.Shape)
            {
                case ObstacleShape.Box: obj.AddComponent<BoxCollider>().Size = o.HalfExtents * 2f; break;
                case ObstacleShape.Sphere: obj.AddComponent<SphereCollider>().Radius = o.HalfExtents.X; break;
                default: obj.AddComponent<CapsuleCollider>().SetSize(o.HalfExtents.X, o.HalfExtents.Y * 2f); break;
            }
        }
    }
}
