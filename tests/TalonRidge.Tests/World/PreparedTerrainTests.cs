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
            var from = new Vector3(31.7f, 200f, -52.3f);
            Assert.True(physics.Raycast(from, -Vector3.UnitY, out var hit, 400f, 1 << Layers.Terrain), $"ahead {ahead}: the ray missed the valley");
            Assert.Same(ground, hit.Collider);
            Assert.Equal(world.Terrain.HeightAt(from.X, from.Z), hit.Point.Y, 2);
        }
    }
}
