using System.Numerics;

namespace TalonRidge.Game.World;

/// <summary>A flat open space free of obstacles, where levels can place the player and dinosaurs.</summary>
/// <param name="Center">Centre on the ground, metres.</param>
/// <param name="Radius">Radius of the open ground, metres.</param>
public readonly record struct Clearing(Vector3 Center, float Radius);
