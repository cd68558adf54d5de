namespace TalonRidge.Platform.Navigation;

/// <summary>A portal from one polygon into a neighbour: the shared segment (A to B) on the ground plane.</summary>
internal struct NavLink
{
    public int Polygon;       // the neighbour
    public float Ax, Az, Bx, Bz;
}
