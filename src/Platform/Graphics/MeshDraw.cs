using System.Numerics;

namespace TalonRidge.Platform.Graphics;

/// <summary>A mesh renderer as gathered for one frame: what to draw, where, and its world bounds.</summary>
public readonly struct MeshDraw
{
    internal MeshDraw(MeshRenderer renderer, Matrix4x4 world, Bounds worldBounds)
    {
        Renderer = renderer; World = world; WorldBounds = worldBounds;
    }

    /// <summary>The component drawn (mesh, levels of detail, material, shadow flags).</summary>
    public MeshRenderer Renderer { get; }
    /// <summary>Object-to-world matrix, System.Numerics layout.</summary>
    public Matrix4x4 World { get; }
    /// <summary>World bounds of the finest mesh.</summary>
    public Bounds WorldBounds { get; }
}
