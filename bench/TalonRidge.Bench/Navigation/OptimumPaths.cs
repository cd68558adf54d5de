// The reference for path length: the shortest way over the same walkable cells, found by lazy
// Theta* over the cell corners (any-angle A*: a node takes its parent's parent whenever the mesh's
// own walk sees it, so paths bend only at corners of the walls, as a true shortest path does).
// Line of sight is the mesh's Raycast, so the optimum obeys the same on-mesh rule as the paths
// it is measured against. Each search has scratch of its own, so pairs run on all cores.
using System.Numerics;
using TalonRidge.Platform.Navigation;

namespace TalonRidge.Bench.Navigation;

internal sealed class OptimumPaths
{
    readonly NavMesh mesh;
    readonly int vw, vd;
    readonly float ox, oz, cs;
    float[] g = null!;
    int[] parent = null!, stamp = null!;
    bool[] closed = null!;
    int search;
    readonly PriorityQueue<int, float> open = new();

    public OptimumPaths(NavMesh mesh)
    {
        this.mesh = mesh;
        var (w, d) = mesh.GridSize;
        vw = w + 1; vd = d + 1;
        ox = mesh.originX; oz = mesh.originZ; cs = mesh.cellSize;
    }

    /// <summary>Length of the shortest path from a to b over the mesh cells, or NaN when none is found.</summary>
    public double Length(Vector3 a, Vector3 b)
    {
        if (!mesh.Raycast(a, b, out _)) return Flat(a, b);
        int n = vw * vd + 2, start = n - 2, goal = n - 1;
        if (g == null) { g = new float[n]; parent = new int[n]; stamp = new int[n]; closed = new bool[n]; }
        search++;
        open.Clear();
        Set(start, 0f, -1);
        open.Enqueue(start, 0f);
        int gcx = (int)MathF.Floor((b.X - ox) / cs), gcz = (int)MathF.Floor((b.Z - oz) / cs);
        int scx = (int)MathF.Floor((a.X - ox) / cs), scz = (int)MathF.Floor((a.Z - oz) / cs);
        var around = new List<int>(10);
        while (open.TryDequeue(out int s, out _))
        {
            if (closed[s]) continue;
            var ps = Pos(s, a, b);
            // Lazy Theta*: the parent was taken as seen when s was opened; check it now, and
            // when it is not, the best closed neighbour in sight becomes the parent.
            if (s != start && mesh.Raycast(Pos(parent[s], a, b), ps, out _))
            {
                float best = float.PositiveInfinity; int bp = -1;
                Around(s, around);
                foreach (int q in around)
                {
                    if (stamp[q] != search || !closed[q]) continue;
                    var qp = Pos(q, a, b);
                    float c = g[q] + Flat2(qp, ps);
                    if (c < best && !mesh.Raycast(qp, ps, out _)) { best = c; bp = q; }
                }
                if (bp < 0) { closed[s] = true; continue; }
                g[s] = best; parent[s] = bp;
            }
            closed[s] = true;
            if (s == goal) return g[goal];
            Around(s, around);
            foreach (int q in around)
            {
                if (q == start || (stamp[q] == search && closed[q])) continue;
                var qp = Pos(q, a, b);
                if (q != goal && float.IsNaN(mesh.HeightAt(qp.X, qp.Z))) continue;
                if (mesh.Raycast(ps, qp, out _)) continue;
                // Lazily through s's parent (checked when q is expanded).
                int via = s == start ? s : parent[s];
                float c = g[via] + Flat2(Pos(via, a, b), qp);
                if (stamp[q] == search && c >= g[q]) continue;
                Set(q, c, via);
                open.Enqueue(q, c + (q == goal ? 0f : Flat2(qp, b)));
            }
        }
        return double.NaN;

        // The nodes next to s: the 8 neighbouring corners, the start and goal points from the
        // corners of their cells, and those corners from them.
        void Around(int s, List<int> list)
        {
            list.Clear();
            if (s == start) { Corners(scx, scz, list); return; }
            if (s == goal) { Corners(gcx, gcz, list); return; }
            int vx = s % vw, vz = s / vw;
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    int nx = vx + dx, nz = vz + dz;
                    if ((uint)nx < (uint)vw && (uint)nz < (uint)vd) list.Add(nz * vw + nx);
                }
            if ((vx == scx || vx == scx + 1) && (vz == scz || vz == scz + 1)) list.Add(start);
            if ((vx == gcx || vx == gcx + 1) && (vz == gcz || vz == gcz + 1)) list.Add(goal);
        }

        void Corners(int cx, int cz, List<int> list)
        {
            for (int dz = 0; dz <= 1; dz++)
                for (int dx = 0; dx <= 1; dx++)
                {
                    int vx = cx + dx, vz = cz + dz;
                    if ((uint)vx < (uint)vw && (uint)vz < (uint)vd) list.Add(vz * vw + vx);
                }
        }

        void Set(int q, float c, int p)
        {
            if (stamp[q] != search) { stamp[q] = search; closed[q] = false; }
            g[q] = c; parent[q] = p;
        }
    }

    Vector3 Pos(int q, Vector3 a, Vector3 b)
    {
        int n = vw * vd;
        if (q == n) return a;
        if (q == n + 1) return b;
        return new Vector3(ox + q % vw * cs, 0f, oz + q / vw * cs);
    }

    static double Flat(Vector3 a, Vector3 b) => Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));
    static float Flat2(Vector3 a, Vector3 b) => Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));
}
