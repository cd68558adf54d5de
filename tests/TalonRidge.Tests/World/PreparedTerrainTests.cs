using System.Numerics;
using TalonRidge.Game.World;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Hosting;
using TalonRidge.Platform.Physics;

namespace TalonRidge.Tests.World;

/// <summary>Alone: the valley plans are shared by every runtime and a few are kept, so classes planning other valleys at the same time could replace the plan between the preparation and the build.</summary>
[CollectionDefinition(nameof(PreparedTerrainTests), DisableParallelization = true)]
public sealed class PreparedTerrainCollection;

[Collection(nameof(PreparedTerrainTests))]
public sealed class PreparedTerrainTests
{
    [Fact]
    public async Task TheValleysTerrainColliderIsItsGridSharedAndTakesTheBodyPreparedAhead()
    {
        var options = new WorldOptions { Seed = 3 };
        foreach (bool ahead in new[] { false, true })
        {
            using var assembly = RuntimeAssembly.Create(new RuntimeOptions { Seed = 1 }, RuntimeParts.Physics);
            var rt = assembly.Runtime;
            var physics = assembly.Physics!;
            if (ahead) await WorldColliders.PrepareAsync(physics, options);
            var world = WorldBuilder.Build(rt, options);
            WorldColliders.Add(rt, world);
            rt.Frame(1f / 60f);

            var ground = Assert.Single(rt.Objects, o => o.Name == "TerrainCollider").GetComponent<TerrainCollider>()!;
            Assert.Same(world.Terrain.CollisionMesh, ground.Mesh); // shared, not copied
            Assert.Equal(0, physics.PreparedMeshCount);
            // The same triangles as the terrain's own grid, and so as HeightAt.
            world.Terrain.GetCollisionMesh(out var vertices, out var indices);
            Assert.True(ground.Vertices.SequenceEqual(vertices));
            Assert.True(ground.Indices.SequenceEqual(indices));
            // Rays down and slanted, all over the valley (the physics holds the terrain as a field
            // of buckets, the renderer's heights come from the grid: they must agree).
            var rng = new Random(4);
            float half = world.Terrain.Size * 0.5f - 1f;
            for (int i = 0; i < 300; i++)
            {
                var target = new Vector3((float)(rng.NextDouble() * 2 - 1) * half, 0f, (float)(rng.NextDouble() * 2 - 1) * half);
                target.Y = world.Terrain.HeightAt(target.X, target.Z);
                var dir = i % 2 == 0 ? -Vector3.UnitY : Vector3.Normalize(new Vector3((float)rng.NextDouble() - 0.5f, -1f, (float)rng.NextDouble() - 0.5f));
                var from = target - dir * 3f;
                Assert.True(physics.Raycast(from, dir, out var hit, 6f, 1 << Layers.Terrain), $"ahead {ahead}: the ray to {target} missed the valley");
                Assert.Same(ground, hit.Collider);
                Assert.True(Vector3.Distance(target, hit.Point) < 0.01f, $"ahead {ahead}: the ray to {target} met the ground at {hit.Point}");
            }
        }
    }
}
