/*
 * Checks that casts and overlaps find the bones of a living ragdoll although it owns no physics
 * bodies, and that switching to bodies and back keeps the answers right. One test poses the same
 * dinosaur in two worlds, as hit volumes and as plain colliders, and compares the results. The
 * others follow ragdolls in a single world through Create, Activate, Deactivate and Destroy,
 * reading BodyCount and HitVolumeSetCount to see which form the bones have. PathOf and IsUnder
 * climb the transform parents to identify a bone by its place in the figure or by its owner.
 */
using System.Numerics;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Physics;

namespace TalonRidge.Tests.Physics;

// A living character's bones are hit volumes: no bodies, tested by the casts directly. They must
// answer every cast exactly as colliders on bodies at the same poses would.
public sealed class HitVolumeTests
{
    // The dinosaur figure in a bent pose: head turned, a knee bent, the tail swung.
    static void Pose(SceneObject root)
    {
        // The root is moved and turned as well as the bones, so a cast that ignored either the
        // figure's own placement or a bone's local rotation would disagree with the other world.
        root.Transform.Position = new Vector3(2f, 0f, 1f);
        root.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.6f);
        root.Transform.Find("Body/Neck1")!.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        root.Transform.Find("Body/Tail0")!.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -0.7f);
        root.Transform.Find("Body/Thigh/Shin")!.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1.1f);
    }

    /// <summary>
    /// Names a bone by its path below the root, since the two worlds hold different objects that
    /// can't be compared by reference. The loop stops at the transform without a parent, which
    /// leaves the root's name out: a collider on Shin gives "Shin", then "Thigh/Shin", then
    /// "Body/Thigh/Shin".
    /// </summary>
    static string PathOf(Collider c)
    {
        var name = c.SceneObject.Name;
        for (var t = c.Transform.Parent; t?.Parent != null; t = t.Parent) name = t.SceneObject.Name + "/" + name;
        return name;
    }

    [Fact]
    public void CastsAgainstLivingHitVolumesMatchCastsAgainstBodiesAtTheSamePose()
    {
        using var live = new PhysicsTestWorld();
        using var plain = new PhysicsTestWorld();
        var a = live.Runtime.CreateObject("Dino");
        // The ragdoll is created before the pose is applied, so its hit volumes have to follow the
        // transforms to where they are when a cast runs.
        var ragdoll = Ragdoll.Create(a, RagdollFigures.Dinosaur(live.Runtime, a));
        Pose(a);
        var b = plain.Runtime.CreateObject("Dino");
        var plainBones = RagdollFigures.Dinosaur(plain.Runtime, b);
        Pose(b);
        // The plain colliders are added after Pose because a static collider stays where it was
        // placed until it is synced. Added earlier, they would answer for the unbent figure.
        RagdollFigures.AddPlainColliders(plainBones);
        Assert.True(ragdoll.IsHitVolume);
        Assert.Equal(1, live.Physics.HitVolumeSetCount);

        // The fixed seed repeats the same 300 rays on each run, so the ray number in a failure
        // message can be traced again.
        var rng = new Random(3);
        var hitsA = new List<RaycastHit>();
        var hitsB = new List<RaycastHit>();
        int hits = 0;
        for (int i = 0; i < 300; i++)
        {
            // Targets lie in a cube reaching 1.25 m each way from a point near the torso, so some
            // rays hit and others pass close by. The start is 8 m from the target and the range is
            // 20 m, which leaves room to pass right through the figure.
            var target = new Vector3(2f, 1.3f, 1f) + new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f) * 2.5f;
            var from = target + Vector3.Normalize(new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.3f, rng.NextSingle() - 0.5f)) * 8f;
            var dir = target - from;
            bool ha = live.Physics.Raycast(from, dir, out var ra, 20f, LayerMask.Sight);
            bool hb = plain.Physics.Raycast(from, dir, out var rb, 20f, LayerMask.Sight);
            // Hit or miss must agree first, because the details compared below mean something only
            // when both casts hit.
            Assert.Equal(hb, ha);
            if (ha)
            {
                hits++;
                Assert.Equal(PathOf(rb.Collider), PathOf(ra.Collider));
                Assert.True(MathF.Abs(ra.Distance - rb.Distance) < 1e-3f, $"ray {i}: distance {ra.Distance} vs {rb.Distance}");
                Assert.True(Vector3.Distance(ra.Point, rb.Point) < 1e-3f, $"ray {i}: point {ra.Point} vs {rb.Point}");
                // A dot product of 0.99 allows about 8 degrees between the normals, enough for
                // rounding but not for another face of a box.
                Assert.True(Vector3.Dot(ra.Normal, rb.Normal) > 0.99f, $"ray {i}: normal {ra.Normal} vs {rb.Normal}");
                Assert.Equal(Layers.Ragdoll, ra.Collider.Layer);
                Assert.True(ra.Collider.IsHitVolume && ra.Transform.IsChildOf(a.Transform));
            }
            // Equal counts are required before the paths are compared, so the index into hitsB
            // stays in range. The loop then checks that the bones come in the same order too.
            Assert.Equal(plain.Physics.RaycastAll(from, dir, 20f, LayerMask.Sight, hitsB), live.Physics.RaycastAll(from, dir, 20f, LayerMask.Sight, hitsA));
            for (int k = 0; k < hitsA.Count; k++) Assert.Equal(PathOf(hitsB[k].Collider), PathOf(hitsA[k].Collider));

            bool sa = live.Physics.SphereCast(from, 0.15f, dir, out var sha, 20f, LayerMask.Sight);
            bool sb = plain.Physics.SphereCast(from, 0.15f, dir, out var shb, 20f, LayerMask.Sight);
            Assert.Equal(sb, sa);
            if (sa)
            {
                // Swept spheres get wider tolerances than rays: 2 mm for the distance and 5 mm for
                // the contact point.
                Assert.True(MathF.Abs(sha.Distance - shb.Distance) < 2e-3f, $"sphere {i}: distance {sha.Distance} vs {shb.Distance}");
                Assert.True(Vector3.Distance(sha.Point, shb.Point) < 5e-3f, $"sphere {i}: point {sha.Point} vs {shb.Point}");
            }
        }
        // Without this floor the test could pass with nearly all rays missing in both worlds,
        // having compared hardly any hits.
        Assert.True(hits > 80, $"the fan of rays should hit the figure often (hit {hits} of 300)");

        var overlapA = new List<Collider>();
        var overlapB = new List<Collider>();
        live.Physics.OverlapSphere(new Vector3(2f, 1.4f, 1f), 0.9f, LayerMask.Everything, overlapA);
        plain.Physics.OverlapSphere(new Vector3(2f, 1.4f, 1f), 0.9f, LayerMask.Everything, overlapB);
        // Paths are sorted before comparing, so the order in which an overlap reports its
        // colliders doesn't matter. The check after it keeps two empty results from counting as
        // agreement.
        Assert.Equal(overlapB.Select(PathOf).Order(), overlapA.Select(PathOf).Order());
        Assert.NotEmpty(overlapA);
    }

    [Theory]
    [InlineData(0f, 1.4f, 10f, LayerMask.Sight, true)]       // through the body
    [InlineData(0f, 3.2f, 10f, LayerMask.Sight, false)]      // over the back, inside the bounds
    [InlineData(0f, 9f, 10f, LayerMask.Sight, false)]        // far past the bounds
    [InlineData(0f, 1.4f, 4f, LayerMask.Sight, false)]       // stops short of the body
    [InlineData(0f, 1.4f, 10f, 1 << Layers.Terrain, false)]  // a mask without the bone layer
    public void ARayHitsTheTorsoAtItsSurfaceOrMisses(float x, float y, float range, int mask, bool expected)
    {
        // The parameter x is used as the ray's z coordinate, because the ray itself travels along
        // world x. The rows leave it at 0 and vary the height, range and mask.
        using var w = new PhysicsTestWorld();
        var root = w.Runtime.CreateObject("Dino");
        Ragdoll.Create(root, RagdollFigures.Dinosaur(w.Runtime, root));
        // Torso: a 0.8 m wide box at x = 0, centre 1.4 m up; the ray comes from 5 m to its side.
        bool hit = w.Physics.Raycast(new Vector3(-5f, y, x), Vector3.UnitX, out var h, range, mask);
        Assert.Equal(expected, hit);
        if (!hit) return;
        Assert.Equal("Body", h.SceneObject.Name);
        // The start is 5 m from the centre plane and half the torso's width is 0.4 m, which gives
        // 4.6 m. That is also why the row with a range of 4 m expects a miss.
        Assert.True(MathF.Abs(h.Distance - 4.6f) < 1e-3f, $"the torso's side is 4.6 m away, hit at {h.Distance}");
        Assert.True(Vector3.Distance(h.Normal, -Vector3.UnitX) < 1e-3f, $"normal {h.Normal}");
    }

    [Fact]
    public void DeathTurnsTheHitVolumesIntoBodiesThatCastsStillReportAndTheyLeaveWithTheOwner()
    {
        using var w = new PhysicsTestWorld();
        w.Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f), Layers.Terrain);
        // Counted after the ground is added, so the later comparisons concern the ragdoll's bodies
        // alone.
        int before = w.Physics.BodyCount;
        var root = w.Runtime.CreateObject("Dino");
        var ragdoll = Ragdoll.Create(root, RagdollFigures.Dinosaur(w.Runtime, root));
        w.Step(5);
        Assert.True(w.Physics.Raycast(new Vector3(-5f, 1.4f, 0f), Vector3.UnitX, out var alive, 10f, LayerMask.Sight));
        // The living figure adds one hit volume set and no bodies, even after five steps.
        Assert.Equal((before, 1), (w.Physics.BodyCount, w.Physics.HitVolumeSetCount));

        ragdoll.Activate(new Vector3(300f, 0f, 0f), alive.Point);

        Assert.False(ragdoll.IsHitVolume);
        // Activation trades the set for one body per bone, at once and without a step in between.
        Assert.Equal((before + ragdoll.BoneCount, 0), (w.Physics.BodyCount, w.Physics.HitVolumeSetCount));
        Assert.True(w.Physics.Raycast(new Vector3(-5f, 1.4f, 0f), Vector3.UnitX, out var dead, 10f, LayerMask.Sight));
        // The collider object survives the switch, so a reference taken from a hit on the living
        // animal still names the same bone. What changes is its IsHitVolume state and the
        // rigidbody reported with the hit.
        Assert.Same(alive.Collider, dead.Collider);
        Assert.False(dead.Collider.IsHitVolume);
        Assert.Same(ragdoll.GetBody(0), dead.Rigidbody);
        // One hundred steps of 0.01 s make one second, enough for the torso to sink from about 1.4
        // m to below 1.2 m and to drift along +x, the direction passed to Activate.
        w.Step(100);
        Assert.True(ragdoll.GetBone(0).Transform.Position.Y < 1.2f, "the body fell");
        Assert.True(ragdoll.GetBone(0).Transform.Position.X > 0.2f, "the hit pushed it along");

        w.Runtime.Destroy(root);
        w.Step();
        // Destroying the owner takes the bone bodies with it: the count returns to the ground
        // alone, and no hit volume set comes back in their place.
        Assert.Equal((before, 0), (w.Physics.BodyCount, w.Physics.HitVolumeSetCount));
    }

    [Fact]
    public void DestroyingALivingCharacterTakesItsHitVolumesOutOfTheCasts()
    {
        using var w = new PhysicsTestWorld();
        var root = w.Runtime.CreateObject("Dino");
        Ragdoll.Create(root, RagdollFigures.Dinosaur(w.Runtime, root));
        // The same ray must hit before the character is destroyed, otherwise the miss at the end
        // would prove nothing.
        Assert.True(w.Physics.Raycast(new Vector3(-5f, 1.4f, 0f), Vector3.UnitX, 10f, LayerMask.Sight));
        w.Runtime.Destroy(root);
        w.Step();
        Assert.Equal(0, w.Physics.HitVolumeSetCount);
        Assert.False(w.Physics.Raycast(new Vector3(-5f, 1.4f, 0f), Vector3.UnitX, 10f, LayerMask.Sight));
    }

    [Fact]
    public void DeactivatingARagdollTakesItsBodiesAwayAndMakesTheBonesHitVolumesAgain()
    {
        using var w = new PhysicsTestWorld();
        int before = w.Physics.BodyCount;
        var root = w.Runtime.CreateObject("Figure");
        var ragdoll = Ragdoll.Create(root, RagdollFigures.Biped(w.Runtime, root));
        // Zero vectors activate the ragdoll without a push, so the biped is still near its
        // starting place after three steps and the ray further down can find it.
        ragdoll.Activate(Vector3.Zero, Vector3.Zero);
        w.Step(3);
        ragdoll.Deactivate();
        w.Step();
        Assert.True(ragdoll.IsHitVolume);
        Assert.Equal((before, 1), (w.Physics.BodyCount, w.Physics.HitVolumeSetCount));
        // GetBody is valid only while the ragdoll has bodies. After Deactivate it throws instead
        // of handing out one that has left the world.
        Assert.Throws<InvalidOperationException>(() => ragdoll.GetBody(0));
        Assert.True(w.Physics.Raycast(new Vector3(0f, 1.3f, -5f), Vector3.UnitZ, out var hit, 10f, LayerMask.Sight));
        Assert.Same(ragdoll.GetCollider(0), hit.Collider);
        ragdoll.Activate(new Vector3(0f, 0f, 30f), hit.Point);
        // A second activation must end at the same total as a first one would. A body left over
        // from the earlier round would make the count too high.
        Assert.Equal(before + ragdoll.BoneCount, w.Physics.BodyCount);
    }

    // Two dinosaurs in a row along +z and a rock behind them; the ray starts inside the first one's head.
    [Theory]
    [InlineData("none", "Head", 0)]       // its own head, where the ray starts
    [InlineData("first", null, 1)]        // past its own parts: a part of the second animal
    [InlineData("dinosaurs", "Rock", -1)] // past every animal: the rock
    [InlineData("all", null, -1)]         // nothing left to meet
    public void ARayThatLooksPastSomeCollidersMeetsWhatRaycastAllListsFirstAfterThem(string skipped, string? expectedName, int expectedOwner)
    {
        using var w = new PhysicsTestWorld();
        var first = w.Runtime.CreateObject("First");
        Ragdoll.Create(first, RagdollFigures.Dinosaur(w.Runtime, first));
        var second = w.Runtime.CreateObject("Second");
        second.Transform.Position = new Vector3(0f, 0f, 8f);
        Ragdoll.Create(second, RagdollFigures.Dinosaur(w.Runtime, second));
        w.Box("Rock", new Vector3(0f, 1.5f, 16f), new Vector3(2f, 3f, 1f));
        var owners = new[] { first, second };
        // The predicate returns true for a collider the ray should look past, and null means that
        // nothing is skipped. Matching is by owner, because both animals have bones with the same
        // names.
        Func<Collider, bool>? skip = skipped switch
        {
            "none" => null,
            "first" => c => IsUnder(c, first),
            "dinosaurs" => c => IsUnder(c, first) || IsUnder(c, second),
            _ => _ => true,
        };
        var eye = new Vector3(0f, 1.6f, 2.2f); // inside the head box
        // The ray sinks 0.012 m per metre. At the rock's near face, z = 15.5, it has travelled
        // 13.3 m and dropped about 0.16 m to y = 1.44, well within the rock's height of 0 to 3 m.
        var dir = new Vector3(0f, -0.012f, 1f);
        bool met = w.Physics.Raycast(eye, dir, out var hit, 20f, LayerMask.Sight, skip);

        var all = new List<RaycastHit>();
        w.Physics.RaycastAll(eye, dir, 20f, LayerMask.Sight, all);
        // The full list gives the expected answer: its first entry that the predicate doesn't
        // reject. FindIndex returns -1 when the whole list is rejected, which must match a cast
        // that met nothing.
        int firstKept = all.FindIndex(h => skip == null || !skip(h.Collider));
        Assert.Equal(firstKept >= 0, met);
        Assert.Equal(skipped != "all", met);
        if (!met) return;
        if (expectedName != null) Assert.Equal(expectedName, hit.SceneObject.Name);
        Assert.Same(all[firstKept].Collider, hit.Collider);
        Assert.True(MathF.Abs(all[firstKept].Distance - hit.Distance) < 1e-4f);
        // An owner of -1 means the expected collider belongs to neither animal, so there is no
        // owner to check.
        if (expectedOwner >= 0) Assert.True(IsUnder(hit.Collider, owners[expectedOwner]));
    }

    /// <summary>
    /// True for a collider on the owner itself or anywhere below it. Owners are compared by
    /// reference, so equal object names don't confuse the two animals.
    /// </summary>
    static bool IsUnder(Collider c, SceneObject owner)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
            if (ReferenceEquals(t.SceneObject, owner)) return true;
        return false;
    }
}
