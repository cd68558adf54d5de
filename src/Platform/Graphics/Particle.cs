using System.Numerics;

namespace TalonRidge.Platform.Graphics;

/// <summary>One live particle, as the renderer reads it.</summary>
public struct Particle
{
    /// <summary>World position in metres.</summary>
    public Vector3 Position;
    /// <summary>Velocity in metres per second.</summary>
    public Vector3 Velocity;
    /// <summary>Colour at birth; alpha fades out over the life.</summary>
    public Rgba32 Color;
    /// <summary>Half the side of the quad in metres.</summary>
    public float Size;
    /// <summary>Seconds of game time lived.</summary>
    public float Age;
    /// <summary>Seconds of game time it lives.</summary>
    public float Lifetime;
    /// <summary>Vertical acceleration in m/s² (negative falls).</summary>
    public float Gravity;
    /// <summary>Fraction of velocity lost per second.</summary>
    public float Drag;
    /// <summary>How much the quad grows over the life (0 keeps its size; 2 ends three times as wide).</summary>
    public float Growth;
    /// <summary>How it is drawn.</summary>
    public ParticleLook Look;
    /// <summary>Drawn with the view model (at a first-person weapon) rather than with the world.</summary>
    public bool ViewModel;

    /// <summary>Age over lifetime, 0 to 1.</summary>
    public readonly float Life01 => Lifetime > 0f ? Age / Lifetime : 1f;
}
