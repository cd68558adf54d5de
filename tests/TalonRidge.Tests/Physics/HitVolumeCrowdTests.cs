using System.Numerics;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Physics;

namespace TalonRidge.Tests.Physics;

// Casts through a crowd of living characters: a nearest-hit cast takes the characters in the
// order it enters their bounds and stops early, a collecting cast culls parts by their own
// spheres. Both must report what the same crowd as plain colliders on bodies reports.
public sealed class HitVolumeCrowdTests : IDisposable
{
    const int Rows = 3, Columns = 4;
    readonly PhysicsTestWorld live = new(), plain = new();

    public HitVolumeCrowdTests()
    {
        foreach (var w in new[] { live, plain })
        {
            for (int r = 0; r < Rows; r++)
                for (int c = 0; c < Columns; c++)
                {
                    int n = r * Columns + c;
                    var root = w.Runtime.CreateObject("Dino" + n);
                    var bones = RagdollFigures.Dinosaur(w.Runtime, root);
                    if (w == live) Ragdoll.Create(root, bones);
                    Pose(root, n, new Vector3(c * 1.6f, 0f, r * 2.5f)); // close enough that their bounds overlap
                    if (w == plain) RagdollFigures.AddPlainColliders(bones); // static bodies: placed where the pose put the bones
                }
            // A wall across the far end: a body in front of, between and behind the crowd's hits.
            w.Box("Wall", new Vector3(4.8f, 1.5f, 11.5f), new Vector3(14f, 3f, 0.4f));
            // A post inside the crowd, between two animals.
            w.Box("Post", new Vector3(1.6f, 1f, 2.2f), new Vector3(0.3f, 2f, 0.3f));
        }
        Assert.Equal(Rows * Columns, live.Physics.HitVolumeSetCount);
    }

    public void Dispose()
    {
        live.Dispose();
        plain.Dispose();
    }

    // Each animal turned its own way, with its own head, tail and knee.
    static void Pose(SceneObject root, int n, Vector3 at)
    {
        root.Transform.Position = at;
        root.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.9f * n);
        root.Transform.Find("Body/Neck1")!.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f * ((n % 3) - 1));
        root.Transform.Find("Body/Tail0")!.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -0.3f * (n % 4));
        root.Transform.Find("Body/Thigh/Shin")!.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.2f * (n % 5));
    }

    // The animal (or wall) and the bone that was hit.
    static string NameOf(Collider c)
    {
        var t = c.Transform;
        while (t.Parent != null) t = t.Parent;
        return t.SceneObject.Name + ":" + c.SceneObject.Name;
    }

    static void SameHit(string what, bool expected, RaycastHit e, bool actual, RaycastHit a, float tolerance)
    {
        Assert.True(expected == actual, $"{what}: the crowd as bodies {(expected ? "is" : "is not")} hit");
        if (!expected) return;
        Assert.True(MathF.Abs(a.Distance - e.Distance) < tolerance, $"{what}: distance {a.Distance} vs {e.Distance} ({NameOf(a.Collider)} vs {NameOf(e.Collider)})");
        Assert.True(Vector3.Distance(a.Point, e.Point) < 2.5f * tolerance, $"{what}: point {a.Point} vs {e.Point}");
        // Two parts met at the same distance may swap; anything else must be the same part.
        if (MathF.Abs(a.Distance - e.Distance) > 1e-4f || NameOf(a.Collider).Split(':')[0] != NameOf(e.Collider).Split(':')[0])
            Assert.Equal(NameOf(e.Collider), NameOf(a.Collider));
    }

    void CastBoth(string what, Vector3 from, Vector3 to, float length)
    {
        var dir = to - from;
        SameHit(what + " ray", plain.Physics.Raycast(from, dir, out var e, length, LayerMask.Sight), e,
            live.Physics.Raycast(from, dir, out var a, length, LayerMask.Sight), a, 1e-3f);
        SameHit(what + " sphere", plain.Physics.SphereCast(from, 0.2f, dir, out e, length, LayerMask.Sight), e,
            live.Physics.SphereCast(from, 0.2f, dir, out a, length, LayerMask.Sight), a, 3e-3f);
        var up = new Vector3(0f, 0.5f, 0f);
        SameHit(what + " capsule", plain.Physics.CapsuleCast(from - up, from + up, 0.25f, dir, out e, length, LayerMask.Sight), e,
            live.Physics.CapsuleCast(from - up, from + up, 0.25f, dir, out a, length, LayerMask.Sight), a, 3e-3f);

        var all = new List<RaycastHit>();
        var expectedAll = new List<RaycastHit>();
        plain.Physics.RaycastAll(from, dir, length, LayerMask.Sight, expectedAll);
        live.Physics.RaycastAll(from, dir, length, LayerMask.Sight, all);
        Assert.True(expectedAll.Count == all.Count, $"{what}: {all.Count} hits of every kind along the ray, the bodies give {expectedAll.Count}");
        var namesA = all.Select(h => NameOf(h.Collider)).Order().ToList();
        var namesE = expectedAll.Select(h => NameOf(h.Collider)).Order().ToList();
        Assert.Equal(namesE, namesA);
        for (int i = 0; i < all.Count; i++)
            Assert.True(MathF.Abs(all[i].Distance - expectedAll[i].Distance) < 1e-3f, $"{what}: hit {i} at {all[i].Distance}, the bodies give {expectedAll[i].Distance}");
    }

    [Theory]
    [InlineData("along the first row", -6f, 1.4f, 0f, 20f, 1.4f, 0f, 30f)]
    [InlineData("along a row, stopping inside the crowd", -6f, 1.4f, 4.5f, 20f, 1.4f, 4.5f, 10f)]
    [InlineData("down the columns into the wall", 3.2f, 1.5f, -6f, 3.2f, 1.5f, 20f, 30f)]
    [InlineData("diagonally through every row", -4f, 1.2f, -4f, 14f, 1.6f, 14f, 40f)]
    [InlineData("over the backs", -6f, 2.6f, 0f, 20f, 2.6f, 9f, 30f)]
    [InlineData("low between the legs", -6f, 0.3f, 2.2f, 20f, 0.3f, 2.2f, 30f)]
    [InlineData("from inside an animal outwards", 0f, 1.4f, 0f, 12f, 1.4f, 9f, 30f)]
    [InlineData("straight down onto a back", 6.4f, 8f, 4.5f, 6.4f, -1f, 4.5f, 20f)]
    [InlineData("from behind the wall back through the crowd", 8f, 1.5f, 14f, -2f, 1.2f, -3f, 30f)]
    public void CastsThroughACrowdReportWhatTheSameCrowdAsBodiesReports(string what, float fx, float fy, float fz, float tx, float ty, float tz, float length) =>
        CastBoth(what, new Vector3(fx, fy, fz), new Vector3(tx, ty, tz), length);

    [Fact]
    public void AFanOfCastsFromAroundTheCrowdMatchesTheBodies()
    {
        var rng = new Random(11);
        var centre = new Vector3(4.8f, 1.3f, 4.5f);
        for (int i = 0; i < 150; i++)
        {
            var aim = centre + new Vector3(rng.NextSingle() - 0.5f, (rng.NextSingle() - 0.5f) * 0.25f, rng.NextSingle() - 0.5f) * 12f;
            var from = centre + Vector3.Normalize(new Vector3(rng.NextSingle() - 0.5f, (rng.NextSingle() - 0.5f) * 0.3f, rng.NextSingle() - 0.5f)) * 14f;
            CastBoth("cast " + i, from, aim, 4f + rng.NextSingle() * 26f);
        }
    }
}
