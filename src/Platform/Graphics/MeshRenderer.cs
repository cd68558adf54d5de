using TalonRidge.Platform.Engine;

namespace TalonRidge.Platform.Graphics;

/// <summary>Draws a mesh at its object's transform; optional coarser meshes by distance.</summary>
public sealed class MeshRenderer : Component
{
    /// <summary>The mesh drawn (the finest level of detail).</summary>
    public MeshData? Mesh { get; set; }
    /// <summary>Shading of the mesh.</summary>
    public Material Material { get; set; } = Material.Default;
    /// <summary>Whether the object casts a shadow (a blob under it when shadows are on).</summary>
    public bool CastShadows { get; set; } = true;
    /// <summary>Radius in metres of the blob shadow; 0 casts none.</summary>
    public float BlobShadowRadius { get; set; }
    /// <summary>False hides the mesh without disabling the component.</summary>
    public bool Visible { get; set; } = true;
    /// <summary>The pass that draws this mesh.</summary>
    public RenderLayer Layer { get; set; } = RenderLayer.World;
    /// <summary>Coarser meshes, index 0 the first step down from <see cref="Mesh"/>; null for none.</summary>
    public MeshData[]? LodMeshes { get; set; }
    /// <summary>Distance in metres at which each entry of <see cref="LodMeshes"/> takes over (ascending).</summary>
    public float[]? LodDistances { get; set; }
}
