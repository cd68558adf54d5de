namespace TalonRidge.Platform.Navigation;

/// <summary>One convex polygon of the mesh: its corners (counter-clockwise on the grid), its tile and its portals.</summary>
internal struct NavPolygon
{
    public int FirstVertex, VertexCount;
    public int Tile;                   // the region tile that holds it
    public float MinX, MinZ, MaxX, MaxZ; // world bounds
    public float CenterX, CenterZ;     // centroid of the corners
    public int FirstLink, LinkCount;
}
