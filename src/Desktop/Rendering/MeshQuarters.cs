// A large mesh's triangles regrouped by quarter (of its box, on the ground plane, by triangle
// centre), so that each quarter is one run of the index buffer and can be culled on its own. The
// full-detail terrain chunks round the camera are the bulk of a frame's triangles, and the camera
// usually sees only a corner of the chunks beside and behind it: the rasteriser's vertex stage and
// clipper pay for every triangle of a draw whether or not it lands on screen. Only the index order
// changes (no vertex is copied), each triangle keeps its corners in order, so its last vertex
// still carries its flat normal and colour, and within a quarter the triangles keep their order.
using TalonRidge.Platform.Graphics;

namespace TalonRidge.Desktop.Rendering;

internal sealed class MeshQuarters
{
    /// <summary>Meshes with at least this many triangles are drawn by quarters.</summary>
    public const int MinTriangles = 1024;

    MeshQuarters(ushort[] indices, int[] starts, Bounds[] bounds)
    {
        Indices = indices;
        Starts = starts;
        Bounds = bounds;
    }

    /// <summary>The mesh's indices, quarter by quarter (empty once uploaded: <see cref="DropIndices"/>).</summary>
    public ushort[] Indices { get; private set; }
    /// <summary>Where each quarter's run starts in <see cref="Indices"/> (five entries: the last is the end).</summary>
    public int[] Starts { get; }
    /// <summary>The box of each quarter's triangles, in the mesh's space (empty quarters: an empty box).</summary>
    public Bounds[] Bounds { get; }

    /// <summary>Lets the reordered indices go once the GPU has them; the runs and boxes stay.</summary>
    public void DropIndices() => Indices = Array.Empty<ushort>();

    /// <summary>Index count of quarter <paramref name="q"/>.</summary>
    public int Count(int q) => Starts[q + 1] - Starts[q];

    /// <summary>The quarters of <paramref name="mesh"/>.</summary>
    public static MeshQuarters Of(MeshData mesh)
    {
        var centre = mesh.Bounds.Center;
        var pos = mesh.Positions;
        var idx = mesh.Indices;
        int triangles = idx.Length / 3;
        var quarterOf = new byte[triangles];
        var starts = new int[5];
        for (int t = 0; t < triangles; t++)
        {
            var c = (pos[idx[3 * t]] + pos[idx[3 * t + 1]] + pos[idx[3 * t + 2]]) / 3f;
            int q = (c.X >= centre.X ? 1 : 0) + (c.Z >= centre.Z ? 2 : 0);
            quarterOf[t] = (byte)q;
            starts[q + 1] += 3;
        }
        for (int q = 0; q < 4; q++) starts[q + 1] += starts[q];
        var order = new ushort[idx.Length];
        var next = (int[])starts.Clone();
        var bounds = new Bounds[4];
        Array.Fill(bounds, Platform.Graphics.Bounds.Empty);
        for (int t = 0; t < triangles; t++)
        {
            int q = quarterOf[t];
            for (int k = 0; k < 3; k++)
            {
                ushort v = idx[3 * t + k];
                order[next[q]++] = v;
                bounds[q] = bounds[q].Encapsulate(pos[v]);
            }
        }
        return new MeshQuarters(order, starts, bounds);
    }
}
