using System.Numerics;

namespace TalonRidge.Platform.UI;

/// <summary>A rectangle in window pixels, origin top-left, y down.</summary>
public readonly record struct PixelRect(float X, float Y, float Width, float Height)
{
    /// <summary>Right edge.</summary>
    public float Right => X + Width;
    /// <summary>Bottom edge.</summary>
    public float Bottom => Y + Height;
    /// <summary>Centre point.</summary>
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>True when the point lies inside (left/top edges inclusive, right/bottom exclusive).</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.Y >= Y && p.X < X + Width && p.Y < Y + Height;
}
