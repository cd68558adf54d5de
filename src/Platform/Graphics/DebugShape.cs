using System.Numerics;

namespace TalonRidge.Platform.Graphics;

/// <summary>One queued debug line or wire sphere.</summary>
public readonly struct DebugShape
{
    internal DebugShape(bool sphere, Vector3 a, Vector3 b, float radius, Rgba32 color, float expiresAt, int frame)
    {
        IsSphere = sphere; A = a; B = b; Radius = radius; Color = color; ExpiresAt = expiresAt; Frame = frame;
    }

    /// <summary>True for a wire sphere (centre <see cref="A"/>), false for a line from A to B.</summary>
    public bool IsSphere { get; }
    /// <summary>Line start or sphere centre.</summary>
    public Vector3 A { get; }
    /// <summary>Line end.</summary>
    public Vector3 B { get; }
    /// <summary>Sphere radius in metres.</summary>
    public float Radius { get; }
    /// <summary>Colour of the lines.</summary>
    public Rgba32 Color { get; }
    /// <summary>Game time after which it goes; below 0 for one frame only.</summary>
    public float ExpiresAt { get; }
    /// <summary>Frame it was queued in.</summary>
    public int Frame { get; }
}
