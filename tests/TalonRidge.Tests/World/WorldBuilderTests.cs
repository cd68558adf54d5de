/*
 * Builds whole valleys from a seed and checks obstacle placement, repeatability, what reaches the
 * render scene, and how plant density follows the quality level. Each test gets its world from
 * Build, which runs one frame before handing it over. The runtime comes back undisposed, so each
 * test disposes it. The rendering tests then gather that runtime into a RenderScene and inspect
 * the collected entries without drawing.
 */
using TalonRidge.Platform.Physics;
using TalonRidge.Platform.Hosting;
using System.Numerics;
using TalonRidge.Game.World;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Graphics;

namespace TalonRidge.Tests.World;

public class WorldBuilderTests
{
    static (Runtime Runtime, WorldDescription World) Build(int seed = 2, QualitySettings? quality = null)
    {
        var runtime = RuntimeAssembly.Create(new RuntimeOptions { Seed = 1 }).Runtime;
        // Registered before the world is built, so the plants take their density from the instance
        // the test goes on to change.
        if (quality != null) runtime.Services.Set(quality);
        var world = WorldBuilder.Build(runtime, new WorldOptions { Seed = seed });
        runtime.Frame(1f / 60f);
        return (runtime, world);
    }

    [Fact]
    public void ClearingsAndTheLakeStayFreeOfObstaclesAndObstaclesStandOnTheGround()
    {
        var (runtime, world) = Build();
        using var _ = runtime;
        Assert.True(world.Obstacles.Count > 200, $"only {world.Obstacles.Count} obstacles");
        foreach (var o in world.Obstacles)
        {
            Assert.Equal(Layers.Obstacles, o.Layer);
            var p = new Vector2(o.Center.X, o.Center.Z);
            // Distances run from the obstacle's centre, not its edge, with half a unit of slack: a
            // clearing of radius 10 accepts a centre 9.6 away.
            foreach (var c in world.Clearings)
                Assert.True(Vector2.Distance(p, new Vector2(c.Center.X, c.Center.Z)) > c.Radius - 0.5f,
                    $"{o.Kind} at {o.Center} stands inside the clearing at {c.Center}");
            Assert.True(Vector2.Distance(p, new Vector2(world.Lake.Center.X, world.Lake.Center.Z)) > world.Lake.Radius * 0.8f, $"{o.Kind} at {o.Center} is in the lake");
            if (o.Kind == "deck") continue; // the ranger post's platform stands on its posts
            float ground = world.Terrain.HeightAt(o.Center.X, o.Center.Z);
            // Compares the underside with the ground below the centre. With centre 3 and half
            // height 1 the underside is at 2, so the ground must be above 1.5; sinking deeper into
            // the ground passes.
            Assert.True(o.Center.Y - o.HalfExtents.Y < ground + 0.5f, $"{o.Kind} at {o.Center} floats above the ground at {ground}");
        }
        Assert.Contains(world.Obstacles, o => o.Kind == "tree");
        Assert.Contains(world.Obstacles, o => o.Kind == "rock");
        Assert.Contains(world.Obstacles, o => o.Kind == "wall" || o.Kind == "pillar");
    }

    [Fact]
    public void TheSameSeedBuildsTheSameValley()
    {
        var (r1, w1) = Build(seed: 4);
        var (r2, w2) = Build(seed: 4);
        using (r1) using (r2)
        {
            Assert.Equal(w1.Obstacles.Count, w2.Obstacles.Count);
            // Compared index by index, so the order of the obstacles has to repeat as well as
            // their values.
            for (int i = 0; i < w1.Obstacles.Count; i++) Assert.Equal(w1.Obstacles[i], w2.Obstacles[i]);
            Assert.Equal(w1.Clearings, w2.Clearings);
            Assert.Equal(w1.Terrain.HeightAt(12.3f, -45.6f), w2.Terrain.HeightAt(12.3f, -45.6f));
        }
    }

    [Fact]
    public void SceneObjectsCoverTerrainLevelsOfDetailVegetationPropsAndRenderSettings()
    {
        var (runtime, world) = Build();
        using var _ = runtime;
        var scene = new RenderScene();
        scene.Gather(runtime);
        int chunks = 0;
        foreach (var d in scene.World)
            if (d.Renderer.SceneObject.Layer == Layers.Terrain)
            {
                chunks++;
                Assert.Equal(2, d.Renderer.LodMeshes!.Length);
            }
        Assert.Equal(64, chunks);
        Assert.True(scene.Instanced.Count >= 10, $"only {scene.Instanced.Count} plant sets");
        // Every tree kind has a coarser mesh for the distance, the cycads too.
        foreach (var set in scene.Instanced)
            Assert.True(set.LodMesh != null, $"{set.SceneObject.Name} has no far mesh");
        Assert.NotNull(runtime.Find("Water"));
        Assert.NotNull(runtime.Find("Ranger Post"));
        var settings = runtime.Services.Require<RenderSettings>();
        Assert.Same(world.Terrain, settings.Ground);
        Assert.NotNull(settings.Backdrop);
    }

    [Fact]
    public void VegetationDensityFollowsTheQualityLevel()
    {
        var quality = new QualitySettings();
        quality.SetQualityLevel(1);
        var (runtime, _) = Build(quality: quality);
        using var __ = runtime;
        var scene = new RenderScene();
        // Gathered once: the later loops read these same set objects, so a level change has to
        // reach plants that already exist.
        scene.Gather(runtime);
        foreach (var set in scene.Instanced) Assert.Equal(0.5f, set.Density);
        quality.SetQualityLevel(2);
        foreach (var set in scene.Instanced) Assert.Equal(1f, set.Density);
        runtime.Destroy(runtime.Find("World")!);
        runtime.Frame(1f / 60f);
        quality.SetQualityLevel(1); // the destroyed world no longer listens
        // The scene still references the destroyed world's sets, which keep the 1 from level 2; a
        // set still listening would have dropped to 0.5.
        foreach (var set in scene.Instanced) Assert.Equal(1f, set.Density);
    }

}
