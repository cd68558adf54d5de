// Gives the valley its physics: the terrain's collision mesh and one static collider per
// obstacle the world builder described.
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Physics;

namespace TalonRidge.Game.World;

/// <summary>Adds the colliders of a built valley.</summary>
public static class WorldColliders
{
    public static void Add(Runtime runtime, WorldDescription world)
    {
        var ground = runtime.CreateObject("TerrainCollider", world.Root.Transform);
        ground.Layer = Layers.Terrain;
        world.Terrain.GetCollisionMesh(out var vertices, out var indices);
        ground.AddComponent<TerrainCollider>().SetMesh(vertices, indices);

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
