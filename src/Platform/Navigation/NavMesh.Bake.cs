namespace TalonRidge.Platform.Navigation;

public sealed partial class NavMesh
{
    /// <summary>Bakes a mesh from the input; null with a reason when nothing is walkable. Safe on any thread.</summary>
    public static NavMesh? Bake(NavBakeInput input, out string? failure)
    {
        input.Settings.Validate();
        GridFor(input, out int w, out int d);
        return Bake(input, SampleGround(input, w, d), out failure);
    }

    internal static void GridFor(NavBakeInput input, out int w, out int d)
    {
        float cs = input.Settings.CellSize;
        w = Math.Max(1, (int)MathF.Ceiling((input.MaxX - input.MinX) / cs));
        d = Math.Max(1, (int)MathF.Ceiling((input.MaxZ - input.MinZ) / cs));
    }

    // Bakes over ground heights already sampled at the cell centres (the array becomes the mesh's).
    internal static NavMesh? Bake(NavBakeInput input, float[] heights, out string? failure)
    {
        var floors = PrepareFloors(input, heights, out failure);
        return floors == null ? null : Finish(floors, input.Settings, out failure);
    }

    /// <summary>What a bake knows before it looks at the agent's radius: floors, walkability, connectivity.</summary>
    internal sealed class Floors
    {
        public required int W, D;
        public required float OriginX, OriginZ, Climb;
        public required float[] Heights;
        public required bool[] Walkable;
        public required byte[] Conn;
    }

    // Steps 1-3, shared by every radius class baked from the same input (the heights array
    // becomes the floors'; meshes share it and the connectivity, both read-only from here).
    internal static Floors? PrepareFloors(NavBakeInput input, float[] heights, out string? failure)
    {
        var s = input.Settings;
        s.Validate();
        float cs = s.CellSize;
        if (!(input.MaxX > input.MinX && input.MaxZ > input.MinZ))
        {
            failure = "the baked area is empty";
            return null;
        }
        GridFor(input, out int w, out int d);
        int n = w * d;
        var ground = (float[])heights.Clone();
        var blocked = new bool[n];
        RaiseOntoSolids(input, w, d, heights, blocked);
        float climb = s.StepHeight + cs * MathF.Tan(s.MaxSlopeDegrees * MathF.PI / 180f);
        var walkable = MarkWalkable(input, w, d, ground, heights, blocked);
        var conn = Connect(w, d, heights, walkable, climb);
        failure = null;
        return new Floors { W = w, D = d, OriginX = input.MinX, OriginZ = input.MinZ, Climb = climb, Heights = heights, Walkable = walkable, Conn = conn };
    }

    // Steps 4-6 for one agent radius (safe to run for several radii at once over the same floors).
    internal static NavMesh? Finish(Floors f, NavBakeSettings s, out string? failure)
    {
        float cs = s.CellSize;
        var eroded = Erode(f.W, f.D, f.Walkable, f.Conn, (int)MathF.Ceiling(s.AgentRadius / cs - 1e-4f));
        var cellPoly = new int[f.W * f.D];
        var polyList = Partition(f.W, f.D, eroded, f.Conn, s.MaxPolygonCells, cellPoly);
        if (polyList.Count == 0)
        {
            failure = "no walkable ground for an agent of radius " + s.AgentRadius + " m, height " + s.AgentHeight + " m, slope " + s.MaxSlopeDegrees + " deg";
            return null;
        }
        failure = null;
        return Assemble(f.W, f.D, f.OriginX, f.OriginZ, cs, f.Climb, f.Heights, f.Conn, cellPoly, polyList.ToArray(), s);
    }

    // The parts that follow from the polygons: portals and islands (also run when a cache loads).
    internal static NavMesh Assemble(int w, int d, float ox, float oz, float cs, float climb, float[] heights, byte[] conn, int[] cellPoly, NavPolygon[] polys, NavBakeSettings s)
    {
        var links = BuildLinks(w, d, ox, oz, cs, conn, cellPoly, polys);
        var island = LabelIslands(polys, links);
        return new NavMesh(w, d, ox, oz, cs, climb, heights, conn, cellPoly, polys, links, island, s);
    }

    /// <summary>The terrain height at every cell centre; also the first thing a cache lookup hashes.</summary>
    internal static float[] SampleGround(NavBakeInput input, int w, int d)
    {
        float cs = input.Settings.CellSize;
        var h = new float[w * d];
        var ground = input.Ground;
        float ox = input.MinX, oz = input.MinZ;
        Parallel.For(0, d, z =>
        {
            float wz = oz + (z + 0.5f) * cs;
            for (int x = 0; x < w; x++) h[z * w + x] = ground.HeightAt(ox + (x + 0.5f) * cs, wz);
        });
        return h;
    }

    // Rasterises every solid into its columns and settles each column's floor: raised onto a
    // solid within step height, blocked by one that cuts the clearance above the floor.
    static void RaiseOntoSolids(NavBakeInput input, int w, int d, float[] heights, bool[] blocked)
    {
        var s = input.Settings;
        float cs = s.CellSize, pad = cs * 0.49f; // a cell any part of which a solid covers (touching does not count)
        int n = w * d;
        var head = new int[n];
        Array.Fill(head, -1);
        var spanMin = new List<float>(); var spanMax = new List<float>(); var spanNext = new List<int>();
        foreach (var o in input.Obstacles)
        {
            o.FootprintBounds(out float minX, out float minZ, out float maxX, out float maxZ);
            int x0 = Math.Max(0, (int)MathF.Floor((minX - pad - input.MinX) / cs)), x1 = Math.Min(w - 1, (int)MathF.Floor((maxX + pad - input.MinX) / cs));
            int z0 = Math.Max(0, (int)MathF.Floor((minZ - pad - input.MinZ) / cs)), z1 = Math.Min(d - 1, (int)MathF.Floor((maxZ + pad - input.MinZ) / cs));
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                {
                    if (!o.ColumnSpan(input.MinX + (x + 0.5f) * cs, input.MinZ + (z + 0.5f) * cs, pad, out float lo, out float hi)) continue;
                    int c = z * w + x;
                    spanMin.Add(lo); spanMax.Add(hi); spanNext.Add(head[c]);
                    head[c] = spanMin.Count - 1;
                }
        }
        for (int c = 0; c < n; c++)
        {
            if (head[c] < 0) continue;
            float floor = heights[c];
            // Settle: each pass either climbs onto a solid, finds one blocking, or finds none in the way.
            for (int pass = 0; pass < 8; pass++)
            {
                bool raised = false;
                for (int i = head[c]; i >= 0; i = spanNext[i])
                {
                    float lo = spanMin[i], hi = spanMax[i];
                    if (hi <= floor + 1e-3f || lo >= floor + s.AgentHeight) continue; // below the feet or above the head
                    if (hi - floor <= s.StepHeight) { floor = hi; raised = true; }
                    else { blocked[c] = true; break; }
                }
                if (blocked[c] || !raised) break;
            }
            heights[c] = floor;
        }
    }

    // Slope from the terrain's own samples (central differences over the neighbouring cells);
    // a column raised onto a solid stands on its flat top.
    static bool[] MarkWalkable(NavBakeInput input, int w, int d, float[] ground, float[] heights, bool[] blocked)
    {
        var s = input.Settings;
        float cs = s.CellSize;
        float maxGrad = MathF.Tan(s.MaxSlopeDegrees * MathF.PI / 180f);
        var walkable = new bool[w * d];
        bool water = !float.IsNaN(input.WaterLevel);
        float waterLevel = input.WaterLevel;
        Parallel.For(0, d, z =>
        {
            for (int x = 0; x < w; x++)
            {
                int c = z * w + x;
                if (blocked[c]) continue;
                float h = heights[c];
                if (!float.IsFinite(h)) continue;
                if (water && waterLevel - h > s.WadingDepth) continue;
                bool onSolid = h > ground[c] + 1e-3f;
                if (!onSolid)
                {
                    int xl = Math.Max(0, x - 1), xr = Math.Min(w - 1, x + 1), zl = Math.Max(0, z - 1), zr = Math.Min(d - 1, z + 1);
                    float gx = xr > xl ? (ground[z * w + xr] - ground[z * w + xl]) / ((xr - xl) * cs) : 0f;
                    float gz = zr > zl ? (ground[zr * w + x] - ground[zl * w + x]) / ((zr - zl) * cs) : 0f;
                    if (gx * gx + gz * gz > maxGrad * maxGrad) continue;
                }
                walkable[c] = true;
            }
        });
        return walkable;
    }

    static byte[] Connect(int w, int d, float[] heights, bool[] walkable, float climb)
    {
        var conn = new byte[w * d];
        for (int z = 0; z < d; z++)
            for (int x = 0; x < w; x++)
            {
                int c = z * w + x;
                if (!walkable[c]) continue;
                byte m = 0;
                if (x + 1 < w && walkable[c + 1] && MathF.Abs(heights[c + 1] - heights[c]) <= climb) m |= ConnE;
                if (x > 0 && walkable[c - 1] && MathF.Abs(heights[c - 1] - heights[c]) <= climb) m |= ConnW;
                if (z + 1 < d && walkable[c + w] && MathF.Abs(heights[c + w] - heights[c]) <= climb) m |= ConnN;
                if (z > 0 && walkable[c - w] && MathF.Abs(heights[c - w] - heights[c]) <= climb) m |= ConnS;
                conn[c] = m;
            }
        return conn;
    }

    // Chamfer distance (5 along an axis, 7 across a diagonal: fifths of a cell) from every border
    // cell; cells closer than the radius to a border are dropped. 7/5 is just under the true
    // diagonal, so the distance never overstates the room (2/3 did, by 6 %: a 2.4 m body grazed
    // trunks by 0.13 m on the diagonals).
    static bool[] Erode(int w, int d, bool[] walkable, byte[] conn, int radiusCells)
    {
        int n = w * d;
        var dist = new ushort[n];
        const ushort Far = ushort.MaxValue;
        for (int c = 0; c < n; c++) dist[c] = walkable[c] && conn[c] == (ConnE | ConnW | ConnN | ConnS) ? Far : (ushort)0;
        for (int z = 0; z < d; z++)
            for (int x = 0; x < w; x++)
            {
                int c = z * w + x;
                if (dist[c] == 0) continue;
                int v = dist[c];
                if (x > 0) v = Math.Min(v, dist[c - 1] + 5);
                if (z > 0) v = Math.Min(v, dist[c - w] + 5);
                if (x > 0 && z > 0) v = Math.Min(v, dist[c - w - 1] + 7);
                if (x + 1 < w && z > 0) v = Math.Min(v, dist[c - w + 1] + 7);
                dist[c] = (ushort)Math.Min(v, Far);
            }
        for (int z = d - 1; z >= 0; z--)
            for (int x = w - 1; x >= 0; x--)
            {
                int c = z * w + x;
                if (dist[c] == 0) continue;
                int v = dist[c];
                if (x + 1 < w) v = Math.Min(v, dist[c + 1] + 5);
                if (z + 1 < d) v = Math.Min(v, dist[c + w] + 5);
                if (x + 1 < w && z + 1 < d) v = Math.Min(v, dist[c + w + 1] + 7);
                if (x > 0 && z + 1 < d) v = Math.Min(v, dist[c + w - 1] + 7);
                dist[c] = (ushort)Math.Min(v, Far);
            }
        var eroded = new bool[n];
        int limit = radiusCells * 5;
        for (int c = 0; c < n; c++) eroded[c] = walkable[c] && dist[c] >= limit;
        return eroded;
    }

    // Greedy monotone rectangles from each free cell in scan order: grown along x first (then
    // whole rows along z) or along z first (then whole columns along x), whichever covers more;
    // every pair of neighbouring cells inside a rectangle is connected.
    internal static List<NavPolygon> Partition(int w, int d, bool[] eroded, byte[] conn, int maxCells, int[] cellPoly)
    {
        Array.Fill(cellPoly, -1);
        var polys = new List<NavPolygon>();
        for (int z = 0; z < d; z++)
            for (int x = 0; x < w; x++)
            {
                int c = z * w + x;
                if (!eroded[c] || cellPoly[c] >= 0) continue;
                // No rectangle crosses a region tile's border (the region level assumes it).
                int ex = Math.Min(w, (x / RegionCells + 1) * RegionCells), ez = Math.Min(d, (z / RegionCells + 1) * RegionCells);
                // Rows first.
                int ax1 = x + 1;
                while (ax1 < ex && ax1 - x < maxCells && Free(ax1 + z * w) && (conn[ax1 - 1 + z * w] & ConnE) != 0) ax1++;
                int az1 = z + 1;
                while (az1 < ez && az1 - z < maxCells && RowFits(az1, x, ax1)) az1++;
                // Columns first.
                int bz1 = z + 1;
                while (bz1 < ez && bz1 - z < maxCells && Free(x + bz1 * w) && (conn[x + (bz1 - 1) * w] & ConnN) != 0) bz1++;
                int bx1 = x + 1;
                while (bx1 < ex && bx1 - x < maxCells && ColumnFits(bx1, z, bz1)) bx1++;
                int x1 = ax1, z1 = az1;
                if ((bx1 - x) * (bz1 - z) > (ax1 - x) * (az1 - z)) { x1 = bx1; z1 = bz1; }
                int id = polys.Count;
                for (int zz = z; zz < z1; zz++)
                    for (int xx = x; xx < x1; xx++) cellPoly[zz * w + xx] = id;
                polys.Add(new NavPolygon { X0 = x, Z0 = z, X1 = x1, Z1 = z1 });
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

    static NavLink[] BuildLinks(int w, int d, float ox, float oz, float cs, byte[] conn, int[] cellPoly, NavPolygon[] polys)
    {
        var links = new List<NavLink>(polys.Length * 4);
        for (int p = 0; p < polys.Length; p++)
        {
            ref var poly = ref polys[p];
            poly.FirstLink = links.Count;
            // East and west sides: runs along z.
            Side(p, poly.X1 - 1, poly.Z0, 0, 1, poly.Z1 - poly.Z0, 1, 0, ConnE);
            Side(p, poly.X0, poly.Z0, 0, 1, poly.Z1 - poly.Z0, -1, 0, ConnW);
            Side(p, poly.X0, poly.Z1 - 1, 1, 0, poly.X1 - poly.X0, 0, 1, ConnN);
            Side(p, poly.X0, poly.Z0, 1, 0, poly.X1 - poly.X0, 0, -1, ConnS);
            poly.LinkCount = links.Count - poly.FirstLink;
        }
        return links.ToArray();

        // Walks one side cell by cell (start sx, sz, step dx, dz, count cells); the neighbour of
        // each is at (nx, nz) and must connect through bit.
        void Side(int p, int sx, int sz, int dx, int dz, int count, int nx, int nz, byte bit)
        {
            int runPoly = -1, runStart = 0;
            for (int i = 0; i <= count; i++)
            {
                int q = -1;
                if (i < count)
                {
                    int x = sx + dx * i, z = sz + dz * i;
                    int c = z * w + x;
                    int ax = x + nx, az = z + nz;
                    if ((conn[c] & bit) != 0 && (uint)ax < (uint)w && (uint)az < (uint)d) q = cellPoly[az * w + ax];
                }
                if (q == runPoly) continue;
                if (runPoly >= 0) Emit(p, runPoly, sx, sz, dx, dz, runStart, i, nx, nz);
                runPoly = q; runStart = i;
            }
        }

        void Emit(int p, int q, int sx, int sz, int dx, int dz, int from, int to, int nx, int nz)
        {
            // The shared edge lies on the outer boundary of the side cells.
            float ex = ox + (sx + (nx > 0 ? 1 : 0)) * cs, ez = oz + (sz + (nz > 0 ? 1 : 0)) * cs;
            float ax = ex + dx * from * cs, az = ez + dz * from * cs;
            float bx = ex + dx * to * cs, bz = ez + dz * to * cs;
            links.Add(new NavLink { Polygon = q, Ax = ax, Az = az, Bx = bx, Bz = bz });
        }
    }

    static int[] LabelIslands(NavPolygon[] polys, NavLink[] links)
    {
        var island = new int[polys.Length];
        Array.Fill(island, -1);
        var stack = new Stack<int>();
        int next = 0;
        for (int i = 0; i < polys.Length; i++)
        {
            if (island[i] >= 0) continue;
            island[i] = next;
            stack.Push(i);
            while (stack.Count > 0)
            {
                int p = stack.Pop();
                for (int l = polys[p].FirstLink, e = l + polys[p].LinkCount; l < e; l++)
                {
                    int q = links[l].Polygon;
                    if (island[q] < 0) { island[q] = next; stack.Push(q); }
                }
            }
            next++;
        }
        return island;
    }
}
