// The coarse level above the polygons: regions, planned so the polygon search stays in a corridor.
// The any-angle search (NavMesh.Search.cs) finds paths now; this is its fallback past its budget.
//
// Plain A* over the polygons fills an ellipse round its path: a cross-valley path runs about a
// fifth longer than the straight line (lakes, ridges, the forest), and the forest cuts the floor
// into small rectangles, so a search expanded up to ~2,000 polygons. The mesh is therefore cut
// into square tiles of RegionCells cells (16 m at the valley's 0.5 m cells; no polygon crosses a
// tile border), and the polygons of one tile that connect inside it make a region. Two regions
// that share portals meet at one border node, the length-weighted middle of those portals. A
// path query first runs A* over the border nodes (a border connects to every other border of
// its two regions, at the straight distance between them: a path through a region is costed by
// where it enters and leaves), then runs the polygon search only through the regions on that
// plan and their neighbours, which leaves room for the polygon level to cut corners the plan
// does not see. The regions follow from the polygons, so a cache load rebuilds them.
namespace TalonRidge.Platform.Navigation;

public sealed partial class NavMesh
{
    internal const int RegionCells = 32;

    internal int[] polyRegion = null!;                  // per polygon
    internal int[] regionFirst = null!, regionAdj = null!; // neighbours of region r: regionAdj[regionFirst[r] .. regionFirst[r + 1])
    int[] regionBorders = null!;                // parallel to regionAdj: the border node shared with that neighbour
    int[] borderA = null!, borderB = null!;     // the two regions of each border
    float[] borderX = null!, borderZ = null!;   // the length-weighted middle of the portals between them

    // Plan scratch: one node per border and one for the goal.
    float[] borderG = null!;
    int[] borderParent = null!, borderStamp = null!, regionMark = null!, regionHeap = null!;
    float[] regionHeapKey = null!;
    int regionSearch;

    /// <summary>Number of regions.</summary>
    internal int RegionCount => regionFirst.Length - 1;

    void BuildRegions()
    {
        int n = polys.Length;
        var tile = new int[n];
        for (int p = 0; p < n; p++) tile[p] = polys[p].Tile;
        polyRegion = new int[n];
        Array.Fill(polyRegion, -1);
        var stack = new Stack<int>();
        int regions = 0;
        for (int i = 0; i < n; i++)
        {
            if (polyRegion[i] >= 0) continue;
            int r = regions++;
            polyRegion[i] = r;
            stack.Push(i);
            while (stack.Count > 0)
            {
                int p = stack.Pop();
                ref readonly var pg = ref polys[p];
                for (int l = pg.FirstLink, e = l + pg.LinkCount; l < e; l++)
                {
                    int q = links[l].Polygon;
                    if (polyRegion[q] < 0 && tile[q] == tile[p]) { polyRegion[q] = r; stack.Push(q); }
                }
            }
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
        for (int r = 0; r < regions; r++)
            for (int i = 0; i < adj[r].Count; i++) regionAdj[regionFirst[r] + i] = adj[r][i];

        // One border node per pair of neighbours; a region lists its borders in its neighbours' order.
        int borders = regionAdj.Length / 2;
        borderA = new int[borders]; borderB = new int[borders]; borderX = new float[borders]; borderZ = new float[borders];
        regionBorders = new int[regionAdj.Length];
        int next = 0;
        for (int r = 0; r < regions; r++)
            for (int i = 0; i < adj[r].Count; i++)
            {
                int t = adj[r][i];
                if (t < r) { regionBorders[regionFirst[r] + i] = regionBorders[regionFirst[t] + adj[t].IndexOf(r)]; continue; }
                borderA[next] = r; borderB[next] = t;
                borderX[next] = (float)(bx[r][i] / bw[r][i]); borderZ[next] = (float)(bz[r][i] / bw[r][i]);
                regionBorders[regionFirst[r] + i] = next++;
            }

        int nodes = borders + 1; // the last node is the goal
        long pushes = nodes + 1;
        for (int r = 0; r < regions; r++) pushes += (long)adj[r].Count * adj[r].Count;
        borderG = new float[nodes];
        borderParent = new int[nodes]; borderStamp = new int[nodes]; regionMark = new int[regions];
        regionHeap = new int[pushes]; regionHeapKey = new float[pushes];
    }

    // A* over the borders between regions, from the start point (joined to its region's borders)
    // to the goal (joined from its region's borders); marks the regions the plan crosses and their
    // neighbours with the current plan stamp. False when the goal is not reached.
    bool PlanRegions(int startPoly, int goalPoly, float sx, float sz, float gx, float gz)
    {
        if (++regionSearch == int.MaxValue) { Array.Clear(borderStamp); Array.Clear(regionMark); regionSearch = 1; }
        int start = polyRegion[startPoly], goal = polyRegion[goalPoly];
        int goalNode = borderG.Length - 1;
        if (start == goal)
        {
            Mark(start);
            return true;
        }
        int count = 0;
        for (int i = regionFirst[start], e = regionFirst[start + 1]; i < e; i++)
            Relax(regionBorders[i], -1, Dist(sx, sz, borderX[regionBorders[i]], borderZ[regionBorders[i]]));
        bool found = false;
        while (count > 0)
        {
            int b = regionHeap[0];
            float key = regionHeapKey[0];
            PopTop();
            float g = borderG[b];
            if (b == goalNode) { found = true; break; }
            float bxp = borderX[b], bzp = borderZ[b];
            if (key > g + Dist(bxp, bzp, gx, gz) + 1e-3f) continue; // stale entry
            Expand(borderA[b]);
            Expand(borderB[b]);

            void Expand(int r)
            {
                if (r == goal) Relax(goalNode, b, g + Dist(bxp, bzp, gx, gz));
                for (int i = regionFirst[r], e = regionFirst[r + 1]; i < e; i++)
                {
                    int c = regionBorders[i];
                    if (c != b) Relax(c, b, g + Dist(bxp, bzp, borderX[c], borderZ[c]));
                }
            }
        }
        if (!found) return false;
        for (int b = borderParent[goalNode]; b >= 0; b = borderParent[b])
        {
            Mark(borderA[b]);
            Mark(borderB[b]);
        }
        return true;

        void Mark(int r)
        {
            regionMark[r] = regionSearch;
            for (int i = regionFirst[r], e = regionFirst[r + 1]; i < e; i++) regionMark[regionAdj[i]] = regionSearch;
        }

        void Relax(int node, int from, float g)
        {
            if (borderStamp[node] == regionSearch && g >= borderG[node]) return;
            borderStamp[node] = regionSearch; borderG[node] = g; borderParent[node] = from;
            Push(node, node == goalNode ? g : g + Dist(borderX[node], borderZ[node], gx, gz));
        }

        void Push(int r, float key)
        {
            if (count == regionHeap.Length) return; // cannot happen: at most one push per improved edge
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
