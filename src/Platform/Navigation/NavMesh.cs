// The navigation mesh, baked the standard way and queried without allocating.
//
// Bake (NavMesh.Bake.cs), on a worker thread:
//   1. Voxelise: a heightfield of square cells over the baked area. Each column holds the
//      terrain as its lowest solid span and one span per static solid that crosses it (boxes,
//      spheres, capsules rasterised conservatively, grown by half a cell).
//   2. Walkable floor per column: the terrain, raised onto a solid whose top is within the step
//      height; a solid that cuts into the agent's height above the floor blocks the column.
//      Ground steeper than the slope limit and floors under more than the wading depth of
//      water are not walkable. There is one walkable layer per column: the valley has no
//      bridges or caves, and a second layer would only be roofs nobody can climb onto.
//   3. Connectivity: two neighbouring columns connect when both are walkable and their floors
//      differ by no more than the step height plus what the slope limit allows over one cell.
//   4. Erosion: a chamfer distance field (5-7) from every border (unwalkable, unconnected or the
//      edge of the area); columns nearer than the agent radius are dropped, so the mesh is
//      where the agent's centre may go.
//   5. Polygons (NavMesh.Contours.cs): each region (the 4-connected cells of one 16 m tile) has
//      its contour traced round it, simplified inward only (Douglas-Peucker, at most a cell off),
//      ear-clipped into triangles and merged into convex polygons of up to MaxVertices corners.
//      Every polygon lies inside the region's cells, so the cell rule below holds on every path.
//      A region whose cells meet without connecting falls back to rectangles of cells.
//   6. Adjacency: two polygons of one region meet on whole triangle edges; along a grid line
//      (the tile borders among them) the overlap of two opposite sides is cut into portals where
//      the cells on either side connect (T-junctions are normal there).
//   Islands (connected sets of polygons) are labelled for quick "is it reachable" answers, and
//   regions (NavMesh.Regions.cs: the connected polygons of one tile) for the path plan.
//
// Queries (NavMesh.Query.cs): a cell-to-polygon table makes point location O(1); a path is the
// shortest way through the polygons, found by an interval search over the portals with roots at
// the boundary corners (NavMesh.Search.cs); past its node budget, planned over the borders between
// regions, found by A* over the polygons of that corridor, straightened by the funnel and tightened
// (NavMesh.Regions.cs, NavMesh.Query.cs). Queries use
// scratch arrays owned by the mesh, so they allocate nothing but are for one thread at a time
// (the main thread, once the bake is done). Heights come from the floor heights of the cells,
// blended between connected neighbours.
using System.Numerics;

namespace TalonRidge.Platform.Navigation;

/// <summary>A baked navigation mesh: convex polygons with portals over a cell grid, and its queries.</summary>
public sealed partial class NavMesh
{
    internal const byte ConnE = 1, ConnW = 2, ConnN = 4, ConnS = 8; // +x, -x, +z, -z

    internal readonly int width, depth;          // cells along x and z
    internal readonly float originX, originZ;    // world (x, z) of the grid's low corner
    internal readonly float cellSize;            // metres
    internal readonly float climb;               // largest floor step between connected cells, metres
    internal readonly float[] heights;           // floor height per cell (meaningful where walkable)
    internal readonly byte[] conn;               // Conn* bits per cell, before erosion
    internal readonly int[] cellPoly;            // polygon per cell, -1 where the agent cannot stand
    internal readonly NavPolygon[] polys;
    internal readonly int[] vertGX, vertGZ;      // polygon corners on the grid (cell corners)
    internal readonly float[] vertX, vertY, vertZ; // the same in world space, with the floor height
    internal readonly NavLink[] links;
    internal readonly int[] island;              // per polygon

    internal NavMesh(int width, int depth, float originX, float originZ, float cellSize, float climb,
        float[] heights, byte[] conn, int[] cellPoly, NavPolygon[] polys, int[] vertGX, int[] vertGZ, float[] vertX, float[] vertY, float[] vertZ,
        NavLink[] links, int[] island, NavBakeSettings settings)
    {
        this.width = width; this.depth = depth; this.originX = originX; this.originZ = originZ;
        this.cellSize = cellSize; this.climb = climb; this.heights = heights; this.conn = conn;
        this.cellPoly = cellPoly; this.polys = polys; this.links = links; this.island = island;
        this.vertGX = vertGX; this.vertGZ = vertGZ; this.vertX = vertX; this.vertY = vertY; this.vertZ = vertZ;
        Settings = settings;
        InitScratch();
        BuildRegions();
    }

    /// <summary>The settings the mesh was baked with.</summary>
    public NavBakeSettings Settings { get; }

    /// <summary>Number of convex polygons.</summary>
    public int PolygonCount => polys.Length;

    /// <summary>Number of portals (each shared side counted from both polygons).</summary>
    public int PortalCount => links.Length;

    /// <summary>Cells along x and z of the underlying heightfield.</summary>
    public (int X, int Z) GridSize => (width, depth);

    /// <summary>Number of corners of a polygon.</summary>
    public int PolygonVertexCount(int polygon) => polys[polygon].VertexCount;

    /// <summary>Corner <paramref name="i"/> of a polygon in world space (counter-clockwise seen from above), lifted by <paramref name="lift"/> metres.</summary>
    public Vector3 PolygonVertex(int polygon, int i, float lift = 0f)
    {
        int v = polys[polygon].FirstVertex + i;
        return new Vector3(vertX[v], vertY[v] + lift, vertZ[v]);
    }

    /// <summary>World-space centre of a polygon on the ground plane with its floor height.</summary>
    public Vector3 PolygonCenter(int polygon)
    {
        ref readonly var p = ref polys[polygon];
        float x = p.CenterX, z = p.CenterZ;
        return new Vector3(x, SurfaceHeight(x, z, CellIndexClamped(x, z)), z);
    }

    /// <summary>True when (x, z) lies inside the polygon or within <paramref name="tolerance"/> metres outside it.</summary>
    internal bool PolygonContains(int polygon, float x, float z, float tolerance = 1e-3f)
    {
        ref readonly var p = ref polys[polygon];
        if (x < p.MinX - tolerance || x > p.MaxX + tolerance || z < p.MinZ - tolerance || z > p.MaxZ + tolerance) return false;
        int f = p.FirstVertex, n = p.VertexCount;
        for (int i = 0, j = n - 1; i < n; j = i++)
        {
            float ax = vertX[f + j], az = vertZ[f + j], ex = vertX[f + i] - ax, ez = vertZ[f + i] - az;
            float cross = ex * (z - az) - ez * (x - ax);
            if (cross < -tolerance * MathF.Sqrt(ex * ex + ez * ez)) return false;
        }
        return true;
    }

    /// <summary>The point of the polygon nearest to (x, z) on the ground plane (the point itself when inside).</summary>
    internal void ClosestInPolygon(int polygon, float x, float z, out float cx, out float cz)
    {
        if (PolygonContains(polygon, x, z, 0f)) { cx = x; cz = z; return; }
        ref readonly var p = ref polys[polygon];
        int f = p.FirstVertex, n = p.VertexCount;
        float best = float.PositiveInfinity;
        cx = x; cz = z;
        for (int i = 0, j = n - 1; i < n; j = i++)
        {
            float ax = vertX[f + j], az = vertZ[f + j], ex = vertX[f + i] - ax, ez = vertZ[f + i] - az;
            float len2 = ex * ex + ez * ez;
            float t = len2 > 1e-12f ? Math.Clamp(((x - ax) * ex + (z - az) * ez) / len2, 0f, 1f) : 0f;
            float qx = ax + ex * t, qz = az + ez * t;
            float dd = (qx - x) * (qx - x) + (qz - z) * (qz - z);
            if (dd < best) { best = dd; cx = qx; cz = qz; }
        }
    }

    /// <summary>The point of the polygon nearest to (x, z), pulled <paramref name="inset"/> metres towards its centre.</summary>
    internal void InsetInPolygon(int polygon, float x, float z, float inset, out float cx, out float cz)
    {
        ClosestInPolygon(polygon, x, z, out cx, out cz);
        ref readonly var p = ref polys[polygon];
        float dx = p.CenterX - cx, dz = p.CenterZ - cz;
        float len = MathF.Sqrt(dx * dx + dz * dz);
        if (len < 1e-6f) return;
        // Walk towards the centre until the point keeps the inset from every side (or the centre is reached).
        float room = EdgeRoom(polygon, p.CenterX, p.CenterZ);
        float want = MathF.Min(inset, room * 0.5f);
        float lo = 0f, hi = 1f;
        if (EdgeRoom(polygon, cx, cz) >= want) return;
        for (int it = 0; it < 12; it++)
        {
            float mid = (lo + hi) * 0.5f;
            if (EdgeRoom(polygon, cx + dx * mid, cz + dz * mid) >= want) hi = mid; else lo = mid;
        }
        cx += dx * hi; cz += dz * hi;
    }

    // Distance from an inside point to the nearest side of the polygon (negative outside).
    float EdgeRoom(int polygon, float x, float z)
    {
        ref readonly var p = ref polys[polygon];
        int f = p.FirstVertex, n = p.VertexCount;
        float room = float.PositiveInfinity;
        for (int i = 0, j = n - 1; i < n; j = i++)
        {
            float ax = vertX[f + j], az = vertZ[f + j], ex = vertX[f + i] - ax, ez = vertZ[f + i] - az;
            float len = MathF.Sqrt(ex * ex + ez * ez);
            if (len < 1e-6f) continue;
            room = MathF.Min(room, (ex * (z - az) - ez * (x - ax)) / len);
        }
        return room;
    }

    internal int CellIndexClamped(float x, float z)
    {
        int cx = Math.Clamp((int)MathF.Floor((x - originX) / cellSize), 0, width - 1);
        int cz = Math.Clamp((int)MathF.Floor((z - originZ) / cellSize), 0, depth - 1);
        return cz * width + cx;
    }

    /// <summary>Cell index under (x, z), or -1 outside the grid.</summary>
    internal int CellIndex(float x, float z)
    {
        float fx = (x - originX) / cellSize, fz = (z - originZ) / cellSize;
        if (!(fx >= 0f && fz >= 0f && fx < width && fz < depth)) return -1;
        return (int)fz * width + (int)fx;
    }

    /// <summary>
    /// Polygon under (x, z), or -1: the polygon that holds the point, found from its cell's
    /// polygon and the neighbouring cells' (a cell a simplified side cuts is listed under one
    /// polygon only); the cell's polygon when none holds it (a corner the simplification cut off).
    /// </summary>
    internal int PolyAt(float x, float z)
    {
        int c = MeshCell(x, z);
        if (c < 0) return -1;
        int home = cellPoly[c];
        if (PolygonContains(home, x, z)) return home;
        int cx = c % width, cz = c / width;
        for (int dz = -1; dz <= 1; dz++)
            for (int dx = -1; dx <= 1; dx++)
            {
                int nx = cx + dx, nz = cz + dz;
                if ((uint)nx >= (uint)width || (uint)nz >= (uint)depth) continue;
                int q = cellPoly[nz * width + nx];
                if (q >= 0 && q != home && PolygonContains(q, x, z)) return q;
            }
        return home;
    }

    /// <summary>The rule's tolerance, in cells: a point this close to a mesh cell is on it.</summary>
    internal const float EdgeTolerance = 1e-3f;

    /// <summary>
    /// The mesh cell under (x, z), or -1: the one rule for "on the mesh" that the bake's
    /// polygons, the queries, the walk along the surface and the agents' steps all read. Polygons are closed: a point on the border between a mesh
    /// cell and one off the mesh counts as on it (the funnel puts corners and whole segments on
    /// polygon borders where a path hugs a wall).
    /// </summary>
    internal int MeshCell(float x, float z)
    {
        const float Edge = EdgeTolerance;
        float fx = (x - originX) / cellSize, fz = (z - originZ) / cellSize;
        if (!(fx > -Edge && fz > -Edge && fx < width + Edge && fz < depth + Edge)) return -1;
        int cx = Math.Clamp((int)MathF.Floor(fx), 0, width - 1), cz = Math.Clamp((int)MathF.Floor(fz), 0, depth - 1);
        int c = cz * width + cx;
        if (cellPoly[c] >= 0) return c;
        bool left = fx - cx < Edge && cx > 0, right = cx + 1 - fx < Edge && cx + 1 < width;
        bool down = fz - cz < Edge && cz > 0, up = cz + 1 - fz < Edge && cz + 1 < depth;
        int ox = left ? -1 : right ? 1 : 0, oz = down ? -width : up ? width : 0;
        if (ox != 0 && cellPoly[c + ox] >= 0) return c + ox;
        if (oz != 0 && cellPoly[c + oz] >= 0) return c + oz;
        if (ox != 0 && oz != 0 && cellPoly[c + ox + oz] >= 0) return c + ox + oz;
        return -1;
    }

    /// <summary>Floor height at (x, z), blended bilinearly with the neighbours connected to <paramref name="cell"/>.</summary>
    internal float SurfaceHeight(float x, float z, int cell)
    {
        float home = heights[cell];
        float fx = (x - originX) / cellSize - 0.5f, fz = (z - originZ) / cellSize - 0.5f;
        int x0 = (int)MathF.Floor(fx), z0 = (int)MathF.Floor(fz);
        float tx = fx - x0, tz = fz - z0;
        float h00 = Near(x0, z0, home), h10 = Near(x0 + 1, z0, home), h01 = Near(x0, z0 + 1, home), h11 = Near(x0 + 1, z0 + 1, home);
        return (h00 * (1 - tx) + h10 * tx) * (1 - tz) + (h01 * (1 - tx) + h11 * tx) * tz;
    }

    float Near(int cx, int cz, float home)
    {
        if ((uint)cx >= (uint)width || (uint)cz >= (uint)depth) return home;
        float h = heights[cz * width + cx];
        return MathF.Abs(h - home) <= climb * 2f ? h : home;
    }

    /// <summary>Floor height of the mesh at (x, z), or NaN where there is no mesh.</summary>
    public float HeightAt(float x, float z)
    {
        int c = MeshCell(x, z);
        return c < 0 ? float.NaN : SurfaceHeight(x, z, c);
    }
}
