using System.Numerics;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Hosting;
using TalonRidge.Platform.Physics;

namespace TalonRidge.Tests.Physics;

/// <summary>A terrain that leaves with its scene is kept for the next scene's terrain of the same mesh, and dropped when no scene takes it.</summary>
public sealed class KeptTerrainTests : IDisposable
{
    readonly RuntimeAssembly assembly = RuntimeAssembly.Create(new RuntimeOptions { Seed = 1 }, RuntimeParts.Physics);
    readonly Runtime rt;
    readonly PhysicsWorld physics;
    readonly CollisionMesh hill = Grid(2f), flat = Grid(0f);

    public KeptTerrainTests()
    {
        rt = assembly.Runtime;
        physics = assembly.Physics!;
        rt.Scenes.Register("Hill", r => Ground(r, hill));
        rt.Scenes.Register("OtherHill", r => Ground(r, flat));
        rt.Scenes.Register("Menu", r => r.CreateObject("menu"));
    }

    public void Dispose() => assembly.Dispose();

    // A 16 m square of 2 m cells rising to `rise` at +x.
    static CollisionMesh Grid(float rise)
    {
        const int n = 9;
        var v = new Vector3[n * n];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++) v[z * n + x] = new Vector3(x * 2f - 8f, rise * x / (n - 1f), z * 2f - 8f);
        var idx = new List<int>();
        for (int z = 0; z < n - 1; z++)
            for (int x = 0; x < n - 1; x++)
            {
                int a = z * n + x, b = a + 1, c = a + n, d = c + 1;
                idx.AddRange(new[] { a, c, b, b, c, d });
            }
        return new CollisionMesh(v, idx.ToArray());
    }

    static void Ground(Runtime r, CollisionMesh mesh)
    {
        var o = r.CreateObject("Ground");
        o.Layer = Layers.Terrain;
        o.AddComponent<TerrainCollider>().SetMesh(mesh);
    }

    float HeightAt(float x, float z) =>
        physics.Raycast(new Vector3(x, 50f, z), -Vector3.UnitY, out var hit, 100f, LayerMask.Of(Layers.Terrain)) ? hit.Point.Y : float.NaN;

    [Fact]
    public void ARestartAdoptsTheKeptBodyAndTheGroundStillHolds()
    {
        rt.Scenes.LoadImmediately("Hill");
        rt.Frame(0.02f);
        var first = rt.Find("Ground")!.GetComponent<TerrainCollider>()!.Body;
        rt.Scenes.LoadImmediately("Hill");
        rt.Frame(0.02f);
        var second = rt.Find("Ground")!.GetComponent<TerrainCollider>()!;
        Assert.Same(first!.Body, second.Body!.Body); // the same body, not built again
        Assert.Equal(0, physics.PreparedMeshCount);
        Assert.Equal(1f, HeightAt(0f, 0f), 2);
    }

    [Theory]
    [InlineData("Menu")]      // a scene with no terrain
    [InlineData("OtherHill")] // a terrain of another mesh
    public void ASceneThatTakesNoKeptBodyDropsIt(string next)
    {
        rt.Scenes.LoadImmediately("Hill");
        rt.Frame(0.02f);
        rt.Scenes.LoadImmediately(next);
        rt.Frame(0.02f);
        Assert.Equal(0, physics.PreparedMeshCount);
        Assert.Equal(next == "Menu" ? float.NaN : 0f, HeightAt(4f, 0f), 2); // the kept hill is not in the way
    }
}
