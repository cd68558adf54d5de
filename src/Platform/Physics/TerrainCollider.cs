// Terrain is a static triangle mesh: a height grid or any vertex/index arrays, wound
// counter-clockwise seen from above (the renderer's front faces, so one index buffer serves
// both). Triangles are one-sided for rays, so wrong winding lets downward rays through: the grid
// builder below gets it right. The triangles live in a shared CollisionMesh: a collider copies none.
using TalonRidge.Platform.Engine;
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace TalonRidge.Platform.Physics;

/// <summary>A static terrain collider made of triangles (a height grid or a mesh).</summary>
public sealed class TerrainCollider : Collider
{
    CollisionMesh? mesh;
    float[]? heights;
    int countX, countZ;
    float cellSize;
    Vector3 gridOrigin;

    /// <summary>Vertices in the object's local space.</summary>
    public ReadOnlySpan<Vector3> Vertices => mesh == null ? ReadOnlySpan<Vector3>.Empty : mesh.Vertices;
    /// <summary>Triangle indices, three per triangle, counter-clockwise seen from above.</summary>
    public ReadOnlySpan<int> Indices => mesh == null ? ReadOnlySpan<int>.Empty : mesh.Indices;
    /// <summary>Number of triangles.</summary>
    public int TriangleCount => mesh?.TriangleCount ?? 0;
    /// <summary>True when the terrain was made from a height grid (so <see cref="SampleHeight"/> works).</summary>
    public bool IsHeightGrid => heights != null;
    /// <summary>The shared mesh, or null before one is set.</summary>
    public CollisionMesh? Mesh => mesh;

    /// <summary>
    /// Makes the terrain from a grid of heights: <paramref name="heightsRowMajor"/>[z * countX + x] is the
    /// height of the vertex at local (origin.x + x·cell, origin.y + h, origin.z + z·cell).
    /// </summary>
    public void SetHeights(float[] heightsRowMajor, int pointsX, int pointsZ, float cellSizeMetres, Vector3 origin)
    {
        ArgumentNullException.ThrowIfNull(heightsRowMajor);
        if (pointsX < 2 || pointsZ < 2) throw new ArgumentException("A height grid needs at least 2 x 2 points.");
        if (heightsRowMajor.Length != pointsX * pointsZ)
            throw new ArgumentException($"The height grid has {heightsRowMajor.Length} values but {pointsX} x {pointsZ} = {pointsX * pointsZ} points were given.");
        if (!(cellSizeMetres > 0f)) throw new ArgumentOutOfRangeException(nameof(cellSizeMetres), "The cell size must be positive.");
        var h = (float[])heightsRowMajor.Clone();
        // (x,z) -> (x,z+1) -> (x+1,z) turns counter-clockwise seen from +y.
        var m = CollisionMesh.FromGrid(pointsX, pointsZ, (x, z) => h[z * pointsX + x], cellSizeMetres, origin, risingDiagonal: false);
        heights = h;
        countX = pointsX; countZ = pointsZ; cellSize = cellSizeMetres; gridOrigin = origin;
        mesh = m;
        Rebuild();
    }

    /// <summary>Makes the terrain from a copy of a triangle mesh (local space, counter-clockwise seen from above).</summary>
    public void SetMesh(Vector3[] meshVertices, int[] meshIndices)
    {
        ArgumentNullException.ThrowIfNull(meshVertices);
        ArgumentNullException.ThrowIfNull(meshIndices);
        SetMesh(new CollisionMesh((Vector3[])meshVertices.Clone(), (int[])meshIndices.Clone()));
    }

    /// <summary>Makes the terrain from a shared mesh, without copying it.</summary>
    public void SetMesh(CollisionMesh sharedMesh)
    {
        ArgumentNullException.ThrowIfNull(sharedMesh);
        heights = null;
        mesh = sharedMesh;
        Rebuild();
    }

    /// <summary>Height of the grid surface at a world point (x, z), exactly on its triangles; NaN outside the grid or for a mesh.</summary>
    public float SampleHeight(float worldX, float worldZ)
    {
        if (heights == null) return float.NaN;
        var p = Transform.Position;
        float lx = (worldX - p.X - gridOrigin.X) / cellSize, lz = (worldZ - p.Z - gridOrigin.Z) / cellSize;
        if (lx < 0f || lz < 0f || lx > countX - 1 || lz > countZ - 1) return float.NaN;
        int x = Math.Min((int)lx, countX - 2), z = Math.Min((int)lz, countZ - 2);
        float fx = lx - x, fz = lz - z;
        float h00 = heights[z * countX + x], h10 = heights[z * countX + x + 1];
        float h01 = heights[(z + 1) * countX + x], h11 = heights[(z + 1) * countX + x + 1];
        float h = fx + fz <= 1f
            ? h00 + (h10 - h00) * fx + (h01 - h00) * fz
            : h11 + (h01 - h11) * (1f - fx) + (h10 - h11) * (1f - fz);
        return p.Y + gridOrigin.Y + h;
    }

    internal override RigidBodyShape[] CreateShapes(Vector3 offset, Quaternion rotation, Vector3 scale) =>
        mesh == null ? Array.Empty<RigidBodyShape>() : mesh.CreateShapes();
}
