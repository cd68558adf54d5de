using System.Numerics;
using TalonRidge.Platform.Physics;

namespace TalonRidge.Tests.Physics;

// A corpse's life after its fall: lying on the terrain field, gathering and dropping contacts,
// leaving the world, its triangles going off the terrain. Jitter keeps its pools and tables at the
// most they ever held, so without room made ahead each of these grows one of them: an island
// split taking a fresh island, a contact a fresh arbiter, the tree a free-node slot.
public sealed class CorpseAllocationTests
{
    static float Ground(float x, float z) => 0.08f * x + 0.6f * MathF.Sin(z * 0.3f);

    [Fact]
    public void CorpsesLyingAndLeavingTheTerrainAllocateNothingOnceTheFirstHasGone()
    {
        using var w = new PhysicsTestWorld();
        var terrain = w.Terrain(33, 2f, Ground, -32f, -32f);
        w.Step();
        var after = new List<long>();
        for (int cycle = 0; cycle < 4; cycle++)
        {
            var root = w.Runtime.CreateObject("Dino" + cycle);
            // Two corpses in turn on each of two spots: the second on a spot lies on triangles the first made.
            root.Transform.Position = new Vector3(cycle % 2 == 0 ? -6f : 6f, Ground(0f, 0f) + 0.2f, 0f);
            var ragdoll = Ragdoll.Create(root, RagdollFigures.Dinosaur(w.Runtime, root));
            w.Step(2);
            ragdoll.Activate(new Vector3(60f, 0f, 20f), root.Transform.Position);
            w.Step(200); // the fall itself: a death's own cost (bodies, joints, first contacts)
            Assert.True(terrain.Body!.Field!.LiveTriangleCount > 0, "the corpse lies on collision triangles");

            long before = GC.GetAllocatedBytesForCurrentThread();
            w.Step(100); // lying, settling
            w.Runtime.Destroy(root);
            w.Step(300); // gone, and its triangles taken off the terrain again
            after.Add(GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.Equal(0, terrain.Body.Field.LiveTriangleCount);
        }
        // The first corpse may meet one-offs of the runtime (a first call's lazy set-up); a steady
        // cost shows in every one after it.
        Assert.Equal(0, after.Skip(1).Min());
        Assert.All(after.Skip(2), bytes => Assert.True(bytes < 200, $"a corpse allocated {bytes} B after its fall ({string.Join(", ", after)})"));
    }
}
