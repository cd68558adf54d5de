// Builds flat-shaded, vertex-coloured low-poly meshes: every triangle gets its own three vertices
// and its face normal, which is what gives the faceted look. Shapes are added through the current
// Transform (System.Numerics layout), so a part can be placed, turned and scaled before it is added.
using System.Numerics;

namespace TalonRidge.Platform.Graphics;

/// <summary>Accumulates flat-shaded triangles and builds a <see cref="MeshData"/>.</summary>
public sealed partial class MeshBuilder
{
    readonly List<Vector3> positions = new();
    readonly List<Vector3> normals = new();
    readonly List<Rgba32> colors = new();
    readonly List<ushort> indices = new();
    Matrix4x4 transform = Matrix4x4.Identity;
    bool mirrored; // negative determinant: corners are swapped so fronts stay fronts

    /// <summary>Transform applied to every point added from now on.</summary>
    public Matrix4x4 Transform
    {
        get => transform;
        set
        {
            transform = value;
            mirrored = value.GetDeterminant() < 0f;
        }
    }

    /// <summary>Vertices added so far.</summary>
    public int VertexCount => positions.Count;
    /// <summary>Triangles added so far.</summary>
    public int TriangleCount => indices.Count / 3;

    /// <summary>Sets <see cref="Transform"/> from a placement: scale, then rotation, then translation.</summary>
    public void SetTransform(Vector3 position, Quaternion rotation, Vector3 scale) =>
        Transform = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);

    /// <summary>Resets <see cref="Transform"/> to identity.</summary>
    public void ResetTransform() => Transform = Matrix4x4.Identity;

    /// <summary>Adds one triangle with its face normal; front side where Cross(b - a, c - a) points.</summary>
    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Rgba32 color) => AddTriangle(a, b, c, color, color, color);

    /// <summary>Adds one flat triangle with a colour per corner.</summary>
    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Rgba32 ca, Rgba32 cb, Rgba32 cc)
    {
        a = Vector3.Transform(a, transform);
        b = Vector3.Transform(b, transform);
        c = Vector3.Transform(c, transform);
        if (mirrored) { (b, c) = (c, b); (cb, cc) = (cc, cb); }
        var n = Vector3.Cross(b - a, c - a);
        float len = n.Length();
        if (len < 1e-12f) return; // degenerate: nothing to see, and no normal to give it
        n /= len;
        int i = positions.Count;
        if (i + 3 > MeshData.MaxVertices)
            throw new InvalidOperationException($"Mesh would exceed {MeshData.MaxVertices} vertices; build it in parts.");
        positions.Add(a); positions.Add(b); positions.Add(c);
        normals.Add(n); normals.Add(n); normals.Add(n);
        colors.Add(ca); colors.Add(cb); colors.Add(cc);
        indices.Add((ushort)i); indices.Add((ushort)(i + 1)); indices.Add((ushort)(i + 2));
    }

    /// <summary>Adds a quad a-b-c-d (in winding order) as two triangles.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Rgba32 color)
    {
        AddTriangle(a, b, c, color);
        AddTriangle(a, c, d, color);
    }

    /// <summary>Adds a quad whose front faces the given direction, whatever order its corners come in.</summary>
    public void AddQuadFacing(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, Rgba32 color)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), outward) < 0f) AddQuad(a, d, c, b, color);
        else AddQuad(a, b, c, d, color);
    }

    /// <summary>Appends another mesh's triangles through a transform (and the current one).</summary>
    public void Merge(MeshData mesh, Matrix4x4 meshTransform)
    {
        var saved = transform;
        Transform = meshTransform * saved;
        var p = mesh.Positions;
        var c = mesh.Colors;
        var idx = mesh.Indices;
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            if (mesh.FlatLastVertex) AddTriangle(p[idx[t]], p[idx[t + 1]], p[idx[t + 2]], c[idx[t + 2]]);
            else AddTriangle(p[idx[t]], p[idx[t + 1]], p[idx[t + 2]], c[idx[t]], c[idx[t + 1]], c[idx[t + 2]]);
        }
        Transform = saved;
    }

    /// <summary>Removes everything added and resets the transform.</summary>
    public void Clear()
    {
        positions.Clear(); normals.Clear(); colors.Clear(); indices.Clear();
        ResetTransform();
    }

    /// <summary>
    /// Makes a mesh of what was added. Flat (the default) shares vertices and puts each
    /// triangle's normal and colour on its last vertex (per-corner colours then give way to the
    /// last corner's); otherwise every triangle keeps three vertices of its own.
    /// </summary>
    public MeshData Build(string name = "", bool flat = true)
    {
        if (!flat) return new(positions.ToArray(), normals.ToArray(), colors.ToArray(), indices.ToArray(), null, name);
        var outPos = new List<Vector3>(positions.Count / 2);
        var outNormal = new List<Vector3>(positions.Count / 2);
        var outColor = new List<Rgba32>(positions.Count / 2);
        var claimed = new List<bool>(positions.Count / 2);
        var outIndex = new ushort[indices.Count];
        var firstAt = new Dictionary<Vector3, int>();
        int Shared(Vector3 p)
        {
            if (firstAt.TryGetValue(p, out int v)) return v;
            v = outPos.Count;
            outPos.Add(p); outNormal.Add(Vector3.UnitY); outColor.Add(Rgba32.White); claimed.Add(false);
            firstAt[p] = v;
            return v;
        }
        for (int t = 0; t < indices.Count; t += 3)
        {
            int i0 = indices[t], i1 = indices[t + 1], i2 = indices[t + 2];
            var n = normals[i0];
            var col = colors[i2];
            // Rotations keep the winding; pick one whose last corner is free to carry this face.
            int r0 = i0, r1 = i1, r2 = i2, last = -1;
            for (int rot = 0; rot < 3 && last < 0; rot++)
            {
                int v = Shared(positions[r2]);
                if (!claimed[v]) last = v;
                else (r0, r1, r2) = (r1, r2, r0);
            }
            if (last < 0)
            {
                last = outPos.Count;
                outPos.Add(positions[r2]); outNormal.Add(n); outColor.Add(col); claimed.Add(false);
            }
            claimed[last] = true;
            outNormal[last] = n;
            outColor[last] = col;
            outIndex[t] = (ushort)Shared(positions[r0]);
            outIndex[t + 1] = (ushort)Shared(positions[r1]);
            outIndex[t + 2] = (ushort)last;
        }
        return new(outPos.ToArray(), outNormal.ToArray(), outColor.ToArray(), outIndex, null, name, flatLastVertex: true);
    }
}
