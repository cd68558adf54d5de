/*
 * Covers static meshes that are put into the physics world by an awaited task before any collider
 * exists for them. A later TerrainCollider adopts such a mesh when it has the same mesh object and
 * pose, and PreparedMeshCount falls to show it; otherwise it builds its own body. The tests
 * compare an adopted mesh with an ordinary one, then cover a mesh nobody takes, colliders that
 * don't match and a task that fails. The last test checks the triangles made by the grid builder,
 * which also supplies the terrain for the others.
 */
using System.Numerics;
using TalonRidge.Platform.Physics;

namespace TalonRidge.Tests.Physics;

/// <summary>A static mesh put into the world on a worker ahead of its collider, and what the collider then adopts.</summary>
public class PreparedMeshTests
{
    const int Points = 33;
    const float Cell = 2f;

    /// <summary>
    /// Takes grid indices, not metres. Index 16 lies at -32 + 16 * 2 = 0, so Hills(16, 16), about
    /// 4.5, is the height at the world origin.
    /// </summary>
    static float Hills(int x, int z) => 1.5f * MathF.Sin(x * 0.45f) + 1.1f * MathF.Cos(z * 0.3f) + 0.2f * x;

    /// <summary>
    /// Each call returns a new mesh object with equal contents. Tests that expect adoption must
    /// therefore share one instance.
    /// </summary>
    static CollisionMesh Mesh() => CollisionMesh.FromGrid(Points, Points, Hills, Cell, new Vector3(-32f, 0f, -32f), risingDiagonal: true);

    static TerrainCollider AddTerrain(PhysicsTestWorld w, CollisionMesh mesh, Vector3 position)
    {
        var o = w.Runtime.CreateObject("Terrain");
        o.Layer = Layers.Terrain;
        // The position is set before SetMesh, since the pose decides whether a prepared mesh fits.
        o.Transform.Position = position;
        var t = o.AddComponent<TerrainCollider>();
        t.SetMesh(mesh);
        return t;
    }

    /// <summary>
    /// Starts are spread over the 64 m square, one of them close to a corner. The hills stay below
    /// 10 m, so a start at 20 m is above the surface.
    /// </summary>
    static readonly Vector3[] RayStarts =
    {
        new(0.37f, 20f, 0.11f), new(-20.3f, 20f, 13.7f), new(25.1f, 20f, -28.9f), new(-31.5f, 20f, -31.2f), new(10.01f, 20f, 6.02f),
    };

    [Fact]
    public async Task APreparedMeshIsAdoptedAndAnswersCastsAndContactsLikeOneBuiltWithTheScene()
    {
        var mesh = Mesh();
        using var built = new PhysicsTestWorld();
        using var prepared = new PhysicsTestWorld();
        var a = AddTerrain(built, mesh, Vector3.Zero);
        // Awaiting the task makes sure the mesh is in the world before the collider asks for it.
        await prepared.Physics.PrepareStaticMeshAsync(mesh, Vector3.Zero, Quaternion.Identity);
        Assert.Equal(1, prepared.Physics.PreparedMeshCount);
        var b = AddTerrain(prepared, mesh, Vector3.Zero);

        Assert.Equal(0, prepared.Physics.PreparedMeshCount);
        // Equal body counts show that the collider took over the prepared body and didn't add a
        // second one beside it.
        Assert.Equal(built.Physics.BodyCount, prepared.Physics.BodyCount);
        Assert.Equal(a.TriangleCount, b.TriangleCount);
        foreach (var start in RayStarts)
        {
            Assert.True(built.Physics.Raycast(start, -Vector3.UnitY, out var h1, 100f));
            Assert.True(prepared.Physics.Raycast(start, -Vector3.UnitY, out var h2, 100f), $"the adopted mesh was missed below {start}");
            Assert.Same(b, h2.Collider);
            // Ray hits are compared exactly, because both worlds test the same triangles at the
            // same pose.
            Assert.Equal(h1.Point, h2.Point);
            Assert.Equal(h1.Normal, h2.Normal);
            Assert.True(prepared.Physics.SphereCast(start, 0.5f, -Vector3.UnitY, out var s2, 100f));
            Assert.True(built.Physics.SphereCast(start, 0.5f, -Vector3.UnitY, out var s1, 100f));
            Assert.Equal(s1.Distance, s2.Distance, 4);
        }

        // Contacts too: a box dropped on each comes to rest at the same place.
        var r1 = built.DynamicBox("crate", new Vector3(3f, 12f, 4f), Vector3.One);
        var r2 = prepared.DynamicBox("crate", new Vector3(3f, 12f, 4f), Vector3.One);
        built.Step(300);
        prepared.Step(300);
        // The mask is limited to terrain because the crate rests in the same column and would stop
        // the ray first. If the terrain is missed, ground becomes NaN and the comparison below
        // fails.
        float ground = prepared.Physics.Raycast(new Vector3(3f, 30f, 4f), -Vector3.UnitY, out var g, 100f, 1 << Layers.Terrain) ? g.Point.Y : float.NaN;
        Assert.True(r2.Transform.Position.Y > ground, $"the box fell through the adopted terrain ({r2.Transform.Position.Y} below {ground})");
        Assert.Equal(r1.Transform.Position.Y, r2.Transform.Position.Y, 3);
    }

    [Fact]
    public async Task APreparedMeshNoColliderTookTakesPartInNothingUntilDropped()
    {
        using var w = new PhysicsTestWorld();
        int before = w.Physics.BodyCount;
        await w.Physics.PrepareStaticMeshAsync(Mesh(), Vector3.Zero, Quaternion.Identity);
        // A prepared mesh already counts as a body, although casts and contacts ignore it.
        Assert.Equal(before + 1, w.Physics.BodyCount);

        Assert.False(w.Physics.Raycast(new Vector3(0.37f, 20f, 0.11f), -Vector3.UnitY, 100f), "a cast met a mesh no collider owns");
        var crate = w.DynamicBox("crate", new Vector3(0f, 12f, 0f), Vector3.One);
        w.Step(200);
        // Two seconds of free fall under ordinary gravity cover nearly 20 m, from 12 m down to
        // about -7.6 m. Resting on the mesh would have kept the crate above 0.
        Assert.True(crate.Transform.Position.Y < -5f, $"the crate stopped at {crate.Transform.Position.Y} on a mesh no collider owns");

        w.Physics.DropPreparedMeshes();
        Assert.Equal(0, w.Physics.PreparedMeshCount);
        Assert.Equal(before + 1, w.Physics.BodyCount); // the crate's body; the prepared one is gone
    }

    [Fact]
    public async Task AColliderAtAnotherPlaceOrWithAnotherMeshBuildsItsOwnBody()
    {
        using var w = new PhysicsTestWorld();
        var mesh = Mesh();
        await w.Physics.PrepareStaticMeshAsync(mesh, Vector3.Zero, Quaternion.Identity);
        // Two near misses: this terrain has the prepared mesh but sits 5 m higher, and the next
        // has the right place but a different mesh object with equal contents.
        var moved = AddTerrain(w, mesh, new Vector3(0f, 5f, 0f));
        var other = AddTerrain(w, Mesh(), Vector3.Zero);

        Assert.Equal(1, w.Physics.PreparedMeshCount);
        // Both terrains lie under this ray, and the raised one is nearer to the start.
        Assert.True(w.Physics.Raycast(new Vector3(0.37f, 40f, 0.11f), -Vector3.UnitY, out var hit, 100f));
        Assert.Same(moved, hit.Collider);
        // The expected height is that of the middle vertex plus 5 m. The 0.3 m on either side
        // allows for the ray falling a little beside that vertex.
        Assert.InRange(hit.Point.Y, Hills(16, 16) + 4.7f, Hills(16, 16) + 5.3f); // raised with its object
        Assert.NotSame(moved.Mesh, other.Mesh);
    }

    [Fact]
    public async Task AMeshThatCannotBeMadeFailsItsTaskAndTheColliderStillGoesIn()
    {
        using var w = new PhysicsTestWorld();
        // This overload takes a function that makes the mesh. Its exception reaches the caller
        // through the returned task.
        var task = w.Physics.PrepareStaticMeshAsync(() => throw new InvalidDataException("the valley's plan failed"), Vector3.Zero, Quaternion.Identity);
        var e = await Assert.ThrowsAsync<InvalidDataException>(() => task);
        Assert.Equal("the valley's plan failed", e.Message);

        var t = AddTerrain(w, Mesh(), Vector3.Zero); // joins the failed task without throwing
        Assert.Equal(0, w.Physics.PreparedMeshCount);
        Assert.True(w.Physics.Raycast(new Vector3(0.37f, 20f, 0.11f), -Vector3.UnitY, out var hit, 100f));
        Assert.Same(t, hit.Collider);
    }

    [Fact]
    public void TheGridBuilderWindsEveryTriangleUpwardsAlongTheChosenDiagonal()
    {
        foreach (bool rising in new[] { true, false })
        {
            // The height x * z / 2 is not flat across a cell, so the choice of diagonal changes
            // the surface. Three points a side give 2 * 2 cells and 8 triangles.
            var m = CollisionMesh.FromGrid(3, 3, (x, z) => x * z * 0.5f, 1f, Vector3.Zero, rising);
            Assert.Equal(8, m.TriangleCount);
            Assert.Equal(9, m.Vertices.Length);
            for (int t = 0; t < m.TriangleCount; t++)
            {
                Vector3 a = m.Vertices[m.Indices[t * 3]], b = m.Vertices[m.Indices[t * 3 + 1]], c = m.Vertices[m.Indices[t * 3 + 2]];
                Assert.True(Vector3.Cross(b - a, c - a).Y > 0f, $"triangle {t} faces down (rising {rising})");
            }
            // The first cell's diagonal: (0,0)-(1,1) rising, (1,0)-(0,1) otherwise; both its triangles share it.
            var first = m.Indices[..6].ToArray();
            // Vertices are numbered z * 3 + x, so (1,1) is 4 and (0,1) is 3. The ends of the
            // diagonal occur in both triangles of the cell, hence twice among its six indices,
            // while the other two corners occur once.
            int[] diagonal = rising ? [0, 4] : [1, 3];
            Assert.All(diagonal, v => Assert.Equal(2, first.Count(i => i == v)));
        }
    }
}
