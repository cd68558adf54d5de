using System.Numerics;
using TalonRidge.Platform.Graphics;
using TalonRidge.Platform.Navigation;

namespace TalonRidge.Tests.Navigation;

/// <summary>A height field given by a function, for small synthetic grounds.</summary>
internal sealed class FuncHeightField(Func<float, float, float> height) : IHeightField
{
    public float HeightAt(float x, float z) => height(x, z);
}

internal static class NavFixtures
{
    public static readonly NavBakeSettings Settings = new()
    {
        CellSize = 0.25f, AgentRadius = 0.4f, AgentHeight = 1.8f, MaxSlopeDegrees = 40f, StepHeight = 0.4f, WadingDepth = 0.5f, MaxPolygonCells = 32,
    };

    public static NavBakeInput Input(Func<float, float, float> height, float size = 40f, IReadOnlyList<NavObstacle>? obstacles = null, float water = float.NaN, NavBakeSettings? settings = null) => new()
    {
        Ground = new FuncHeightField(height),
        MinX = -size * 0.5f, MinZ = -size * 0.5f, MaxX = size * 0.5f, MaxZ = size * 0.5f,
        Obstacles = obstacles ?? Array.Empty<NavObstacle>(),
        WaterLevel = water,
        Settings = settings ?? Settings,
    };

    public static NavMesh Bake(NavBakeInput input)
    {
        var mesh = NavMesh.Bake(input, out var failure);
        Assert.True(mesh != null, "the fixture should bake: " + failure);
        return mesh!;
    }

    public static NavMesh Flat(params NavObstacle[] obstacles) => Bake(Input((_, _) => 0f, obstacles: obstacles));

    /// <summary>A wall across x = 0 from the southern edge to z = 10 (the gap is at the north end).</summary>
    public static NavObstacle Wall => NavObstacle.Box(new Vector3(0f, 1f, -5f), Quaternion.Identity, new Vector3(0.5f, 1f, 15f));

    /// <summary>Samples the path every 10 cm and asserts every sample is on the mesh.</summary>
    public static void AssertPathOnMesh(NavMesh mesh, NavPath path)
    {
        var c = path.Corners;
        for (int i = 1; i < c.Length; i++)
        {
            float len = Vector2.Distance(new(c[i - 1].X, c[i - 1].Z), new(c[i].X, c[i].Z));
            int steps = Math.Max(1, (int)(len / 0.1f));
            for (int s = 0; s <= steps; s++)
            {
                var p = Vector3.Lerp(c[i - 1], c[i], s / (float)steps);
                Assert.False(float.IsNaN(mesh.HeightAt(p.X, p.Z)), $"path sample {p} (segment {i}) should lie on the mesh");
            }
        }
    }

    /// <summary>
    /// The point of the row at <paramref name="z"/> on the border between the last mesh cell west of
    /// the wall and the first cell of the wall's eroded band (the +x side of the border is off the mesh).
    /// </summary>
    public static Vector3 BorderWestOfWall(NavMesh mesh, float z)
    {
        for (float x = -6f; x < 0f; x += mesh.cellSize)
        {
            int inside = mesh.CellIndex(x - mesh.cellSize * 0.5f, z), outside = mesh.CellIndex(x + mesh.cellSize * 0.5f, z);
            if (mesh.cellPoly[inside] >= 0 && mesh.cellPoly[outside] < 0)
            {
                float bx = mesh.originX + MathF.Round((x - mesh.originX) / mesh.cellSize) * mesh.cellSize;
                return new Vector3(bx, 0f, z);
            }
        }
        throw new InvalidOperationException("no border west of the wall");
    }
}
