using System.Numerics;
using TalonRidge.Desktop.Rendering;
using TalonRidge.Platform.Graphics;

namespace TalonRidge.Tests.Desktop;

public class SkyDomeTests
{
    // How many of the mesh's triangles a ray from the centre along d passes through.
    static int Hits(MeshData mesh, Vector3 d)
    {
        int hits = 0;
        var p = mesh.Positions;
        var idx = mesh.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            Vector3 a = p[idx[t]], b = p[idx[t + 1]], c = p[idx[t + 2]];
            // Inside the cone of the triangle's corners (not its mirror through the centre): d on the
            // inner side of each side plane, whichever way the triangle winds.
            float o = Vector3.Dot(Vector3.Cross(a, b), c);
            float s0 = Vector3.Dot(Vector3.Cross(a, b), d) * o, s1 = Vector3.Dot(Vector3.Cross(b, c), d) * o, s2 = Vector3.Dot(Vector3.Cross(c, a), d) * o;
            if (s0 > 0 && s1 > 0 && s2 > 0) hits++;
        }
        return hits;
    }

    static IEnumerable<Vector3> Directions(int n, int seed)
    {
        var rng = new Random(seed);
        for (int i = 0; i < n; i++)
        {
            var v = new Vector3(rng.NextSingle() * 2 - 1, rng.NextSingle() * 2 - 1, rng.NextSingle() * 2 - 1);
            if (v.LengthSquared() is > 1e-3f and <= 1f) yield return Vector3.Normalize(v);
        }
    }

    [Fact]
    public void Dome_covers_every_direction_once_with_rings_close_at_the_horizon()
    {
        var dome = SkyDome.BuildDome();
        foreach (var d in Directions(3000, 5)) Assert.Equal(1, Hits(dome, d));

        var e = SkyDome.RingElevations();
        for (int i = 1; i < e.Length; i++) Assert.True(e[i] > e[i - 1], $"ring {i} at {e[i]} not above {e[i - 1]}");
        Assert.Contains(0f, e);
        // The horizon bands change colour within 13 degrees of elevation: a degree a ring there.
        for (int i = 1; i < e.Length; i++)
            if (e[i - 1] >= 0f && e[i] <= 14f) Assert.True(e[i] - e[i - 1] <= 1.01f, $"step {e[i - 1]} to {e[i]}");
        // Above, where the rose turns teal over some 40 degrees, no step wider than 8 (to the zenith too).
        for (int i = 1; i < e.Length; i++) Assert.True(e[i] - e[i - 1] <= 8f || e[i] <= 0f, $"step {e[i - 1]} to {e[i]}");
        Assert.True(90f - e[^1] <= 8f);
    }

    [Theory]
    [InlineData(16f)]
    [InlineData(30f)]
    public void Cap_covers_the_glow_round_its_axis_and_nothing_far_from_it(float degrees)
    {
        var cap = SkyDome.BuildCap(degrees);
        float inner = MathF.Cos((degrees - 1f) * MathF.PI / 180f), outer = MathF.Cos((degrees + 0.5f) * MathF.PI / 180f);
        foreach (var d in Directions(20000, 9))
        {
            if (d.Z >= inner) Assert.Equal(1, Hits(cap, d));
            else if (d.Z < outer) Assert.Equal(0, Hits(cap, d));
        }
    }

    public static TheoryData<Vector3> SunDirections => new()
    {
        Vector3.UnitZ, -Vector3.UnitZ, Vector3.UnitY, new Vector3(0.6f, 0.12f, -0.79f), new Vector3(-1f, 0.05f, 1e-7f),
    };

    [Theory]
    [MemberData(nameof(SunDirections))]
    public void Cap_turns_onto_the_sun(Vector3 sun)
    {
        var turned = Vector3.Transform(Vector3.UnitZ, SkyDome.TurnTo(sun));
        Assert.True(Vector3.Distance(turned, Vector3.Normalize(sun)) < 1e-4f, $"{turned} for {sun}");
    }
}
