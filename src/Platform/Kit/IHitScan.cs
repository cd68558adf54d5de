using System.Numerics;
using TalonRidge.Platform.Engine;

namespace TalonRidge.Platform.Kit;

/// <summary>The closest thing a shot ray meets.</summary>
public readonly record struct ShotHit(SceneObject Object, Vector3 Point, Vector3 Normal, float Distance);

/// <summary>Ray queries the kit's weapons and use action make (filled by the physics layer).</summary>
public interface IHitScan
{
    /// <summary>Closest hit along a ray within <paramref name="range"/> on the layers of <paramref name="mask"/>, ignoring <paramref name="ignoreRoot"/>'s hierarchy.</summary>
    bool Cast(Vector3 origin, Vector3 direction, float range, int mask, SceneObject? ignoreRoot, out ShotHit hit);
}
