// The valley's height grid and the one triangulation everything shares: each grid cell is split
// along the diagonal from its (x, z) corner to its (x + 1, z + 1) corner, so HeightAt, the
// drawn mesh and the physics mesh agree exactly. Grid index (ix, iz) sits at
// (MinX + ix * Spacing, MinZ + iz * Spacing).
using System.Numerics;
using TalonRidge.Platform.Graphics;
using TalonRidge.Platform.Physics;

namespace TalonRidge.Game.World;

/// <summary>Height field of the valley: height, normal, slope and walkability at any point, and the collision triangles.</summary>
public sealed class Terrain : IHeightField
{
    readonly float[] heights;
    internal readonly float[] shade; // 0..1 per sample, baked canopy shadow; written by the world builder

    internal Terrain(int samples, float spacing, float[] heights, float waterLevel)
    {
        Samples = samples;
        Spacing = spacing;
        this.heights = heights;
        shade = new float[heights.Length];
        WaterLevel = waterLevel;
        MinX = MinZ = -(samples - 1) * spacing * 0.5f;
    }

    /// <summary>Samples along each side.</summary>
    public int Samples { get; }
    /// <summary>Metres between samples.</summary>
    public float Spacing { get; }
    /// <summary>Western edge (lowest x) in metres.</summary>
    public float MinX { get; }
    /// <summary>Southern edge (lowest z) in metres.</summary>
    public float MinZ { get; }
    /// <summary>Side length in metres.</summary>
    public float Size => (Samples - 1) * Spacing;
    /// <summary>Eastern edge in metres.</summary>
    public float MaxX => MinX + Size;
    /// <summary>Northern edge in metres.</summary>
    public float MaxZ => MinZ + Size;
    /// <summary>Height of the lake's surface.</summary>
    public float WaterLevel { get; }

    /// <summary>Height of a grid sample (indices clamped to the grid).</summary>
    public float SampleHeight(int ix, int iz)
    {
        ix = Math.Clamp(ix, 0, Samples - 1);
        iz = Math.Clamp(iz, 0, Samples - 1);
        return heights[iz * Samples + ix];
    }

    /// <summary>World position of a grid sample.</summary>
    public Vector3 SamplePosition(int ix, int iz) => new(MinX + ix * Spacing, SampleHeight(ix, iz), MinZ + iz * Spacing);

    /// <summary>Ground height in metres at (x, z), on the terrain's triangles; clamped at the edges.</summary>
    public float HeightAt(float x, float z)
    {
        Locate(x, z, out int ix, out int iz, out float fx, out float fz);
        float h00 = SampleHeight(ix, iz), h10 = SampleHeight(ix + 1, iz);
        float h01 = SampleHeight(ix, iz + 1), h11 = SampleHeight(ix + 1, iz + 1);
        return fz >= fx
            ? h00 + (h11 - h01) * fx + (h01 - h00) * fz
            : h00 + (h10 - h00) * fx + (h11 - h10) * fz;
    }

    /// <summary>Unit up-facing normal of the triangle under (x, z).</summary>
    public Vector3 NormalAt(float x, float z)
    {
        Locate(x, z, out int ix, out int iz, out float fx, out float fz);
        var p00 = SamplePosition(ix, iz);
        var p11 = SamplePosition(ix + 1, iz + 1);
        var n = fz >= fx
            ? Vector3.Cross(SamplePosition(ix, iz + 1) - p00, p11 - p00)
            : Vector3.Cross(p11 - p00, SamplePosition(ix + 1, iz) - p00);
        return Vector3.Normalize(n);
    }

    /// <summary>Slope in degrees from horizontal under (x, z).</summary>
    public float SlopeDegreesAt(float x, float z) => MathF.Acos(Math.Clamp(NormalAt(x, z).Y, -1f, 1f)) * 180f / MathF.PI;

    /// <summary>True where a walker can stand: inside the map, no steeper than the limit, not under more than half a metre of water.</summary>
    public bool IsWalkable(float x, float z, float maxSlopeDegrees = 38f) =>
        x >= MinX && x <= MaxX && z >= MinZ && z <= MaxZ &&
        SlopeDegreesAt(x, z) <= maxSlopeDegrees && HeightAt(x, z) >= WaterLevel - 0.5f;

    /// <summary>The full-resolution triangles for a static collider: shared vertices, counter-clockwise seen from above (Cross(b - a, c - a).Y &gt; 0).</summary>
    public void GetCollisionMesh(out Vector3[] vertices, out int[] indices)
    {
        int n = Samples;
        vertices = new Vector3[n * n];
        for (int iz = 0; iz < n; iz++)
            for (int ix = 0; ix < n; ix++)
                vertices[iz * n + ix] = SamplePosition(ix, iz);
        indices = new int[(n - 1) * (n - 1) * 6];
        int k = 0;
        for (int iz = 0; iz < n - 1; iz++)
            for (int ix = 0; ix < n - 1; ix++)
            {
                int i00 = iz * n + ix, i10 = i00 + 1, i01 = i00 + n, i11 = i01 + 1;
                indices[k++] = i00; indices[k++] = i01; indices[k++] = i11;
                indices[k++] = i00; indices[k++] = i11; indices[k++] = i10;
            }
    }

    /// <summary>
    /// The physics mesh: the triangles of <see cref="GetCollisionMesh"/>, made once on first use
    /// (the plan makes it on its worker) and shared by every collider of this terrain.
    /// </summary>
    public CollisionMesh CollisionMesh => LazyInitializer.EnsureInitialized(ref collisionMesh, ref collisionLock,
        () => CollisionMesh.FromGrid(Samples, Samples, SampleHeight, Spacing, new Vector3(MinX, 0f, MinZ), risingDiagonal: true));
    CollisionMesh? collisionMesh;
    object? collisionLock;

    internal float ShadeAt(int ix, int iz) => shade[Math.Clamp(iz, 0, Samples - 1) * Samples + Math.Clamp(ix, 0, Samples - 1)];

    /// <summary>Darkens the baked ground shade in a disc (canopy shadows), clamped to 1.</summary>
    internal void AddShade(float x, float z, float radius, float amount)
    {
        int r = (int)MathF.Ceiling(radius / Spacing);
        int cx = (int)MathF.Round((x - MinX) / Spacing), cz = (int)MathF.Round((z - MinZ) / Spacing);
        for (int iz = cz - r; iz <= cz + r; iz++)
            for (int ix = cx - r; ix <= cx + r; ix++)
            {
                if (ix < 0 || iz < 0 || ix >= Samples || iz >= Samples) continue;
                float dx = MinX + ix * Spacing - x, dz = MinZ + iz * Spacing - z;
                float d = MathF.Sqrt(dx * dx + dz * dz) / radius;
                if (d >= 1f) continue;
                ref float s = ref shade[iz * Samples + ix];
                s = MathF.Min(1f, s + amount * (1f - d * d));
            }
    }

    void Locate(float x, float z, out int ix, out int iz, out float fx, out float fz)
    {
        float gx = Math.Clamp((x - MinX) / Spacing, 0f, Samples - 1.0001f);
        float gz = Math.Clamp((z - MinZ) / Spacing, 0f, Samples - 1.0001f);
        ix = (int)gx; iz = (int)gz;
        fx = gx - ix; fz = gz - iz;
    }
}
