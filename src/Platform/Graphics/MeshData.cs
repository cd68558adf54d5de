// Meshes are plain arrays the renderer uploads as they are. Winding: the outward normal of a
// triangle (a, b, c) is Vector3.Cross(b - a, c - a), i.e. counter-clockwise seen from outside in
// the right-handed reading of the coordinates that OpenGL and Jitter2 use. Indices are 16-bit,
// so one mesh holds at most 65,535 vertices. Bump the version after editing arrays in place so
// the renderer uploads the mesh again. A flat mesh (FlatLastVertex) shares vertices between
// triangles and keeps each triangle's normal and colour on its last vertex, which the renderer
// draws with flat interpolation: a third of the vertices of one-vertex-set-per-triangle, and
// vertex work is what the software rasteriser pays most for.
using System.Numerics;

namespace TalonRidge.Platform.Graphics;

/// <summary>Vertex and index arrays of one drawable mesh, with bounds and a change counter.</summary>
public sealed class MeshData
{
    /// <summary>Most vertices a mesh may hold (16-bit indices).</summary>
    public const int MaxVertices = 65535;

    /// <summary>Creates a mesh; arrays are taken, not copied.</summary>
    public MeshData(Vector3[] positions, Vector3[] normals, Rgba32[] colors, ushort[] indices, Vector2[]? uvs = null, string name = "",
        bool flatLastVertex = false)
    {
        Name = name;
        FlatLastVertex = flatLastVertex;
        Positions = positions;
        Normals = normals;
        Colors = colors;
        Indices = indices;
        Uvs = uvs;
        Validate();
        Bounds = ComputeBounds(positions);
    }

    /// <summary>Name for logs and debugging.</summary>
    public string Name { get; }
    /// <summary>True when each triangle's normal and colour are those of its last vertex (draw with flat interpolation).</summary>
    public bool FlatLastVertex { get; }
    /// <summary>Vertex positions in the mesh's local space.</summary>
    public Vector3[] Positions { get; private set; }
    /// <summary>Unit vertex normals.</summary>
    public Vector3[] Normals { get; private set; }
    /// <summary>Vertex colours.</summary>
    public Rgba32[] Colors { get; private set; }
    /// <summary>Optional texture coordinates.</summary>
    public Vector2[]? Uvs { get; private set; }
    /// <summary>Triangle list, three indices a triangle.</summary>
    public ushort[] Indices { get; private set; }
    /// <summary>Local bounds of the positions.</summary>
    public Bounds Bounds { get; private set; }
    /// <summary>Raised by every change; the renderer re-uploads when it differs from what it holds.</summary>
    public int Version { get; private set; }
    /// <summary>Number of vertices.</summary>
    public int VertexCount => Positions.Length;
    /// <summary>Number of triangles.</summary>
    public int TriangleCount => Indices.Length / 3;

    /// <summary>Call after editing the arrays in place: recomputes bounds and bumps the version.</summary>
    public void MarkChanged()
    {
        Validate();
        Bounds = ComputeBounds(Positions);
        Version++;
    }

    /// <summary>Replaces every array at once and bumps the version.</summary>
    public void Replace(Vector3[] positions, Vector3[] normals, Rgba32[] colors, ushort[] indices, Vector2[]? uvs = null)
    {
        Positions = positions;
        Normals = normals;
        Colors = colors;
        Indices = indices;
        Uvs = uvs;
        MarkChanged();
    }

    void Validate()
    {
        int n = Positions.Length;
        if (n > MaxVertices)
            throw new ArgumentException($"Mesh '{Name}' has {n} vertices; split it, indices are 16-bit (at most {MaxVertices}).");
        if (Normals.Length != n || Colors.Length != n || (Uvs != null && Uvs.Length != n))
            throw new ArgumentException($"Mesh '{Name}': normals, colours and uvs must have one entry per position ({n}).");
        if (Indices.Length % 3 != 0)
            throw new ArgumentException($"Mesh '{Name}': index count {Indices.Length} is not a multiple of 3.");
        for (int i = 0; i < Indices.Length; i++)
            if (Indices[i] >= n) throw new ArgumentException($"Mesh '{Name}': index {Indices[i]} at {i} is past the {n} vertices.");
    }

    static Bounds ComputeBounds(Vector3[] positions)
    {
        if (positions.Length == 0) return new Bounds(Vector3.Zero, Vector3.Zero);
        var b = Bounds.Empty;
        for (int i = 0; i < positions.Length; i++) b = b.Encapsulate(positions[i]);
        return b;
    }
}
