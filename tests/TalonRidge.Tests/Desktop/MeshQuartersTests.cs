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

    static List<(int, int, int)> Triangles(ushort[] idx, int from, int to)
    {
        var list = new List<(int, int, int)>();
        for (int t = from; t < to; t += 3) list.Add((idx[t], idx[t + 1], idx[t + 2]));
        return list;
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-300f, 150f)]
    public void TheQuartersHoldEveryTriangleOnceWithItsCornersInOrder(float x, float z)
    {
        var mesh = Grid(x, z);
        Assert.True(mesh.TriangleCount >= MeshQuarters.MinTriangles);
        var q = MeshQuarters.Of(mesh);
        Assert.Equal(0, q.Starts[0]);
        Assert.Equal(mesh.Indices.Length, q.Starts[4]);
        var whole = Triangles(mesh.Indices, 0, mesh.Indices.Length);
        var regrouped = Triangles(q.Indices, 0, q.Indices.Length);
        // The same triangles, each with its corners in order (its last vertex carries the flat colour).
        Assert.Equal(whole.OrderBy(t => t).ToList(), regrouped.OrderBy(t => t).ToList());
        for (int i = 0; i < 4; i++)
        {
            var run = Triangles(q.Indices, q.Starts[i], q.Starts[i + 1]);
            Assert.NotEmpty(run);
            // Within a quarter the triangles keep the whole's order.
            var positions = run.Select(t => whole.IndexOf(t)).ToList();
            Assert.Equal(positions.OrderBy(p => p).ToList(), positions);
            // Each quarter's box holds its triangles and is about a quarter of the ground, so culling it pays.
            var box = q.Bounds[i];
            foreach (var (a, b, c) in run)
                foreach (int v in new[] { a, b, c }) Assert.True(box.Contains(mesh.Positions[v]));
            Assert.True(box.Size.X < mesh.Bounds.Size.X * 0.6f && box.Size.Z < mesh.Bounds.Size.Z * 0.6f);
        }
    }

    [Fact]
    public void AnEmptyQuarterIsAnEmptyRun()
    {
        var b = new MeshBuilder();
        for (int i = 0; i < 600; i++)
        {
            // Everything but one triangle on the x < 0 half, in both z halves; the one off at x = 10 just below the middle of z.
            float z = i % 2 == 0 ? -5f - i * 0.01f : 5f + i * 0.01f;
            b.AddTriangle(new Vector3(-10f, 0, z), new Vector3(-9f, 0, z + 1f), new Vector3(-9f, 0, z), Rgba32.White);
        }
        b.AddTriangle(new Vector3(10f, 0, 0), new Vector3(10.5f, 0, 1f), new Vector3(10.5f, 0, 0), Rgba32.White);
        var q = MeshQuarters.Of(b.Build("half"));
        Assert.Equal(0, q.Count(3)); // x > 0, z > 0: nothing
        Assert.Equal(3, q.Count(1));
        Assert.Equal(601 * 3, q.Count(0) + q.Count(1) + q.Count(2));
        Assert.False(q.Bounds[3].IsValid);
    }
}
