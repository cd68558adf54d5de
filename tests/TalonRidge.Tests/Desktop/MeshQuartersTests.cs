using System.Numerics;
using TalonRidge.Desktop.Rendering;
using TalonRidge.Platform.Graphics;

namespace TalonRidge.Tests.Desktop;

public class MeshQuartersTests
{
    // A flat-shaded hilly grid like a terrain chunk: 32 x 32 quads, a colour per triangle.
    static MeshData Grid(float originX = 0f, float originZ = 0f)
    {
        var b = new MeshBuilder();
        Vector3 P(int x, int z) => new(originX + x * 2f, MathF.Sin(x * 0.7f) * MathF.Cos(z * 0.4f) * 3f, originZ + z * 2f);
        for (int z = 0; z < 32; z++)
            for (int x = 0; x < 32; x++)
            {
                var c = new Rgba32((byte)(x * 7), (byte)(z * 7), (byte)((x + z) * 3));
                b.AddTriangle(P(x, z), P(x, z + 1), P(x + 1, z + 1), c);
                b.AddTriangle(P(x, z), P(x + 1, z + 1), P(x + 1, z), c.Scale(0.8f));
            }
        return b.Build("grid");
    }

    // Each triangle as drawn flat: its corners in order, and the normal and colour of its last vertex.
    static List<(Vector3, Vector3, Vector3, Vector3, Rgba32)> Triangles(MeshData m)
    {
        var list = new List<(Vector3, Vector3, Vector3, Vector3, Rgba32)>();
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            int a = m.Indices[t], b = m.Indices[t + 1], c = m.Indices[t + 2];
            list.Add((m.Positions[a], m.Positions[b], m.Positions[c], m.Normals[c], m.Colors[c]));
        }
        return list;
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-300f, 150f)]
    public void TheQuartersDrawEveryTriangleOnceAsTheWholeDoesInItsOrder(float x, float z)
    {
        var whole = Grid(x, z);
        Assert.True(whole.TriangleCount >= MeshQuarters.MinTriangles);
        var parts = MeshQuarters.Split(whole);
        Assert.Equal(4, parts.Length);
        var all = Triangles(whole);
        var seen = new List<(Vector3, Vector3, Vector3, Vector3, Rgba32)>();
        foreach (var part in parts)
        {
            Assert.True(part.FlatLastVertex);
            var tris = Triangles(part);
            // In the whole's order: a quarter is a subsequence of it.
            int at = 0;
            foreach (var tri in tris)
            {
                while (at < all.Count && all[at] != tri) at++;
                Assert.True(at < all.Count, "a quarter holds a triangle out of order or not in the whole");
                at++;
            }
            seen.AddRange(tris);
            // Each quarter is about a quarter of the ground, so culling it on its own can pay.
            Assert.True(part.Bounds.Size.X < whole.Bounds.Size.X * 0.6f && part.Bounds.Size.Z < whole.Bounds.Size.Z * 0.6f);
        }
        Assert.Equal(all.Count, seen.Count);
        Assert.Equal(all.ToHashSet().Count, seen.ToHashSet().Count);
        Assert.Subset(all.ToHashSet(), seen.ToHashSet());
    }

    [Fact]
    public void AnEmptyQuarterIsLeftOut()
    {
        var b = new MeshBuilder();
        for (int i = 0; i < 600; i++)
        {
            // Everything but one triangle on the x < 0 half, in both z halves; the one off at x = 10 just below the middle of z.
            float z = i % 2 == 0 ? -5f - i * 0.01f : 5f + i * 0.01f;
            b.AddTriangle(new Vector3(-10f, 0, z), new Vector3(-9f, 0, z + 1f), new Vector3(-9f, 0, z), Rgba32.White);
        }
        b.AddTriangle(new Vector3(10f, 0, 0), new Vector3(10.5f, 0, 1f), new Vector3(10.5f, 0, 0), Rgba32.White);
        var parts = MeshQuarters.Split(b.Build("half"));
        Assert.Equal(601, parts.Sum(p => p.TriangleCount));
        Assert.Equal(3, parts.Length); // the x > 0, z > 0 quarter holds nothing
        Assert.All(parts, p => Assert.True(p.TriangleCount > 0));
    }
}
