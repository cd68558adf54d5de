/*
 * Tests the region layer of the navigation mesh: how cells are split into polygons by tile, how
 * polygons group into regions, and how paths planned through regions compare with the plain
 * polygon search. Most path and structure tests share Grove, a lazily baked field of posts with a
 * wall. Some of them switch UseRegions on that shared mesh, searching first with it off and then
 * on, so the order matters and the flag is left on. The partition test builds its own random grid,
 * and the border test bakes its own small mesh.
 */
using System.Numerics;
using TalonRidge.Platform.Navigation;

namespace TalonRidge.Tests.Navigation;

public class NavMeshRegionTests
{
    const float Size = 60f;

    // A 60 m square (8 x 8 region tiles at the fixture's 0.25 m cells): a grove of posts on a
    // jittered 4 m grid and a long wall across the middle with a gap at its east end.
    static readonly Lazy<NavMesh> Grove = new(() =>
    {
        // The layout comes from remainders rather than a random generator, so it is the same on
        // each run. For i = 1, j = 0 the post stands at x = -22, z = -25.7 with a half width of
        // 0.5.
        var solids = new List<NavObstacle>();
        for (int i = 0; i < 14; i++)
            for (int j = 0; j < 14; j++)
            {
                if ((i * 5 + j * 3) % 4 == 0) continue; // clearings
                // The remainder less 2 runs from -2 to 2, so a post moves at most 0.6 m from its
                // grid point on each axis.
                float x = -26f + i * 4f + ((i * 7 + j * 3) % 5 - 2) * 0.3f;
                float z = -26f + j * 4f + ((i * 3 + j * 11) % 5 - 2) * 0.3f;
                float half = 0.3f + ((i + 2 * j) % 3) * 0.2f;
                // The two rows nearest the wall, nominally at z = -2 and 2, keep only posts that
                // the jitter carries out to 2.6 m.
                if (MathF.Abs(z) < 2.5f) continue; // leave room for the wall
                solids.Add(NavObstacle.Box(new Vector3(x, 1f, z), Quaternion.Identity, new Vector3(half, 1f, half)));
            }
        solids.Add(NavObstacle.Box(new Vector3(-7f, 1f, 0f), Quaternion.Identity, new Vector3(23f, 1f, 0.5f))); // x from the west edge to 16
        return NavFixtures.Bake(NavFixtures.Input((_, _) => 0f, Size, solids));
    });

    /// <summary>
    /// Start x, start z, goal x and goal z. The theory takes the rows one at a time and the
    /// whole-table test sums over them, so a new row affects both.
    /// </summary>
    public static TheoryData<float, float, float, float> Crossings => new()
    {
        { -27f, -27f, 27f, 27f },   // corner to corner through the gap
        { -27f, -10f, -27f, 10f },  // straight across the wall: all the way round its east end
        { 27f, -27f, -27f, 27f },
        { -20f, -5f, 20f, -5f },    // along the wall's south side
        { 0f, -27f, 0f, 27f },
        { -27f, 27f, -27f, -27f },
        { 10f, 20f, -25f, -20f },
        { -3f, -3f, 3f, 3f },
    };

    [Theory]
    [MemberData(nameof(Crossings))]
    public void PlannedPathMatchesThePlainPolygonSearch(float ax, float az, float bx, float bz)
    {
        var mesh = Grove.Value;
        var from = new Vector3(ax, 0f, az);
        var to = new Vector3(bx, 0f, bz);
        var planned = new NavPath();
        var flat = new NavPath();
        // The flag belongs to the mesh the tests share. xUnit runs the tests of one class one
        // after another, so the switch does not disturb a neighbour. The planned search goes
        // second so that LastUsedCorridor is read straight after it.
        mesh.UseRegions = false;
        var flatStatus = mesh.FindPath(from, to, flat);
        mesh.UseRegions = true;
        var status = mesh.FindPath(from, to, planned);

        // Two corners are just the start and the goal, a straight line, which need not have used
        // the corridor.
        Assert.True(planned.CornerCount == 2 || mesh.LastUsedCorridor, "a path with corners comes from the region corridor");
        Assert.Equal(flatStatus, status);
        Assert.Equal(NavPathStatus.Complete, status);
        Assert.True(Vector3.Distance(planned.End, flat.End) < 0.01f, "both end at the goal");
        // The corridor search is weighted towards the goal: a little longer at worst, never a detour.
        Assert.True(planned.Length <= flat.Length * 1.05f, $"planned {planned.Length:0.00} m against {flat.Length:0.00} m for the plain search");
        NavFixtures.AssertPathOnMesh(mesh, planned);
        // The corridor is a chain of neighbours.
        var corridor = planned.Corridor;
        for (int i = 1; i < corridor.Length; i++)
        {
            // A polygon's links fill one run of the links array, from FirstLink for LinkCount
            // entries. One of them must lead to the next polygon in the corridor.
            ref readonly var p = ref mesh.polys[corridor[i - 1]];
            bool linked = false;
            for (int l = p.FirstLink; l < p.FirstLink + p.LinkCount; l++) linked |= mesh.links[l].Polygon == corridor[i];
            Assert.True(linked, $"corridor step {i} joins polygons that share no portal");
        }
    }

    [Fact]
    public void OverTheWholeTablePlannedPathsAreAsShortAsThePlainSearchWithinTwoPercent()
    {
        // The bound is on the sum, so one longer path can be offset by others; the theory above
        // holds each single path to five percent. The same NavPath serves both searches, so its
        // length is added up before the next search refills it.
        var mesh = Grove.Value;
        var path = new NavPath();
        float planned = 0f, flat = 0f;
        foreach (var row in Crossings)
        {
            var from = new Vector3((float)row[0], 0f, (float)row[1]);
            var to = new Vector3((float)row[2], 0f, (float)row[3]);
            mesh.UseRegions = false;
            mesh.FindPath(from, to, path);
            flat += path.Length;
            mesh.UseRegions = true;
            mesh.FindPath(from, to, path);
            planned += path.Length;
        }
        Assert.True(planned <= flat * 1.02f, $"planned {planned:0.0} m in all against {flat:0.0} m");
    }

    [Fact]
    public void AGoalBehindTheWallIsReachedRoundItsEndNotThroughIt()
    {
        var mesh = Grove.Value;
        var path = new NavPath();
        // From x = -27 to the wall's end at 16 is 43 m across and 10 m in z, there and back: 2 *
        // 44.15 = 88.3 m, less 1 m of slack. The ends are only 20 m apart in a straight line.
        Assert.Equal(NavPathStatus.Complete, mesh.FindPath(new Vector3(-27f, 0f, -10f), new Vector3(-27f, 0f, 10f), path));
        // Round x = 16 (the wall's east end) and back: at least 2 * sqrt(43^2 + 10^2).
        Assert.True(path.Length > 2f * MathF.Sqrt(43f * 43f + 100f) - 1f, $"the path ({path.Length:0.0} m) should go round the wall");
    }

    [Fact]
    public void PolygonsAreConvexStayInsideTheirTileAndOnTheMeshCells()
    {
        var mesh = Grove.Value;
        var (w, d) = mesh.GridSize;
        // Rounds up so that a cut last column still counts as a tile: 240 cells in tiles of 32
        // make 8, the last one half wide.
        int tilesX = (w + NavMesh.RegionCells - 1) / NavMesh.RegionCells;
        for (int p = 0; p < mesh.PolygonCount; p++)
        {
            ref readonly var pg = ref mesh.polys[p];
            // Tiles are numbered row by row. With 8 to a row, tile 10 is column 2, row 1, so its
            // corner is at cell (64, 32). The upper bounds below are inclusive because vertices
            // sit on grid lines, and the far line is shared with the next tile.
            int tx = pg.Tile % tilesX * NavMesh.RegionCells, tz = pg.Tile / tilesX * NavMesh.RegionCells;
            for (int i = 0; i < pg.VertexCount; i++)
            {
                int v = pg.FirstVertex + i;
                Assert.InRange(mesh.vertGX[v], tx, tx + NavMesh.RegionCells);
                Assert.InRange(mesh.vertGZ[v], tz, tz + NavMesh.RegionCells);
            }
            NavPolygonAssert.Convex(mesh, p);
            NavPolygonAssert.OnMeshCells(mesh, p);
        }
        // Every cell of the mesh is listed under a polygon of its own tile.
        for (int c = 0; c < w * d; c++)
        {
            int p = mesh.cellPoly[c];
            if (p < 0) continue;
            // The cell's row and column are each divided down to a tile. In a grid 240 wide, cell
            // 33 * 240 + 70 gives row 1 and column 2, tile 10 of 8 per row.
            Assert.Equal(c / w / NavMesh.RegionCells * tilesX + c % w / NavMesh.RegionCells, mesh.polys[p].Tile);
        }
    }

    [Theory]
    [InlineData(0, 0.0f)]     // all open
    [InlineData(1, 0.05f)]    // scattered posts
    [InlineData(2, 0.3f)]     // dense
    [InlineData(3, 0.6f)]     // mostly blocked
    public void Partition_covers_every_free_cell_once_with_rectangles_inside_their_tiles(int seed, float blockedShare)
    {
        const int w = 150, d = 110; // not whole tiles, so the last row and column of tiles are cut
        var rng = new Platform.Engine.GameRandom(seed);
        var free = new bool[w * d];
        for (int c = 0; c < free.Length; c++) free[c] = rng.Value >= blockedShare;
        // Some free neighbours do not connect (a step too high): a rectangle must not join them.
        var conn = new byte[w * d];
        for (int z = 0; z < d; z++)
            for (int x = 0; x < w; x++)
            {
                int c = z * w + x;
                if (!free[c]) continue;
                // Cuts the east link of roughly one cell in 23, in a fixed pattern.
                bool cutEast = (x * 31 + z * 17) % 23 == 0;
                // Links are set on both cells at once, so looking east and north is enough and a
                // cut removes both directions together.
                if (x + 1 < w && free[c + 1] && !cutEast) { conn[c] |= NavMesh.ConnE; conn[c + 1] |= NavMesh.ConnW; }
                if (z + 1 < d && free[c + w]) { conn[c] |= NavMesh.ConnN; conn[c + w] |= NavMesh.ConnS; }
            }
        var cellPoly = new int[w * d];
        var polys = NavMesh.Partition(w, d, free, conn, 128, cellPoly);

        var seen = new int[w * d];
        for (int p = 0; p < polys.Count; p++)
        {
            var pg = polys[p];
            // X1 and Z1 are exclusive, so the last cell is one less. A rectangle from 0 to 32 lies
            // in tile 0, though 32 / 32 alone would give 1.
            Assert.Equal(pg.X0 / NavMesh.RegionCells, (pg.X1 - 1) / NavMesh.RegionCells);
            Assert.Equal(pg.Z0 / NavMesh.RegionCells, (pg.Z1 - 1) / NavMesh.RegionCells);
            for (int z = pg.Z0; z < pg.Z1; z++)
                for (int x = pg.X0; x < pg.X1; x++)
                {
                    int c = z * w + x;
                    Assert.True(free[c], $"polygon {p} covers a blocked cell");
                    Assert.Equal(p, cellPoly[c]);
                    seen[c]++;
                    // Only links inside the rectangle count, so its first column and row are
                    // exempt. Links are two-way here, so testing west and south covers each inner
                    // pair.
                    if (x > pg.X0) Assert.True((conn[c] & NavMesh.ConnW) != 0, $"polygon {p} joins cells that do not connect");
                    if (z > pg.Z0) Assert.True((conn[c] & NavMesh.ConnS) != 0, $"polygon {p} joins cells that do not connect");
                }
        }
        // Exactly one for a free cell rules out both gaps and overlaps.
        for (int c = 0; c < w * d; c++) Assert.Equal(free[c] ? 1 : 0, seen[c]);
    }

    [Fact]
    public void RegionsAreConnectedPiecesOfOneTileAndTheirNeighboursAreMutual()
    {
        var mesh = Grove.Value;
        var (w, _) = mesh.GridSize;
        int tilesX = (w + NavMesh.RegionCells - 1) / NavMesh.RegionCells;
        int Tile(int p) => mesh.polys[p].Tile;

        var tileOf = new int[mesh.RegionCount];
        // Zero is a valid tile number, so -1 marks a region not met yet.
        Array.Fill(tileOf, -1);
        var first = new int[mesh.RegionCount];
        var size = new int[mesh.RegionCount];
        for (int p = 0; p < mesh.PolygonCount; p++)
        {
            int r = mesh.polyRegion[p];
            if (tileOf[r] < 0) { tileOf[r] = Tile(p); first[r] = p; }
            Assert.Equal(tileOf[r], Tile(p));
            size[r]++;
        }
        // Each region is reached whole from one of its polygons without leaving it; regions that touch are neighbours.
        for (int r = 0; r < mesh.RegionCount; r++)
        {
            var seen = new HashSet<int> { first[r] };
            // Walks the links from the region's first polygon, entering only polygons of the same
            // region. Add returns false for one already seen, which ends the walk on loops. A link
            // into another region must be listed by both sides.
            var todo = new Stack<int>(seen);
            while (todo.Count > 0)
            {
                ref readonly var pg = ref mesh.polys[todo.Pop()];
                for (int l = pg.FirstLink; l < pg.FirstLink + pg.LinkCount; l++)
                {
                    int q = mesh.links[l].Polygon, s = mesh.polyRegion[q];
                    if (s == r) { if (seen.Add(q)) todo.Push(q); }
                    else
                    {
                        Assert.Contains(s, Neighbours(mesh, r));
                        Assert.Contains(r, Neighbours(mesh, s));
                    }
                }
            }
            // Fewer polygons reached than counted means the region is in separate pieces.
            Assert.Equal(size[r], seen.Count);
        }

        static IEnumerable<int> Neighbours(NavMesh m, int r)
        {
            // The neighbours of region r are the entries of regionAdj from regionFirst[r] up to,
            // but not including, regionFirst[r + 1]. The last region therefore needs one more
            // entry after its own.
            for (int i = m.regionFirst[r]; i < m.regionFirst[r + 1]; i++) yield return m.regionAdj[i];
        }
    }

    [Fact]
    public void APointOnTheBorderBetweenAMeshCellAndAnUnwalkableOneIsOnTheMesh()
    {
        var mesh = NavFixtures.Flat(NavFixtures.Wall);
        var (w, d) = mesh.GridSize;
        float cs = mesh.Settings.CellSize;
        int checkedBorders = 0;
        for (int z = 0; z < d; z++)
            for (int x = 0; x + 1 < w; x++)
            {
                int c = z * w + x;
                // Keeps only mesh cells whose eastern neighbour is off the mesh. The loop stops
                // one column early so that this neighbour exists.
                if (mesh.cellPoly[c] < 0 || mesh.cellPoly[c + 1] >= 0) continue;
                // The mesh ends at the cell's east side (the wall's west face, eroded).
                float bx = -20f + (x + 1) * cs, bz = -20f + (z + 0.5f) * cs;
                // The point is on the grid line both cells share, halfway along the side, so no
                // corner is involved. HeightAt reports NaN off the mesh, so here it has to answer
                // for the walkable side.
                Assert.False(float.IsNaN(mesh.HeightAt(bx, bz)), $"({bx}, {bz}) lies on the mesh's border");
                Assert.True(float.IsNaN(mesh.HeightAt(bx + cs * 0.5f, bz)), "half a cell past it is off the mesh");
                checkedBorders++;
            }
        // Without this count the test would pass having found no border at all.
        Assert.True(checkedBorders > 10);
    }
}
