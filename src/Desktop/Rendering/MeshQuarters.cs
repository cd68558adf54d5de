// A large mesh cut into four by its triangles' centres on the ground plane, so that each quarter
// can be culled on its own. The full-detail terrain chunks round the camera are the bulk of a
// frame's triangles, and the camera usually sees only a corner of the chunks beside and behind
// it: the rasteriser's vertex stage and clipper pay for every triangle of a drawn mesh whether or
// not it lands on screen. Triangle order and each triangle's last vertex (which carries its flat
// normal and colour) are kept, so a quarter draws exactly the triangles it holds of the whole.
using System.Numerics;
using TalonRidge.Platform.Graphics;

namespace TalonRidge.Desktop.Rendering;

internal static class MeshQuarters
{
    /// <summary>Meshes with at least this many triangles are drawn by quarters.</summary>
    public const int MinTriangles = 1024;

    /// <summary>The quarters of <paramref name="mesh"/> (empty ones left out), each with its own bounds.</summary>
    public static MeshData[] Split(MeshData mesh)
    {
        var centre = mesh.Bounds.Center;
        var pos = mesh.Positions;
        var idx = mesh.Indices;
        var parts = new MeshData[4];
        int made = 0;
        var remap = new int[pos.Length];
        for (int q = 0; q < 4; q++)
        {
            Array.Fill(remap, -1);
            var outPos = new List<Vector3>();
            var outNormal = new List<Vector3>();
            var outColor = new List<Rgba32>();
            var outUv = mesh.Uvs != null ? new List<Vector2>() : null;
            var outIdx = new List<ushort>();
            for (int t = 0; t < idx.Length; t += 3)
            {
                var c = (pos[idx[t]] + pos[idx[t + 1]] + pos[idx[t + 2]]) / 3f;
                int quarter = (c.X >= centre.X ? 1 : 0) + (c.Z >= centre.Z ? 2 : 0);
                if (quarter != q) continue;
                for (int k = 0; k < 3; k++)
                {
                    int v = idx[t + k];
                    if (remap[v] < 0)
                    {
                        remap[v] = outPos.Count;
                        outPos.Add(pos[v]);
                        outNormal.Add(mesh.Normals[v]);
                        outColor.Add(mesh.Colors[v]);
                        outUv?.Add(mesh.Uvs![v]);
                    }
                    outIdx.Add((ushort)remap[v]);
                }
            }
            if (outIdx.Count == 0) continue;
            parts[made++] = new MeshData(outPos.ToArray(), outNormal.ToArray(), outColor.ToArray(), outIdx.ToArray(), outUv?.ToArray(),
                $"{mesh.Name} quarter {q}", mesh.FlatLastVertex);
        }
        return parts[..made];
    }
}
