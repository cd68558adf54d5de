// The first-person arms, built into each weapon's view model in the weapon's own space so that
// everything that moves the weapon (sway, recoil, reload dip, the machete's swing) moves the
// hands holding it. A gloved hand is a leather palm under the grip, four fingers curled round
// its far side and a thumb on the near one; the forearm is a faceted canvas sleeve with a
// darker cuff, running back to an elbow outside the view.
using System.Numerics;
using TalonRidge.Platform.Graphics;

namespace TalonRidge.Game.Player;

/// <summary>Adds gloved hands and sleeved forearms to a view-model mesh.</summary>
public static class ViewArms
{
    static readonly Rgba32 Leather = new(96, 68, 44), LeatherDark = new(70, 48, 32), LeatherLit = new(124, 92, 62),
        Canvas = new(78, 82, 60), CanvasDark = new(56, 60, 44), Skin = new(168, 122, 96);

    /// <summary>
    /// One hand closed round a grip centred on <paramref name="grip"/>: the grip's axis runs
    /// along <paramref name="along"/>, the palm lies on the <paramref name="palm"/> side of it,
    /// the fingers lie on its <paramref name="curl"/> side with their tips over the top and the thumb
    /// on the other side; the forearm runs back to <paramref name="elbow"/>.
    /// </summary>
    public static void Hand(MeshBuilder b, Vector3 grip, Vector3 along, Vector3 palm, Vector3 curl, float gripWidth, Vector3 elbow)
    {
        along = Vector3.Normalize(along);
        palm = Vector3.Normalize(palm - Vector3.Dot(palm, along) * along);
        var side = Vector3.Cross(along, palm); // a proper rotation (no mirror): x = side, y = -palm, z = along
        var frame = new Matrix4x4(
            side.X, side.Y, side.Z, 0f,
            -palm.X, -palm.Y, -palm.Z, 0f,
            along.X, along.Y, along.Z, 0f,
            0f, 0f, 0f, 1f);
        var rotation = Quaternion.CreateFromRotationMatrix(frame);
        float s = Vector3.Dot(side, curl) < 0f ? -1f : 1f; // the fingers' side in the hand's frame
        float w = gripWidth * 0.5f;
        var saved = b.Transform;
        b.SetTransform(grip, rotation, Vector3.One);
        b.Transform *= saved;
        // Palm under the grip, wider than it so it reads as wrapping round.
        b.AddBox(new Vector3(0f, -w - 0.014f, 0f), new Vector3(gripWidth + 0.026f, 0.028f, 0.088f), Leather, LeatherDark);
        // Four curled fingers on the far side, staggered like knuckles.
        for (int i = 0; i < 4; i++)
        {
            float z = 0.03f - i * 0.02f;
            float lift = (i == 0 || i == 3) ? -0.004f : 0.002f;
            b.AddBox(new Vector3(s * (w + 0.011f), -w * 0.35f + lift, z), new Vector3(0.02f, gripWidth * 0.9f + 0.012f, 0.018f), Leather, LeatherLit);
            b.AddBox(new Vector3(s * (w * 0.55f), w * 0.55f + lift, z), new Vector3(w * 0.9f + 0.006f, 0.014f, 0.017f), LeatherDark, LeatherLit); // fingertips over the top
        }
        // Thumb along the near side, then the glove's cuff behind the palm.
        b.AddBox(new Vector3(-s * (w + 0.009f), -w * 0.2f, 0.012f), new Vector3(0.018f, 0.022f, 0.058f), Leather, LeatherLit);
        b.AddBox(new Vector3(0f, -w - 0.02f, -0.058f), new Vector3(gripWidth + 0.03f, 0.045f, 0.04f), LeatherDark, Leather);
        b.Transform = saved;

        // Wrist to elbow: a strip of skin above the cuff, then the sleeve.
        var wrist = Vector3.Transform(new Vector3(0f, -w - 0.02f, -0.075f), rotation) + grip;
        var toElbow = elbow - wrist;
        Limb(b, wrist, wrist + toElbow * 0.08f, 0.024f, 0.025f, Skin);
        Limb(b, wrist + toElbow * 0.06f, wrist + toElbow * 0.16f, 0.033f, 0.034f, CanvasDark); // rolled cuff
        Limb(b, wrist + toElbow * 0.14f, elbow, 0.03f, 0.046f, Canvas);
    }

    // A faceted tube from a to b (radius ra at a, rb at b).
    static void Limb(MeshBuilder b, Vector3 a, Vector3 c, float ra, float rb, Rgba32 color)
    {
        var d = c - a;
        float length = d.Length();
        if (length < 1e-4f) return;
        var dir = d / length;
        var axis = Vector3.Cross(Vector3.UnitY, dir);
        float sin = axis.Length();
        var rot = sin < 1e-5f ? (dir.Y > 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI))
            : Quaternion.CreateFromAxisAngle(axis / sin, MathF.Atan2(sin, dir.Y));
        var saved = b.Transform;
        b.SetTransform(a, rot, Vector3.One);
        b.Transform *= saved;
        b.AddCylinder(Vector3.Zero, length, ra, rb, 7, color, capBottom: false, capTop: false);
        b.Transform = saved;
    }
}
