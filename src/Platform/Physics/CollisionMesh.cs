// A static triangle mesh as the physics world takes it: the vertex and index arrays and Jitter's
// triangle mesh (with the neighbour links its edge filter reads), made once and then only read.
// Every collider and every world that uses it shares the same arrays, so a scene load copies
// nothing; build it on any thread (the valley's is made with its plan, on a worker).
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace TalonRidge.Platform.Physics;

/// <summary>An immutable static mesh for a <see cref="TerrainCollider"/>: triangles counter-clockwise seen from above.</summary>
public sealed class CollisionMesh
{
    readonly Vector3[] vertices;
    readonly int[] indices;

    /// <summary>Takes ownership of the arrays (they are not copied: do not change them afterwards).</summary>
    public CollisionMesh(Vector3[] vertices, int[] indices)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(indices);
        if (indices.Length == 0 || indices.Length % 3 != 0) throw new ArgumentException("A mesh needs a non-empty index list with three indices per triangle.");
        foreach (int i in indices)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException($"Index {i} is outside the {vertices.Length} vertices.");
        this.vertices = vertices;
        this.indices = indices;
        Triangles = TriangleMesh.Create<Vector3>(vertices, indices);
    }

    /// <summary>
    /// A height grid as triangles: vertex (x, z) at <paramref name="origin"/> + (x·cell, height, z·cell),
    /// each cell split along the diagonal from its (x, z) corner to its (x + 1, z + 1) corner when
    /// <paramref name="risingDiagonal"/>, else from (x + 1, z) to (x, z + 1). Written straight into
    /// the mesh's own arrays, row by row.
    /// </summary>
    public static CollisionMesh FromGrid(int pointsX, int pointsZ, Func<int, int, float> height, float cellSize, Vector3 origin, bool risingDiagonal)
    {
        ArgumentNullException.ThrowIfNull(height);
        if (pointsX < 2 || pointsZ < 2) throw new ArgumentException("A height grid needs at least 2 x 2 points.");
        if (!(cellSize > 0f)) throw new ArgumentOutOfRangeException(nameof(cellSize), "The cell size must be positive.");
        var v = new Vector3[pointsX * pointsZ];
        for (int z = 0; z < pointsZ; z++)
            for (int x = 0; x < pointsX; x++)
                v[z * pointsX + x] = origin + new Vector3(x * cellSize, height(x, z), z * cellSize);
        var idx = new int[(pointsX - 1) * (pointsZ - 1) * 6];
        int k = 0;
        for (int z = 0; z < pointsZ - 1; z++)
            for (int x = 0; x < pointsX - 1; x++)
            {
                int i00 = z * pointsX + x, i10 = i00 + 1, i01 = i00 + pointsX, i11 = i01 + 1;
                // Both orders turn counter-clockwise seen from +y.
                if (risingDiagonal)
                {
                    idx[k++] = i00; idx[k++] = i01; idx[k++] = i11;
                    idx[k++] = i00; idx[k++] = i11; idx[k++] = i10;
                }
                else
                {
                    idx[k++] = i00; idx[k++] = i01; idx[k++] = i10;
                    idx[k++] = i10; idx[k++] = i01; idx[k++] = i11;
                }
            }
        return new CollisionMesh(v, idx);
    }

    /// <summary>The vertices, in the collider's local space.</summary>
    public ReadOnlySpan<Vector3> Vertices => vertices;
    /// <summary>Three indices a triangle.</summary>
    public ReadOnlySpan<int> Indices => indices;
    /// <summary>Number of triangles.</summary>
    public int TriangleCount => indices.Length / 3;

    internal TriangleMesh Triangles { get; }

    /// <summary>One Jitter triangle shape a triangle, for the one body this mesh is put on.</summary>
    internal RigidBodyShape[] CreateShapes()
    {
        var shapes = new RigidBodyShape[Triangles.Indices.Length];
        int i = 0;
        foreach (var s in TriangleShape.CreateAllShapes(Triangles)) shapes[i++] = s;
        return i == shapes.Length ? shapes : shapes[..i];
    }
}
