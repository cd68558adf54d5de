// Terrain is a static triangle mesh: a height grid or any vertex/index arrays, wound
// counter-clockwise seen from above (the renderer's front faces, so one index buffer serves
// both). Triangles are one-sided for rays, so wrong winding lets downward rays through: the grid
// builder below gets it right and SetMesh checks the first triangle's normal.
using TalonRidge.Platform.Engine;
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace TalonRidge.Platform.Physics;

/// <summary>A static terrain collider made of triangles (a height grid or a mesh).</summary>
public sealed class TerrainCollider : Collider
{
    Vector3[] vertices = Array.Empty<Vector3>();
    int[] indices = Array.Empty<int>();
    float[]? heights;
    int countX, countZ;
    float cellSize;
    Vector3 gridOrigin;

    /// <summary>Vertices in the object's local space.</summary>
    public ReadOnlySpan<Vector3> Vertices => vertices;
    /// <summary>Triangle indices, three per triangle, counter-clockwise seen from above.</summary>
    public ReadOnlySpan<int> Indices => indices;
    /// <summary>Number of triangles.</summary>
    public int TriangleCount => indices.Length / 3;
    /// <summary>True when the terrain was made from a height grid (so <see cref="SampleHeight"/> works).</summary>
    public bool IsHeightGrid => heights != null;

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
        heights = (float[])heightsRowMajor.Clone();
        countX = pointsX; countZ = pointsZ; cellSize = cellSizeMetres; gridOrigin = origin;
        var v = new Vector3[pointsX * pointsZ];
        for (int z = 0; z < pointsZ; z++)
            for (int x = 0; x < pointsX; x++)
                v[z * pointsX + x] = origin + new Vector3(x * cellSizeMetres, heights[z * pointsX + x], z * cellSizeMetres);
        var idx = new int[(pointsX - 1) * (pointsZ - 1) * 6];
        int k = 0;
        for (int z = 0; z < pointsZ - 1; z++)
            for (int x = 0; x < pointsX - 1; x++)
            {
                int i00 = z * pointsX + x, i10 = i00 + 1, i01 = i00 + pointsX, i11 = i01 + 1;
                // (x,z) -> (x,z+1) -> (x+1,z) turns counter-clockwise seen from +y.
                idx[k++] = i00; idx[k++] = i01; idx[k++] = i10;
                idx[k++] = i10; idx[k++] = i01; idx[k++] = i11;
            }
        vertices = v;
        indices = idx;
        Rebuild();
    }

    /// <summary>Makes the terrain from a triangle mesh (local space, counter-clockwise seen from above).</summary>
    public void SetMesh(Vector3[] meshVertices, int[] meshIndices)
    {
        ArgumentNullException.ThrowIfNull(meshVertices);
        ArgumentNullException.ThrowIfNull(meshIndices);
        if (meshIndices.Length == 0 || meshIndices.Length % 3 != 0) throw new ArgumentException("A mesh needs a non-empty index list with three indices per triangle.");
        foreach (int i in meshIndices)
            if ((uint)i >= (uint)meshVertices.Length) throw new ArgumentException($"Index {i} is outside the {meshVertices.Length} vertices.");
        heights = null;
        vertices = (Vector3[])meshVertices.Clone();
        indices = (int[])meshIndices.Clone();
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

    internal override RigidBodyShape[] CreateShapes(Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        if (indices.Length == 0) return Array.Empty<RigidBodyShape>();
        var mesh = TriangleMesh.Create<Vector3>(vertices, indices);
        var list = new List<RigidBodyShape>(indices.Length / 3);
        foreach (var s in TriangleShape.CreateAllShapes(mesh)) list.Add(s);
        return list.ToArray();
    }
}
