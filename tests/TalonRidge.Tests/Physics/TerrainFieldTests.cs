using System.Numerics;
using TalonRidge.Platform.Physics;

namespace TalonRidge.Tests.Physics;

// An unrotated terrain is held as a field: tiles answer casts from its buckets, and real triangle
// shapes go on its body only near dynamic bodies. The reference is the same terrain turned by the
// rotation (0, 0, 0, -1), which is no turn at all but is not Quaternion.Identity, so that it keeps
// a Jitter shape per triangle: what every terrain was before.
public sealed class TerrainFieldTests : IDisposable
{
    const int Points = 49;
    const float Cell = 2f, X0 = -40f, Z0 = -30f;
    static readonly Quaternion SameTurn = new(0f, 0f, 0f, -1f);

    readonly PhysicsTestWorld fieldWorld = new(), shapeWorld = new();
    readonly TerrainCollider field, shapes;

    static float Hills(float x, float z) => 3f * MathF.Sin(x * 0.09f) * MathF.Cos(z * 0.07f) + 0.15f * x + 0.4f * MathF.Sin(x * 0.5f + z * 0.3f);

    public TerrainFieldTests()
    {
        field = fieldWorld.Terrain(Points, Cell, Hills, X0, Z0);
        shapes = shapeWorld.Terrain(Points, Cell, Hills, X0, Z0);
        shapes.Transform.Rotation = SameTurn;
        shapes.SyncTransform(); // made again, as a shape per triangle
        fieldWorld.Step();
        shapeWorld.Step();
    }

    public void Dispose()
    {
        fieldWorld.Dispose();
        shapeWorld.Dispose();
    }

    [Fact]
    public void TheReferenceKeepsAShapePerTriangleAndTheFieldNone()
    {
        Assert.Null(shapes.Body!.Field);
        Assert.Equal(shapes.TriangleCount, shapes.Shapes.Length);
        Assert.NotNull(field.Body!.Field);
        Assert.Empty(field.Shapes);
        Assert.Equal(0, field.Body.Field!.LiveTriangleCount); // no dynamic body yet
    }

    [Fact]
    public void RaysSweepsAndOverlapsMeetTheFieldWhereTheyMetTheTriangles()
    {
        var rng = new Random(11);
        const int terrain = 1 << Layers.Terrain;
        int hits = 0, several = 0;
        var allA = new List<RaycastHit>();
        var allB = new List<RaycastHit>();
        for (int i = 0; i < 400; i++)
        {
            var from = new Vector3(X0 + (float)rng.NextDouble() * 96f, 2f + (float)rng.NextDouble() * 12f, Z0 + (float)rng.NextDouble() * 96f);
            var dir = i % 4 == 0 ? -Vector3.UnitY
                : Vector3.Normalize(new Vector3((float)rng.NextDouble() * 2f - 1f, -(float)rng.NextDouble() * (i % 3 == 0 ? 0.15f : 1.5f), (float)rng.NextDouble() * 2f - 1f));
            float max = 5f + (float)rng.NextDouble() * 90f, r = 0.2f + (float)rng.NextDouble() * 0.8f;

            bool a = fieldWorld.Physics.Raycast(from, dir, out var ha, max, terrain);
            bool b = shapeWorld.Physics.Raycast(from, dir, out var hb, max, terrain);
            Same("ray", i, a, b, ha, hb);
            if (a) hits++;

            // Every hit: a ray over two ridges meets both.
            int na = fieldWorld.Physics.RaycastAll(from, dir, max, terrain, allA);
            int nb = shapeWorld.Physics.RaycastAll(from, dir, max, terrain, allB);
            Assert.True(na == nb, $"ray {i}: {na} hits on the field, {nb} on the triangles");
            for (int k = 0; k < na; k++) Same("ray, all hits", i, true, true, allA[k], allB[k]);
            if (na > 1) several++;

            a = fieldWorld.Physics.SphereCast(from, r, dir, out ha, max, terrain);
            b = shapeWorld.Physics.SphereCast(from, r, dir, out hb, max, terrain);
            Same("sphere", i, a, b, ha, hb);

            // Every triangle a sphere meets (several at once where it lands on an edge or a corner).
            na = fieldWorld.Physics.SphereCastAll(from, r, dir, max, terrain, allA);
            nb = shapeWorld.Physics.SphereCastAll(from, r, dir, max, terrain, allB);
            Assert.True(na == nb, $"sphere {i}: {na} hits on the field, {nb} on the triangles");
            for (int k = 0; k < na; k++)
                Assert.True(MathF.Abs(allA[k].Distance - allB[k].Distance) < 2e-3f, $"sphere {i}, hit {k}: {allA[k].Distance} against {allB[k].Distance}");

            var p2 = from + new Vector3(0f, 1.2f, 0f);
            a = fieldWorld.Physics.CapsuleCast(from, p2, r, dir, out ha, max, terrain);
            b = shapeWorld.Physics.CapsuleCast(from, p2, r, dir, out hb, max, terrain);
            Same("capsule", i, a, b, ha, hb);

            var spot = new Vector3(from.X, Hills(from.X, from.Z) + (float)rng.NextDouble() * 2f - 0.5f, from.Z);
            Assert.Equal(shapeWorld.Physics.CheckSphere(spot, r, terrain), fieldWorld.Physics.CheckSphere(spot, r, terrain));
        }
        Assert.InRange(hits, 150, 400); // the table exercises hits, not only misses
        Assert.True(several > 0, "no ray met the ground twice");
    }

    static void Same(string cast, int i, bool a, bool b, RaycastHit ha, RaycastHit hb)
    {
        Assert.True(a == b, $"{cast} {i}: the field {(a ? "hit" : "missed")}, the triangles {(b ? "hit" : "missed")}");
        if (!a) return;
        Assert.True(MathF.Abs(ha.Distance - hb.Distance) < 2e-3f, $"{cast} {i}: distance {ha.Distance} against {hb.Distance}");
        Assert.True(Vector3.Distance(ha.Point, hb.Point) < 5e-3f, $"{cast} {i}: point {ha.Point} against {hb.Point}");
        Assert.True(Vector3.Dot(ha.Normal, hb.Normal) > 0.999f, $"{cast} {i}: normal {ha.Normal} against {hb.Normal}");
    }

    [Theory]
    [InlineData(-20f, 10f)]  // on the slope of a hill
    [InlineData(6f, -12f)]
    [InlineData(30f, 40f)]
    public void ABodyDroppedOnASlopedCellComesToRestOnItAsOnTheTriangles(float x, float z)
    {
        Vector3 Drop(PhysicsTestWorld w)
        {
            var rb = w.DynamicBox("crate", new Vector3(x, Hills(x, z) + 1.5f, z), new Vector3(0.6f, 0.6f, 0.6f));
            rb.Friction = 1f;
            w.Step(400);
            Assert.True(rb.Velocity.Length() < 0.05f, $"still moving at {rb.Velocity}");
            return rb.Transform.Position;
        }
        var onField = Drop(fieldWorld);
        var onShapes = Drop(shapeWorld);
        // The same contacts, met in another order by the solver: a tumble down the slope ends a few
        // centimetres apart, never on another side of the cell.
        Assert.True(Vector3.Distance(onField, onShapes) < 0.1f, $"rests at {onField} on the field, {onShapes} on the triangles");
        // On the ground, not in it or above it: the box's centre 0.3 m over the surface along its normal, give or take.
        float ground = field.SampleHeight(onField.X, onField.Z);
        Assert.InRange(onField.Y - ground, 0.25f, 0.45f);
        Assert.InRange(field.Body!.Field!.LiveTriangleCount, 1, 200); // only the triangles around the crate
    }

    [Fact]
    public void CollisionTrianglesGoOnceNoBodyIsNear()
    {
        var rb = fieldWorld.DynamicBox("crate", new Vector3(0f, Hills(0f, 0f) + 1f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        fieldWorld.Step(50);
        Assert.True(field.Body!.Field!.LiveTriangleCount > 0);
        fieldWorld.Runtime.Destroy(rb.SceneObject);
        fieldWorld.Step(200);
        Assert.Equal(0, field.Body.Field!.LiveTriangleCount);
    }

    [Fact]
    public void AFastBodyFallingOntoTheFieldDoesNotGoThrough()
    {
        var rb = fieldWorld.DynamicBox("rock", new Vector3(12f, Hills(12f, 8f) + 25f, 8f), new Vector3(0.4f, 0.4f, 0.4f), mass: 5f);
        rb.Friction = 1f;
        fieldWorld.Step(400);
        float ground = field.SampleHeight(rb.Transform.Position.X, rb.Transform.Position.Z);
        Assert.True(rb.Transform.Position.Y > ground, $"the rock is {ground - rb.Transform.Position.Y:0.00} m under the ground");
    }
}
