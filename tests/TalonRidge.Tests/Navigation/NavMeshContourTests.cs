/*
 * Runs NavMesh.BuildPolygons on hand-drawn regions and checks that the polygons it returns are
 * convex and cover the region without overlapping or leaving it. The theory receives a fixture
 * name, Fixture turns it into rows of text, and the rows become a mask of cells and a table of
 * links between them. The result is then judged by its statistics, by the turning and area of each
 * polygon, by the cell listing and by a dense set of sample points. Inside and Clearance serve
 * that last step, working in cell units with x to the east and z to the north.
 */
using TalonRidge.Platform.Navigation;

namespace TalonRidge.Tests.Navigation;

// Regions of one 16 m tile (32 x 32 cells, '#' on the mesh, the top row the tile's north edge)
// polygonised on their own. TwoHolesClose and FiveTrunks are valley regions (the 0.5 m class)
// whose bridged holes the ear clipper once stuck on, so they fell back to cell rectangles.
public class NavMeshContourTests
{
    /// <summary>
    /// The north-west cut-out reaches the tile's edge, so it belongs to the outer boundary; only
    /// the other two openings are holes.
    /// </summary>
    static readonly string[] TwoHolesClose =
    [
        ".........#######################",
        ".........#######################",
        ".........#######################",
        ".........#######################",
        ".........#######################",
        ".........#######################",
        "#.......########################",
        "################################",
        "################################",
        "################################",
        "################################",
        "#############......#############",
        "############........############",
        "############........############",
        "############........############",
        "############........############",
        "############........############",
        "############........############",
        "#############......#############",
        "################################",
        "################################",
        "################################",
        "################################",
        "########################......##",
        "#######################........#",
        "#######################........#",
        "#######################........#",
        "#######################........#",
        "#######################........#",
        "#######################........#",
        "########################......##",
        "################################",
    ];

    static readonly string[] FiveTrunks =
    [
        ".......#########################",
        ".......#########################",
        ".......#########################",
        "......##########################",
        ".....###########################",
        "################################",
        "################################",
        "################################",
        "###########.####################",
        "##########...###################",
        "#########.....##################",
        "##########...###################",
        "###########.####################",
        "#######..#######################",
        "######....######################",
        "######....##################.###",
        "#######..##################...##",
        "##########################.....#",
        "###########################...##",
        "############################.###",
        "################################",
        "################################",
        "################################",
        "################################",
        "################################",
        "################################",
        "#############..#################",
        "############....#######...######",
        "############....######.....#####",
        "#############..########....#####",
        "########################..######",
        "################################",
    ];

    // The valley's two-hole region with its eastern hole filled.
    static string[] OneHole => [.. TwoHolesClose.Select((row, i) => i >= 23 && i <= 30 ? new string('#', 32) : row)];

    // Cells that touch at a corner only: a hole meeting the outer boundary at a point, two holes
    // meeting each other at a point, and the outer boundary touching itself.
    static string[] Touching =>
    [
        .. Enumerable.Repeat(new string('#', 32), 8),
        "########.#######################",
        "#########.######################",
        "##########..######.#############",
        "##########..#######.############",
        "##################..############",
        "##################..############",
        .. Enumerable.Repeat(new string('#', 32), 8),
        "################.###############",
        "###############.#.##############",
        .. Enumerable.Repeat(new string('#', 32), 7),
        "######.#########################",
        "#####.##########################",
    ];

    /// <summary>
    /// The theory passes names, not arrays, so that a failure message can say which drawing broke.
    /// A name added here also needs its own arm in Fixture.
    /// </summary>
    public static TheoryData<string> Fixtures => new() { nameof(OneHole), nameof(TwoHolesClose), nameof(FiveTrunks), nameof(Touching) };

    /// <summary>
    /// The last arm takes any name not listed above it, so a fixture missing from the switch would
    /// quietly be tested as Touching.
    /// </summary>
    static string[] Fixture(string name) => name switch
    {
        nameof(OneHole) => OneHole,
        nameof(TwoHolesClose) => TwoHolesClose,
        nameof(FiveTrunks) => FiveTrunks,
        _ => Touching,
    };

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void ARegionWithHolesBecomesConvexPolygonsThatCoverItsCells(string name)
    {
        var rows = Fixture(name);
        const int n = NavMesh.RegionCells;
        var on = new bool[n * n];
        // Rows are drawn from the north down while z grows northwards, so the row index is
        // flipped. With n at 32, the '#' at the start of row 6 lands in cell (31 - 6) * 32 + 0 =
        // 800.
        for (int r = 0; r < n; r++)
            for (int x = 0; x < n; x++) on[(n - 1 - r) * n + x] = rows[r][x] == '#';
        // Each cell sets its own four bits from the same mask, so a link is recorded on both of
        // its sides. Cells that meet only at a corner get no link. The range tests come first to
        // keep the index from wrapping into the next row or leaving the array.
        var conn = new byte[n * n];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                int c = z * n + x;
                if (!on[c]) continue;
                if (x + 1 < n && on[c + 1]) conn[c] |= NavMesh.ConnE;
                if (x > 0 && on[c - 1]) conn[c] |= NavMesh.ConnW;
                if (z + 1 < n && on[c + n]) conn[c] |= NavMesh.ConnN;
                if (z > 0 && on[c - n]) conn[c] |= NavMesh.ConnS;
            }
        var cellPoly = new int[n * n];
        var polys = NavMesh.BuildPolygons(n, n, on, conn, 128, cellPoly, out var stats);

        // One region means the drawing hangs together through cell sides. Zero fallbacks matters
        // because plain cell rectangles could satisfy the geometric checks below without the
        // contour route having worked.
        Assert.Equal(1, stats.Regions);
        Assert.Equal(0, stats.Fallbacks);
        foreach (var p in polys)
        {
            Assert.InRange(p.X.Length, 3, NavMesh.MaxVertices);
            long area = 0;
            for (int i = 0; i < p.X.Length; i++)
            {
                // Three consecutive corners, wrapping at the end. A cross product of zero passes,
                // so a corner may lie on a straight edge; a negative one is a clockwise turn,
                // which breaks convexity.
                int a = i, b = (i + 1) % p.X.Length, c = (i + 2) % p.X.Length;
                long cross = (long)(p.X[b] - p.X[a]) * (p.Z[c] - p.Z[a]) - (long)(p.Z[b] - p.Z[a]) * (p.X[c] - p.X[a]);
                Assert.True(cross >= 0, $"{name}: a polygon turns clockwise at ({p.X[b]}, {p.Z[b]})");
                // Shoelace sum, twice the signed area. It must end above zero because the turn
                // test alone would accept a polygon whose corners all lie on one line.
                area += (long)p.X[a] * p.Z[b] - (long)p.X[b] * p.Z[a];
            }
            Assert.True(area > 0, $"{name}: a polygon without area");
        }
        // Every cell of the region, and no other, is listed under a polygon.
        for (int c = 0; c < n * n; c++) Assert.True(on[c] == cellPoly[c] >= 0, $"{name}: cell ({c % n}, {c / n}) listed {cellPoly[c]}");
        // Sample points (off every grid line and simple chord): none in two polygons, none in a
        // polygon off the region's cells, and every one farther than the simplification error
        // from the cells off the region in exactly one.
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
                for (int s = 0; s < 16; s++)
                {
                    // Sixteen points per cell, four columns by four rows: s = 6 gives column 2 and
                    // row 1, so offsets 0.6 and 0.42.
                    double px = x + 0.1 + 0.25 * (s % 4), pz = z + 0.17 + 0.25 * (s / 4);
                    int inside = polys.Count(p => Inside(p, px, pz));
                    Assert.True(inside <= 1, $"{name}: ({px}, {pz}) lies in {inside} polygons");
                    if (inside == 1) Assert.True(on[z * n + x], $"{name}: ({px}, {pz}) lies in a polygon off the region");
                    // Simplified outlines may cut off a strip along the boundary, so a point
                    // nearer to it than the permitted error may lie in no polygon. The 1e-6 keeps
                    // rounding from deciding a point exactly at the limit.
                    if (on[z * n + x] && Clearance(on, n, px, pz) > NavMesh.SimplifyError + 1e-6)
                        Assert.True(inside == 1, $"{name}: ({px}, {pz}), {Clearance(on, n, px, pz):0.00} cells inside the region, lies in no polygon");
                }
    }

    /// <summary>
    /// Needs a convex polygon with counterclockwise corners: the point must lie strictly left of
    /// each edge from j to i. A point exactly on an edge counts as outside.
    /// </summary>
    static bool Inside(NavMesh.BakedPolygon p, double x, double z)
    {
        for (int i = 0, j = p.X.Length - 1; i < p.X.Length; j = i++)
            if ((p.X[i] - p.X[j]) * (z - p.Z[j]) - (p.Z[i] - p.Z[j]) * (x - p.X[j]) <= 0) return false;
        return true;
    }

    // Distance from the point to the nearest cell off the region (the tile's outside counts as off).
    static double Clearance(bool[] on, int n, double x, double z)
    {
        // The loops run one cell beyond the tile on each side. That ring is enough to stand for
        // the outside, since for a point in the tile no cell farther out is nearer.
        double best = double.MaxValue;
        for (int cz = -1; cz <= n; cz++)
            for (int cx = -1; cx <= n; cx++)
            {
                if (cx >= 0 && cx < n && cz >= 0 && cz < n && on[cz * n + cx]) continue;
                // Per axis, the gap to the cell's span, or zero within it. For x = 5.1, column 7
                // is 1.9 away and column 3, which ends at 4, is 1.1 away.
                double dx = Math.Max(Math.Max(cx - x, x - (cx + 1)), 0), dz = Math.Max(Math.Max(cz - z, z - (cz + 1)), 0);
                best = Math.Min(best, Math.Sqrt(dx * dx + dz * dz));
            }
        return best;
    }
}
