namespace TalonRidge.Platform.Navigation;

/// <summary>One convex polygon of the mesh: a rectangle of cells [X0, X1) x [Z0, Z1) and its portals.</summary>
internal struct NavPolygon
{
    public int X0, Z0, X1, Z1;
    public int FirstLink, LinkCount;
}
