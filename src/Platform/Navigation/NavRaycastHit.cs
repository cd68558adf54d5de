using System.Numerics;

namespace TalonRidge.Platform.Navigation;

/// <summary>Where a ray along the mesh surface stopped.</summary>
public struct NavRaycastHit
{
    /// <summary>The last point on the mesh along the ray (the end point when nothing was hit).</summary>
    public Vector3 Position;
    /// <summary>Horizontal normal of the edge that stopped the ray (zero when nothing was hit).</summary>
    public Vector3 Normal;
    /// <summary>Distance travelled on the ground plane, metres.</summary>
    public float Distance;
    /// <summary>True when an edge of the mesh stopped the ray before its end.</summary>
    public bool Hit;
}
