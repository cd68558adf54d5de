using System.Numerics;
using TalonRidge.Platform.Engine;

namespace TalonRidge.Platform.Navigation;

public sealed partial class NavMesh
{
    const float HeuristicWeight = 0.999f; // just under 1, so the straight-line estimate never overstates
    // Inside a region corridor the straight line is weighted up: the corridor already rules out the
    // wrong side of every lake and ridge, and on the benchmark set the greedier search expands a
    // fifth of the polygons it did at 1.0 (85 against 478 at p50) for paths no longer on average.
    const float CorridorWeight = 1.5f;
    const float Inset = 1e-3f; // metres kept inside a cell or polygon when clamping onto it
    const float CornerMargin = 0.1f; // metres a path corner keeps inside the polygon it enters

    // A* scratch, one entry per polygon; a node is valid for the current search when its stamp matches.
    float[] gCost = null!, fCost = null!, entryX = null!, entryZ = null!;
    int[] parent = null!, parentLink = null!, stamp = null!, heapIndex = null!, heap = null!;
    bool[] closed = null!;
    int search, heapCount;
    float weight = HeuristicWeight;

    /// <summary>Polygons the last path search expanded (for the benchmarks).</summary>
    internal int LastExpanded;

    /// <summary>False searches the polygons alone with A* and the funnel, without the any-angle search or the region plan (the reference for tests and benchmarks).</summary>
    internal bool UseRegions = true;

    /// <summary>True when the last path came from the any-angle search or the region corridor (not the straight line or the whole-island search).</summary>
    internal bool LastUsedCorridor;

    /// <summary>True when the last path came from the any-angle search (not its fallback past the budget).</summary>
    internal bool LastAnyAngle;
    Vector2[] portalL = new Vector2[64], portalR = new Vector2[64];

    void InitScratch()
    {
        int n = polys.Length;
        gCost = new float[n]; fCost = new float[n]; entryX = new float[n]; entryZ = new float[n];
        parent = new int[n]; parentLink = new int[n]; stamp = new int[n]; heapIndex = new int[n]; heap = new int[n];
        closed = new bool[n];
        polyMark = new int[n];
        polyIndex = new int[n];
        InitAnyAngle();
    }

    // Tighten's scratch: polygons taken (by stamp, with their place), the new corridor and its portals, the answer before.
    int[] polyMark = null!, polyIndex = null!;
    int polyMarkStamp;
    Vector3[] cutCorners = new Vector3[64];
    int[] scratchCorridor = new int[256], scratchLinks = new int[256], savedCorridor = new int[256], savedLinks = new int[256];
    int[] pathLinks = new int[256]; // the portal into each corridor polygon from the one before

    /// <summary>Half extents of the box <see cref="FindPath"/> searches to put its ends on the mesh.</summary>
    public Vector3 QueryExtents => new(MathF.Max(2f, cellSize * 4f), Settings.AgentHeight, MathF.Max(2f, cellSize * 4f));

    /// <summary>The point of the mesh nearest to <paramref name="point"/> within the box of half extents <paramref name="extents"/>.</summary>
    public bool FindNearestPoint(Vector3 point, Vector3 extents, out Vector3 nearest)
    {
        nearest = point;
        if (!FindNearest(point, extents, out nearest, out _)) return false;
        return true;
    }

    /// <summary>The nearest mesh point, moved CornerMargin inside its polygon (where a blocked agent starts again).</summary>
    internal bool NearestGoodPoint(Vector3 point, Vector3 extents, out Vector3 good)
    {
        if (!FindNearest(point, extents, out good, out int poly)) return false;
        InsetInPolygon(poly, good.X, good.Z, CornerMargin, out float x, out float z);
        int c = MeshCell(x, z);
        good = new Vector3(x, SurfaceHeight(x, z, c >= 0 ? c : CellIndexClamped(x, z)), z);
        return true;
    }

    internal bool FindNearest(Vector3 point, Vector3 extents, out Vector3 nearest, out int poly)
    {
        nearest = point; poly = -1;
        int cx0 = Math.Max(0, (int)MathF.Floor((point.X - extents.X - originX) / cellSize));
        int cx1 = Math.Min(width - 1, (int)MathF.Floor((point.X + extents.X - originX) / cellSize));
        int cz0 = Math.Max(0, (int)MathF.Floor((point.Z - extents.Z - originZ) / cellSize));
        int cz1 = Math.Min(depth - 1, (int)MathF.Floor((point.Z + extents.Z - originZ) / cellSize));
        if (cx0 > cx1 || cz0 > cz1) return false;
        float best = float.PositiveInfinity;
        long cells = (long)(cx1 - cx0 + 1) * (cz1 - cz0 + 1);
        if (cells > polys.Length * 4L)
        {
            // A big box: fewer polygons than cells to look at.
            for (int p = 0; p < polys.Length; p++)
            {
                ref readonly var pg = ref polys[p];
                if (pg.MaxX < point.X - extents.X || pg.MinX > point.X + extents.X || pg.MaxZ < point.Z - extents.Z || pg.MinZ > point.Z + extents.Z) continue;
                InsetInPolygon(p, point.X, point.Z, Inset, out float x, out float z);
                int c = MeshCell(x, z);
                if (c < 0) c = CellIndexClamped(x, z);
                float y = SurfaceHeight(x, z, c);
                if (MathF.Abs(y - point.Y) > extents.Y) continue;
                var q = new Vector3(x, y, z);
                float dd = Vector3.DistanceSquared(q, point);
                if (dd < best) { best = dd; nearest = q; poly = p; }
            }
            return poly >= 0;
        }
        for (int cz = cz0; cz <= cz1; cz++)
            for (int cx = cx0; cx <= cx1; cx++)
            {
                int c = cz * width + cx;
                if (cellPoly[c] < 0) continue;
                float h = heights[c];
                if (MathF.Abs(h - point.Y) > extents.Y + climb) continue;
                float x = Math.Clamp(point.X, originX + cx * cellSize + Inset, originX + (cx + 1) * cellSize - Inset);
                float z = Math.Clamp(point.Z, originZ + cz * cellSize + Inset, originZ + (cz + 1) * cellSize - Inset);
                float y = SurfaceHeight(x, z, c);
                if (MathF.Abs(y - point.Y) > extents.Y) continue;
                var q = new Vector3(x, y, z);
                float dd = Vector3.DistanceSquared(q, point);
                if (dd < best) { best = dd; nearest = q; poly = cellPoly[c]; }
            }
        return poly >= 0;
    }

    /// <summary>Finds the path from <paramref name="from"/> to <paramref name="to"/> into <paramref name="path"/> (corridor and straightened corners).</summary>
    public NavPathStatus FindPath(Vector3 from, Vector3 to, NavPath path)
    {
        path.Clear();
        LastExpanded = 0;
        LastUsedCorridor = LastAnyAngle = false;
        var ext = QueryExtents;
        if (!FindNearest(from, ext, out var start, out int startPoly)) return path.Status = NavPathStatus.Invalid;
        bool goalOnMesh = FindNearest(to, ext, out var goal, out int goalPoly);
        var status = NavPathStatus.Complete;
        if (!goalOnMesh || island[goalPoly] != island[startPoly])
        {
            // Off the start's island (a goal on a rock, across water): the path is the shortest way
            // to the reachable point nearest the goal, found from the islands up front. Searching
            // towards the goal itself would flood the whole island before giving up.
            status = NavPathStatus.Partial;
            goalPoly = NearestOnIsland(island[startPoly], to);
            InsetInPolygon(goalPoly, to.X, to.Z, Inset, out float x, out float z);
            int c = MeshCell(x, z);
            goal = new Vector3(x, SurfaceHeight(x, z, c >= 0 ? c : CellIndexClamped(x, z)), z);
        }

        // Open ground first: a clear straight line along the surface is the shortest path.
        if (StraightCorridor(start, goal, path))
        {
            path.AddCorner(start);
            path.AddCorner(goal);
            return path.Status = status;
        }
        int endPoly = -1;
        if (UseRegions)
        {
            // The shortest path through the polygons (NavMesh.Search.cs), from the polygons that
            // hold the ends; past its budget the same search inside the region plan's corridor.
            int sp = PolyAt(start.X, start.Z);
            if (sp < 0 || island[sp] != island[startPoly]) sp = startPoly;
            int gp = PolyAt(goal.X, goal.Z);
            if (gp < 0 || island[gp] != island[goalPoly]) gp = goalPoly;
            bool planned = false;
            for (int stage = 0; stage < 2; stage++)
            {
                if (stage == 1 && !(planned = PlanRegions(startPoly, goalPoly, start.X, start.Z, goal.X, goal.Z))) break;
                if (AnyAngle(sp, start, gp, goal, path, stage == 1))
                {
                    LastUsedCorridor = LastAnyAngle = true;
                    KeepCornersInside(path);
                    return path.Status = status;
                }
                path.Clear();
            }
            // Past both budgets: the polygon search in the corridor, the funnel and the tightening.
            if (planned) endPoly = Search(startPoly, start, goalPoly, goal, Restrict.Regions);
            LastUsedCorridor = endPoly == goalPoly;
        }
        if (endPoly != goalPoly) endPoly = Search(startPoly, start, goalPoly, goal, Restrict.None);
        TakeCorridor(path, endPoly);
        StringPull(path, start, goal);
        if (endPoly == goalPoly && path.cornerCount > 2) Tighten(path, startPoly, start, goalPoly, goal);
        KeepCornersInside(path);
        return path.Status = status;
    }

    // The polygon of island isl nearest to the point on the ground plane (bounds first, so only
    // the few polygons that could beat the best so far are measured).
    int NearestOnIsland(int isl, Vector3 point)
    {
        int best = -1;
        float bestDist = float.PositiveInfinity;
        for (int p = 0; p < polys.Length; p++)
        {
            if (island[p] != isl) continue;
            ref readonly var pg = ref polys[p];
            float dx = MathF.Max(0f, MathF.Max(pg.MinX - point.X, point.X - pg.MaxX));
            float dz = MathF.Max(0f, MathF.Max(pg.MinZ - point.Z, point.Z - pg.MaxZ));
            if (dx * dx + dz * dz >= bestDist * bestDist) continue;
            float d = DistToPoly(p, point);
            if (d < bestDist) { bestDist = d; best = p; }
        }
        return best;
    }


    // The corridor the last search found, start first.
    void TakeCorridor(NavPath path, int endPoly)
    {
        int count = 0;
        for (int p = endPoly; p >= 0; p = parent[p]) count++;
        path.EnsureCorridor(count);
        EnsureLinks(count);
        int k = count;
        for (int p = endPoly; p >= 0; p = parent[p]) { --k; path.corridor[k] = p; pathLinks[k] = parentLink[p]; }
        path.corridorCount = count;
    }

    // The polygon search costs a polygon by the portal points it passes, so in a forest it can
    // settle on a corridor that winds round the wrong side of a trunk: the funnel then gives the
    // shortest way through that corridor, not the shortest way. So the corners are cut where the
    // surface walk sees past them (from each point to the farthest corner in sight, then on to the
    // farthest point in sight on the leg after it), the polygons that shorter line crosses,
    // followed portal by portal, become the corridor, and the funnel pulls it taut again; two
    // rounds at most, each kept only when shorter.
    const int TightenRounds = 2;
    const int LookAhead = 8; // corners ahead tried for a line of sight

    void Tighten(NavPath path, int startPoly, Vector3 start, int goalPoly, Vector3 goal)
    {
        for (int round = 0; round < TightenRounds; round++)
        {
            var c = path.corners;
            int n = path.cornerCount;
            if (n <= 2) return;
            if (++polyMarkStamp == int.MaxValue) { Array.Clear(polyMark); polyMarkStamp = 1; }
            if (cutCorners.Length < n) cutCorners = new Vector3[n * 2];
            bool cut = false, ok = true;
            int count = 0;
            EnsureScratch(4);
            Put(startPoly, -1, ref count);
            var cur = c[0];
            for (int idx = 0; idx < n - 1;)
            {
                // From the current point (on the leg idx to idx + 1) the farthest later corner in
                // sight (a miss or two on the way does not end the look) ...
                int j = idx + 1;
                for (int k = idx + 2, misses = 0; k < n && k <= idx + LookAhead && misses < 3; k++)
                {
                    if (Walk(cur, c[k], null, out _, out _, out _)) { j = k; misses = 0; } else misses++;
                }
                if (j > idx + 1) cut = true;
                var next = c[j];
                if (j < n - 1)
                {
                    // ... and then the farthest point in sight on the leg after it.
                    float lo = 0f, hi = 1f;
                    for (int it = 0; it < 4; it++)
                    {
                        float mid = (lo + hi) * 0.5f;
                        if (Walk(cur, Vector3.Lerp(c[j], c[j + 1], mid), null, out _, out _, out _)) lo = mid; else hi = mid;
                    }
                    if (lo > 0f) { next = Vector3.Lerp(c[j], c[j + 1], lo); cut = true; }
                }
                if (!PolyWalk(cur, next, ref count)) { ok = false; break; }
                cur = next;
                idx = j;
            }
            if (!cut || !ok) return;
            // The walk ends in the polygon that holds the goal; the search's goal polygon is its cell's.
            int lastPoly = scratchCorridor[count - 1];
            if (lastPoly != goalPoly)
            {
                int l = LinkBetween(lastPoly, goalPoly);
                if (l >= 0) { EnsureScratch(count + 1); Put(goalPoly, l, ref count); }
                else if (!PolygonContains(lastPoly, goal.X, goal.Z, 1e-2f)) return;
            }
            float before = FlatLength(c, n);
            // Keep the answer so far in case the new one is no better.
            Array.Copy(c, cutCorners, n);
            int oldCount = path.corridorCount;
            if (savedCorridor.Length < oldCount) { savedCorridor = new int[oldCount * 2]; savedLinks = new int[oldCount * 2]; }
            Array.Copy(path.corridor, savedCorridor, oldCount);
            Array.Copy(pathLinks, savedLinks, oldCount);
            path.EnsureCorridor(count);
            EnsureLinks(count);
            Array.Copy(scratchCorridor, path.corridor, count);
            Array.Copy(scratchLinks, pathLinks, count);
            path.corridorCount = count;
            path.cornerCount = 0;
            StringPull(path, start, goal);
            if (FlatLength(path.corners, path.cornerCount) < before - 1e-3f) continue;
            // No shorter: back to the answer before this round.
            Array.Copy(savedCorridor, path.corridor, oldCount);
            Array.Copy(savedLinks, pathLinks, oldCount);
            path.corridorCount = oldCount;
            if (path.corners.Length < n) path.corners = new Vector3[n * 2];
            Array.Copy(cutCorners, path.corners, n);
            path.cornerCount = n;
            return;
        }
    }

    void EnsureLinks(int count)
    {
        if (pathLinks.Length < count) Array.Resize(ref pathLinks, count * 2);
    }

    // Follows the segment a-b from polygon to polygon across the portals it passes, from the
    // corridor's last polygon on; a polygon met again cuts the loop since. False when the
    // segment leaves the polygons (it cannot, when the surface walk saw it clear, but for rounding).
    bool PolyWalk(Vector3 a, Vector3 b, ref int count)
    {
        float dx = b.X - a.X, dz = b.Z - a.Z;
        float len = MathF.Sqrt(dx * dx + dz * dz);
        if (len < 1e-6f) return true;
        float tol = 1e-4f * cellSize / len; // in t
        float t = 0f;
        for (int guard = 0; guard < 4096; guard++)
        {
            int p = scratchCorridor[count - 1];
            ref readonly var pg = ref polys[p];
            int f = pg.FirstVertex, n = pg.VertexCount;
            float exit = float.PositiveInfinity;
            for (int i = 0, j = n - 1; i < n; j = i++)
            {
                float ex = vertX[f + i] - vertX[f + j], ez = vertZ[f + i] - vertZ[f + j];
                float outward = ez * dx - ex * dz; // > 0: moving along d leaves this side's inner half-plane
                if (outward <= 0f) continue;
                float c0 = ex * (a.Z - vertZ[f + j]) - ez * (a.X - vertX[f + j]);
                float te = c0 / outward;
                if (te < exit) exit = te;
            }
            if (exit >= 1f - tol) return true;
            t = MathF.Max(t, exit);
            float x = a.X + dx * t, z = a.Z + dz * t;
            // The neighbour across the exit: the portal through the exit point whose polygon holds a point just ahead.
            float ax = x + dx / len * 1e-3f, az = z + dz / len * 1e-3f;
            int next = -1, nextLink = -1;
            float bestGap = float.PositiveInfinity;
            for (int l = pg.FirstLink, e = l + pg.LinkCount; l < e; l++)
            {
                ref readonly var link = ref links[l];
                ClosestOnSegment(link, x, z, out float px, out float pz);
                float gap = Dist(px, pz, x, z);
                if (gap > 1e-2f) continue;
                if (PolygonContains(link.Polygon, ax, az, 1e-4f)) gap -= 1f; // holds the way ahead: best
                if (gap < bestGap) { bestGap = gap; next = link.Polygon; nextLink = l; }
            }
            if (next < 0) return false;
            if (polyMark[next] == polyMarkStamp && polyIndex[next] < count && scratchCorridor[polyIndex[next]] == next) count = polyIndex[next] + 1;
            else { EnsureScratch(count + 1); Put(next, nextLink, ref count); }
            t += tol;
        }
        return false;
    }

    static void ClosestOnSegment(in NavLink link, float x, float z, out float px, out float pz)
    {
        float dx = link.Bx - link.Ax, dz = link.Bz - link.Az;
        float len2 = dx * dx + dz * dz;
        float t = len2 > 1e-12f ? Math.Clamp(((x - link.Ax) * dx + (z - link.Az) * dz) / len2, 0f, 1f) : 0f;
        px = link.Ax + dx * t; pz = link.Az + dz * t;
    }

    void Put(int p, int link, ref int count)
    {
        scratchCorridor[count] = p; scratchLinks[count] = link; polyIndex[p] = count; count++;
        polyMark[p] = polyMarkStamp;
    }

    int LinkBetween(int a, int b)
    {
        ref readonly var pg = ref polys[a];
        int best = -1; float bestLen = -1f;
        for (int k = pg.FirstLink, e = k + pg.LinkCount; k < e; k++)
        {
            ref readonly var l = ref links[k];
            if (l.Polygon != b) continue;
            float len = Dist(l.Ax, l.Az, l.Bx, l.Bz);
            if (len > bestLen) { bestLen = len; best = k; }
        }
        return best;
    }

    void EnsureScratch(int count)
    {
        if (scratchCorridor.Length >= count) return;
        Array.Resize(ref scratchCorridor, count * 2);
        Array.Resize(ref scratchLinks, count * 2);
    }

    static float FlatLength(Vector3[] c, int n)
    {
        float l = 0f;
        for (int i = 1; i < n; i++) l += Dist(c[i - 1].X, c[i - 1].Z, c[i].X, c[i].Z);
        return l;
    }

    enum Restrict { None, Regions }

    // A* over polygons. Each node is entered at the point of the portal it was reached through
    // nearest the target; restricted, it enters only polygons of the regions the plan marked.
    // With no reachable goal (goalPoly -1) it searches the whole island and returns the polygon
    // nearest to the target.
    int Search(int startPoly, Vector3 start, int goalPoly, Vector3 target, Restrict restrict)
    {
        if (++search == int.MaxValue) { Array.Clear(stamp); search = 1; }
        heapCount = 0;
        weight = restrict == Restrict.Regions ? CorridorWeight : HeuristicWeight;
        Open(startPoly, -1, -1, 0f, start.X, start.Z, target, goalPoly);
        int best = startPoly;
        float bestDist = DistToPoly(startPoly, target);
        while (heapCount > 0)
        {
            int p = Pop();
            closed[p] = true;
            LastExpanded++;
            if (p == goalPoly) return p;
            if (goalPoly < 0)
            {
                float dd = DistToPoly(p, target);
                if (dd < bestDist) { bestDist = dd; best = p; }
            }
            ref readonly var pg = ref polys[p];
            for (int l = pg.FirstLink, e = l + pg.LinkCount; l < e; l++)
            {
                ref readonly var link = ref links[l];
                int q = link.Polygon;
                if (stamp[q] == search && closed[q]) continue;
                if (restrict == Restrict.Regions && regionMark[polyRegion[q]] != regionSearch) continue;
                // Enter through the point of the portal nearest the target, so long portals cost what
                // they should and the straight-line heuristic stays tight.
                ClosestOnPortal(link, target.X, target.Z, out float mx, out float mz);
                float g = gCost[p] + Dist(entryX[p], entryZ[p], mx, mz);
                if (q == goalPoly) g += Dist(mx, mz, target.X, target.Z);
                Open(q, p, l, g, mx, mz, target, goalPoly);
            }
        }
        return best;
    }

    static void ClosestOnPortal(in NavLink link, float tx, float tz, out float x, out float z)
    {
        float dx = link.Bx - link.Ax, dz = link.Bz - link.Az;
        float len2 = dx * dx + dz * dz;
        float t = len2 > 1e-12f ? Math.Clamp(((tx - link.Ax) * dx + (tz - link.Az) * dz) / len2, 0f, 1f) : 0f;
        // Keep off the very corner, where the funnel would graze the wall.
        t = Math.Clamp(t, 0.05f, 0.95f);
        x = link.Ax + dx * t; z = link.Az + dz * t;
    }

    void Open(int q, int from, int link, float g, float x, float z, Vector3 target, int goalPoly)
    {
        if (stamp[q] != search)
        {
            stamp[q] = search; closed[q] = false; heapIndex[q] = -1;
        }
        else if (g >= gCost[q]) return;
        gCost[q] = g; parent[q] = from; parentLink[q] = link; entryX[q] = x; entryZ[q] = z;
        fCost[q] = goalPoly < 0 || q == goalPoly ? g : g + Dist(x, z, target.X, target.Z) * weight;
        if (heapIndex[q] < 0) { heap[heapCount] = q; heapIndex[q] = heapCount; heapCount++; }
        Up(heapIndex[q]);
    }

    void Up(int i)
    {
        int item = heap[i];
        float key = fCost[item];
        while (i > 0)
        {
            int up = (i - 1) >> 1;
            if (fCost[heap[up]] <= key) break;
            heap[i] = heap[up]; heapIndex[heap[i]] = i; i = up;
        }
        heap[i] = item; heapIndex[item] = i;
    }

    int Pop()
    {
        int top = heap[0];
        heapIndex[top] = -1;
        heapCount--;
        if (heapCount > 0)
        {
            int item = heap[heapCount];
            float key = fCost[item];
            int i = 0;
            while (true)
            {
                int l = 2 * i + 1;
                if (l >= heapCount) break;
                int r = l + 1;
                int c = r < heapCount && fCost[heap[r]] < fCost[heap[l]] ? r : l;
                if (fCost[heap[c]] >= key) break;
                heap[i] = heap[c]; heapIndex[heap[i]] = i; i = c;
            }
            heap[i] = item; heapIndex[item] = i;
        }
        return top;
    }

    float DistToPoly(int p, Vector3 t)
    {
        ClosestInPolygon(p, t.X, t.Z, out float x, out float z);
        return Dist(x, z, t.X, t.Z);
    }

    static float Dist(float ax, float az, float bx, float bz) { float dx = bx - ax, dz = bz - az; return MathF.Sqrt(dx * dx + dz * dz); }

    // Twice the signed area of (a, b, c) on the ground plane; the funnel's side test.
    static float Area2(Vector2 a, Vector2 b, Vector2 c) => (c.X - a.X) * (b.Y - a.Y) - (b.X - a.X) * (c.Y - a.Y);

    // The funnel pass: portals of the corridor as left/right pairs, then the simple stupid funnel.
    void StringPull(NavPath path, Vector3 start, Vector3 end)
    {
        int n = path.corridorCount;
        int portals = n + 1;
        if (portalL.Length < portals) { portalL = new Vector2[portals * 2]; portalR = new Vector2[portals * 2]; }
        var s2 = new Vector2(start.X, start.Z);
        var e2 = new Vector2(end.X, end.Z);
        portalL[0] = portalR[0] = s2;
        for (int i = 1; i < n; i++)
        {
            int p = path.corridor[i];
            ref readonly var link = ref links[pathLinks[i]];
            var a = new Vector2(link.Ax, link.Az);
            var b = new Vector2(link.Bx, link.Bz);
            ref readonly var from = ref polys[path.corridor[i - 1]];
            var c = new Vector2(from.CenterX, from.CenterZ);
            if (Area2(c, a, b) > 0f) { portalL[i] = a; portalR[i] = b; }
            else { portalL[i] = b; portalR[i] = a; }
        }
        portalL[n] = portalR[n] = e2;

        path.AddCorner(start);
        Vector2 apex = s2, left = portalL[0], right = portalR[0];
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        for (int i = 1; i < portals && path.cornerCount < 4096; i++)
        {
            var l = portalL[i];
            var r = portalR[i];
            if (Area2(apex, right, r) <= 0f)
            {
                if (apex == right || Area2(apex, left, r) > 0f) { right = r; rightIndex = i; }
                else
                {
                    path.AddCorner(Lift(left, path, leftIndex));
                    apex = left; apexIndex = leftIndex;
                    left = right = apex; leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
            if (Area2(apex, left, l) >= 0f)
            {
                if (apex == left || Area2(apex, right, l) < 0f) { left = l; leftIndex = i; }
                else
                {
                    path.AddCorner(Lift(right, path, rightIndex));
                    apex = right; apexIndex = rightIndex;
                    left = right = apex; leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
        }
        path.AddCorner(end);
    }

    // A corner on portal i, with the floor height of the polygon it enters.
    Vector3 Lift(Vector2 p, NavPath path, int i)
    {
        InsetInPolygon(path.corridor[Math.Min(i, path.corridorCount - 1)], p.X, p.Y, Inset, out float x, out float z);
        int c = MeshCell(x, z);
        return new Vector3(p.X, SurfaceHeight(x, z, c >= 0 ? c : CellIndexClamped(x, z)), p.Y);
    }

    // The funnel leaves each inner corner on a portal's end, on the mesh's edge where the path
    // turns round a wall: the next step would start on the border line itself. Each such corner
    // moves CornerMargin away from the off-mesh cells that meet at it, when both legs stay on the
    // mesh from there (checked over the last LegCheck metres of each, where they can differ).
    void KeepCornersInside(NavPath path)
    {
        var c = path.corners;
        for (int i = 1; i < path.cornerCount - 1; i++)
        {
            var v = c[i];
            float gx = (v.X - originX) / cellSize, gz = (v.Z - originZ) / cellSize;
            int ix = (int)MathF.Round(gx), iz = (int)MathF.Round(gz);
            if (MathF.Abs(gx - ix) > 1e-3f || MathF.Abs(gz - iz) > 1e-3f) continue; // not on a grid vertex
            int sx = 0, sz = 0;
            for (int dz = -1; dz <= 0; dz++)
                for (int dx = -1; dx <= 0; dx++)
                {
                    int x = ix + dx, z = iz + dz;
                    bool off = (uint)x >= (uint)width || (uint)z >= (uint)depth || cellPoly[z * width + x] < 0;
                    if (!off) continue;
                    sx += dx == 0 ? 1 : -1; sz += dz == 0 ? 1 : -1;
                }
            if (sx == 0 && sz == 0) continue; // open all round, or blocked on two opposite sides
            float x1 = v.X - MathF.Sign(sx) * CornerMargin, z1 = v.Z - MathF.Sign(sz) * CornerMargin;
            int cell = MeshCell(x1, z1);
            if (cell < 0) continue;
            var moved = new Vector3(x1, SurfaceHeight(x1, z1, cell), z1);
            if (!LegClear(c[i - 1], moved) || !LegClear(moved, c[i + 1])) continue;
            c[i] = moved;
        }
    }

    const float LegCheck = 3f; // metres

    bool LegClear(Vector3 a, Vector3 b)
    {
        float len = Dist(a.X, a.Z, b.X, b.Z);
        if (len > LegCheck * 2f)
        {
            // Only the ends of a long leg move with a corner; its middle is the funnel's.
            var ab = b - a;
            return Walk(a, a + ab * (LegCheck / len), null, out _, out _, out _) && Walk(b - ab * (LegCheck / len), b, null, out _, out _, out _);
        }
        return Walk(a, b, null, out _, out _, out _);
    }

    /// <summary>
    /// Casts along the mesh surface from <paramref name="from"/> towards <paramref name="to"/> (on the ground
    /// plane). True when an edge stops it first; the hit holds the last point on the mesh either way.
    /// </summary>
    public bool Raycast(Vector3 from, Vector3 to, out NavRaycastHit hit)
    {
        hit = default;
        if (Walk(from, to, null, out float t, out int cell, out var normal))
        {
            hit.Position = new Vector3(to.X, SurfaceHeight(to.X, to.Z, cell), to.Z);
            hit.Distance = Dist(from.X, from.Z, to.X, to.Z);
            return false;
        }
        if (cell < 0)
        {
            hit.Position = from; hit.Hit = true;
            return true;
        }
        float len = Dist(from.X, from.Z, to.X, to.Z);
        float tt = MathF.Max(0f, t - Inset / MathF.Max(len, Inset));
        float x = from.X + (to.X - from.X) * tt, z = from.Z + (to.Z - from.Z) * tt;
        hit.Position = new Vector3(x, SurfaceHeight(x, z, cell), z);
        hit.Normal = normal;
        hit.Distance = len * tt;
        hit.Hit = true;
        return true;
    }

    // True when the segment stays on connected mesh cells; the polygons passed make the corridor.
    bool StraightCorridor(Vector3 from, Vector3 to, NavPath path)
    {
        path.corridorCount = 0;
        if (Walk(from, to, path, out _, out _, out _)) return true;
        path.corridorCount = 0;
        return false;
    }

    // The one walk over the cells under a segment, behind Raycast, the straight-path test and so
    // every agent step. It follows the rule of MeshCell: a point within EdgeTolerance of a mesh
    // cell is on it, so a walk may start on a border, run along one or end on one; it stops only
    // where it would go further than that into a cell off the mesh or not connected to the last.
    // Through a cell corner either way round will do. True when the whole segment is on the mesh;
    // false with t (0..1) where it stops, the cell it stops in (-1: the start is off the mesh) and
    // the normal of the edge that stopped it. With a path, the polygons passed are its corridor.
    bool Walk(Vector3 from, Vector3 to, NavPath? corridor, out float t, out int cell, out Vector3 normal)
    {
        t = 0f; normal = default;
        cell = MeshCell(from.X, from.Z);
        if (cell < 0) return false;
        float dx = (to.X - from.X) / cellSize, dz = (to.Z - from.Z) / cellSize; // in cells
        int cx = cell % width, cz = cell / width;
        int stepX = dx > 0 ? 1 : -1, stepZ = dz > 0 ? 1 : -1;
        float fx = (from.X - originX) / cellSize, fz = (from.Z - originZ) / cellSize;
        float ex = (to.X - originX) / cellSize, ez = (to.Z - originZ) / cellSize; // the end, rounded as MeshCell rounds it
        float adx = MathF.Abs(dx), adz = MathF.Abs(dz);
        float tDeltaX = adx < 1e-9f ? float.PositiveInfinity : 1f / adx;
        float tDeltaZ = adz < 1e-9f ? float.PositiveInfinity : 1f / adz;
        // The start may lie just outside its cell (on the border, by the rule): crossings behind it count from 0.
        float tMaxX = adx < 1e-9f ? float.PositiveInfinity : MathF.Max(0f, (stepX > 0 ? cx + 1 - fx : fx - cx) / adx);
        float tMaxZ = adz < 1e-9f ? float.PositiveInfinity : MathF.Max(0f, (stepZ > 0 ? cz + 1 - fz : fz - cz) / adz);
        int last = cellPoly[cell];
        if (corridor != null) { corridor.EnsureCorridor(1); corridor.corridor[corridor.corridorCount++] = last; }
        while (true)
        {
            float tx = tMaxX, tz = tMaxZ;
            float tc = MathF.Min(tx, tz);
            if (tc >= 1f) return true;
            int cur = cz * width + cx;
            bool corner = MathF.Abs(tx - tz) <= 1e-6f;
            if (corner)
            {
                // Through the corner: the diagonal cell, reached over either side cell.
                int ax = cx + stepX, az = cz + stepZ;
                int sideX = cz * width + ax, sideZ = az * width + cx, diag = az * width + ax;
                bool viaX = Passable(cur, stepX > 0 ? ConnE : ConnW, ax, cz) && Passable(sideX, stepZ > 0 ? ConnN : ConnS, ax, az);
                bool viaZ = Passable(cur, stepZ > 0 ? ConnN : ConnS, cx, az) && Passable(sideZ, stepX > 0 ? ConnE : ConnW, ax, az);
                if (viaX || viaZ)
                {
                    Enter(viaX ? sideX : sideZ);
                    Enter(diag);
                    cx = ax; cz = az; tMaxX += tDeltaX; tMaxZ += tDeltaZ;
                    continue;
                }
                // Neither way round: maybe the segment only grazes the corner within the tolerance.
            }
            bool alongX = tx < tz || (corner && adx >= adz);
            byte bit = alongX ? (stepX > 0 ? ConnE : ConnW) : (stepZ > 0 ? ConnN : ConnS);
            int nx = alongX ? cx + stepX : cx, nz = alongX ? cz : cz + stepZ;
            if (!Passable(cur, bit, nx, nz))
            {
                // Along a border line: the end goes no further past it than the rule allows
                // (measured from the end itself, since the start may already lie past it).
                float beyond = alongX ? (stepX > 0 ? ex - (cx + 1) : cx - ex) : (stepZ > 0 ? ez - (cz + 1) : cz - ez);
                if (beyond <= EdgeTolerance)
                {
                    if (alongX) tMaxX = float.PositiveInfinity; else tMaxZ = float.PositiveInfinity;
                    continue;
                }
                t = tc; cell = cur;
                normal = alongX ? new Vector3(-stepX, 0f, 0f) : new Vector3(0f, 0f, -stepZ);
                if (corridor != null) corridor.corridorCount = 0;
                return false;
            }
            Enter(nz * width + nx);
            cx = nx; cz = nz;
            if (alongX) tMaxX += tDeltaX; else tMaxZ += tDeltaZ;
        }

        void Enter(int c)
        {
            if (corridor == null) return;
            int q = cellPoly[c];
            if (q == last) return;
            corridor.EnsureCorridor(corridor.corridorCount + 1);
            corridor.corridor[corridor.corridorCount++] = q;
            last = q;
        }
    }

    bool Passable(int cur, byte bit, int nx, int nz) =>
        (conn[cur] & bit) != 0 && (uint)nx < (uint)width && (uint)nz < (uint)depth && cellPoly[nz * width + nx] >= 0;

    /// <summary>A random point of the mesh within <paramref name="radius"/> of <paramref name="centre"/>, reachable from it when the centre is on the mesh.</summary>
    public bool RandomPointInRadius(Vector3 centre, float radius, GameRandom rng, out Vector3 point)
    {
        bool centreOn = FindNearest(centre, QueryExtents, out var near, out int home);
        int wanted = centreOn ? island[home] : -1;
        for (int tries = 0; tries < 32; tries++)
        {
            float a = rng.Range(0f, MathF.PI * 2f), r = radius * MathF.Sqrt(rng.Value);
            float x = centre.X + MathF.Cos(a) * r, z = centre.Z + MathF.Sin(a) * r;
            int c = CellIndex(x, z);
            if (c < 0 || cellPoly[c] < 0) continue;
            if (wanted >= 0 && island[cellPoly[c]] != wanted) continue;
            point = new Vector3(x, SurfaceHeight(x, z, c), z);
            return true;
        }
        point = near;
        return centreOn;
    }

    /// <summary>True when a path from a to b exists (both on the mesh, same connected part).</summary>
    public bool AreConnected(Vector3 a, Vector3 b)
    {
        var ext = QueryExtents;
        return FindNearest(a, ext, out _, out int pa) && FindNearest(b, ext, out _, out int pb) && island[pa] == island[pb];
    }
}
