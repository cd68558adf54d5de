/*
 * Builds the near and the far mesh of each listed tree kind from the same seed and compares
 * triangle counts and bounds, so a far mesh that saves nothing or changes the outline too much
 * fails.
 */
using System.Numerics;
using TalonRidge.Game.World;
using TalonRidge.Platform.Graphics;

namespace TalonRidge.Tests.World;

public class ValleyModelsTests
{
    public static TheoryData<string> Trees => new() { "conifer", "broadleaf", "tree fern", "cycad" };

    /// <summary>
    /// The default arm builds a cycad, so a kind added to Trees needs an arm of its own or it runs
    /// as a cycad.
    /// </summary>
    static MeshData Make(string kind, int seed, bool far) => kind switch
    {
        "conifer" => ValleyModels.Conifer(seed, far),
        "broadleaf" => ValleyModels.Broadleaf(seed, far),
        "tree fern" => ValleyModels.TreeFern(seed, far),
        _ => ValleyModels.Cycad(seed, far),
    };

    [Theory]
    [MemberData(nameof(Trees))]
    public void FarTreesAreCoarserAndKeepTheNearOnesOutline(string kind)
    {
        for (int seed = 1; seed <= 5; seed++)
        {
            var near = Make(kind, seed, far: false);
            var far = Make(kind, seed, far: true);
            Assert.True(far.TriangleCount < near.TriangleCount, $"{kind} {seed}: far {far.TriangleCount} triangles against {near.TriangleCount}");
            // The switch must not pop: the stand-in is about as tall and as wide as the tree it replaces.
            var n = near.Bounds.Size;
            var f = far.Bounds.Size;
            Assert.InRange(f.Y, n.Y * 0.8f, n.Y * 1.1f);
            Assert.InRange(MathF.Max(f.X, f.Z), MathF.Max(n.X, n.Z) * 0.5f, MathF.Max(n.X, n.Z) * 1.15f);
            // Multiplying by (1, 0, 1) drops the height and leaves the sideways offset: a near
            // tree 5 wide lets the far one's centre sit less than 1 away.
            Assert.True(Vector3.Distance(near.Bounds.Center * new Vector3(1, 0, 1), far.Bounds.Center * new Vector3(1, 0, 1)) < 0.2f * MathF.Max(n.X, n.Z), $"{kind} {seed}: the far mesh stands elsewhere");
        }
    }

    [Fact]
    public void TheCycadOfOneSeedIsTheSameWithOrWithoutTheFarFlag()
    {
        var a = ValleyModels.Cycad(7);
        var b = ValleyModels.Cycad(7, false);
        Assert.Equal(a.Positions, b.Positions);
        Assert.Equal(a.Indices, b.Indices);
    }
}
