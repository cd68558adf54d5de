// The any-angle path search: the Euclidean-shortest path through the polygons, without a funnel.
//
// A search node is an interval on a portal, a root point that sees the whole interval, and the
// polygon the interval leads into. The root is the start or a corner of the mesh's boundary where
// the path bends; g is the length from the start to the root, and the estimate is the exact
// length from the root through the interval to the goal (the goal mirrored across the portal's
// line when it lies on the root's side), so it never overstates and is tight in open ground.
// Expanding a node projects the cone from the root through the interval across the polygon:
//   - the parts of the polygon's other portals inside the cone keep the root (observable);
//   - where an end of the interval is a boundary corner, the parts beside the cone are seen from
//     that corner instead, which becomes the new root (the path bends there);
//   - a root on the interval itself (a corner the path bends round, or a start on a border) sees
//     the whole polygon; the polygons round such a corner are reached that way one after another.
// A corner bends a path only where something blocked lies on the side it turns to, and is
// expanded from its shortest way in; a cone is dropped when the cones already expanded through its
// portal reach it no later (sampled at five points). The first goal node taken from the heap is
// the shortest path; its roots are the corners. Past SearchBudget nodes the caller runs it again
// inside the region plan's corridor (PlanBudget), and past that falls back to the polygon search.
// All storage lives on the mesh and only grows, so a warm query allocates nothing.
using System.Numerics;

namespace TalonRidge.Platform.Navigation;

public sealed partial class NavMesh
{
    const float AnyEps = 1e-4f;    // metres: collinear, on a segment, the same point
    const float MinInterval = 1e-4f; // metres: a shorter interval is a grazing touch, not a way through
    // Nodes taken before the search gives up (about 0.3 us each on a busy machine). A cross-map
    // query round a lake takes up to ~25,000, 7 ms: far past a frame. Past SearchBudget the same
    // search runs again inside the region plan's corridor, past PlanBudget there the caller takes
    // the polygon search and funnel, so no query holds a frame for more than about a millisecond.
    internal int SearchBudget = 600;
    internal int PlanBudget = 1200;

    // Each portal oriented as seen from the polygon it leaves: the neighbour lies to the right of
    // R -> L. And the boundary corner at either end (-1: both sides of that end are portals).
    float[] linkRX = null!, linkRZ = null!, linkLX = null!, linkLZ = null!;
    int[] linkRCorner = null!, linkLCorner = null!;
    int[] cornerFirst = null!;  // corner c's blocked sectors: [cornerFirst[c], cornerFirst[c + 1])
    float[] cornerBlockStart = null!, cornerBlockWidth = null!; // radians, counter-clockwise from +x; a wall is a sector of width 0
    float[] cornerBest = null!; // shortest way to each corner in this search (by cornerStamp)
    int[] cornerStamp = null!;
    float[] alongBest = null!;  // the same for a corner reached along a side (Along)
    int[] alongStamp = null!;
    long[] degenerateStamp = null!; // per polygon: search and root record that last saw it whole (a fan round one corner is walked once)

    // Nodes: root record, g at the root, the interval (right A, left B) with their corners, the
    // polygon entered and the one left, the portal, the parent node, the kind and the key.
    float[] nG = null!, nF = null!, nAx = null!, nAz = null!, nBx = null!, nBz = null!;
    int[] nRoot = null!, nACorner = null!, nBCorner = null!, nPoly = null!, nPrev = null!, nLink = null!, nParent = null!;
    byte[] nKind = null!;
    int nodeCount;
    int[] openHeap = null!;
    int openCount;
    // Root records: the point and the root before it.
    float[] rootX = null!, rootZ = null!;
    int[] rootParent = null!;
    int rootCount, anySearch;
    bool anyInPlan; // only through the regions the last plan marked (PlanRegions)

    const byte KindCone = 0, KindWhole = 1, KindGoal = 2, KindTurn = 3;

    void InitAnyAngle()
    {
        int nl = links.Length;
        linkRX = new float[nl]; linkRZ = new float[nl]; linkLX = new float[nl]; linkLZ = new float[nl];
        linkRCorner = new int[nl]; linkLCorner = new int[nl];
        // Boundary points: the ends of every stretch of a polygon side that no portal covers, with
        // the directions the walls leave them in.
        var pointOf = new int[(width + 1) * (depth + 1)]; // point id + 1 per grid corner, 0 for none
        int points = 0;
        var wallAt = new List<int>(polys.Length * 4);
        var wallDir = new List<float>(polys.Length * 4);
        var coverLo = new float[16];
        var coverHi = new float[16];
        for (int p = 0; p < polys.Length; p++)
        {
            ref readonly var pg = ref polys[p];
            int f = pg.FirstVertex, n = pg.VertexCount;
            for (int i = 0, j = n - 1; i < n; j = i++)
            {
                float ux = vertX[f + j], uz = vertZ[f + j], vx = vertX[f + i], vz = vertZ[f + i];
                float ex = vx - ux, ez = vz - uz, len = MathF.Sqrt(ex * ex + ez * ez);
                if (len < 1e-6f) continue;
                int covers = 0;
                for (int l = pg.FirstLink, e = l + pg.LinkCount; l < e; l++)
                {
                    ref readonly var k = ref links[l];
                    if (MathF.Abs(ex * (k.Az - uz) - ez * (k.Ax - ux)) > AnyEps * len || MathF.Abs(ex * (k.Bz - uz) - ez * (k.Bx - ux)) > AnyEps * len) continue;
                    float ta = ((k.Ax - ux) * ex + (k.Az - uz) * ez) / len, tb = ((k.Bx - ux) * ex + (k.Bz - uz) * ez) / len;
                    if (covers == coverLo.Length) { Array.Resize(ref coverLo, covers * 2); Array.Resize(ref coverHi, covers * 2); }
                    coverLo[covers] = MathF.Min(ta, tb); coverHi[covers] = MathF.Max(ta, tb); covers++;
                }
                for (int a = 1; a < covers; a++) // a side has a few portals: insertion sort
                    for (int b = a; b > 0 && coverLo[b] < coverLo[b - 1]; b--)
                    {
                        (coverLo[b], coverLo[b - 1]) = (coverLo[b - 1], coverLo[b]);
                        (coverHi[b], coverHi[b - 1]) = (coverHi[b - 1], coverHi[b]);
                    }
                float at = 0f, forward = MathF.Atan2(ez, ex), back = MathF.Atan2(-ez, -ex);
                for (int c = 0; c < covers; c++)
                {
                    if (coverLo[c] > at + AnyEps) Wall(at, coverLo[c]);
                    at = MathF.Max(at, coverHi[c]);
                }
                if (at < len - AnyEps) Wall(at, len);

                void Wall(float from, float to)
                {
                    wallAt.Add(PointAt(ux + ex * from / len, uz + ez * from / len)); wallDir.Add(forward);
                    wallAt.Add(PointAt(ux + ex * to / len, uz + ez * to / len)); wallDir.Add(back);
                }
            }
        }
        // The directions the polygons round each boundary point leave free: a polygon's inner
        // angle at its corner, a half turn where the point lies inside a side.
        var freeAt = new List<int>(points * 4);
        var freeStart = new List<float>(points * 4);
        var freeWidth = new List<float>(points * 4);
        for (int p = 0; p < polys.Length; p++)
        {
            ref readonly var pg = ref polys[p];
            int f = pg.FirstVertex, n = pg.VertexCount;
            for (int i = 0; i < n; i++)
            {
                int w = f + i, next = f + (i + 1) % n, prev = f + (i + n - 1) % n;
                int c = pointOf[Key(vertGX[w], vertGZ[w])] - 1;
                if (c >= 0)
                {
                    float a0 = MathF.Atan2(vertZ[next] - vertZ[w], vertX[next] - vertX[w]);
                    float a1 = MathF.Atan2(vertZ[prev] - vertZ[w], vertX[prev] - vertX[w]);
                    freeAt.Add(c); freeStart.Add(Wrap(a0)); freeWidth.Add(Wrap(a1 - a0));
                }
                // Lattice points inside the side w -> next.
                int dx = vertGX[next] - vertGX[w], dz = vertGZ[next] - vertGZ[w];
                int steps = Gcd(Math.Abs(dx), Math.Abs(dz));
                if (steps < 2) continue;
                float along = Wrap(MathF.Atan2(vertZ[next] - vertZ[w], vertX[next] - vertX[w]));
                for (int k = 1; k < steps; k++)
                {
                    int m = pointOf[Key(vertGX[w] + dx / steps * k, vertGZ[w] + dz / steps * k)] - 1;
                    if (m >= 0) { freeAt.Add(m); freeStart.Add(along); freeWidth.Add(MathF.PI); }
                }
            }
        }
        // Group both by point (counting sort).
        var freeFirst = GroupBy(freeAt, points, out var freeOrder);
        var wallFirst = GroupBy(wallAt, points, out var wallOrder);
        // A corner is a boundary point with a blocked direction: a gap between the free angles,
        // or a wall running out of it (two sides that meet without connecting).
        var cornerOf = new int[points];
        var first = new List<int>(points + 1);
        var blockStart = new List<float>(points * 2);
        var blockWidth = new List<float>(points * 2);
        var starts = new float[16];
        var widths = new float[16];
        for (int c = 0; c < points; c++)
        {
            int before = blockStart.Count;
            int fs = freeFirst[c + 1] - freeFirst[c];
            if (fs == 0) { blockStart.Add(0f); blockWidth.Add(MathF.Tau); } // off the grid: blocked all round, to be safe
            else
            {
                if (starts.Length < fs) { starts = new float[fs * 2]; widths = new float[fs * 2]; }
                for (int k = 0; k < fs; k++) { int e = freeOrder[freeFirst[c] + k]; starts[k] = freeStart[e]; widths[k] = freeWidth[e]; }
                for (int a = 1; a < fs; a++)
                    for (int b = a; b > 0 && starts[b] < starts[b - 1]; b--)
                    {
                        (starts[b], starts[b - 1]) = (starts[b - 1], starts[b]);
                        (widths[b], widths[b - 1]) = (widths[b - 1], widths[b]);
                    }
                // Blocked = what the free angles leave uncovered, walked once round from the first.
                float origin = starts[0], reach = 0f; // covered [origin, origin + reach]
                for (int k = 0; k < fs; k++)
                {
                    float rel = starts[k] - origin;
                    if (rel > reach + 1e-3f) { blockStart.Add(origin + reach); blockWidth.Add(rel - reach); }
                    reach = MathF.Max(reach, rel + widths[k]);
                }
                if (reach < MathF.Tau - 1e-3f) { blockStart.Add(origin + reach); blockWidth.Add(MathF.Tau - reach); }
            }
            for (int k = wallFirst[c]; k < wallFirst[c + 1]; k++) { blockStart.Add(Wrap(wallDir[wallOrder[k]])); blockWidth.Add(0f); }
            if (blockStart.Count == before) { cornerOf[c] = -1; continue; }
            cornerOf[c] = first.Count;
            first.Add(before);
        }
        first.Add(blockStart.Count);
        cornerFirst = first.ToArray();
        cornerBlockStart = blockStart.ToArray();
        cornerBlockWidth = blockWidth.ToArray();
        for (int p = 0; p < polys.Length; p++)
        {
            ref readonly var pg = ref polys[p];
            for (int l = pg.FirstLink, e = l + pg.LinkCount; l < e; l++)
            {
                ref readonly var k = ref links[l];
                ref readonly var q = ref polys[k.Polygon];
                // The neighbour's centre to the right of R -> L.
                bool ab = (k.Bx - k.Ax) * (q.CenterZ - k.Az) - (k.Bz - k.Az) * (q.CenterX - k.Ax) < 0f;
                float rx = ab ? k.Ax : k.Bx, rz = ab ? k.Az : k.Bz, lx = ab ? k.Bx : k.Ax, lz = ab ? k.Bz : k.Az;
                linkRX[l] = rx; linkRZ[l] = rz; linkLX[l] = lx; linkLZ[l] = lz;
                linkRCorner[l] = CornerOf(rx, rz);
                linkLCorner[l] = CornerOf(lx, lz);
            }
        }
        int corners = first.Count - 1;
        cornerBest = new float[corners]; cornerStamp = new int[corners];
        alongBest = new float[corners]; alongStamp = new int[corners];
        degenerateStamp = new long[polys.Length];
        seenNode = new int[nl * Seen]; seenStamp = new int[nl]; seenCount = new int[nl];
        GrowNodes(4096);
        GrowRoots(1024);

        int Key(int gx, int gz) => gz * (width + 1) + gx;

        // The boundary point at a grid point; one off the grid (never, as sides and portals end on
        // grid points) is a point of its own.
        int PointAt(float x, float z)
        {
            int key = GridKey(x, z);
            if (key < 0) return points++;
            if (pointOf[key] == 0) pointOf[key] = ++points;
            return pointOf[key] - 1;
        }

        int CornerOf(float x, float z)
        {
            int key = GridKey(x, z);
            return key >= 0 && pointOf[key] > 0 ? cornerOf[pointOf[key] - 1] : -1;
        }

        int GridKey(float x, float z)
        {
            float gx = (x - originX) / cellSize, gz = (z - originZ) / cellSize;
            int ix = (int)MathF.Round(gx), iz = (int)MathF.Round(gz);
            bool on = MathF.Abs(gx - ix) < 1e-3f && MathF.Abs(gz - iz) < 1e-3f && (uint)ix <= (uint)width && (uint)iz <= (uint)depth;
            return on ? Key(ix, iz) : -1;
        }

        static int Gcd(int a, int b) { while (b != 0) (a, b) = (b, a % b); return a; }

        // Offsets of each point's entries, and the entries in point order.
        static int[] GroupBy(List<int> at, int points, out int[] order)
        {
            var firstOf = new int[points + 1];
            foreach (int c in at) firstOf[c + 1]++;
            for (int c = 0; c < points; c++) firstOf[c + 1] += firstOf[c];
            var next = (int[])firstOf.Clone();
            order = new int[at.Count];
            for (int e = 0; e < at.Count; e++) order[next[at[e]]++] = e;
            return firstOf;
        }
    }

    static float Wrap(float angle)
    {
        angle %= MathF.Tau;
        return angle < 0f ? angle + MathF.Tau : angle;
    }

    // True when a path from the root along d that bends round corner c to the right (or left)
    // can be taut: something blocked lies in the half turn on that side of the line through c.
    bool Bends(int c, float dx, float dz, bool right)
    {
        float t0 = Wrap(MathF.Atan2(dz, dx) - (right ? MathF.PI : 0f));
        const float Eps = 1e-4f;
        for (int i = cornerFirst[c], e = cornerFirst[c + 1]; i < e; i++)
        {
            float s = cornerBlockStart[i] - t0, w = cornerBlockWidth[i];
            s = Wrap(s);
            // The open half turn is (0, pi) from t0; the blocked sector [s, s + w], possibly wrapping past 2 pi.
            if (s < MathF.PI - Eps) { if (s + w > Eps || s > Eps) return true; }
            else if (s + w > MathF.Tau + Eps) return true;
        }
        return false;
    }

    void GrowNodes(int size)
    {
        Array.Resize(ref nG, size); Array.Resize(ref nF, size);
        Array.Resize(ref nAx, size); Array.Resize(ref nAz, size); Array.Resize(ref nBx, size); Array.Resize(ref nBz, size);
        Array.Resize(ref nRoot, size); Array.Resize(ref nACorner, size); Array.Resize(ref nBCorner, size);
        Array.Resize(ref nPoly, size); Array.Resize(ref nPrev, size); Array.Resize(ref nLink, size); Array.Resize(ref nParent, size);
        Array.Resize(ref nKind, size); Array.Resize(ref openHeap, size);
    }

    void GrowRoots(int size)
    {
        Array.Resize(ref rootX, size); Array.Resize(ref rootZ, size); Array.Resize(ref rootParent, size);
    }

    int NewRoot(float x, float z, int parent)
    {
        if (rootCount == rootX.Length) GrowRoots(rootCount * 2);
        rootX[rootCount] = x; rootZ[rootCount] = z; rootParent[rootCount] = parent;
        return rootCount++;
    }

    // The shortest path from start (in startPoly) to goal (in goalPoly) through the polygons:
    // its corners into the path (start and goal included) and the polygons it crosses as the
    // corridor. False when the search finds no way (the caller falls back to the polygon search).
    internal bool AnyAngle(int startPoly, Vector3 start, int goalPoly, Vector3 goal, NavPath path, bool inPlan = false)
    {
        anyInPlan = inPlan;
        int budget = LastExpanded + (inPlan ? PlanBudget : SearchBudget);
        if (++anySearch == int.MaxValue) { Array.Clear(cornerStamp); Array.Clear(alongStamp); Array.Clear(degenerateStamp); Array.Clear(seenStamp); anySearch = 1; }
        nodeCount = 0; openCount = 0; rootCount = 0;
        // Search between the ends as clamped into their polygons; a cell corner the simplification
        // cut off leaves an end just outside, and the short legs to the real ends are added after.
        ClosestInPolygon(startPoly, start.X, start.Z, out float sx, out float sz);
        ClosestInPolygon(goalPoly, goal.X, goal.Z, out float gx, out float gz);
        int final = -1;
        if (startPoly == goalPoly) final = -2;
        else
        {
            int root = NewRoot(sx, sz, -1);
            SeeWhole(startPoly, -1, root, sx, sz, 0f, -1, gx, gz);
            while (openCount > 0)
            {
                int nd = PopOpen();
                LastExpanded++;
                if (nKind[nd] == KindGoal) { final = nd; break; }
                if (LastExpanded > budget) return false;
                if (nKind[nd] == KindTurn) Turn(nd, gx, gz);
                else if (nKind[nd] != KindGoal && Dominated(nd)) continue;
                else Expand(nd, goalPoly, gx, gz);
            }
            if (final < 0) return false;
        }

        // Corners: the start, the roots back from the goal node, the goal.
        path.cornerCount = 0;
        path.AddCorner(start);
        if (Dist(sx, sz, start.X, start.Z) > AnyEps) path.AddCorner(Ground(sx, sz));
        if (final >= 0)
        {
            int r = nRoot[final];
            int count = 0;
            for (int q = r; q > 0; q = rootParent[q]) count++;
            if (path.corners.Length < path.cornerCount + count + 2) Array.Resize(ref path.corners, (path.cornerCount + count + 2) * 2);
            int at = path.cornerCount + count;
            for (int q = r; q > 0; q = rootParent[q]) path.corners[--at] = Ground(rootX[q], rootZ[q]);
            path.cornerCount += count;
        }
        if (Dist(gx, gz, goal.X, goal.Z) > AnyEps) path.AddCorner(Ground(gx, gz));
        path.AddCorner(goal);
        // A clamped end is only a corner when the way past it is not clear.
        DropClampCorner(path, 1, Dist(sx, sz, start.X, start.Z) > AnyEps && path.cornerCount > 2);
        DropClampCorner(path, path.cornerCount - 2, Dist(gx, gz, goal.X, goal.Z) > AnyEps && path.cornerCount > 2);

        // Corridor: the start polygon, then the polygon each node on the way entered.
        int polysOnWay = 1;
        int last = final >= 0 ? nParent[final] : -1;
        for (int q = last; q >= 0; q = nParent[q]) if (nKind[q] != KindTurn) polysOnWay++;
        path.EnsureCorridor(polysOnWay);
        EnsureLinks(polysOnWay);
        int w = polysOnWay;
        for (int q = last; q >= 0; q = nParent[q]) if (nKind[q] != KindTurn) { --w; path.corridor[w] = nPoly[q]; pathLinks[w] = nLink[q]; }
        path.corridor[0] = startPoly; pathLinks[0] = -1;
        path.corridorCount = polysOnWay;
        return true;
    }

    void DropClampCorner(NavPath path, int i, bool clamped)
    {
        if (!clamped || i <= 0 || i >= path.cornerCount - 1) return;
        var c = path.corners;
        if (!Walk(c[i - 1], c[i + 1], null, out _, out _, out _)) return;
        Array.Copy(c, i + 1, c, i, path.cornerCount - i - 1);
        path.cornerCount--;
    }

    Vector3 Ground(float x, float z)
    {
        int c = MeshCell(x, z);
        return new Vector3(x, SurfaceHeight(x, z, c >= 0 ? c : CellIndexClamped(x, z)), z);
    }

    void Expand(int nd, int goalPoly, float gx, float gz)
    {
        int p = nPoly[nd], root = nRoot[nd];
        float rx = rootX[root], rz = rootZ[root], g = nG[nd];
        if (nKind[nd] == KindWhole)
        {
            if (p == goalPoly) PushGoal(nd, root, g + Dist(rx, rz, gx, gz));
            SeeWhole(p, nPrev[nd], root, rx, rz, g, nd, gx, gz);
            return;
        }
        float ax = nAx[nd], az = nAz[nd], bx = nBx[nd], bz = nBz[nd];
        if (p == goalPoly)
        {
            // The goal lies in this polygon: straight from the root when in the cone, else round an end.
            double fa = Cross(ax - rx, az - rz, gx - rx, gz - rz), fb = Cross(bx - rx, bz - rz, gx - rx, gz - rz);
            if (fa >= 0 && fb <= 0) PushGoal(nd, root, g + Dist(rx, rz, gx, gz));
            else if (fa < 0) PushGoal(nd, NewRoot(ax, az, root), g + Dist(rx, rz, ax, az) + Dist(ax, az, gx, gz));
            else PushGoal(nd, NewRoot(bx, bz, root), g + Dist(rx, rz, bx, bz) + Dist(bx, bz, gx, gz));
        }
        ref readonly var pg = ref polys[p];
        int prev = nPrev[nd];
        for (int l = pg.FirstLink, e = l + pg.LinkCount; l < e; l++)
        {
            if (links[l].Polygon == prev) continue;
            Clip(l, rx, rz, ax, az, bx, bz, 0, rx, rz, out float t0, out float t1);
            if (t1 - t0 > 0f) PushInterval(l, p, root, rx, rz, g, nd, t0, t1, gx, gz);
        }
        // Round a corner at either end, where the path can be taut there: deferred to a node of
        // its own keyed by the corner's length from the start plus its straight line to the goal,
        // so the first one taken at a corner is its shortest way in and the rest are dropped.
        for (int side = 1; side <= 2; side++)
        {
            int cid = side == 1 ? nACorner[nd] : nBCorner[nd];
            if (cid < 0) continue;
            float cx = side == 1 ? ax : bx, cz = side == 1 ? az : bz;
            if (!Bends(cid, cx - rx, cz - rz, side == 1)) continue;
            float g2 = g + Dist(rx, rz, cx, cz);
            if (!Better(cornerBest, cornerStamp, cid, g2)) continue;
            int t = NewNode(nLink[nd], prev, root, g2, nd, KindTurn);
            nACorner[t] = cid; nBCorner[t] = side;
            nF[t] = g2 + Dist(cx, cz, gx, gz);
            PushOpen(t);
        }
    }

    // The parts of the polygon beside the parent's cone, seen from the corner the path bends round.
    void Turn(int t, float gx, float gz)
    {
        int cid = nACorner[t], side = nBCorner[t], nd = nParent[t];
        float g2 = nG[t];
        if (cornerStamp[cid] == anySearch && g2 > cornerBest[cid] + AnyEps) return; // a shorter way in came after
        int p = nPoly[nd], prev = nPrev[nd], root = nRoot[nd];
        float rx = rootX[root], rz = rootZ[root], ax = nAx[nd], az = nAz[nd], bx = nBx[nd], bz = nBz[nd];
        float cx = side == 1 ? ax : bx, cz = side == 1 ? az : bz;
        int r2 = NewRoot(cx, cz, root);
        ref readonly var pg = ref polys[p];
        for (int l = pg.FirstLink, e = l + pg.LinkCount; l < e; l++)
        {
            if (links[l].Polygon == prev) continue;
            if (Collinear(l, cx, cz)) { Along(l, p, r2, cx, cz, g2, nd, gx, gz); continue; }
            Clip(l, rx, rz, ax, az, bx, bz, side, cx, cz, out float t0, out float t1);
            if (t1 - t0 > 0f) PushInterval(l, p, r2, cx, cz, g2, nd, t0, t1, gx, gz);
        }
    }

    // A root on polygon p's boundary (or inside it) sees all of p: every portal but those back
    // into the polygon it came from.
    void SeeWhole(int p, int prev, int root, float rx, float rz, float g, int parent, float gx, float gz)
    {
        ref readonly var pg = ref polys[p];
        for (int l = pg.FirstLink, e = l + pg.LinkCount; l < e; l++)
        {
            if (links[l].Polygon == prev) continue;
            if (Collinear(l, rx, rz)) Along(l, p, root, rx, rz, g, parent, gx, gz);
            else PushInterval(l, p, root, rx, rz, g, parent, 0f, 1f, gx, gz);
        }
    }

    // A portal on a line through the root: through it when the root lies on it (the root sees the
    // whole polygon beyond); else along the side to its nearer end, a corner to bend round.
    void Along(int l, int p, int root, float rx, float rz, float g, int parent, float gx, float gz)
    {
        float dr = Dist(rx, rz, linkRX[l], linkRZ[l]), dl = Dist(rx, rz, linkLX[l], linkLZ[l]);
        float len = Dist(linkRX[l], linkRZ[l], linkLX[l], linkLZ[l]);
        if (dr + dl <= len + AnyEps) { PushWhole(l, p, root, g, parent, gx, gz, rx, rz); return; }
        bool right = dr < dl;
        int cid = right ? linkRCorner[l] : linkLCorner[l];
        if (cid < 0) return;
        float cx = right ? linkRX[l] : linkLX[l], cz = right ? linkRZ[l] : linkLZ[l];
        float g2 = g + MathF.Min(dr, dl);
        if (!Better(alongBest, alongStamp, cid, g2)) return;
        PushWhole(l, p, NewRoot(cx, cz, root), g2, parent, gx, gz, cx, cz);
    }

    // Keeps the shortest length to each corner in this search; false when g is no better.
    bool Better(float[] best, int[] stamps, int cid, float g)
    {
        if (stamps[cid] == anySearch && g > best[cid] + AnyEps) return false;
        if (stamps[cid] != anySearch || g < best[cid]) { stamps[cid] = anySearch; best[cid] = g; }
        return true;
    }

    bool Collinear(int l, float x, float z)
    {
        float rx = linkRX[l], rz = linkRZ[l], ex = linkLX[l] - rx, ez = linkLZ[l] - rz;
        float len = MathF.Sqrt(ex * ex + ez * ez);
        return MathF.Abs(ex * (z - rz) - ez * (x - rx)) <= AnyEps * MathF.Max(len, 1e-3f);
    }

    static double Cross(double ax, double az, double bx, double bz) => ax * bz - az * bx;

    // The part of portal l (t from its right end to its left) in the cone from r through (a, b)
    // for part 0, right of the line r -> a for part 1, left of r -> b for part 2; seen from the
    // root (vx, vz), which must lie on this polygon's side of the portal. Empty: t1 <= t0.
    void Clip(int l, float rx, float rz, float ax, float az, float bx, float bz, int part, float vx, float vz, out float t0, out float t1)
    {
        t0 = 0f; t1 = -1f;
        if (Cross(linkRX[l] - vx, linkRZ[l] - vz, linkLX[l] - vx, linkLZ[l] - vz) <= 0) return;
        double cx = linkRX[l] - rx, cz = linkRZ[l] - rz, dx = linkLX[l] - rx, dz = linkLZ[l] - rz;
        double lo = 0, hi = 1;
        if (part != 2)
        {
            double arx = ax - rx, arz = az - rz;
            double f0 = Cross(arx, arz, cx, cz), f1 = Cross(arx, arz, dx, dz);
            if (part == 0) Keep(f0, f1, ref lo, ref hi); else Keep(-f0, -f1, ref lo, ref hi);
        }
        if (part != 1)
        {
            double brx = bx - rx, brz = bz - rz;
            double f0 = Cross(brx, brz, cx, cz), f1 = Cross(brx, brz, dx, dz);
            if (part == 0) Keep(-f0, -f1, ref lo, ref hi); else Keep(f0, f1, ref lo, ref hi);
        }
        float len = Dist(linkRX[l], linkRZ[l], linkLX[l], linkLZ[l]);
        if ((hi - lo) * len < MinInterval) return;
        t0 = (float)lo; t1 = (float)hi;

        // Narrows [lo, hi] to where f0 + t (f1 - f0) >= 0.
        static void Keep(double f0, double f1, ref double lo, ref double hi)
        {
            if (f0 >= 0 && f1 >= 0) return;
            if (f0 < 0 && f1 < 0) { hi = -1; return; }
            double t = f0 / (f0 - f1);
            if (f0 < 0) lo = Math.Max(lo, t); else hi = Math.Min(hi, t);
        }
    }

    void PushInterval(int l, int p, int root, float rx, float rz, float g, int parent, float t0, float t1, float gx, float gz)
    {
        if (anyInPlan && regionMark[polyRegion[links[l].Polygon]] != regionSearch) return;
        float cx = linkRX[l], cz = linkRZ[l], ex = linkLX[l] - cx, ez = linkLZ[l] - cz;
        float len = MathF.Sqrt(ex * ex + ez * ez);
        float snap = MinInterval / MathF.Max(len, MinInterval);
        bool atR = t0 <= snap, atL = t1 >= 1f - snap;
        float ax = atR ? cx : cx + ex * t0, az = atR ? cz : cz + ez * t0;
        float bx = atL ? linkLX[l] : cx + ex * t1, bz = atL ? linkLZ[l] : cz + ez * t1;
        int nd = NewNode(l, p, root, g, parent, KindCone);
        nAx[nd] = ax; nAz[nd] = az; nBx[nd] = bx; nBz[nd] = bz;
        nACorner[nd] = atR ? linkRCorner[l] : -1;
        nBCorner[nd] = atL ? linkLCorner[l] : -1;
        nF[nd] = g + ConeEstimate(nd, gx, gz);
        PushOpen(nd);
    }

    void PushWhole(int l, int p, int root, float g, int parent, float gx, float gz, float rx, float rz)
    {
        int q = links[l].Polygon;
        if (anyInPlan && regionMark[polyRegion[q]] != regionSearch) return;
        long stampHere = (long)anySearch << 32 | (uint)root;
        if (degenerateStamp[q] == stampHere) return; // the fan round this root has been here
        degenerateStamp[q] = stampHere;
        int nd = NewNode(l, p, root, g, parent, KindWhole);
        nAx[nd] = linkRX[l]; nAz[nd] = linkRZ[l]; nBx[nd] = linkLX[l]; nBz[nd] = linkLZ[l];
        nACorner[nd] = linkRCorner[l]; nBCorner[nd] = linkLCorner[l];
        nF[nd] = g + Dist(rx, rz, gx, gz);
        PushOpen(nd);
    }

    void PushGoal(int parent, int root, float cost)
    {
        int nd = NewNode(-1, -1, root, cost, parent, KindGoal);
        nF[nd] = cost;
        PushOpen(nd);
    }

    int NewNode(int l, int p, int root, float g, int parent, byte kind)
    {
        if (nodeCount == nG.Length) GrowNodes(nodeCount * 2);
        int nd = nodeCount++;
        nRoot[nd] = root; nG[nd] = g; nParent[nd] = parent; nKind[nd] = kind; nLink[nd] = l; nPrev[nd] = p;
        nPoly[nd] = l >= 0 ? links[l].Polygon : -1;
        return nd;
    }

    // The shortest length from r through the segment a-b to the goal: the goal is mirrored across
    // the segment's line when it lies on the root's side, then straight when the line from the root
    // passes through the segment, else round the nearer end.
    static float ThroughInterval(float rx, float rz, float ax, float az, float bx, float bz, float gx, float gz)
    {
        double ex = bx - ax, ez = bz - az;
        double side = Cross(ex, ez, gx - ax, gz - az); // > 0: the goal is on the root's side (left of a -> b)
        double px = gx, pz = gz;
        double len2 = ex * ex + ez * ez;
        if (side > 0 && len2 > 1e-12)
        {
            double k = 2 * side / len2; // mirror: move against the left normal (-ez, ex) twice the distance
            px = gx + ez * k; pz = gz - ex * k;
        }
        double fa = Cross(ax - rx, az - rz, px - rx, pz - rz), fb = Cross(bx - rx, bz - rz, px - rx, pz - rz);
        if (fa >= 0 && fb <= 0) return (float)Math.Sqrt((px - rx) * (px - rx) + (pz - rz) * (pz - rz));
        double vx = fa < 0 ? ax : bx, vz = fa < 0 ? az : bz;
        return (float)(Math.Sqrt((vx - rx) * (vx - rx) + (vz - rz) * (vz - rz)) + Math.Sqrt((px - vx) * (px - vx) + (pz - vz) * (pz - vz)));
    }

    float ConeEstimate(int nd, float gx, float gz)
    {
        int root = nRoot[nd];
        float rx = rootX[root], rz = rootZ[root], ax = nAx[nd], az = nAz[nd], bx = nBx[nd], bz = nBz[nd];
        return ThroughInterval(rx, rz, ax, az, bx, bz, gx, gz);
    }

    // Interval dominance: a cone through a portal is dropped when the cones already expanded
    // through it reach its ends and middle no later, each from its own root. Up to Seen cones are
    // kept per portal.
    const int Seen = 8;
    int[] seenNode = null!, seenStamp = null!, seenCount = null!;

    bool Dominated(int nd)
    {
        int l = nLink[nd], root = nRoot[nd];
        if (Covered(l, rootX[root], rootZ[root], nG[nd], nAx[nd], nAz[nd], nBx[nd], nBz[nd])) return true;
        int n = seenCount[l];
        if (n < Seen) { seenNode[l * Seen + n] = nd; seenCount[l] = n + 1; }
        return false;
    }

    // True when the cones already expanded through portal l reach the ends, the middle and the
    // quarters of the interval a-b no later than a path from root r (g at the root) would.
    bool Covered(int l, float rx, float rz, float g, float ax, float az, float bx, float bz)
    {
        if (seenStamp[l] != anySearch) { seenStamp[l] = anySearch; seenCount[l] = 0; return false; }
        int n = seenCount[l];
        if (n == 0) return false;
        float ex = bx - ax, ez = bz - az;
        for (int k = 0; k <= 4; k++)
            if (!At(ax + ex * (k * 0.25f), az + ez * (k * 0.25f))) return false;
        return true;

        bool At(float x, float z)
        {
            float mine = g + Dist(rx, rz, x, z);
            for (int i = 0; i < n; i++)
            {
                int m = seenNode[l * Seen + i];
                int mr = nRoot[m];
                float max_ = nAx[m], maz = nAz[m], mbx = nBx[m], mbz = nBz[m];
                float ex = mbx - max_, ez = mbz - maz, len2 = ex * ex + ez * ez;
                float t = len2 > 1e-12f ? ((x - max_) * ex + (z - maz) * ez) / len2 : 0f;
                float slack = AnyEps / MathF.Sqrt(MathF.Max(len2, 1e-8f));
                if (t < -slack || t > 1f + slack) continue;
                if (nG[m] + Dist(rootX[mr], rootZ[mr], x, z) <= mine + AnyEps) return true;
            }
            return false;
        }
    }

    void PushOpen(int nd)
    {
        int i = openCount++;
        float key = nF[nd];
        while (i > 0)
        {
            int up = (i - 1) >> 1;
            if (nF[openHeap[up]] <= key) break;
            openHeap[i] = openHeap[up]; i = up;
        }
        openHeap[i] = nd;
    }

    int PopOpen()
    {
        int top = openHeap[0];
        int item = openHeap[--openCount];
        if (openCount == 0) return top;
        float key = nF[item];
        int i = 0;
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= openCount) break;
            int c = l + 1 < openCount && nF[openHeap[l + 1]] < nF[openHeap[l]] ? l + 1 : l;
            if (nF[openHeap[c]] >= key) break;
            openHeap[i] = openHeap[c]; i = c;
        }
        openHeap[i] = item;
        return top;
    }
}
