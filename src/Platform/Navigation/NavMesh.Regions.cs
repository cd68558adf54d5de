// The coarse level above the polygons: regions, planned first so the polygon search stays in a
// corridor.
//
// Plain A* over the polygons fills an ellipse round its path: a cross-valley path runs about a
// fifth longer than the straight line (lakes, ridges, the forest), and the forest cuts the floor
// into small rectangles, so a search expanded up to ~2,000 polygons. The mesh is therefore cut
// into square tiles of RegionCells cells; the polygons of one tile (by their centre) that connect
// inside it make a region. Regions join where their polygons share a portal, at the cost of the
// walk between the two regions' middles. A path query plans over the regions first (A*, a few
// hundred nodes), then runs the polygon search only through the regions on that plan and their
// neighbours. The regions follow from the polygons, so a cache load rebuilds them and the cache
// format does not change.
namespace TalonRidge.Platform.Navigation;

public sealed partial class NavMesh
{
    internal const int RegionCells = 32;

    internal int[] polyRegion = null!;                  // per polygon
    float[] regionX = null!, regionZ = null!;  // the middle of each region: its polygon nearest its centroid
    int[] regionFirst = null!, regionAdj = null!; // neighbours of region r: regionAdj[regionFirst[r] .. regionFirst[r + 1])
    float[] regionAdjCost = null!;

    // Region search scratch.
    float[] regionG = null!;
    int[] regionParent = null!, regionStamp = null!, regionMark = null!, regionHeap = null!;
    float[] regionHeapKey = null!;
    int regionSearch;

    /// <summary>Number of regions.</summary>
    internal int RegionCount => regionX.Length;

    void BuildRegions()
    {
        int tilesX = (width + RegionCells - 1) / RegionCells;
        int n = polys.Length;
        var tile = new int[n];
        for (int p = 0; p < n; p++)
        {
            ref readonly var pg = ref polys[p];
            tile[p] = (pg.Z0 + pg.Z1) / 2 / RegionCells * tilesX + (pg.X0 + pg.X1) / 2 / RegionCells;
        }
        polyRegion = new int[n];
        Array.Fill(polyRegion, -1);
        var stack = new Stack<int>();
        var sumX = new List<double>(); var sumZ = new List<double>(); var area = new List<double>();
        int regions = 0;
        for (int i = 0; i < n; i++)
        {
            if (polyRegion[i] >= 0) continue;
            int r = regions++;
            sumX.Add(0); sumZ.Add(0); area.Add(0);
            polyRegion[i] = r;
            stack.Push(i);
            while (stack.Count > 0)
            {
                int p = stack.Pop();
                ref readonly var pg = ref polys[p];
                double a = (double)(pg.X1 - pg.X0) * (pg.Z1 - pg.Z0);
                sumX[r] += a * (pg.X0 + pg.X1) * 0.5; sumZ[r] += a * (pg.Z0 + pg.Z1) * 0.5; area[r] += a;
                for (int l = pg.FirstLink, e = l + pg.LinkCount; l < e; l++)
                {
                    int q = links[l].Polygon;
                    if (polyRegion[q] < 0 && tile[q] == tile[p]) { polyRegion[q] = r; stack.Push(q); }
                }
            }
        }

        // A region's middle: the point of its polygons nearest the area centroid (so it lies on the mesh).
        regionX = new float[regions]; regionZ = new float[regions];
        var best = new float[regions];
        Array.Fill(best, float.PositiveInfinity);
        for (int p = 0; p < n; p++)
        {
            int r = polyRegion[p];
            ref readonly var pg = ref polys[p];
            float cx = (float)(sumX[r] / area[r]), cz = (float)(sumZ[r] / area[r]);
            float x = Math.Clamp(cx, pg.X0 + 0.5f, pg.X1 - 0.5f), z = Math.Clamp(cz, pg.Z0 + 0.5f, pg.Z1 - 0.5f);
            float dd = (x - cx) * (x - cx) + (z - cz) * (z - cz);
            if (dd < best[r]) { best[r] = dd; regionX[r] = originX + x * cellSize; regionZ[r] = originZ + z * cellSize; }
        }

        // Adjacency, each neighbour once, through the length-weighted middle of the portals between them.
        var adj = new List<int>[regions];
        var bx = new List<double>[regions]; var bz = new List<double>[regions]; var bw = new List<double>[regions];
        for (int r = 0; r < regions; r++) { adj[r] = new List<int>(6); bx[r] = new List<double>(6); bz[r] = new List<double>(6); bw[r] = new List<double>(6); }
        for (int p = 0; p < n; p++)
        {
            int r = polyRegion[p];
            ref readonly var pg = ref polys[p];
            for (int l = pg.FirstLink, e = l + pg.LinkCount; l < e; l++)
            {
                ref readonly var link = ref links[l];
                int s = polyRegion[link.Polygon];
                if (s == r) continue;
                int i = adj[r].IndexOf(s);
                if (i < 0) { i = adj[r].Count; adj[r].Add(s); bx[r].Add(0); bz[r].Add(0); bw[r].Add(0); }
                double len = Dist(link.Ax, link.Az, link.Bx, link.Bz) + 1e-3;
                bx[r][i] += len * (link.Ax + link.Bx) * 0.5; bz[r][i] += len * (link.Az + link.Bz) * 0.5; bw[r][i] += len;
            }
        }
        regionFirst = new int[regions + 1];
        for (int r = 0; r < regions; r++) regionFirst[r + 1] = regionFirst[r] + adj[r].Count;
        regionAdj = new int[regionFirst[regions]];
        regionAdjCost = new float[regionAdj.Length];
        for (int r = 0; r < regions; r++)
            for (int i = 0; i < adj[r].Count; i++)
            {
                int s = adj[r][i];
                float mx = (float)(bx[r][i] / bw[r][i]), mz = (float)(bz[r][i] / bw[r][i]);
                regionAdjCost[regionFirst[r] + i] = Dist(regionX[r], regionZ[r], mx, mz) + Dist(mx, mz, regionX[s], regionZ[s]);
            }
        for (int r = 0; r < regions; r++)
            for (int i = 0; i < adj[r].Count; i++) regionAdj[regionFirst[r] + i] = adj[r][i];

        regionG = new float[regions];
        regionParent = new int[regions]; regionStamp = new int[regions]; regionMark = new int[regions];
        regionHeap = new int[regionAdj.Length + 1]; regionHeapKey = new float[regionAdj.Length + 1];
    }

    // A* over the regions from the start's to the goal's; marks the regions of the plan and their
    // neighbours with the current search stamp. False when the goal region is not reached.
    bool PlanRegions(int startPoly, int goalPoly, float gx, float gz)
    {
        if (++regionSearch == int.MaxValue) { Array.Clear(regionStamp); Array.Clear(regionMark); regionSearch = 1; }
        int start = polyRegion[startPoly], goal = polyRegion[goalPoly];
        int count = 0;
        regionStamp[start] = regionSearch; regionG[start] = 0f; regionParent[start] = -1;
        Push(start, 0f);
        bool found = false;
        while (count > 0)
        {
            int r = regionHeap[0];
            float key = regionHeapKey[0];
            PopTop();
            float g = regionG[r];
            if (key > g + Dist(regionX[r], regionZ[r], gx, gz) + 1e-3f) continue; // stale entry
            if (r == goal) { found = true; break; }
            for (int i = regionFirst[r], e = regionFirst[r + 1]; i < e; i++)
            {
                int s = regionAdj[i];
                float ng = g + regionAdjCost[i];
                if (regionStamp[s] == regionSearch && ng >= regionG[s]) continue;
                regionStamp[s] = regionSearch; regionG[s] = ng; regionParent[s] = r;
                Push(s, ng + Dist(regionX[s], regionZ[s], gx, gz));
            }
        }
        if (!found) return false;
        for (int r = goal; r >= 0; r = regionParent[r])
        {
            regionMark[r] = regionSearch;
            for (int i = regionFirst[r], e = regionFirst[r + 1]; i < e; i++) regionMark[regionAdj[i]] = regionSearch;
        }
        return true;

        void Push(int r, float key)
        {
            if (count == regionHeap.Length) return; // cannot happen: one push per relaxed edge
            int i = count++;
            while (i > 0)
            {
                int up = (i - 1) >> 1;
                if (regionHeapKey[up] <= key) break;
                regionHeap[i] = regionHeap[up]; regionHeapKey[i] = regionHeapKey[up]; i = up;
            }
            regionHeap[i] = r; regionHeapKey[i] = key;
        }

        void PopTop()
        {
            count--;
            if (count == 0) return;
            int item = regionHeap[count];
            float key = regionHeapKey[count];
            int i = 0;
            while (true)
            {
                int l = 2 * i + 1;
                if (l >= count) break;
                int c = l + 1 < count && regionHeapKey[l + 1] < regionHeapKey[l] ? l + 1 : l;
                if (regionHeapKey[c] >= key) break;
                regionHeap[i] = regionHeap[c]; regionHeapKey[i] = regionHeapKey[c]; i = c;
            }
            regionHeap[i] = item; regionHeapKey[i] = key;
        }
    }
}
