using System.Numerics;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Graphics;
using TalonRidge.Platform.Physics;

namespace TalonRidge.Platform.Navigation;

/// <summary>Everything a bake reads: the ground, the static solids, the water and the agent settings.</summary>
public sealed class NavBakeInput
{
    /// <summary>The terrain's height field (read from the bake's worker thread; it must not change meanwhile).</summary>
    public required IHeightField Ground { get; init; }
    /// <summary>Western edge of the baked area in metres.</summary>
    public required float MinX { get; init; }
    /// <summary>Southern edge of the baked area in metres.</summary>
    public required float MinZ { get; init; }
    /// <summary>Eastern edge of the baked area in metres.</summary>
    public required float MaxX { get; init; }
    /// <summary>Northern edge of the baked area in metres.</summary>
    public required float MaxZ { get; init; }
    /// <summary>Static solids standing on the ground (a copy, so the scene may change during the bake).</summary>
    public IReadOnlyList<NavObstacle> Obstacles { get; init; } = Array.Empty<NavObstacle>();
    /// <summary>Height of the water surface; NaN when there is no water.</summary>
    public float WaterLevel { get; init; } = float.NaN;
    /// <summary>Agent and voxel settings.</summary>
    public NavBakeSettings Settings { get; init; } = new();

    /// <summary>The same input for an agent of another radius (the radius class of a bake).</summary>
    public NavBakeInput WithAgentRadius(float radiusMetres) => new()
    {
        Ground = Ground, MinX = MinX, MinZ = MinZ, MaxX = MaxX, MaxZ = MaxZ, Obstacles = Obstacles, WaterLevel = WaterLevel,
        Settings = Settings with { AgentRadius = radiusMetres },
    };

    /// <summary>
    /// Reads the static colliders of the scene on the layers in <paramref name="layerMask"/>: boxes,
    /// spheres and capsules with no rigidbody, triggers left out. Call on the main thread.
    /// </summary>
    public static List<NavObstacle> CollectStaticObstacles(Runtime runtime, int layerMask)
    {
        var list = new List<NavObstacle>();
        var objects = runtime.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.IsAlive || !o.ActiveInHierarchy || !LayerMask.Contains(layerMask, o.Layer)) continue;
            foreach (var c in o.Components)
            {
                if (c is not Collider col || !col.Enabled || col.IsTrigger || col.AttachedRigidbody != null) continue;
                var t = o.Transform;
                var s = Vector3.Abs(t.LossyScale);
                var centre = t.TransformPoint(col.Center);
                switch (col)
                {
                    case BoxCollider box:
                        list.Add(NavObstacle.Box(centre, t.Rotation, box.Size * s * 0.5f));
                        break;
                    case SphereCollider sphere:
                        list.Add(NavObstacle.Sphere(centre, sphere.Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z))));
                        break;
                    case CapsuleCollider cap:
                    {
                        var axis = cap.Direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY };
                        float along = cap.Direction switch { 0 => s.X, 2 => s.Z, _ => s.Y };
                        float across = cap.Direction switch { 0 => MathF.Max(s.Y, s.Z), 2 => MathF.Max(s.X, s.Y), _ => MathF.Max(s.X, s.Z) };
                        float r = cap.Radius * across;
                        float half = MathF.Max(0f, cap.Height * along * 0.5f - r);
                        var dir = t.TransformDirection(axis);
                        list.Add(NavObstacle.Capsule(centre - dir * half, centre + dir * half, r));
                        break;
                    }
                }
            }
        }
        return list;
    }
}
