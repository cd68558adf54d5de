// One mesh at many world placements (vegetation). The renderer culls every instance against the
// view and the cull distance, swaps to the coarser mesh past LodDistance and draws the survivors
// in one instanced call per mesh. Instances are kept in the order given: callers shuffle them, so
// drawing the first Density fraction thins the set evenly.
using System.Numerics;
using TalonRidge.Platform.Engine;

namespace TalonRidge.Platform.Graphics;

/// <summary>Draws one mesh at many world transforms in a single instanced call.</summary>
public sealed class InstancedMeshRenderer : Component
{
    Matrix4x4[] instances = Array.Empty<Matrix4x4>();
    Vector3[] centers = Array.Empty<Vector3>();
    float[] radii = Array.Empty<float>();
    float density = 1f;

    /// <summary>The mesh drawn near the camera.</summary>
    public MeshData? Mesh { get; set; }
    /// <summary>A coarser mesh drawn past <see cref="LodDistance"/>; null keeps <see cref="Mesh"/>.</summary>
    public MeshData? LodMesh { get; set; }
    /// <summary>Distance in metres where <see cref="LodMesh"/> takes over.</summary>
    public float LodDistance { get; set; } = 80f;
    /// <summary>Instances farther than this (metres) are not drawn; the draw distance also applies.</summary>
    public float CullDistance { get; set; } = float.PositiveInfinity;
    /// <summary>Shading of the mesh.</summary>
    public Material Material { get; set; } = Material.Default;
    /// <summary>Whether the instances cast shadows.</summary>
    public bool CastShadows { get; set; } = true;
    /// <summary>Strength of the wind sway in the vertex shader (0 for rocks).</summary>
    public float WindSway { get; set; }
    /// <summary>Changes whenever the instances are replaced.</summary>
    public int Version { get; private set; }

    /// <summary>Fraction of the instances drawn, in [0, 1] (vegetation density of the quality level).</summary>
    public float Density { get => density; set => density = Math.Clamp(value, 0f, 1f); }

    /// <summary>Number of instances held.</summary>
    public int Count => instances.Length;
    /// <summary>Number of instances the density lets through.</summary>
    public int ActiveCount => (int)MathF.Round(instances.Length * density);

    /// <summary>World transforms (System.Numerics layout) of every instance.</summary>
    public ReadOnlySpan<Matrix4x4> Instances => instances;
    /// <summary>World centre of each instance's bounding sphere.</summary>
    public ReadOnlySpan<Vector3> Centers => centers;
    /// <summary>World radius of each instance's bounding sphere.</summary>
    public ReadOnlySpan<float> Radii => radii;

    /// <summary>Replaces the instances; <see cref="Mesh"/> must be set first (its bounds size the culling spheres).</summary>
    public void SetInstances(ReadOnlySpan<Matrix4x4> transforms)
    {
        if (Mesh == null) throw new InvalidOperationException($"Set {nameof(Mesh)} on '{SceneObject.Name}' before its instances.");
        instances = transforms.ToArray();
        centers = new Vector3[instances.Length];
        radii = new float[instances.Length];
        var local = Mesh.Bounds;
        for (int i = 0; i < instances.Length; i++)
        {
            var wb = local.Transform(instances[i]);
            centers[i] = wb.Center;
            radii[i] = wb.Radius;
        }
        Version++;
    }
}
