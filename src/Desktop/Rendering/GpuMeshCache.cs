// MeshData uploaded to the GPU, keyed by reference. A mesh whose version changed is uploaded
// again; one that no gathered renderer has used for a while (its scene was unloaded) is freed.
using System.Numerics;
using Raylib_cs;
using TalonRidge.Platform.Graphics;

namespace TalonRidge.Desktop.Rendering;

internal sealed class GpuMeshCache : IDisposable
{
    const int EvictAfterFrames = 300;

    sealed class Entry
    {
        public Mesh Mesh;
        public int Version;
        public int LastUsedFrame;
        public MeshQuarters? Quarters;
    }

    readonly Dictionary<MeshData, Entry> entries = new(ReferenceEqualityComparer.Instance);
    readonly List<MeshData> evictions = new();
    int frame;

    public int Count => entries.Count;

    public void BeginFrame(int frameIndex)
    {
        frame = frameIndex;
        if (frame % EvictAfterFrames != 0) return;
        evictions.Clear();
        foreach (var kv in entries)
            if (frame - kv.Value.LastUsedFrame > EvictAfterFrames) evictions.Add(kv.Key);
        foreach (var key in evictions)
        {
            Raylib.UnloadMesh(entries[key].Mesh);
            entries.Remove(key);
        }
    }

    /// <summary>The uploaded mesh, uploading or re-uploading as needed, and marks it in use.</summary>
    public Mesh Get(MeshData data) => Get(data, out _);

    /// <summary>The same, with the runs of the index buffer a large mesh was uploaded in by quarters (null for a small mesh).</summary>
    public Mesh Get(MeshData data, out MeshQuarters? quarters)
    {
        if (entries.TryGetValue(data, out var e))
        {
            e.LastUsedFrame = frame;
            if (e.Version != data.Version)
            {
                Raylib.UnloadMesh(e.Mesh);
                (e.Mesh, e.Quarters) = Upload(data);
                e.Version = data.Version;
            }
            quarters = e.Quarters;
            return e.Mesh;
        }
        var (mesh, q) = Upload(data);
        e = new Entry { Mesh = mesh, Quarters = q, Version = data.Version, LastUsedFrame = frame };
        entries[data] = e;
        quarters = q;
        return e.Mesh;
    }

    static (Mesh, MeshQuarters?) Upload(MeshData d)
    {
        // A large mesh goes up quarter by quarter, so that the renderer can draw any run of them.
        var quarters = d.TriangleCount >= MeshQuarters.MinTriangles ? MeshQuarters.Of(d) : null;
        var m = new Mesh(d.VertexCount, d.TriangleCount);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocColors();
        m.AllocIndices();
        if (d.Uvs != null)
        {
            m.AllocTexCoords();
            d.Uvs.AsSpan().CopyTo(m.TexCoordsAs<Vector2>());
        }
        d.Positions.AsSpan().CopyTo(m.VerticesAs<Vector3>());
        d.Normals.AsSpan().CopyTo(m.NormalsAs<Vector3>());
        var colors = m.ColorsAs<Color>();
        var src = d.Colors;
        for (int i = 0; i < src.Length; i++) colors[i] = new Color(src[i].R, src[i].G, src[i].B, src[i].A);
        (quarters?.Indices ?? d.Indices).AsSpan().CopyTo(m.IndicesAs<ushort>());
        quarters?.DropIndices();
        Raylib.UploadMesh(ref m, false);
        UploadedMesh.DropCpuCopies(ref m); // hook (memory): the vertex arrays are not drawn from once uploaded
        return (m, quarters);
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) Raylib.UnloadMesh(e.Mesh);
        entries.Clear();
    }
}
