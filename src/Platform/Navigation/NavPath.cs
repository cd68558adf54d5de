using System.Numerics;

namespace TalonRidge.Platform.Navigation;

/// <summary>A reusable path: the corridor of polygons and its straightened corners. Grows only when a longer path needs it.</summary>
public sealed class NavPath
{
    internal Vector3[] corners = new Vector3[64];
    internal int[] corridor = new int[256];
    internal int cornerCount, corridorCount;

    /// <summary>Result of the query that filled the path.</summary>
    public NavPathStatus Status { get; internal set; } = NavPathStatus.Invalid;

    /// <summary>The corners from the start point to the end point (both included).</summary>
    public ReadOnlySpan<Vector3> Corners => new(corners, 0, cornerCount);

    /// <summary>Number of corners.</summary>
    public int CornerCount => cornerCount;

    /// <summary>The polygons the path runs through, start first.</summary>
    public ReadOnlySpan<int> Corridor => new(corridor, 0, corridorCount);

    /// <summary>Length along the corners in metres.</summary>
    public float Length
    {
        get
        {
            float l = 0f;
            for (int i = 1; i < cornerCount; i++) l += Vector3.Distance(corners[i - 1], corners[i]);
            return l;
        }
    }

    /// <summary>The last corner (the goal, or the nearest reachable point of a partial path).</summary>
    public Vector3 End => cornerCount > 0 ? corners[cornerCount - 1] : default;

    /// <summary>Empties the path.</summary>
    public void Clear()
    {
        cornerCount = corridorCount = 0;
        Status = NavPathStatus.Invalid;
    }

    internal void AddCorner(Vector3 p)
    {
        if (cornerCount > 0 && Vector3.DistanceSquared(corners[cornerCount - 1], p) < 1e-8f) return;
        if (cornerCount == corners.Length) Array.Resize(ref corners, corners.Length * 2);
        corners[cornerCount++] = p;
    }

    internal void EnsureCorridor(int count)
    {
        if (corridor.Length < count) Array.Resize(ref corridor, Math.Max(count, corridor.Length * 2));
    }
}
