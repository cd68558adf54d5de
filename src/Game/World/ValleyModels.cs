// Procedural low-poly models of the valley. Every model stands on the origin with its base at
// y = 0 and is built flat shaded with vertex colours; variants come from a seed, so the same seed
// always gives the same tree. Near/far pairs share a silhouette so the switch does not pop.
using System.Numerics;
using TalonRidge.Platform.Graphics;

namespace TalonRidge.Game.World;

/// <summary>Trees, plants, rocks, ruins and the ranger post as meshes.</summary>
public static partial class ValleyModels
{
    static Rgba32 Vary(Rgba32 c, Random rng, float amount) => c.Scale(1f + amount * (float)(rng.NextDouble() * 2 - 1));
    static float Range(Random rng, float a, float b) => a + (b - a) * (float)rng.NextDouble();

    /// <summary>A conifer: a tapered trunk under stacked cones, about 9-13 m tall.</summary>
    public static MeshData Conifer(int seed, bool far = false)
    {
        var rng = new Random(seed);
        var b = new MeshBuilder();
        var bark = Vary(new Rgba32(92, 64, 44), rng, 0.1f);
        var needles = Vary(new Rgba32(44, 86, 52), rng, 0.12f);
        float height = Range(rng, 9f, 13f);
        if (far)
        {
            b.AddCylinder(Vector3.Zero, height * 0.25f, 0.3f, 0.22f, 3, bark, false, false);
            b.AddCone(new Vector3(0, height * 0.18f, 0), height * 0.82f, height * 0.3f, 5, needles);
            return b.Build("conifer far");
        }
        b.AddCylinder(Vector3.Zero, height * 0.3f, 0.32f, 0.2f, 5, bark, false, false);
        int tiers = 4;
        for (int i = 0; i < tiers; i++)
        {
            float t = i / (float)tiers;
            float y = height * (0.18f + 0.2f * i);
            float r = height * 0.3f * (1f - t * 0.7f);
            var tier = needles.Lerp(new Rgba32(70, 118, 66), t * 0.6f);
            b.AddCylinder(new Vector3(0, y, 0), height * 0.34f, r, 0f, 7, tier, true, false, twistDegrees: i * 25f);
        }
        return b.Build("conifer");
    }

    /// <summary>A broadleaf tree: a forked trunk carrying lumpy canopy blobs, about 7-10 m tall.</summary>
    public static MeshData Broadleaf(int seed, bool far = false)
    {
        var rng = new Random(seed);
        var b = new MeshBuilder();
        var bark = Vary(new Rgba32(104, 80, 58), rng, 0.1f);
        var leaves = Vary(new Rgba32(86, 128, 50), rng, 0.15f);
        var underside = leaves.Scale(0.62f);
        float height = Range(rng, 7f, 10f);
        float trunkTop = height * 0.45f;
        if (far)
        {
            b.AddCylinder(Vector3.Zero, trunkTop, 0.35f, 0.25f, 3, bark, false, false);
            b.AddIcosphere(new Vector3(0, height * 0.62f, 0), new Vector3(height * 0.36f, height * 0.3f, height * 0.36f), 0, leaves, 0.12f, seed, underside);
            return b.Build("broadleaf far");
        }
        b.AddCylinder(Vector3.Zero, trunkTop, 0.38f, 0.24f, 6, bark, false, false);
        int blobs = 3 + rng.Next(2);
        for (int i = 0; i < blobs; i++)
        {
            float a = i * MathF.Tau / blobs + Range(rng, -0.3f, 0.3f);
            float off = height * 0.17f;
            var c = new Vector3(MathF.Cos(a) * off, height * Range(rng, 0.58f, 0.7f), MathF.Sin(a) * off);
            // Branch from the trunk top to the blob.
            var dir = c - new Vector3(0, trunkTop, 0);
            b.Transform = Matrix4x4.CreateFromQuaternion(RotationFromY(dir)) * Matrix4x4.CreateTranslation(0, trunkTop * 0.9f, 0);
            b.AddCylinder(Vector3.Zero, dir.Length() * 0.8f, 0.18f, 0.1f, 4, bark, false, false);
            b.ResetTransform();
            float r = height * Range(rng, 0.2f, 0.26f);
            b.AddIcosphere(c, new Vector3(r, r * 0.8f, r), 0, leaves, 0.15f, seed + i, underside);
        }
        b.AddIcosphere(new Vector3(0, height * 0.8f, 0), new Vector3(height * 0.22f, height * 0.18f, height * 0.22f), 0, leaves.Scale(1.08f), 0.12f, seed + 9, underside);
        return b.Build("broadleaf");
    }

    /// <summary>A tree fern: a slim scaly trunk topped by a crown of arching fronds, 4-6 m tall.</summary>
    public static MeshData TreeFern(int seed, bool far = false)
    {
        var rng = new Random(seed);
        var b = new MeshBuilder();
        var bark = Vary(new Rgba32(82, 62, 44), rng, 0.1f);
        var frond = Vary(new Rgba32(76, 132, 54), rng, 0.12f);
        float height = Range(rng, 4f, 6f);
        float lean = Range(rng, -0.25f, 0.25f);
        var top = new Vector3(lean, height, lean * 0.5f);
        b.Transform = Matrix4x4.CreateFromQuaternion(RotationFromY(top));
        b.AddCylinder(Vector3.Zero, top.Length(), 0.26f, 0.18f, far ? 3 : 5, bark, false, true);
        b.ResetTransform();
        int fronds = far ? 5 : 9;
        for (int i = 0; i < fronds; i++)
        {
            float a = i * MathF.Tau / fronds + Range(rng, -0.2f, 0.2f);
            var d = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var side = new Vector3(-d.Z, 0, d.X);
            float len = Range(rng, 2.4f, 3.2f);
            var mid = top + d * len * 0.55f + new Vector3(0, 0.55f, 0);
            var tip = top + d * len + new Vector3(0, -0.9f, 0);
            float w = 0.5f;
            var col = frond.Lerp(new Rgba32(120, 160, 70), (float)rng.NextDouble() * 0.4f);
            // A folded blade: two strips meeting along the rib, so it reads from any side.
            b.AddTriangle(top, mid + side * w + Vector3.UnitY * 0.1f, mid, col);
            b.AddTriangle(top, mid, mid - side * w + Vector3.UnitY * 0.1f, col);
            if (!far)
            {
                b.AddTriangle(mid, mid + side * w + Vector3.UnitY * 0.1f, tip, col.Scale(0.9f));
                b.AddTriangle(mid, tip, mid - side * w + Vector3.UnitY * 0.1f, col.Scale(0.9f));
            }
        }
        return b.Build("tree fern");
    }

    /// <summary>A cycad: a thick ringed trunk with a stiff rosette of long leaves, 1.5-3 m tall.</summary>
    public static MeshData Cycad(int seed) => Cycad(seed, false);

    /// <summary>A cycad; <paramref name="far"/> gives the stand-in past the level-of-detail distance:
    /// one three-sided trunk and a single triangle per leaf along the same line (16 triangles against 50).</summary>
    public static MeshData Cycad(int seed, bool far)
    {
        var rng = new Random(seed);
        var b = new MeshBuilder();
        var bark = Vary(new Rgba32(120, 96, 62), rng, 0.1f);
        var leaf = Vary(new Rgba32(64, 112, 48), rng, 0.12f);
        float height = Range(rng, 1.5f, 3f);
        if (far) b.AddCylinder(Vector3.Zero, height, 0.48f, 0.3f, 3, bark, false, false);
        else
        {
            b.AddCylinder(Vector3.Zero, height * 0.5f, 0.5f, 0.42f, 6, bark, false, false);
            b.AddCylinder(new Vector3(0, height * 0.5f, 0), height * 0.5f, 0.42f, 0.3f, 6, bark.Scale(0.9f), false, true, 30f);
        }
        var top = new Vector3(0, height, 0);
        int leaves = 10;
        for (int i = 0; i < leaves; i++)
        {
            // The far leaves take the same draws, so each lies where its near leaf does.
            float a = i * MathF.Tau / leaves + Range(rng, -0.15f, 0.15f);
            var d = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var side = new Vector3(-d.Z, 0, d.X);
            float len = Range(rng, 1.6f, 2.2f);
            var tip = top + d * len + new Vector3(0, Range(rng, 0.1f, 0.7f), 0);
            var mid = top + d * len * 0.45f + new Vector3(0, 0.35f, 0);
            if (far)
            {
                b.AddTriangle(top, mid + side * 0.4f, tip, leaf.Scale(0.94f));
                continue;
            }
            b.AddTriangle(top, mid + side * 0.28f, tip, leaf);
            b.AddTriangle(top, tip, mid - side * 0.28f, leaf.Scale(0.88f));
        }
        return b.Build(far ? "cycad far" : "cycad");
    }

    /// <summary>A ground fern: a ring of folded blades about a metre across; far away, three flat blades.</summary>
    /// <remarks>The software rasteriser pays per triangle as much as per pixel for small ones: five
    /// broad blades near, and a three-triangle stand-in past the level-of-detail distance, where a
    /// fern is a few pixels across.</remarks>
    public static MeshData Fern(int seed, bool far = false)
    {
        var rng = new Random(seed);
        var b = new MeshBuilder();
        var col = Vary(new Rgba32(70, 124, 48), rng, 0.15f);
        int blades = far ? 3 : 5;
        for (int i = 0; i < blades; i++)
        {
            float a = i * MathF.Tau / blades + Range(rng, -0.2f, 0.2f);
            var d = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var side = new Vector3(-d.Z, 0, d.X);
            float len = Range(rng, 0.8f, 1.2f);
            var mid = d * len * 0.5f + new Vector3(0, len * 0.55f, 0);
            var tip = d * len + new Vector3(0, len * 0.25f, 0);
            if (far)
            {
                b.AddTriangle(Vector3.Zero, mid + side * 0.25f, tip, col.Scale(0.92f)); // half a blade, the whole length
                continue;
            }
            b.AddTriangle(Vector3.Zero, mid + side * 0.22f, tip, col);
            b.AddTriangle(Vector3.Zero, tip, mid - side * 0.22f, col.Scale(0.85f));
        }
        return b.Build("fern");
    }

    /// <summary>A rounded bush of lumpy facets, 1-1.6 m high.</summary>
    public static MeshData Bush(int seed, bool far = false)
    {
        var rng = new Random(seed);
        var b = new MeshBuilder();
        var col = Vary(new Rgba32(74, 112, 46), rng, 0.15f);
        float r = Range(rng, 0.9f, 1.4f);
        b.AddIcosphere(new Vector3(0, r * 0.55f, 0), new Vector3(r, r * 0.75f, r), far ? 0 : 1, col, 0.18f, seed, col.Scale(0.55f));
        return b.Build("bush");
    }

    /// <summary>A tuft of three grass blades; far away, one broad blade standing for the tuft.</summary>
    public static MeshData GrassTuft(int seed, bool far = false)
    {
        var rng = new Random(seed);
        var b = new MeshBuilder();
        for (int i = 0; i < (far ? 1 : 3); i++)
        {
            float a = i * MathF.Tau / 3 + Range(rng, -0.4f, 0.4f);
            var d = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var side = new Vector3(-d.Z, 0, d.X) * (far ? 0.2f : 0.08f);
            var tip = d * Range(rng, 0.1f, 0.3f) + new Vector3(0, Range(rng, 0.35f, 0.6f), 0);
            var col = new Rgba32(112, 150, 60).Lerp(new Rgba32(170, 160, 86), (float)rng.NextDouble() * 0.6f);
            b.AddTriangle(-side, tip, side, col.Scale(0.7f), col, col.Scale(0.7f));
        }
        return b.Build("grass");
    }

    /// <summary>A rock or boulder of unit size (scale it), grey with a mossy top.</summary>
    public static MeshData Rock(int seed, bool far = false)
    {
        var rng = new Random(seed);
        var b = new MeshBuilder();
        var stone = Vary(new Rgba32(132, 128, 120), rng, 0.12f);
        var moss = new Rgba32(104, 124, 70);
        var radii = new Vector3(Range(rng, 0.9f, 1.2f), Range(rng, 0.55f, 0.8f), Range(rng, 0.8f, 1.1f));
        b.AddIcosphere(new Vector3(0, radii.Y * 0.55f, 0), radii, far ? 0 : 1, stone.Lerp(moss, 0.45f), 0.22f, seed, stone.Scale(0.8f));
        return b.Build("rock");
    }

    /// <summary>A rotation taking +y onto a direction.</summary>
    internal static Quaternion RotationFromY(Vector3 dir)
    {
        var d = Vector3.Normalize(dir);
        var axis = Vector3.Cross(Vector3.UnitY, d);
        float s = axis.Length();
        if (s < 1e-6f) return d.Y > 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        return Quaternion.CreateFromAxisAngle(axis / s, MathF.Atan2(s, d.Y));
    }
}
