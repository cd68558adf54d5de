// Step 5 of the bake: convex polygons from the eroded cells, region by region.
//
// A region is a 4-connected piece of the eroded cells inside one 16 m tile (the region plan's
// unit). Its contour is traced along the cell sides with the region on the left (outer loops
// counter-clockwise, holes clockwise), cut to its corners and simplified Douglas-Peucker style
// with a maximum error of SimplifyError cells, inward only: a chord may cut a corner of the
// region off but never bulges into a cell off it, so every polygon lies inside the closed union
// of the region's cells and the cell rule for "on the mesh" (MeshCell, the walk) holds on every
// path the funnel draws. Corners on a tile border stay, so the polygons of two tiles meet on the
// same straight border line. Loops whose simplified forms clash keep their cell corners. The
// loops are joined (each hole bridged from a corner to a ring corner it sees, holes in order of
// their rightmost corner), ear-clipped into triangles and the triangles merged greedily, longest
// shared edge first, into convex polygons of at most MaxVertices corners. All of it is exact
// integer arithmetic on grid vertices; a corner shared by two visits of the ring (a bridge's
// ends, cells touching at a corner) is one vertex, told apart by the sides leaving it.
//
// A region falls back to rectangles of cells (the old greedy partition) when two of its cells
// touch without connecting (a step too high inside one piece: no polygon may join them), or
// should the triangles not add up to the region's area (a fault; the bake counts these in
// PartitionStats and the valley has none). Rectangles are convex polygons like the others, so
// nothing downstream tells them apart.
namespace TalonRidge.Platform.Navigation;

public sealed partial class NavMesh
{
    /// <summary>Most corners of one polygon.</summary>
    internal const int MaxVertices = 8;
    /// <summary>Largest distance, in cells, of a dropped contour corner from the chord that replaces it.</summary>
    internal const float SimplifyError = 1f;

    /// <summary>A rectangle of cells [X0, X1) x [Z0, Z1) from the fallback partition.</summary>
    internal struct NavRect { public int X0, Z0, X1, Z1; }

    /// <summary>One baked polygon before assembly: its corners on the grid (counter-clockwise) and its tile.</summary>
    internal sealed class BakedPolygon
    {
        public required int[] X, Z;
        public required int Tile;
        public int Region;
    }

    /// <summary>How the regions of the last bakes were built (for tests and benchmarks); <c>Unsimplified</c> counts the regions where a loop kept its cell corners (its simplified form clashed with another).</summary>
    internal readonly record struct PartitionStats(int Regions, int Fallbacks, int SeamFallbacks, int RectanglePolygons, int Unsimplified = 0);

    // Labels the regions and builds every region's polygons (on workers); fills cellPoly.
    internal static List<BakedPolygon> BuildPolygons(int w, int d, bool[] eroded, byte[] conn, int maxCells, int[] cellPoly, out PartitionStats stats)
    {
        Array.Fill(cellPoly, -1);
        var label = new int[w * d];
        Array.Fill(label, -1);
        int tilesX = (w + RegionCells - 1) / RegionCells;
        // Regions: 4-connected pieces of one tile (through connected sides only).
        var regionTile = new List<int>();
        var regionSeed = new List<int>();
        var stack = new Stack<int>();
        for (int c = 0; c < w * d; c++)
        {
            if (!eroded[c] || label[c] >= 0) continue;
            int r = regionTile.Count;
            int tile = c / w / RegionCells * tilesX + c % w / RegionCells;
            regionTile.Add(tile); regionSeed.Add(c);
            label[c] = r;
            stack.Push(c);
            while (stack.Count > 0)
            {
                int q = stack.Pop();
                int x = q % w, z = q / w;
                int tx = x / RegionCells, tz = z / RegionCells;
                if ((conn[q] & ConnE) != 0 && x + 1 < w && (x + 1) / RegionCells == tx) Visit(q + 1);
                if ((conn[q] & ConnW) != 0 && x > 0 && (x - 1) / RegionCells == tx) Visit(q - 1);
                if ((conn[q] & ConnN) != 0 && z + 1 < d && (z + 1) / RegionCells == tz) Visit(q + w);
                if ((conn[q] & ConnS) != 0 && z > 0 && (z - 1) / RegionCells == tz) Visit(q - w);

                void Visit(int n)
                {
                    if (!eroded[n] || label[n] >= 0) return;
                    label[n] = r;
                    stack.Push(n);
                }
            }
        }
        int regions = regionTile.Count;
        var results = new List<BakedPolygon>[regions];
        int fallbacks = 0, seams = 0, rectPolys = 0, unsimplified = 0;
        Parallel.For(0, regions, r =>
        {
            int tile = regionTile[r];
            int x0 = tile % tilesX * RegionCells, z0 = tile / tilesX * RegionCells;
            int x1 = Math.Min(w, x0 + RegionCells), z1 = Math.Min(d, z0 + RegionCells);
            var region = new RegionGrid(w, label, conn, r, x0, z0, x1, z1);
            bool seam = region.HasSeam();
            bool exact = false;
            var polys = seam ? null : region.Polygonise(tile, out exact);
            if (polys != null && exact) Interlocked.Increment(ref unsimplified);
            if (polys == null)
            {
                Interlocked.Increment(ref fallbacks);
                if (seam) Interlocked.Increment(ref seams);
                polys = region.Rectangles(maxCells, tile);
                Interlocked.Add(ref rectPolys, polys.Count);
            }
            foreach (var pg in polys) pg.Region = r;
            results[r] = polys;
        });
        var all = new List<BakedPolygon>();
        var firstOf = new int[regions + 1];
        for (int r = 0; r < regions; r++) { firstOf[r] = all.Count; all.AddRange(results[r]); }
        firstOf[regions] = all.Count;
        // Cells whose centre a polygon holds; the rest of a region (corners cut by the simplification) takes a neighbour's.
        Parallel.For(0, regions, r =>
        {
            for (int p = firstOf[r]; p < firstOf[r + 1]; p++) Rasterise(all[p], p, r);
        });
        for (int r = 0; r < regions; r++)
        {
            var todo = new Queue<int>();
            int seed = regionSeed[r];
            // Every assigned cell of the region starts the flood; found by a walk over the region from its seed.
            var seen = new Stack<int>();
            var members = new List<int>();
            seen.Push(seed);
            var mark = new HashSet<int> { seed };
            while (seen.Count > 0)
            {
                int q = seen.Pop();
                members.Add(q);
                int x = q % w, z = q / w;
                if (x + 1 < w && label[q + 1] == r && mark.Add(q + 1)) seen.Push(q + 1);
                if (x > 0 && label[q - 1] == r && mark.Add(q - 1)) seen.Push(q - 1);
                if (z + 1 < d && label[q + w] == r && mark.Add(q + w)) seen.Push(q + w);
                if (z > 0 && label[q - w] == r && mark.Add(q - w)) seen.Push(q - w);
            }
            foreach (int q in members) if (cellPoly[q] >= 0) todo.Enqueue(q);
            while (todo.Count > 0)
            {
                int q = todo.Dequeue();
                int x = q % w, z = q / w;
                if (x + 1 < w) Take(q + 1, q);
                if (x > 0) Take(q - 1, q);
                if (z + 1 < d) Take(q + w, q);
                if (z > 0) Take(q - w, q);
            }

            void Take(int n, int from)
            {
                if (label[n] != r || cellPoly[n] >= 0) return;
                cellPoly[n] = cellPoly[from];
                todo.Enqueue(n);
            }
        }
        stats = new PartitionStats(regions, fallbacks, seams, rectPolys, unsimplified);
        return all;

        void Rasterise(BakedPolygon pg, int id, int r)
        {
            int bx0 = int.MaxValue, bz0 = int.MaxValue, bx1 = int.MinValue, bz1 = int.MinValue;
            for (int i = 0; i < pg.X.Length; i++)
            {
                bx0 = Math.Min(bx0, pg.X[i]); bx1 = Math.Max(bx1, pg.X[i]);
                bz0 = Math.Min(bz0, pg.Z[i]); bz1 = Math.Max(bz1, pg.Z[i]);
            }
            for (int z = bz0; z < bz1; z++)
                for (int x = bx0; x < bx1; x++)
                {
                    int c = z * w + x;
                    if (label[c] != r || cellPoly[c] >= 0) continue;
                    // Doubled coordinates keep the centre (x + 0.5, z + 0.5) integral.
                    if (ContainsDoubled(pg, 2 * x + 1, 2 * z + 1)) cellPoly[c] = id;
                }
        }
    }

    // True when the doubled point (px/2, pz/2) lies inside or on the convex polygon.
    static bool ContainsDoubled(BakedPolygon pg, long px, long pz)
    {
        int n = pg.X.Length;
        for (int i = 0, j = n - 1; i < n; j = i++)
        {
            long ax = 2L * pg.X[j], az = 2L * pg.Z[j], bx = 2L * pg.X[i], bz = 2L * pg.Z[i];
            if ((bx - ax) * (pz - az) - (bz - az) * (px - ax) < 0) return false;
        }
        return true;
    }

    /// <summary>One region's cells inside its tile, and what is built from them.</summary>
    sealed class RegionGrid(int w, int[] label, byte[] conn, int region, int x0, int z0, int x1, int z1)
    {
        bool In(int x, int z) => x >= x0 && x < x1 && z >= z0 && z < z1 && label[z * w + x] == region;

        // Two cells of the region side by side that do not connect.
        public bool HasSeam()
        {
            for (int z = z0; z < z1; z++)
                for (int x = x0; x < x1; x++)
                {
                    if (!In(x, z)) continue;
                    int c = z * w + x;
                    if (In(x + 1, z) && (conn[c] & ConnE) == 0) return true;
                    if (In(x, z + 1) && (conn[c] & ConnN) == 0) return true;
                }
            return false;
        }

        public List<BakedPolygon> Rectangles(int maxCells, int tile)
        {
            var free = new bool[w * (z1)];
            for (int z = z0; z < z1; z++)
                for (int x = x0; x < x1; x++) free[z * w + x] = In(x, z);
            var cp = new int[free.Length];
            var rects = Partition(w, z1, free, conn, maxCells, cp, x0, z0, x1, z1);
            var list = new List<BakedPolygon>(rects.Count);
            foreach (var rc in rects)
                list.Add(new BakedPolygon { X = [rc.X0, rc.X1, rc.X1, rc.X0], Z = [rc.Z0, rc.Z0, rc.Z1, rc.Z1], Tile = tile });
            return list;
        }

        // Contours, simplification, triangles, convex polygons; null when the region needs the
        // fallback. Where simplified loops clash (a hole's chords and the outer loop's meet from
        // both sides), those loops keep their cell corners and the rest stay simplified.
        public List<BakedPolygon>? Polygonise(int tile, out bool unsimplified)
        {
            unsimplified = false;
            var loops = TraceLoops();
            if (loops.Count == 0) return null;
            var simple = new List<(int[] X, int[] Z)>(loops.Count);
            foreach (var (lx, lz) in loops) simple.Add(Simplify(lx, lz, SimplifyError));
            var clash = new bool[loops.Count];
            for (int round = 0; round <= loops.Count; round++)
            {
                Array.Clear(clash);
                if (!LoopsCross(simple, clash)) break;
                bool changed = false;
                for (int i = 0; i < loops.Count; i++)
                    if (clash[i] && !ReferenceEquals(simple[i].X, loops[i].X)) { simple[i] = loops[i]; changed = true; unsimplified = true; }
                if (!changed) return null; // the cell loops themselves clash: cannot happen on a traced boundary
            }
            var polys = Triangulate(simple, tile);
            if (polys != null) return polys;
            unsimplified = true;
            return Triangulate(loops, tile);
        }

        // Boundary loops over grid vertices, region on the left; at a vertex where two loops meet
        // (cells touching at a corner only) the left turn is taken, so each side edge has one successor.
        List<(int[] X, int[] Z)> TraceLoops()
        {
            int vw = x1 - x0 + 1;
            int vcount = vw * (z1 - z0 + 1);
            // Outgoing boundary edges per vertex, a bit per direction (0 +x, 1 +z, 2 -x, 3 -z).
            var all = new byte[vcount];
            for (int z = z0; z < z1; z++)
                for (int x = x0; x < x1; x++)
                {
                    if (!In(x, z)) continue;
                    if (!In(x, z - 1)) all[V(x, z)] |= 1;
                    if (!In(x + 1, z)) all[V(x + 1, z)] |= 2;
                    if (!In(x, z + 1)) all[V(x + 1, z + 1)] |= 4;
                    if (!In(x - 1, z)) all[V(x, z + 1)] |= 8;
                }
            var unused = (byte[])all.Clone();
            var loops = new List<(int[] X, int[] Z)>();
            var px = new List<int>(); var pz = new List<int>(); var pd = new List<int>();
            for (int sv = 0; sv < vcount; sv++)
            {
                while (unused[sv] != 0)
                {
                    px.Clear(); pz.Clear(); pd.Clear();
                    int v = sv, dir = System.Numerics.BitOperations.TrailingZeroCount(unused[sv]);
                    int startV = sv, startDir = dir;
                    while (true)
                    {
                        unused[v] &= (byte)~(1 << dir);
                        int vx = v % vw + x0, vz = v / vw + z0;
                        px.Add(vx); pz.Add(vz); pd.Add(dir);
                        vx += dir == 0 ? 1 : dir == 2 ? -1 : 0;
                        vz += dir == 1 ? 1 : dir == 3 ? -1 : 0;
                        v = V(vx, vz);
                        int bits = all[v];
                        int next = (bits & (1 << ((dir + 1) & 3))) != 0 ? (dir + 1) & 3 : (bits & (1 << dir)) != 0 ? dir : (bits & (1 << ((dir + 3) & 3))) != 0 ? (dir + 3) & 3 : -1;
                        if (next < 0) break; // cannot happen on a closed boundary
                        if (v == startV && next == startDir) break;
                        if ((unused[v] & (1 << next)) == 0) break; // cannot happen either
                        dir = next;
                    }
                    // Corners only: where the direction changes.
                    var cx = new List<int>(); var cz = new List<int>();
                    int m = pd.Count;
                    for (int i = 0; i < m; i++)
                        if (pd[i] != pd[(i + m - 1) % m]) { cx.Add(px[i]); cz.Add(pz[i]); }
                    if (cx.Count >= 3) loops.Add((cx.ToArray(), cz.ToArray()));
                }
            }
            return loops;

            int V(int x, int z) => (z - z0) * vw + (x - x0);
        }

        // Douglas-Peucker between the loop's anchors (corners on a tile border, or two far corners),
        // inward only: a chord is taken when no dropped corner lies on the region's side of it, the
        // farthest is within tol cells, and the chord stays on the region's cells.
        (int[] X, int[] Z) Simplify(int[] x, int[] z, float tol)
        {
            int n = x.Length;
            if (tol <= 0f) return (x, z);
            var keep = new bool[n];
            int anchors = 0;
            for (int i = 0; i < n; i++)
                if (x[i] % RegionCells == 0 || z[i] % RegionCells == 0 || x[i] == x1 || z[i] == z1) { keep[i] = true; anchors++; }
            if (anchors < 2)
            {
                int a = 0;
                for (int i = 1; i < n; i++) if (x[i] < x[a] || (x[i] == x[a] && z[i] < z[a])) a = i;
                int b = a; long far = -1;
                for (int i = 0; i < n; i++)
                {
                    long dx = x[i] - x[a], dz = z[i] - z[a], dd = dx * dx + dz * dz;
                    if (dd > far) { far = dd; b = i; }
                }
                keep[a] = keep[b] = true;
            }
            int first = Array.IndexOf(keep, true);
            int prev = first;
            for (int k = 1; k <= n; k++)
            {
                int i = (first + k) % n;
                if (!keep[i]) continue;
                Split(prev, i);
                prev = i;
            }
            int count = 0;
            for (int i = 0; i < n; i++) if (keep[i]) count++;
            var sx = new int[count]; var sz = new int[count];
            for (int i = 0, k = 0; i < n; i++) if (keep[i]) { sx[k] = x[i]; sz[k] = z[i]; k++; }
            return (sx, sz);

            void Split(int a, int b)
            {
                int span = (b - a + n) % n;
                if (span == 0) span = n;
                if (span < 2) return;
                long ax = x[a], az = z[a], ex = x[b] - ax, ez = z[b] - az;
                double len2 = ex * ex + ez * ez;
                int worst = -1; double worstD = -1; bool inward = true;
                for (int k = 1; k < span; k++)
                {
                    int i = (a + k) % n;
                    long cross = ex * (z[i] - az) - ez * (x[i] - ax);
                    double dd = len2 > 0 ? (double)cross * cross / len2 : (double)((x[i] - ax) * (x[i] - ax) + (z[i] - az) * (z[i] - az));
                    if (cross > 0) inward = false; // a corner on the region's side: the chord would leave it
                    if (dd > worstD) { worstD = dd; worst = i; }
                }
                if (inward && worstD <= tol * tol && len2 > 0 && ChordOnRegion(x[a], z[a], x[b], z[b])) return;
                keep[worst] = true;
                Split(a, worst);
                Split(worst, b);
            }
        }

        // Samples the chord every quarter cell: each sample must touch a cell of the region.
        bool ChordOnRegion(int ax, int az, int bx, int bz)
        {
            float len = MathF.Sqrt((bx - ax) * (float)(bx - ax) + (bz - az) * (float)(bz - az));
            int steps = Math.Max(1, (int)MathF.Ceiling(len * 4f));
            for (int s = 1; s < steps; s++)
            {
                float t = s / (float)steps;
                float px = ax + (bx - ax) * t, pz = az + (bz - az) * t;
                int cx = (int)MathF.Floor(px), cz = (int)MathF.Floor(pz);
                bool onX = px - cx < 1e-4f, onZ = pz - cz < 1e-4f;
                bool ok = In(cx, cz) || (onX && In(cx - 1, cz)) || (onZ && In(cx, cz - 1)) || (onX && onZ && In(cx - 1, cz - 1));
                if (!ok) return false;
            }
            return true;
        }

        // True when two edges of the loops cross, overlap or one passes through a corner of the
        // other (touching at shared corners is allowed); marks the loops they belong to.
        static bool LoopsCross(List<(int[] X, int[] Z)> loops, bool[] clash)
        {
            var ax = new List<int>(); var az = new List<int>(); var bx = new List<int>(); var bz = new List<int>(); var of = new List<int>();
            for (int l = 0; l < loops.Count; l++)
            {
                var (x, z) = loops[l];
                for (int i = 0, n = x.Length; i < n; i++) { ax.Add(x[i]); az.Add(z[i]); bx.Add(x[(i + 1) % n]); bz.Add(z[(i + 1) % n]); of.Add(l); }
            }
            int m = ax.Count;
            bool any = false;
            for (int i = 0; i < m; i++)
            {
                int minX = Math.Min(ax[i], bx[i]), maxX = Math.Max(ax[i], bx[i]), minZ = Math.Min(az[i], bz[i]), maxZ = Math.Max(az[i], bz[i]);
                for (int j = i + 1; j < m; j++)
                {
                    if (Math.Max(ax[j], bx[j]) < minX || Math.Min(ax[j], bx[j]) > maxX || Math.Max(az[j], bz[j]) < minZ || Math.Min(az[j], bz[j]) > maxZ) continue;
                    if (!SegmentsClash(ax[i], az[i], bx[i], bz[i], ax[j], az[j], bx[j], bz[j])) continue;
                    clash[of[i]] = clash[of[j]] = true;
                    any = true;
                }
            }
            return any;
        }

        static bool SegmentsClash(long ax, long az, long bx, long bz, long cx, long cz, long dx, long dz)
        {
            long d1 = Cross(ax, az, bx, bz, cx, cz), d2 = Cross(ax, az, bx, bz, dx, dz);
            long d3 = Cross(cx, cz, dx, dz, ax, az), d4 = Cross(cx, cz, dx, dz, bx, bz);
            if (((d1 > 0 && d2 < 0) || (d1 < 0 && d2 > 0)) && ((d3 > 0 && d4 < 0) || (d3 < 0 && d4 > 0))) return true;
            // A corner of one strictly inside the other (not at its ends), or a collinear overlap.
            if (d1 == 0 && StrictlyOn(ax, az, bx, bz, cx, cz)) return true;
            if (d2 == 0 && StrictlyOn(ax, az, bx, bz, dx, dz)) return true;
            if (d3 == 0 && StrictlyOn(cx, cz, dx, dz, ax, az)) return true;
            if (d4 == 0 && StrictlyOn(cx, cz, dx, dz, bx, bz)) return true;
            if (d1 == 0 && d2 == 0 && ((ax == cx && az == cz && bx == dx && bz == dz) || (ax == dx && az == dz && bx == cx && bz == cz))) return true;
            return false;
        }

        static bool StrictlyOn(long ax, long az, long bx, long bz, long px, long pz)
        {
            if ((px == ax && pz == az) || (px == bx && pz == bz)) return false;
            return px >= Math.Min(ax, bx) && px <= Math.Max(ax, bx) && pz >= Math.Min(az, bz) && pz <= Math.Max(az, bz);
        }

        static long Cross(long ax, long az, long bx, long bz, long px, long pz) => (bx - ax) * (pz - az) - (bz - az) * (px - ax);

        static long Area2(int[] x, int[] z)
        {
            long a = 0;
            for (int i = 0, n = x.Length, j = n - 1; i < n; j = i++) a += (long)x[j] * z[i] - (long)x[i] * z[j];
            return a;
        }

        // Holes bridged into their outer loops, ear clipping, then the greedy merge. Corners share
        // one id per grid point, so a bridge's two ends, a loop that touches itself at a corner and
        // a hole touching the outer loop after simplification all meet in one vertex; the bridging
        // and the ear test tell the copies of a corner apart by the sides leaving them.
        List<BakedPolygon>? Triangulate(List<(int[] X, int[] Z)> loops, int tile)
        {
            var vx = new List<int>(); var vz = new List<int>();
            var index = new Dictionary<long, int>();
            var outers = new List<(int[] X, int[] Z, List<int> Ring)>();
            var holes = new List<(int[] X, int[] Z, int[] Ids)>();
            long want = 0;
            foreach (var (lx, lz) in loops)
            {
                var ids = new int[lx.Length];
                for (int i = 0; i < lx.Length; i++)
                {
                    long key = ((long)lx[i] << 32) | (uint)lz[i];
                    if (!index.TryGetValue(key, out int id)) { id = vx.Count; index[key] = id; vx.Add(lx[i]); vz.Add(lz[i]); }
                    ids[i] = id;
                }
                long area = Area2(lx, lz);
                want += area;
                if (area > 0) outers.Add((lx, lz, new List<int>(ids)));
                else holes.Add((lx, lz, ids));
            }
            if (outers.Count == 0) return null;
            // The hole reaching farthest along +x first: the holes not yet bridged all lie at or
            // left of its rightmost corner, so that corner sees a corner of the ring.
            holes.Sort((a, b) => b.X.Max().CompareTo(a.X.Max()));
            var pending = new List<int[]>(holes.Count);
            foreach (var h in holes) pending.Add(h.Ids);
            for (int k = 0; k < holes.Count; k++)
            {
                var h = holes[k];
                int owner = -1;
                for (int o = 0; o < outers.Count && owner < 0; o++)
                    for (int i = 0; i < h.X.Length; i++)
                    {
                        int inside = PointInLoop(outers[o].X, outers[o].Z, h.X[i], h.Z[i]);
                        if (inside > 0) { owner = o; break; }
                        if (inside < 0) continue;
                        break;
                    }
                if (owner < 0) return null;
                pending[k] = [];
                if (!Bridge(outers[owner].Ring, h.Ids, outers, pending, vx, vz)) return null;
            }
            var tris = new List<int>(); // triples into the shared vertex table
            foreach (var o in outers)
                if (!EarClip(o.Ring, vx, vz, tris)) return null;
            long got = 0;
            for (int t = 0; t < tris.Count; t += 3)
            {
                long a = Cross(vx[tris[t]], vz[tris[t]], vx[tris[t + 1]], vz[tris[t + 1]], vx[tris[t + 2]], vz[tris[t + 2]]);
                if (a <= 0) return null;
                got += a;
            }
            if (got != want) return null;
            return Merge(tris, vx, vz, tile);
        }

        // 1 inside, 0 outside, -1 on the boundary.
        static int PointInLoop(int[] x, int[] z, long px, long pz)
        {
            bool inside = false;
            for (int i = 0, n = x.Length, j = n - 1; i < n; j = i++)
            {
                long ax = x[j], az = z[j], bx = x[i], bz = z[i];
                if (Cross(ax, az, bx, bz, px, pz) == 0 && px >= Math.Min(ax, bx) && px <= Math.Max(ax, bx) && pz >= Math.Min(az, bz) && pz <= Math.Max(az, bz)) return -1;
                if ((az > pz) != (bz > pz))
                {
                    // x of the edge at pz, compared without division.
                    long lhs = (px - ax) * (bz - az), rhs = (bx - ax) * (pz - az);
                    if (bz - az > 0 ? lhs < rhs : lhs > rhs) inside = !inside;
                }
            }
            return inside ? 1 : 0;
        }

        // Joins a clockwise hole to the ring through a bridge: from the hole's corners, rightmost
        // first, to the nearest copy of a ring corner it sees. Seeing means the segment crosses no
        // side of the ring or of a hole still to come, passes through no corner, and leaves both
        // ends into the region (between the sides at that copy of the corner, so of a corner the
        // ring visits twice the right visit takes the hole). The ring becomes ... P, M, the hole
        // round to M, M, P ...
        static bool Bridge(List<int> ring, int[] hole, List<(int[] X, int[] Z, List<int> Ring)> outers, List<int[]> pending, List<int> vx, List<int> vz)
        {
            int hn = hole.Length, rn = ring.Count;
            var order = new int[hn];
            for (int i = 0; i < hn; i++) order[i] = i;
            Array.Sort(order, (a, b) => vx[hole[b]].CompareTo(vx[hole[a]]));
            var cands = new int[rn];
            var dist = new long[rn];
            foreach (int j in order)
            {
                int m = hole[j];
                long mx = vx[m], mz = vz[m];
                for (int i = 0; i < rn; i++)
                {
                    cands[i] = i;
                    long dx = vx[ring[i]] - mx, dz = vz[ring[i]] - mz;
                    dist[i] = dx * dx + dz * dz;
                }
                Array.Sort(dist, cands);
                for (int c = 0; c < rn; c++)
                {
                    if (dist[c] == 0) continue; // the hole touches the ring here: a bridge needs length
                    int i = cands[c], p = ring[i];
                    if (!InCone(vx, vz, ring[(i + rn - 1) % rn], p, ring[(i + 1) % rn], m)) continue;
                    if (!InCone(vx, vz, hole[(j + hn - 1) % hn], m, hole[(j + 1) % hn], p)) continue;
                    if (!Clear(m, p)) continue;
                    var ins = new List<int>(hn + 2);
                    for (int k = 0; k <= hn; k++) ins.Add(hole[(j + k) % hn]);
                    ins.Add(p);
                    ring.InsertRange(i + 1, ins);
                    return true;
                }
            }
            return false;

            // No side of any loop crosses the segment m-p or touches it between its ends.
            bool Clear(int m, int p)
            {
                foreach (var o in outers) if (!ClearOf(o.Ring, m, p)) return false;
                foreach (var h in pending) if (!ClearOf(h, m, p)) return false;
                return ClearOf(hole, m, p);
            }

            bool ClearOf(IReadOnlyList<int> loop, int m, int p)
            {
                long ax = vx[m], az = vz[m], bx = vx[p], bz = vz[p];
                long minX = Math.Min(ax, bx), maxX = Math.Max(ax, bx), minZ = Math.Min(az, bz), maxZ = Math.Max(az, bz);
                for (int i = 0, n = loop.Count; i < n; i++)
                {
                    int u = loop[i], w = loop[(i + 1) % n];
                    long ux = vx[u], uz = vz[u], wx = vx[w], wz = vz[w];
                    if (Math.Max(ux, wx) < minX || Math.Min(ux, wx) > maxX || Math.Max(uz, wz) < minZ || Math.Min(uz, wz) > maxZ) continue;
                    // A corner on the segment other than its ends (ids are positions, so a copy of m or p is an end).
                    if (u != m && u != p && Cross(ax, az, bx, bz, ux, uz) == 0 && ux >= minX && ux <= maxX && uz >= minZ && uz <= maxZ) return false;
                    if (u == m || u == p || w == m || w == p) continue;
                    long d1 = Cross(ax, az, bx, bz, ux, uz), d2 = Cross(ax, az, bx, bz, wx, wz);
                    long d3 = Cross(ux, uz, wx, wz, ax, az), d4 = Cross(ux, uz, wx, wz, bx, bz);
                    if (((d1 > 0 && d2 < 0) || (d1 < 0 && d2 > 0)) && ((d3 > 0 && d4 < 0) || (d3 < 0 && d4 > 0))) return false;
                }
                return true;
            }
        }

        // True when the point t lies strictly inside the region's angle at b, between the side
        // a->b coming in and b->c going out (region on the left).
        static bool InCone(List<int> vx, List<int> vz, int a, int b, int c, int t)
        {
            long turn = Cross(vx[a], vz[a], vx[b], vz[b], vx[c], vz[c]);
            long l1 = Cross(vx[a], vz[a], vx[b], vz[b], vx[t], vz[t]), l2 = Cross(vx[b], vz[b], vx[c], vz[c], vx[t], vz[t]);
            if (a == c) return !(l1 == 0 && Dot(vx, vz, a, b, t) < 0); // a spike: all round but back along it
            if (turn > 0) return l1 > 0 && l2 > 0;
            if (turn < 0) return l1 > 0 || l2 > 0;
            return Dot(vx, vz, a, b, c) > 0 ? l1 > 0 : l1 != 0 || Dot(vx, vz, a, b, t) > 0;
        }

        // Ear clipping over a ring of vertex ids (counter-clockwise; bridges, touching corners and
        // straight runs allowed). Corners that add no area (a repeat of the next one, a straight
        // or a spike) are dropped as they come up; an ear is a left turn whose triangle holds no
        // corner inside and no side leaving a corner on its border into it.
        static bool EarClip(List<int> ring, List<int> vx, List<int> vz, List<int> tris)
        {
            int n = ring.Count;
            var id = ring.ToArray();
            var prev = new int[n]; var next = new int[n];
            for (int i = 0; i < n; i++) { prev[i] = (i + n - 1) % n; next[i] = (i + 1) % n; }
            int count = n, cur = 0, stall = 0;
            while (count > 3)
            {
                int a = prev[cur], c = next[cur];
                if (id[cur] == id[c]) { Remove(c); continue; }
                long cr = Cross(vx[id[a]], vz[id[a]], vx[id[cur]], vz[id[cur]], vx[id[c]], vz[id[c]]);
                if (cr == 0)
                {
                    Remove(cur);
                    cur = a;
                    continue;
                }
                if (cr > 0 && IsEar(a, cur, c))
                {
                    tris.Add(id[a]); tris.Add(id[cur]); tris.Add(id[c]);
                    Remove(cur);
                    cur = a;
                    continue;
                }
                cur = c;
                if (++stall > 2 * count) return false;
            }
            if (count == 3)
            {
                int a = prev[cur], c = next[cur];
                long cr = Cross(vx[id[a]], vz[id[a]], vx[id[cur]], vz[id[cur]], vx[id[c]], vz[id[c]]);
                if (cr < 0) return false;
                if (cr > 0) { tris.Add(id[a]); tris.Add(id[cur]); tris.Add(id[c]); }
            }
            return true;

            void Remove(int k)
            {
                next[prev[k]] = next[k];
                prev[next[k]] = prev[k];
                if (cur == k) cur = next[k];
                count--;
                stall = 0;
            }

            bool IsEar(int a, int b, int c)
            {
                int ia = id[a], ib = id[b], ic = id[c];
                long ax = vx[ia], az = vz[ia], bx = vx[ib], bz = vz[ib], cx = vx[ic], cz = vz[ic];
                for (int k = next[c]; k != a; k = next[k])
                {
                    int q = id[k];
                    long qx = vx[q], qz = vz[q];
                    long d1 = Cross(ax, az, bx, bz, qx, qz), d2 = Cross(bx, bz, cx, cz, qx, qz), d3 = Cross(cx, cz, ax, az, qx, qz);
                    if (d1 < 0 || d2 < 0 || d3 < 0) continue;
                    if (d1 > 0 && d2 > 0 && d3 > 0) return false;
                    // On the border (a copy of a corner, or on a side): blocked when a side from it runs into the triangle.
                    if (Enters(id[prev[k]]) || Enters(id[next[k]])) return false;

                    bool Enters(int u)
                    {
                        long ux = vx[u] - qx, uz = vz[u] - qz;
                        return (d1 > 0 || (bx - ax) * uz - (bz - az) * ux > 0)
                            && (d2 > 0 || (cx - bx) * uz - (cz - bz) * ux > 0)
                            && (d3 > 0 || (ax - cx) * uz - (az - cz) * ux > 0);
                    }
                }
                // The new side a-c may cross no side of the ring that passes the triangle's corners.
                for (int k = next[c]; k != prev[a]; k = next[k])
                {
                    int u = id[k], w = id[next[k]];
                    if (u == ia || u == ic || w == ia || w == ic) continue;
                    long d1 = Cross(ax, az, cx, cz, vx[u], vz[u]), d2 = Cross(ax, az, cx, cz, vx[w], vz[w]);
                    long d3 = Cross(vx[u], vz[u], vx[w], vz[w], ax, az), d4 = Cross(vx[u], vz[u], vx[w], vz[w], cx, cz);
                    if (((d1 > 0 && d2 < 0) || (d1 < 0 && d2 > 0)) && ((d3 > 0 && d4 < 0) || (d3 < 0 && d4 > 0))) return false;
                }
                return true;
            }
        }

        static long Dot(List<int> vx, List<int> vz, int a, int b, int c) => (long)(vx[b] - vx[a]) * (vx[c] - vx[b]) + (long)(vz[b] - vz[a]) * (vz[c] - vz[b]);

        // Greedy merge of neighbouring polygons, longest shared edge first, while the union stays
        // convex and within MaxVertices corners.
        static List<BakedPolygon> Merge(List<int> tris, List<int> vx, List<int> vz, int tile)
        {
            var polys = new List<List<int>?>();
            for (int t = 0; t < tris.Count; t += 3) polys.Add(new List<int> { tris[t], tris[t + 1], tris[t + 2] });
            var owner = new Dictionary<long, int>();
            for (int p = 0; p < polys.Count; p++) Own(p);
            bool merged = true;
            while (merged)
            {
                merged = false;
                var cands = new List<(double Len, int P, int A, int B)>();
                for (int p = 0; p < polys.Count; p++)
                {
                    var pg = polys[p];
                    if (pg == null) continue;
                    for (int i = 0; i < pg.Count; i++)
                    {
                        int a = pg[i], b = pg[(i + 1) % pg.Count];
                        if (!owner.TryGetValue(Key(b, a), out int q) || q <= p) continue;
                        double dx = vx[b] - vx[a], dz = vz[b] - vz[a];
                        cands.Add((dx * dx + dz * dz, p, a, b));
                    }
                }
                cands.Sort((u, v) => v.Len.CompareTo(u.Len));
                foreach (var (_, p0, a, b) in cands)
                {
                    if (polys[p0] == null || !owner.TryGetValue(Key(a, b), out int p) || p != p0) continue;
                    if (!owner.TryGetValue(Key(b, a), out int q) || polys[q] == null) continue;
                    var u = TryMerge(polys[p]!, polys[q]!, a, b, vx, vz);
                    if (u == null) continue;
                    Disown(p); Disown(q);
                    polys[p] = u; polys[q] = null;
                    Own(p);
                    merged = true;
                }
            }
            var list = new List<BakedPolygon>();
            foreach (var pg in polys)
            {
                if (pg == null) continue;
                var x = new int[pg.Count]; var z = new int[pg.Count];
                for (int i = 0; i < pg.Count; i++) { x[i] = vx[pg[i]]; z[i] = vz[pg[i]]; }
                list.Add(new BakedPolygon { X = x, Z = z, Tile = tile });
            }
            return list;

            static long Key(int a, int b) => ((long)a << 32) | (uint)b;
            void Own(int p) { var pg = polys[p]!; for (int i = 0; i < pg.Count; i++) owner[Key(pg[i], pg[(i + 1) % pg.Count])] = p; }
            void Disown(int p) { var pg = polys[p]!; for (int i = 0; i < pg.Count; i++) owner.Remove(Key(pg[i], pg[(i + 1) % pg.Count])); }
        }

        static List<int>? TryMerge(List<int> p, List<int> q, int a, int b, List<int> vx, List<int> vz)
        {
            if (p.Count + q.Count - 2 > MaxVertices) return null;
            int ip = p.IndexOf(a), iq = q.IndexOf(b);
            // p: a, b, p2..; q: b, a, q2..; union: a, q2.., b, p2..
            var u = new List<int>(p.Count + q.Count - 2) { a };
            for (int k = 2; k < q.Count; k++) u.Add(q[(iq + k) % q.Count]);
            u.Add(b);
            for (int k = 2; k < p.Count; k++) u.Add(p[(ip + k) % p.Count]);
            int n = u.Count;
            for (int i = 0; i < n; i++)
            {
                int s = u[(i + n - 1) % n], m = u[i], e = u[(i + 1) % n];
                if (Cross(vx[s], vz[s], vx[m], vz[m], vx[e], vz[e]) < 0) return null;
            }
            return u;
        }
    }

    // Greedy monotone rectangles from each free cell in scan order inside [x0, x1) x [z0, z1):
    // grown along x first (then whole rows along z) or along z first (then whole columns along
    // x), whichever covers more; every pair of neighbouring cells inside a rectangle is connected.
    internal static List<NavRect> Partition(int w, int d, bool[] free, byte[] conn, int maxCells, int[] cellPoly) => Partition(w, d, free, conn, maxCells, cellPoly, 0, 0, w, d);

    internal static List<NavRect> Partition(int w, int d, bool[] eroded, byte[] conn, int maxCells, int[] cellPoly, int rx0, int rz0, int rx1, int rz1)
    {
        for (int z = rz0; z < rz1; z++)
            for (int x = rx0; x < rx1; x++) cellPoly[z * w + x] = -1;
        var polys = new List<NavRect>();
        for (int z = rz0; z < rz1; z++)
            for (int x = rx0; x < rx1; x++)
            {
                int c = z * w + x;
                if (!eroded[c] || cellPoly[c] >= 0) continue;
                // No rectangle crosses a region tile's border (the region level assumes it).
                int ex = Math.Min(rx1, (x / RegionCells + 1) * RegionCells), ez = Math.Min(rz1, (z / RegionCells + 1) * RegionCells);
                int ax1 = x + 1;
                while (ax1 < ex && ax1 - x < maxCells && Free(ax1 + z * w) && (conn[ax1 - 1 + z * w] & ConnE) != 0) ax1++;
                int az1 = z + 1;
                while (az1 < ez && az1 - z < maxCells && RowFits(az1, x, ax1)) az1++;
                int bz1 = z + 1;
                while (bz1 < ez && bz1 - z < maxCells && Free(x + bz1 * w) && (conn[x + (bz1 - 1) * w] & ConnN) != 0) bz1++;
                int bx1 = x + 1;
                while (bx1 < ex && bx1 - x < maxCells && ColumnFits(bx1, z, bz1)) bx1++;
                int x1 = ax1, z1 = az1;
                if ((bx1 - x) * (bz1 - z) > (ax1 - x) * (az1 - z)) { x1 = bx1; z1 = bz1; }
                int id = polys.Count;
                for (int zz = z; zz < z1; zz++)
                    for (int xx = x; xx < x1; xx++) cellPoly[zz * w + xx] = id;
                polys.Add(new NavRect { X0 = x, Z0 = z, X1 = x1, Z1 = z1 });
            }
        return polys;

        bool Free(int cell) => eroded[cell] && cellPoly[cell] < 0;

        bool RowFits(int row, int x0, int x1)
        {
            for (int xx = x0; xx < x1; xx++)
            {
                int cc = row * w + xx;
                if (!Free(cc) || (conn[cc] & ConnS) == 0) return false;
                if (xx > x0 && (conn[cc] & ConnW) == 0) return false;
            }
            return true;
        }

        bool ColumnFits(int col, int z0, int z1)
        {
            for (int zz = z0; zz < z1; zz++)
            {
                int cc = zz * w + col;
                if (!Free(cc) || (conn[cc] & ConnW) == 0) return false;
                if (zz > z0 && (conn[cc] & ConnS) == 0) return false;
            }
            return true;
        }
    }
}
