// Low-poly parts of a dinosaur: tapered, faceted tubes with a darker back and a lighter belly,
// stripes of the marking colour, and the species' extras (horns, back plates). Each part is made
// in its bone's local space so the pose driver only turns bones.
using System.Numerics;
using TalonRidge.Game.Data;
using TalonRidge.Platform.Graphics;

namespace TalonRidge.Game.Dinosaurs;

/// <summary>Builds the meshes of one species' rig.</summary>
internal static class DinosaurMeshes
{
    /// <summary>
    /// Seven puts a corner on the spine and a flat facet underneath. The facet middles have cosines
    /// of about 0.90, 0.22, -0.62 and -1, so the -0.2 limit in Shade gives four facets the upper
    /// colour and three the belly's; another count moves that border.
    /// </summary>
    const int Sides = 7;

    internal readonly record struct Colours(Rgba32 Body, Rgba32 Belly, Rgba32 Marking);

    internal static Colours ColoursOf(SpeciesData s) =>
        new(Rgba32.FromHex(s.BodyColor), Rgba32.FromHex(s.BellyColor), Rgba32.FromHex(s.MarkingColor));

    /// <summary>A tube along +z from 0 to <paramref name="length"/>, radii (x, y) easing from start to end; stripes every <paramref name="stripeEvery"/> rings.</summary>
    internal static void Tube(MeshBuilder b, float length, Vector2 r0, Vector2 r1, Colours c, int rings = 4, int stripeEvery = 0, float droop = 0f)
    {
        for (int i = 0; i < rings; i++)
        {
            float t0 = i / (float)rings, t1 = (i + 1) / (float)rings;
            // Ease is flat at both ends, so tubes laid end to end with equal radii, as in Body,
            // change width only slowly near their join.
            var ra = Vector2.Lerp(r0, r1, Ease(t0));
            var rb = Vector2.Lerp(r0, r1, Ease(t1));
            float z0 = t0 * length, z1 = t1 * length;
            // Rings stay upright and only sink, by the square of the distance: a quarter of the
            // droop halfway along, all of it at the end. Whatever continues the tube has to start
            // at y = -droop.
            float y0 = -droop * t0 * t0, y1 = -droop * t1 * t1;
            // Testing for zero first keeps the remainder from dividing by zero. With 3 rings, 2
            // marks only the middle band, 3 the last, and a larger number none.
            bool stripe = stripeEvery > 0 && i % stripeEvery == stripeEvery - 1;
            for (int k = 0; k < Sides; k++)
            {
                float a0 = MathF.Tau * k / Sides, a1 = MathF.Tau * (k + 1) / Sides;
                var p00 = Ring(ra, a0, y0, z0); var p01 = Ring(ra, a1, y0, z0);
                var p10 = Ring(rb, a0, y1, z1); var p11 = Ring(rb, a1, y1, z1);
                // Taken at the middle of the facet and used for both its triangles, so colours
                // change only along the tube's edges.
                var col = Shade(c, (MathF.Cos((a0 + a1) * 0.5f)), stripe);
                b.AddTriangleFacing(p00, p10, p11, Outward(p00, p10, p11, y0, y1, z0, z1), col);
                b.AddTriangleFacing(p00, p11, p01, Outward(p00, p11, p01, y0, y1, z0, z1), col);
            }
        }
        // Caps keep the ends closed when a part is seen from its open side.
        Cap(b, r0, 0f, 0f, -1f, c);
        Cap(b, r1, length, -droop, 1f, c);
    }

    static void Cap(MeshBuilder b, Vector2 r, float z, float y, float dir, Colours c)
    {
        // The centre stands 0.02 out from the rim, a fixed distance that does not grow with the
        // radius, which makes the cap a very shallow cone.
        var centre = new Vector3(0f, y, z + dir * 0.02f);
        for (int k = 0; k < Sides; k++)
        {
            float a0 = MathF.Tau * k / Sides, a1 = MathF.Tau * (k + 1) / Sides;
            b.AddTriangleFacing(centre, Ring(r, a0, y, z), Ring(r, a1, y, z), new Vector3(0f, 0f, dir), c.Body);
        }
    }

    /// <summary>
    /// Direction from the middle of the band's axis to the triangle's centre, not normalised. The y
    /// values bring in the droop, so a sunken band is measured from its own axis and not from y =
    /// 0.
    /// </summary>
    static Vector3 Outward(Vector3 a, Vector3 b, Vector3 c, float y0, float y1, float z0, float z1)
    {
        var centre = new Vector3(0f, (y0 + y1) * 0.5f, (z0 + z1) * 0.5f);
        return (a + b + c) / 3f - centre;
    }

    // Angle 0 is the top of the ring (the back); cos(angle) > 0 is the back, < 0 the belly.
    static Vector3 Ring(Vector2 r, float a, float y, float z) => new(MathF.Sin(a) * r.X, y + MathF.Cos(a) * r.Y, z);

    static float Ease(float t) => t * t * (3f - 2f * t);

    static Rgba32 Shade(Colours c, float up, bool stripe)
    {
        var baseCol = up < -0.2f ? c.Belly : c.Body;
        if (stripe && up > -0.2f) baseCol = c.Marking;
        // Brightness falls from 1 at the very top to 0.72 underneath, on top of the choice of
        // colour.
        return baseCol.Scale(0.86f + 0.14f * up);
    }

    /// <summary>The torso: a tube from the tail root (z &lt; 0) forward to the chest, fattest in the middle.</summary>
    internal static MeshData Body(SpeciesData s, float torsoLength, float girth, Colours c)
    {
        var b = new MeshBuilder();
        // The bone's origin lies 35% along the torso, so the mesh runs from -0.35 to 0.65 of its
        // length.
        float back = torsoLength * 0.35f;
        b.SetTransform(new Vector3(0f, 0f, -back), Quaternion.Identity, Vector3.One);
        Tube(b, torsoLength * 0.55f, new Vector2(girth * 0.55f, girth * 0.6f), new Vector2(girth, girth * 1.05f), c, rings: 3, stripeEvery: 2);
        b.SetTransform(new Vector3(0f, 0f, -back + torsoLength * 0.55f), Quaternion.Identity, Vector3.One);
        // Starts with the radii the rear tube ended on; change both together or a step shows at
        // the widest point.
        Tube(b, torsoLength * 0.45f, new Vector2(girth, girth * 1.05f), new Vector2(girth * 0.6f, girth * 0.7f), c, rings: 3, stripeEvery: 2);
        if (s.BackPlates)
        {
            // The plates' z already counts from the bone's origin, so the chest tube's offset must
            // be cleared first.
            b.ResetTransform();
            var plate = c.Marking;
            for (int i = 0; i < 7; i++)
            {
                float z = -back + torsoLength * (0.1f + 0.12f * i);
                // Tallest in the middle: 1.05 girths at i = 3, against about 0.66 at i = 0 and i =
                // 6.
                float h = girth * (0.55f + 0.5f * MathF.Sin(MathF.PI * (i + 0.5f) / 7f));
                var baseL = new Vector3(0f, girth * 0.95f, z - girth * 0.22f);
                var baseR = new Vector3(0f, girth * 0.95f, z + girth * 0.22f);
                var tip = new Vector3(0f, girth * 0.95f + h, z);
                // A plate has no thickness, so it gets one triangle facing each way.
                b.AddTriangleFacing(baseL, tip, baseR, Vector3.UnitX, plate);
                b.AddTriangleFacing(baseL, baseR, tip, -Vector3.UnitX, plate);
            }
        }
        return b.Build(s.Id + "-body");
    }

    internal static MeshData Segment(string name, float length, float r0, float r1, Colours c, int stripeEvery = 0, float droop = 0f)
    {
        var b = new MeshBuilder();
        Tube(b, length, new Vector2(r0, r0 * 1.05f), new Vector2(r1, r1 * 1.05f), c, rings: 3, stripeEvery: stripeEvery, droop: droop);
        return b.Build(name);
    }

    /// <summary>The skull along +z: a wedge snout, eye ridges and, for horned species, three horns and a frill.</summary>
    internal static MeshData Head(SpeciesData s, Colours c)
    {
        // The skull, eyes, horns and frill are measured in head sizes, so their proportions hold
        // for every species.
        float L = s.HeadSize;
        var b = new MeshBuilder();
        Tube(b, L, new Vector2(L * 0.3f, L * 0.32f), new Vector2(L * 0.16f, L * 0.14f), c, rings: 3);
        var eye = new Rgba32(28, 22, 16);
        // The centre lies about on the skull's skin at this height, leaving roughly half the ball
        // showing.
        b.AddIcosphere(new Vector3(L * 0.22f, L * 0.14f, L * 0.32f), new Vector3(L * 0.05f), 0, eye);
        b.AddIcosphere(new Vector3(-L * 0.22f, L * 0.14f, L * 0.32f), new Vector3(L * 0.05f), 0, eye);
        if (s.Horns)
        {
            var horn = new Rgba32(226, 214, 184);
            // The rotation turns +z up by 0.9 rad and outward by 0.2; the other brow horn negates
            // both x and yaw to mirror it.
            b.SetTransform(new Vector3(L * 0.15f, L * 0.25f, L * 0.35f), Quaternion.CreateFromYawPitchRoll(0.2f, -0.9f, 0f), Vector3.One);
            b.AddCone(Vector3.Zero, L * 0.55f, L * 0.07f, 5, horn);
            b.SetTransform(new Vector3(-L * 0.15f, L * 0.25f, L * 0.35f), Quaternion.CreateFromYawPitchRoll(-0.2f, -0.9f, 0f), Vector3.One);
            b.AddCone(Vector3.Zero, L * 0.55f, L * 0.07f, 5, horn);
            b.SetTransform(new Vector3(0f, L * 0.12f, L * 0.85f), Quaternion.CreateFromYawPitchRoll(0f, -0.5f, 0f), Vector3.One);
            b.AddCone(Vector3.Zero, L * 0.25f, L * 0.06f, 5, horn);
            // The frill: a fan behind the skull.
            b.ResetTransform();
            for (int k = 0; k < 7; k++)
            {
                // Seven equal wedges span 1.3 rad to either side of straight up, leaving the fan
                // open below. The rim lies 0.18 L behind the centre, so the frill leans back.
                float a0 = -1.3f + 2.6f * k / 7f, a1 = -1.3f + 2.6f * (k + 1) / 7f;
                var centre = new Vector3(0f, L * 0.1f, L * 0.05f);
                var p0 = centre + new Vector3(MathF.Sin(a0) * L * 0.75f, MathF.Cos(a0) * L * 0.7f, -L * 0.18f);
                var p1 = centre + new Vector3(MathF.Sin(a1) * L * 0.75f, MathF.Cos(a1) * L * 0.7f, -L * 0.18f);
                var col = k % 2 == 0 ? c.Marking : c.Body;
                b.AddTriangleFacing(centre, p0, p1, -Vector3.UnitZ, col);
                b.AddTriangleFacing(centre, p1, p0, Vector3.UnitZ, col);
            }
        }
        return b.Build(s.Id + "-head");
    }

    internal static MeshData Jaw(SpeciesData s, Colours c)
    {
        float L = s.HeadSize;
        var b = new MeshBuilder();
        // With the belly colour in all three places, Shade can vary only the brightness.
        Tube(b, L * 0.85f, new Vector2(L * 0.22f, L * 0.1f), new Vector2(L * 0.12f, L * 0.06f), new Colours(c.Belly, c.Belly, c.Belly), rings: 2);
        // Teeth along the upper edge.
        var tooth = new Rgba32(240, 232, 210);
        for (int i = 0; i < 5; i++)
        {
            float z = L * (0.2f + 0.13f * i);
            // The rows close in as the jaw narrows, from 0.17 L at the first tooth to 0.09 L at
            // the fifth.
            float x = L * (0.17f - 0.02f * i);
            b.AddTriangleFacing(new Vector3(x, L * 0.06f, z), new Vector3(x, L * 0.06f, z + L * 0.06f), new Vector3(x, L * 0.16f, z + L * 0.03f), Vector3.UnitX, tooth);
            // Mirroring in x reverses the winding, hence the swapped last two corners.
            b.AddTriangleFacing(new Vector3(-x, L * 0.06f, z), new Vector3(-x, L * 0.16f, z + L * 0.03f), new Vector3(-x, L * 0.06f, z + L * 0.06f), -Vector3.UnitX, tooth);
        }
        return b.Build(s.Id + "-jaw");
    }

    /// <summary>A limb bone hanging along -y from its joint.</summary>
    internal static MeshData Limb(string name, float length, float r0, float r1, Colours c, bool foot)
    {
        var b = new MeshBuilder();
        // The quarter turn takes the tube's +z to -y and its top to +z, so the body colour faces
        // forward and the belly colour back.
        b.SetTransform(Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f), Vector3.One);
        Tube(b, length, new Vector2(r0, r0), new Vector2(r1, r1), c, rings: 2);
        if (foot)
        {
            // Foot and claws are placed in the bone's own axes, with -y down the limb and +z
            // forward, and sized by the end radius r1.
            b.ResetTransform();
            var claw = c.Marking.Scale(0.7f);
            b.AddBox(new Vector3(0f, -length, r1 * 1.2f), new Vector3(r1 * 2.6f, r1 * 0.8f, r1 * 3.2f), c.Body, c.Body);
            for (int k = -1; k <= 1; k++)
                b.AddCone(new Vector3(k * r1 * 0.8f, -length, r1 * 2.6f), r1 * 1.2f, r1 * 0.35f, 4, claw);
        }
        return b.Build(name);
    }
}
