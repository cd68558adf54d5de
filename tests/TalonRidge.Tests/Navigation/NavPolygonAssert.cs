/*
 * Gives mesh tests two checks on a baked polygon: Convex works on the stored grid corners, while
 * OnMeshCells samples world points and asks the mesh for their height. OnMeshCells relies on
 * convexity, because a blend of an edge point and the centre is only sure to stay inside a convex
 * polygon.
 */
using TalonRidge.Platform.Navigation;

namespace TalonRidge.Tests.Navigation;

/// <summary>Checks on one polygon of a baked mesh.</summary>
internal static class NavPolygonAssert
{
    /// <summary>Counter-clockwise, convex (straight corners allowed), with area.</summary>
    public static void Convex(NavMesh mesh, int p)
    {
        ref readonly var pg = ref mesh.polys[p];
        Assert.InRange(pg.VertexCount, 3, NavMesh.MaxVertices);
        long area = 0;
        for (int i = 0; i < pg.VertexCount; i++)
        {
            int a = pg.FirstVertex + i, b = pg.FirstVertex + (i + 1) % pg.VertexCount, c = pg.FirstVertex + (i + 2) % pg.VertexCount;
            // Cross product of a-to-b and a-to-c: positive for a left turn, zero for a straight
            // corner. The cast widens before multiplying, so large grid differences do not
            // overflow.
            long cross = (long)(mesh.vertGX[b] - mesh.vertGX[a]) * (mesh.vertGZ[c] - mesh.vertGZ[a]) - (long)(mesh.vertGZ[b] - mesh.vertGZ[a]) * (mesh.vertGX[c] - mesh.vertGX[a]);
            Assert.True(cross >= 0, $"polygon {p} turns clockwise at corner {(i + 1) % pg.VertexCount}");
            area += (long)mesh.vertGX[a] * mesh.vertGZ[b] - (long)mesh.vertGX[b] * mesh.vertGZ[a];
        }
        // The shoelace sum is twice the signed area. It catches corners all on one line, which
        // pass the turn check with zeros.
        Assert.True(area > 0, $"polygon {p} has no area");
    }

    /// <summary>Points spread over the polygon (corners pulled a hair inwards, and inside) all lie on the mesh by the cell rule.</summary>
    public static void OnMeshCells(NavMesh mesh, int p)
    {
        ref readonly var pg = ref mesh.polys[p];
        var centre = mesh.PolygonCenter(p);
        for (int i = 0; i < pg.VertexCount; i++)
        {
            var a = mesh.PolygonVertex(p, i);
            var b = mesh.PolygonVertex(p, (i + 1) % pg.VertexCount);
            for (int s = 0; s <= 8; s++)
                for (int k = 0; k <= 4; k++)
                {
                    var edge = a + (b - a) * (s / 8f);
                    // The weights run 0.001, 0.246, 0.491, 0.736, 0.981, so no sample sits exactly
                    // on an edge, where rounding could put it outside.
                    var q = edge + (centre - edge) * (k / 4f * 0.98f + 1e-3f);
                    Assert.False(float.IsNaN(mesh.HeightAt(q.X, q.Z)), $"({q.X:0.000}, {q.Z:0.000}) inside polygon {p} should be on the mesh");
                }
        }
    }
}
