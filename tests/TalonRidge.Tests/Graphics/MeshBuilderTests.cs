/*
 * Builds simple shapes with MeshBuilder and checks the resulting arrays: unit normals, winding,
 * bounds, vertex limits and the sharing of vertices in flat meshes. Most checks walk the index
 * array three entries at a time and compare each triangle's winding, taken from a cross product of
 * its edges, with the direction away from the shape's centre. In a flat mesh the face normal and
 * colour are read from the triangle's last corner, and the tests depend on that.
 */
using System.Numerics;
using TalonRidge.Platform.Graphics;

namespace TalonRidge.Tests.Graphics;

public class MeshBuilderTests
{
    public static TheoryData<string> Shapes => new() { "box", "cylinder", "cone", "icosphere", "rotated box" };

    /// <summary>
    /// Turns a name from Shapes into a mesh. A name without a case here would add no geometry, so a
    /// new shape has to be entered in both places.
    /// </summary>
    static MeshData Build(string shape)
    {
        var b = new MeshBuilder();
        switch (shape)
        {
            case "box": b.AddBox(new Vector3(1, 2, 3), new Vector3(2, 4, 6), Rgba32.White); break;
            case "cylinder": b.AddCylinder(Vector3.Zero, 3f, 1f, 0.5f, 7, Rgba32.White); break;
            case "cone": b.AddCone(Vector3.Zero, 2f, 1f, 6, Rgba32.White); break;
            case "icosphere": b.AddIcosphere(Vector3.Zero, new Vector3(2, 1, 2), 2, Rgba32.White, 0.2f, 3); break;
            case "rotated box":
                b.SetTransform(new Vector3(5, 0, 0), Quaternion.CreateFromYawPitchRoll(0.4f, 0.3f, 0.2f), new Vector3(1, 2, 1));
                b.AddBox(Vector3.Zero, Vector3.One, Rgba32.White);
                break;
        }
        return b.Build(shape);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void NormalsAreUnitLengthAndPointOutOfConvexShapes(string shape)
    {
        var m = Build(shape);
        // For a convex shape this point lies inside, so the line from it to any triangle's centre
        // points outward.
        var centre = m.Bounds.Center;
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            var a = m.Positions[m.Indices[t]];
            var b = m.Positions[m.Indices[t + 1]];
            var c = m.Positions[m.Indices[t + 2]];
            var n = m.Normals[m.Indices[t + 2]]; // flat meshes keep the face normal on the last corner
            Assert.True(MathF.Abs(n.Length() - 1f) < 1e-4f, $"{shape}: normal {n} of triangle {t / 3} is not unit length");
            // The cross product gives the side the winding faces. A positive dot product means the
            // stored normal is on that same side.
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), n) > 0f, $"{shape}: normal of triangle {t / 3} disagrees with its winding");
            // The small negative margin allows for rounding.
            Assert.True(Vector3.Dot(n, (a + b + c) / 3f - centre) > -1e-4f, $"{shape}: triangle {t / 3} faces inward");
        }
    }

    [Fact]
    public void BoxBoundsMatchItsCentreAndSizeAndFollowTheTransform()
    {
        var m = Build("box");
        // Centre (1, 2, 3) less half the size (2, 4, 6) is the origin; adding that half gives (2,
        // 4, 6).
        Assert.Equal(new Vector3(0, 0, 0), m.Bounds.Min);
        Assert.Equal(new Vector3(2, 4, 6), m.Bounds.Max);

        var b = new MeshBuilder();
        b.SetTransform(new Vector3(10, 0, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2), new Vector3(2, 1, 1));
        b.AddBox(Vector3.Zero, new Vector3(1, 1, 4), Rgba32.White);
        var t = b.Build().Bounds;
        // Scaled x (2) then turned 90 degrees about y: x extent 4 (from z), z extent 2 (from scaled x).
        Assert.True(Vector3.Distance(t.Min, new Vector3(8, -0.5f, -1)) < 1e-4f, $"min was {t.Min}");
        // Half extents of (2, 0.5, 1) around x = 10 give 8 to 12 on x and -1 to 1 on z.
        Assert.True(Vector3.Distance(t.Max, new Vector3(12, 0.5f, 1)) < 1e-4f, $"max was {t.Max}");
    }

    [Fact]
    public void MirroringTransformKeepsFrontsOutward()
    {
        // A negative scale on one axis reverses the winding of every triangle, so the builder has
        // to turn the corners back for the fronts to stay outward.
        var b = new MeshBuilder { Transform = Matrix4x4.CreateScale(-1, 1, 1) };
        b.AddBox(Vector3.Zero, Vector3.One, Rgba32.White);
        var m = b.Build();
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            var a = m.Positions[m.Indices[t]];
            var n = Vector3.Cross(m.Positions[m.Indices[t + 1]] - a, m.Positions[m.Indices[t + 2]] - a);
            // The sum of the corners is three times the triangle's centre. The box is centred on
            // the origin, so the sum already points outward and only the sign matters.
            Assert.True(Vector3.Dot(n, a + m.Positions[m.Indices[t + 1]] + m.Positions[m.Indices[t + 2]]) > 0f, "a mirrored box turned inside out");
        }
    }

    [Fact]
    public void MeshesRefuseMoreVerticesThan16BitIndicesReach()
    {
        var b = new MeshBuilder();
        var ex = Assert.Throws<InvalidOperationException>(() =>
        {
            // 30,000 triangles with three corners each ask for 90,000 vertices. The exception has
            // to come from AddTriangle itself, since Build is not called.
            for (int i = 0; i < 30000; i++) b.AddTriangle(new Vector3(i, 0, 0), new Vector3(i, 0, 1), new Vector3(i + 1, 0, 0), Rgba32.White);
        });
        Assert.Contains("65535", ex.Message);
        // Three vertices allow the indices 0 to 2, so the 3 is refused by the constructor.
        Assert.Throws<ArgumentException>(() => new MeshData(new Vector3[3], new Vector3[3], new Rgba32[3], new ushort[] { 0, 1, 3 }));
    }

    [Fact]
    public void ReplacingArraysBumpsTheVersionAndBounds()
    {
        var m = Build("cone");
        // Read before the call because Replace changes the same mesh object in place.
        int v = m.Version;
        m.Replace(new[] { Vector3.Zero, Vector3.UnitX * 4, Vector3.UnitZ }, new Vector3[3], new Rgba32[3], new ushort[] { 0, 1, 2 });
        Assert.NotEqual(v, m.Version);
        Assert.Equal(4f, m.Bounds.Max.X);
    }

    [Fact]
    public void FlatMeshesShareVerticesYetKeepEveryFaceNormalAndColourOnItsLastCorner()
    {
        var b = new MeshBuilder();
        b.AddIcosphere(Vector3.Zero, Vector3.One, 2, new Rgba32(10, 200, 30), bottomColor: new Rgba32(200, 10, 30));
        // Both meshes come from one builder, so triangle t is the same face in each and they can
        // be compared one by one.
        var separate = b.Build("separate", flat: false);
        var flat = b.Build("flat");
        Assert.True(flat.FlatLastVertex && !separate.FlatLastVertex);
        Assert.Equal(separate.TriangleCount, flat.TriangleCount);
        Assert.True(flat.VertexCount * 2 < separate.VertexCount, $"{flat.VertexCount} flat vertices against {separate.VertexCount}");
        var lastCorners = new HashSet<int>();
        for (int t = 0; t < flat.TriangleCount; t++)
        {
            int last = flat.Indices[t * 3 + 2];
            // Add returns false for a vertex seen before. A vertex holds one normal and one
            // colour, so two faces with the same last corner would overwrite each other's.
            Assert.True(lastCorners.Add(last), $"vertex {last} carries two faces");
            Vector3 S(int k) => separate.Positions[separate.Indices[t * 3 + k]];
            Vector3 F(int k) => flat.Positions[flat.Indices[t * 3 + k]];
            // The sum of the corners does not depend on their order, so a flat mesh may start a
            // triangle at another corner.
            Assert.True(Vector3.Distance(S(0) + S(1) + S(2), F(0) + F(1) + F(2)) < 1e-4f, $"triangle {t} lost a corner");
            // Starting at another corner keeps the direction of the cross product, while swapping
            // two corners reverses it. This separates the allowed change from a flipped face.
            Assert.True(Vector3.Dot(Vector3.Cross(S(1) - S(0), S(2) - S(0)), Vector3.Cross(F(1) - F(0), F(2) - F(0))) > 0f, $"triangle {t} flipped");
            Assert.Equal(separate.Normals[separate.Indices[t * 3]], flat.Normals[last]);
            Assert.Equal(separate.Colors[separate.Indices[t * 3]], flat.Colors[last]);
        }
    }
}
