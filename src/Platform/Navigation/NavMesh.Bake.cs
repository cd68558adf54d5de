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
        var baked = BuildPolygons(f.W, f.D, eroded, f.Conn, s.MaxPolygonCells, cellPoly, out var stats);
        if (baked.Count == 0)
        {
            failure = "no walkable ground for an agent of radius " + s.AgentRadius + " m, height " + s.AgentHeight + " m, slope " + s.MaxSlopeDegrees + " deg";
            return null;
        }
        failure = null;
        var polys = new NavPolygon[baked.Count];
        int verts = 0;
        foreach (var b in baked) verts += b.X.Length;
        var gx = new int[verts]; var gz = new int[verts];
        for (int p = 0, v = 0; p < baked.Count; p++)
        {
            var b = baked[p];
            polys[p] = new NavPolygon { FirstVertex = v, VertexCount = b.X.Length, Tile = b.Tile };
            b.X.CopyTo(gx, v); b.Z.CopyTo(gz, v);
            v += b.X.Length;
        }
        var mesh = Assemble(f.W, f.D, f.OriginX, f.OriginZ, cs, f.Climb, f.Heights, f.Conn, cellPoly, polys, gx, gz, s);
        mesh.Partitioned = stats;
        return mesh;
    }

    /// <summary>Regions built, and how many of them fell back to rectangles (a fresh bake; zero after a cache load).</summary>
    internal PartitionStats Partitioned { get; private set; }

    // The parts that follow from the polygons: world corners, bounds, portals and islands (also run when a cache loads).
    internal static NavMesh Assemble(int w, int d, float ox, float oz, float cs, float climb, float[] heights, byte[] conn, int[] cellPoly, NavPolygon[] polys, int[] gx, int[] gz, NavBakeSettings s)
    {
        int nv = gx.Length;
        var vx = new float[nv]; var vy = new float[nv]; var vz = new float[nv];
        for (int p = 0; p < polys.Length; p++)
        {
            ref var pg = ref polys[p];
            float minX = float.PositiveInfinity, minZ = float.PositiveInfinity, maxX = float.NegativeInfinity, maxZ = float.NegativeInfinity;
            double sx = 0, sz = 0;
            for (int i = pg.FirstVertex, e = i + pg.VertexCount; i < e; i++)
            {
                vx[i] = ox + gx[i] * cs; vz[i] = oz + gz[i] * cs;
                minX = MathF.Min(minX, vx[i]); maxX = MathF.Max(maxX, vx[i]);
                minZ = MathF.Min(minZ, vz[i]); maxZ = MathF.Max(maxZ, vz[i]);
                sx += vx[i]; sz += vz[i];
            }
            pg.MinX = minX; pg.MinZ = minZ; pg.MaxX = maxX; pg.MaxZ = maxZ;
            pg.CenterX = (float)(sx / pg.VertexCount); pg.CenterZ = (float)(sz / pg.VertexCount);
        }
        var links = BuildLinks(w, d, ox, oz, cs, conn, polys, gx, gz);
        var island = LabelIslands(polys, links);
        var mesh = new NavMesh(w, d, ox, oz, cs, climb, heights, conn, cellPoly, polys, gx, gz, vx, vy, vz, links, island, s);
        // Each corner's floor height: the surface a hair inside the polygon from it.
        for (int p = 0; p < polys.Length; p++)
        {
            ref readonly var pg = ref polys[p];
            for (int i = pg.FirstVertex, e = i + pg.VertexCount; i < e; i++)
            {
                float x = vx[i] + (pg.CenterX - vx[i]) * 1e-3f, z = vz[i] + (pg.CenterZ - vz[i]) * 1e-3f;
                int c = mesh.MeshCell(x, z);
                vy[i] = mesh.SurfaceHeight(x, z, c >= 0 ? c : mesh.CellIndexClamped(x, z));
            }
        }
        return mesh;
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

    // Portals: two polygons meet where opposite sides on one line overlap. Sides are grouped by
    // the line they lie on (exact, in grid units), so a T-junction (a corner of one polygon in the
    // middle of its neighbour's side) is no different from a shared edge. Along a grid line (the
    // tile borders, and rectangles' sides) the overlap is cut into the runs where the cells on
    // either side connect; a slanted side runs inside one region, whose cells all connect.
    static NavLink[] BuildLinks(int w, int d, float ox, float oz, float cs, byte[] conn, NavPolygon[] polys, int[] gx, int[] gz)
    {
        var perPoly = new List<NavLink>[polys.Length];
        for (int p = 0; p < polys.Length; p++) perPoly[p] = new List<NavLink>(6);
        // Line (direction ux, uz with ux > 0 or ux == 0 < uz; offset ux*z - uz*x) -> sides on it.
        var lines = new Dictionary<(int, int, long), List<Side>>();
        for (int p = 0; p < polys.Length; p++)
        {
            ref readonly var pg = ref polys[p];
            int f = pg.FirstVertex, n = pg.VertexCount;
            for (int i = 0; i < n; i++)
            {
                int a = f + i, b = f + (i + 1) % n;
                int dx = gx[b] - gx[a], dz = gz[b] - gz[a];
                if (dx == 0 && dz == 0) continue;
                int k = Gcd(Math.Abs(dx), Math.Abs(dz));
                int ux = dx / k, uz = dz / k;
                bool forward = ux > 0 || (ux == 0 && uz > 0);
                if (!forward) { ux = -ux; uz = -uz; }
                long offset = (long)ux * gz[a] - (long)uz * gx[a];
                long ta = (long)ux * gx[a] + (long)uz * gz[a], tb = (long)ux * gx[b] + (long)uz * gz[b];
                var key = (ux, uz, offset);
                if (!lines.TryGetValue(key, out var list)) lines[key] = list = new List<Side>();
                // Counter-clockwise: the polygon lies left of its side; `forward` sides have it left of +u.
                list.Add(new Side { P = p, Lo = Math.Min(ta, tb), Hi = Math.Max(ta, tb), Left = forward, Ax = gx[a], Az = gz[a], Bx = gx[b], Bz = gz[b] });
            }
        }
        foreach (var ((ux, uz, _), sides) in lines)
        {
            if (sides.Count < 2) continue;
            sides.Sort((u, v) => u.Lo.CompareTo(v.Lo));
            bool vertical = ux == 0, horizontal = uz == 0;
            for (int i = 0; i < sides.Count; i++)
            {
                var s = sides[i];
                for (int j = i + 1; j < sides.Count && sides[j].Lo < s.Hi; j++)
                {
                    var o = sides[j];
                    if (o.Left == s.Left || o.P == s.P) continue;
                    long lo = Math.Max(s.Lo, o.Lo), hi = Math.Min(s.Hi, o.Hi);
                    if (lo >= hi) continue;
                    if (!vertical && !horizontal) { Both(s.P, o.P, s, lo, hi); continue; }
                    // Along a grid line: runs of connected cell pairs across it (t is the coordinate along the line).
                    int line = vertical ? s.Ax : s.Az;
                    long run = -1;
                    for (long t = lo; t <= hi; t++)
                    {
                        bool ok = false;
                        if (t < hi && line > 0 && line < (vertical ? w : d))
                        {
                            int c = vertical ? (int)t * w + line - 1 : (line - 1) * w + (int)t;
                            ok = (conn[c] & (vertical ? ConnE : ConnN)) != 0;
                        }
                        if (ok && run < 0) run = t;
                        if (!ok && run >= 0) { Both(s.P, o.P, s, run, t); run = -1; }
                    }
                }
            }
        }
        var links = new List<NavLink>(polys.Length * 4);
        for (int p = 0; p < polys.Length; p++)
        {
            polys[p].FirstLink = links.Count;
            links.AddRange(perPoly[p]);
            polys[p].LinkCount = perPoly[p].Count;
        }
        return links.ToArray();

        // The portal between the sides' overlap [lo, hi] (in t along the line of side s), both ways.
        void Both(int p, int q, in Side s, long lo, long hi)
        {
            // Points on the side at the given t (t and the side's own parameter are affine in each other).
            var (x0, z0) = At(s, lo); var (x1, z1) = At(s, hi);
            perPoly[p].Add(new NavLink { Polygon = q, Ax = x0, Az = z0, Bx = x1, Bz = z1 });
            perPoly[q].Add(new NavLink { Polygon = p, Ax = x1, Az = z1, Bx = x0, Bz = z0 });
        }

        (float, float) At(in Side s, long t)
        {
            int dx = s.Bx - s.Ax, dz = s.Bz - s.Az;
            int k = Gcd(Math.Abs(dx), Math.Abs(dz));
            int ux = dx / k, uz = dz / k;
            if (!(ux > 0 || (ux == 0 && uz > 0))) { ux = -ux; uz = -uz; }
            long t0 = (long)ux * s.Ax + (long)uz * s.Az, t1 = (long)ux * s.Bx + (long)uz * s.Bz;
            double f = t1 == t0 ? 0 : (double)(t - t0) / (t1 - t0);
            return ((float)(ox + (s.Ax + dx * f) * cs), (float)(oz + (s.Az + dz * f) * cs));
        }
    }

    struct Side
    {
        public int P, Ax, Az, Bx, Bz;
        public long Lo, Hi;
        public bool Left;
    }

    static int Gcd(int a, int b) { while (b != 0) (a, b) = (b, a % b); return a; }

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
