using System.Numerics;

namespace TalonRidge.Platform.Graphics;

/// <summary>An axis-aligned box, by its minimum and maximum corners.</summary>
public readonly record struct Bounds(Vector3 Min, Vector3 Max)
{
    /// <summary>An inverted box that any point grows into a valid one.</summary>
    public static readonly Bounds Empty = new(new Vector3(float.MaxValue), new Vector3(float.MinValue));

    /// <summary>Centre of the box.</summary>
    public Vector3 Center => (Min + Max) * 0.5f;
    /// <summary>Full size along each axis.</summary>
    public Vector3 Size => Max - Min;
    /// <summary>Half size along each axis.</summary>
    public Vector3 Extents => (Max - Min) * 0.5f;
    /// <summary>Radius of the sphere around the box.</summary>
    public float Radius => Extents.Length();
    /// <summary>False for <see cref="Empty"/> and other inverted boxes.</summary>
    public bool IsValid => Min.X <= Max.X && Min.Y <= Max.Y && Min.Z <= Max.Z;

    /// <summary>The smallest box holding this one and a point.</summary>
    public Bounds Encapsulate(Vector3 p) => new(Vector3.Min(Min, p), Vector3.Max(Max, p));

    /// <summary>The smallest box holding both boxes.</summary>
    public Bounds Encapsulate(Bounds b) => new(Vector3.Min(Min, b.Min), Vector3.Max(Max, b.Max));

    /// <summary>True when the point lies inside or on the box.</summary>
    public bool Contains(Vector3 p) => p.X >= Min.X && p.Y >= Min.Y && p.Z >= Min.Z && p.X <= Max.X && p.Y <= Max.Y && p.Z <= Max.Z;

    /// <summary>The axis-aligned box around this box after a transform (System.Numerics row-vector layout).</summary>
    public Bounds Transform(Matrix4x4 m)
    {
        // Arvo's method: each output axis is the sum of the extremes of the rotated axes.
        var c = Vector3.Transform(Center, m);
        var e = Extents;
        var ext = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(c - ext, c + ext);
    }

    /// <summary>Squared distance from a point to the box (0 inside).</summary>
    public float DistanceSquared(Vector3 p)
    {
        var d = Vector3.Max(Vector3.Zero, Vector3.Max(Min - p, p - Max));
        return d.LengthSquared();
    }
}
