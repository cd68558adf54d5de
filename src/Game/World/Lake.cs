using System.Numerics;

namespace TalonRidge.Game.World;

/// <summary>The valley's lake: centre at the water surface and the radius of open water, metres.</summary>
public readonly record struct Lake(Vector3 Center, float Radius);
