/*
 * Builds the valley's larger structures as meshes in local space: a ruin, a ranger post and a
 * backdrop of mountains. Each public method seeds its own generator or noise, fills a MeshBuilder
 * with shapes and returns the built mesh. Ruin and RangerPost also append simplified colliders to
 * the caller's list, which they never clear. Box meshes are sized by full width but box colliders
 * by half extents, so a change to one needs the halved change in the other. The builder's
 * transform persists between shapes, so each turned piece sets it and then resets it.
 */
using TalonRidge.Platform.Physics;
using System.Numerics;
using TalonRidge.Platform.Graphics;

namespace TalonRidge.Game.World;

public static partial class ValleyModels
{
    static readonly Rgba32 Stone = new(150, 142, 126), StoneDark = new(116, 110, 100), Mossy = new(112, 128, 78);
    static readonly Rgba32 Wood = new(120, 86, 54), WoodDark = new(88, 62, 40), Roof = new(110, 74, 52);

    /// <summary>
    /// A ruin: a broken stone wall of uneven blocks, a few pillars (some snapped) and fallen blocks,
    /// about 14 m across. Adds its colliders (local space) to <paramref name="colliders"/>.
    /// </summary>
    public static MeshData Ruin(int seed, List<StaticObstacle> colliders)
    {
        // All later draws share this one stream, so adding, removing or reordering a draw changes
        // everything after it for the same seed.
        var rng = new Random(seed);
        var b = new MeshBuilder();
        // The wall: a row of block columns whose tops break off unevenly.
        float wallLen = Range(rng, 8f, 12f);
        // The cast drops the part column: a 10 m wall gives 8 columns covering 9.6 m, and the
        // missing 0.4 m falls at the +x end.
        int columns = (int)(wallLen / 1.2f);
        float start = -wallLen * 0.5f;
        float z = Range(rng, -2f, 0f);
        for (int i = 0; i < columns; i++)
        {
            float x = start + i * 1.2f + 0.6f;
            float hgt = i == 0 || i == columns - 1 ? Range(rng, 0.6f, 1.6f) : Range(rng, 1.2f, 3.4f);
            if (rng.NextDouble() < 0.18) hgt = Range(rng, 0.3f, 0.8f); // a breach
            // Only whole 0.6 m courses are laid: 2.0 m gives 3. A 0.3 m breach would give 0, so
            // Max keeps one block and a collider with some height.
            int courses = Math.Max(1, (int)(hgt / 0.6f));
            for (int c = 0; c < courses; c++)
            {
                var col = Vary(Stone, rng, 0.08f).Lerp(Mossy, c == courses - 1 ? 0.35f : 0.05f);
                float jitter = Range(rng, -0.06f, 0.06f);
                b.AddBox(new Vector3(x + jitter, c * 0.6f + 0.3f, z), new Vector3(1.18f, 0.58f, 0.8f), col, col.Lerp(Mossy, 0.4f));
            }
            // Centre height and half height are both courses * 0.3, so the box starts at y = 0: 3
            // courses span 0 to 1.8 m. The blocks' sideways jitter is left out.
            colliders.Add(new StaticObstacle("wall", ObstacleShape.Box, new Vector3(x, courses * 0.3f, z),
                new Vector3(0.6f, courses * 0.3f, 0.4f), Quaternion.Identity, Layers.Obstacles));
        }
        // Pillars in front, in a row like a colonnade; some stand whole, some are stumps.
        int pillars = 3 + rng.Next(3);
        for (int i = 0; i < pillars; i++)
        {
            // Each pillar takes the middle of an equal share of the wall: 4 pillars on 10 m stand
            // at x = -3.75, -1.25, 1.25 and 3.75.
            float x = start + (i + 0.5f) * wallLen / pillars;
            float pz = z + Range(rng, 3.5f, 4.5f);
            bool broken = rng.NextDouble() < 0.5;
            float hgt = broken ? Range(rng, 0.8f, 2.2f) : Range(rng, 3.6f, 4.4f);
            var col = Vary(Stone, rng, 0.06f);
            b.AddBox(new Vector3(x, 0.2f, pz), new Vector3(1.1f, 0.4f, 1.1f), StoneDark, col);
            // The shaft stands on the 0.4 m plinth. A broken one gets a cone instead of a capital,
            // with a base radius of 0.36 like the shaft's top, so the stump closes without a step.
            b.AddCylinder(new Vector3(x, 0.4f, pz), hgt, 0.42f, 0.36f, 8, col, false, !broken);
            if (!broken) b.AddBox(new Vector3(x, 0.4f + hgt + 0.18f, pz), new Vector3(1.0f, 0.36f, 1.0f), col, col.Lerp(Mossy, 0.3f));
            else b.AddCone(new Vector3(x, 0.4f + hgt, pz), Range(rng, 0.2f, 0.5f), 0.36f, 8, col, false);
            colliders.Add(new StaticObstacle("pillar", ObstacleShape.Capsule, new Vector3(x, (hgt + 0.6f) * 0.5f, pz),
                new Vector3(0.5f, (hgt + 0.6f) * 0.5f, 0.5f), Quaternion.Identity, Layers.Obstacles));
            if (broken)
            {
                // The fallen drum lies beside its stump.
                float yaw = Range(rng, 0f, MathF.Tau);
                // The right-hand rotation applies first: it lays the upright cylinder on its side,
                // then the yaw turns it about the vertical. Swapped, every drum would lie along
                // the same axis.
                var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
                var at = new Vector3(x + MathF.Cos(yaw) * 1.8f, 0.36f, pz + MathF.Sin(yaw) * 1.8f);
                b.SetTransform(at, rot, Vector3.One);
                // Starting at -1.1 with a length of 2.2 centres the drum on the transform's
                // origin, so it turns about its middle.
                b.AddCylinder(new Vector3(0, -1.1f, 0), 2.2f, 0.36f, 0.36f, 8, col.Scale(0.95f));
                b.ResetTransform();
                colliders.Add(new StaticObstacle("drum", ObstacleShape.Box, at, new Vector3(1.1f, 0.36f, 0.36f), rot, Layers.Obstacles));
            }
        }
        // Scattered blocks.
        for (int i = 0; i < 4; i++)
        {
            // The height is half the fixed 0.5 m block height, so each block rests on y = 0. These
            // blocks are mesh only.
            var at = new Vector3(Range(rng, -wallLen * 0.6f, wallLen * 0.6f), 0.25f, z + Range(rng, -3f, 2.5f));
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Range(rng, 0f, MathF.PI));
            b.SetTransform(at, rot, Vector3.One);
            var col = Vary(StoneDark, rng, 0.1f);
            b.AddBox(Vector3.Zero, new Vector3(Range(rng, 0.7f, 1.2f), 0.5f, Range(rng, 0.5f, 0.8f)), col, col.Lerp(Mossy, 0.5f));
            b.ResetTransform();
        }
        return b.Build("ruin");
    }

    /// <summary>A ranger post: a raised wooden platform on legs with a railing, a ladder and a lean-to roof. Adds its colliders (local space).</summary>
    public static MeshData RangerPost(int seed, List<StaticObstacle> colliders)
    {
        // The seed varies only the tints here; the layout and the colliders are the same for every
        // seed.
        var rng = new Random(seed);
        var b = new MeshBuilder();
        float w = 4f, d = 4f, deck = 2.6f;
        foreach (var (sx, sz) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
        {
            var at = new Vector3(sx * (w * 0.5f - 0.15f), 0, sz * (d * 0.5f - 0.15f));
            b.AddBox(at + new Vector3(0, (deck + 2.4f) * 0.5f, 0), new Vector3(0.24f, deck + 2.4f, 0.24f), Vary(WoodDark, rng, 0.06f));
            // The leg mesh rises to 5.0 m to meet the roof, but its collider ends at the deck
            // height of 2.6 m.
            colliders.Add(new StaticObstacle("post", ObstacleShape.Box, at + new Vector3(0, deck * 0.5f, 0), new Vector3(0.15f, deck * 0.5f, 0.15f), Quaternion.Identity, Layers.Obstacles));
        }
        // Deck planks.
        for (int i = 0; i < 8; i++)
        {
            float x = -w * 0.5f + (i + 0.5f) * w / 8f;
            b.AddBox(new Vector3(x, deck, 0), new Vector3(w / 8f - 0.04f, 0.14f, d), Vary(Wood, rng, 0.08f));
        }
        // One box covers all eight planks, so the 4 cm gaps between them do not exist for physics.
        colliders.Add(new StaticObstacle("deck", ObstacleShape.Box, new Vector3(0, deck, 0), new Vector3(w * 0.5f, 0.08f, d * 0.5f), Quaternion.Identity, Layers.Obstacles));
        // Railing on three sides, open where the ladder arrives.
        b.AddBox(new Vector3(0, deck + 1f, -d * 0.5f), new Vector3(w, 0.1f, 0.1f), Wood);
        b.AddBox(new Vector3(0, deck + 1f, d * 0.5f), new Vector3(w, 0.1f, 0.1f), Wood);
        b.AddBox(new Vector3(-w * 0.5f, deck + 1f, 0), new Vector3(0.1f, 0.1f, d), Wood);
        b.AddBox(new Vector3(0, deck + 0.55f, -d * 0.5f), new Vector3(w, 0.08f, 0.08f), WoodDark);
        b.AddBox(new Vector3(0, deck + 0.55f, d * 0.5f), new Vector3(w, 0.08f, 0.08f), WoodDark);
        // Ladder on the open east side.
        for (int s = -1; s <= 1; s += 2) b.AddBox(new Vector3(w * 0.5f + 0.45f, deck * 0.5f, s * 0.35f), new Vector3(0.1f, deck + 0.2f, 0.1f), WoodDark);
        for (int r = 0; r < 6; r++) b.AddBox(new Vector3(w * 0.5f + 0.45f, 0.3f + r * deck / 6f, 0), new Vector3(0.08f, 0.06f, 0.7f), Wood);
        // Lean-to roof: one sloped slab overhanging the deck.
        float y0 = deck + 2.2f, y1 = deck + 2.8f;
        var roof = Vary(Roof, rng, 0.05f);
        b.AddBox(new Vector3(0, (y0 + y1) * 0.5f, 0), new Vector3(w + 0.6f, 0.12f, d + 0.6f), roof);
        // Vectors multiply from the left, so the slab tilts about its own centre before it is
        // lifted. The other order would swing it around the world's x axis.
        b.Transform = Matrix4x4.CreateRotationX(0.15f) * Matrix4x4.CreateTranslation(0, (y0 + y1) * 0.5f + 0.1f, 0);
        b.AddBox(Vector3.Zero, new Vector3(w + 0.7f, 0.08f, d + 0.7f), roof.Scale(0.92f));
        b.ResetTransform();
        // A crate on the ground for cover.
        b.AddBox(new Vector3(-w * 0.5f - 1.2f, 0.45f, 1.2f), new Vector3(0.9f, 0.9f, 0.9f), Vary(Wood, rng, 0.1f));
        colliders.Add(new StaticObstacle("crate", ObstacleShape.Box, new Vector3(-w * 0.5f - 1.2f, 0.45f, 1.2f), new Vector3(0.45f, 0.45f, 0.45f), Quaternion.Identity, Layers.Obstacles));
        return b.Build("ranger post");
    }

    /// <summary>
    /// Distant mountains around the origin: two jagged rings of the given radius, their vertex
    /// alpha the haze (the renderer blends towards the fog colour by it), drawn behind everything.
    /// </summary>
    public static MeshData MountainBackdrop(int seed, float radius)
    {
        var noise = new Noise(seed + 77);
        var b = new MeshBuilder();
        for (int layer = 0; layer < 2; layer++)
        {
            // Layer 0 is the far ring; layer 1 stands at 90% of the radius with lower peaks and
            // less haze at the top, so the far ridges show above it.
            float r = radius * (layer == 0 ? 1f : 0.9f);
            int segments = 72;
            float baseY = -radius * 0.03f;
            var rock = layer == 0 ? new Rgba32(112, 122, 140) : new Rgba32(92, 104, 104);
            byte hazeTop = (byte)(layer == 0 ? 150 : 105), hazeBottom = 235;
            for (int i = 0; i < segments; i++)
            {
                // Each segment spans 5 degrees, and its end angle is computed just as the next
                // one's start, so neighbouring edges meet without cracks.
                float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
                float h0 = Peak(noise, a0, layer, radius), h1 = Peak(noise, a1, layer, radius);
                var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
                var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
                var b0 = d0 * r + new Vector3(0, baseY, 0);
                var b1 = d1 * r + new Vector3(0, baseY, 0);
                var t0 = d0 * r + new Vector3(0, h0, 0);
                var t1 = d1 * r + new Vector3(0, h1, 0);
                var top = rock.WithAlpha(hazeTop);
                var bottom = rock.WithAlpha(hazeBottom);
                // Faces inward, towards the camera at the centre.
                b.AddTriangle(b0, t1, t0, bottom, top, top);
                b.AddTriangle(b0, b1, t1, bottom, bottom, top);
            }
        }
        return b.Build("mountains", flat: false); // the haze runs down each face
    }

    /// <summary>
    /// Walks a circle of radius 3 through the noise, so the heights at angle 0 and a full turn meet
    /// and the ring closes. The layer offset of 11 exceeds the circle's diameter of 6, which keeps
    /// the two rings on separate noise. With radius 1000 and a ridge of 0.5, the far peak is 145
    /// and the near one 85.
    /// </summary>
    static float Peak(Noise noise, float angle, int layer, float radius)
    {
        float x = MathF.Cos(angle) * 3f + layer * 11f, y = MathF.Sin(angle) * 3f;
        float ridge = noise.Ridged(x, y, 3);
        return radius * (layer == 0 ? 0.09f + 0.11f * ridge : 0.05f + 0.07f * ridge);
    }
}
