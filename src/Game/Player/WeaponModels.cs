// Low-poly first-person weapon models, built along +z (the muzzle) in the holder's space:
// a scoped bolt rifle with a walnut stock, a pump shotgun, a sidearm and a machete.
using System.Numerics;
using TalonRidge.Platform.Graphics;

namespace TalonRidge.Game.Player;

/// <summary>Makes the view-model meshes and tells where each muzzle is.</summary>
public static class WeaponModels
{
    /// <summary>
    /// Glove colours only the block hands of the third-person copy; the first-person gloves take
    /// their colours from ViewArms, so a change here leaves them as they are.
    /// </summary>
    static readonly Rgba32 Steel = new(58, 62, 66), DarkSteel = new(36, 38, 42), Walnut = new(112, 70, 40),
        Polymer = new(44, 48, 40), Brass = new(196, 160, 80), Blade = new(186, 190, 192), Grip = new(70, 46, 30), Glove = new(92, 78, 58);

    /// <summary>The mesh of a weapon by id ("rifle", "shotgun", "pistol", "machete"), as the hunter carries it in third person.</summary>
    public static MeshData Build(string id) => Build(id, firstPerson: false);

    /// <summary>The first-person view model: the weapon held in gloved hands on sleeved forearms.</summary>
    public static MeshData BuildFirstPerson(string id) => Build(id, firstPerson: true);

    /// <summary>
    /// Any id other than the three named falls through to the machete, and Muzzle does the same, so
    /// a new weapon needs a case in both switches. The flag changes only the hands and the mesh's
    /// name; the weapon's own shape is shared by both views.
    /// </summary>
    static MeshData Build(string id, bool firstPerson) => id switch
    {
        "rifle" => Rifle(firstPerson),
        "shotgun" => Shotgun(firstPerson),
        "pistol" => Pistol(firstPerson),
        _ => Machete(firstPerson),
    };

    /// <summary>
    /// Palm and finger directions for ViewArms.Hand. The curl direction only picks a side there, by
    /// its sign against the hand's sideways axis, so its exact angle does not matter.
    /// </summary>
    static readonly Vector3 Down = -Vector3.UnitY, Left = -Vector3.UnitX, Right = Vector3.UnitX, Ahead = Vector3.UnitZ;

    /// <summary>Muzzle point in the model's space, for the flash.</summary>
    public static Vector3 Muzzle(string id) => id switch
    {
        "rifle" => new Vector3(0f, 0.02f, 0.78f),
        "shotgun" => new Vector3(0f, 0.02f, 0.66f),
        "pistol" => new Vector3(0f, 0.035f, 0.2f),
        _ => new Vector3(0f, 0f, 0.5f),
    };

    // The hunter's own hands hold the third-person copy; in first person the arms do.
    static void Hand(MeshBuilder b, Vector3 at) => b.AddBox(at, new Vector3(0.07f, 0.06f, 0.09f), Glove, Glove);

    /// <summary>
    /// Boxes are placed by centre and full size: the forend, centred at z 0.22 and 0.3 long, runs
    /// from 0.07 to 0.37.
    /// </summary>
    static MeshData Rifle(bool arms)
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, -0.03f, -0.1f), new Vector3(0.05f, 0.07f, 0.42f), Walnut, Walnut);        // stock
        b.AddBox(new Vector3(0f, -0.07f, -0.25f), new Vector3(0.045f, 0.09f, 0.14f), Walnut, Walnut);      // butt drop
        b.AddBox(new Vector3(0f, 0.0f, 0.22f), new Vector3(0.04f, 0.045f, 0.3f), Walnut, Walnut);          // forend
        b.AddBox(new Vector3(0f, 0.025f, 0.05f), new Vector3(0.035f, 0.035f, 0.22f), Steel, Steel);        // receiver
        // A cylinder grows from its base along local +Y, and the quarter turn about X lays that
        // along +z. The barrel therefore runs from z 0.1 to 0.1 + 0.68 = 0.78, the z Muzzle gives
        // for the rifle; change the two together or the flash leaves the barrel's end.
        b.SetTransform(new Vector3(0f, 0.02f, 0.1f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f), Vector3.One);
        b.AddCylinder(Vector3.Zero, 0.68f, 0.012f, 0.01f, 6, DarkSteel);                                   // barrel
        // SetTransform replaces the transform before it, so consecutive tubes need no reset
        // between them.
        b.SetTransform(new Vector3(0f, 0.085f, -0.04f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f), Vector3.One);
        b.AddCylinder(Vector3.Zero, 0.3f, 0.022f, 0.022f, 8, DarkSteel);                                   // scope tube
        // The bell starts at z 0.22, inside the tube that ends at 0.26, and flares out to 0.28, so
        // no gap shows at the joint.
        b.SetTransform(new Vector3(0f, 0.085f, 0.22f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f), Vector3.One);
        b.AddCylinder(Vector3.Zero, 0.06f, 0.022f, 0.03f, 8, DarkSteel);                                   // objective bell
        // The remaining boxes are in model space, and ViewArms.Hand combines its frame with the
        // transform it finds, so a quarter turn left on here would swing the arms round too.
        b.ResetTransform();
        // Spans y 0.04 to 0.07, biting into both the receiver's top (0.0425) and the tube's
        // underside (0.063).
        b.AddBox(new Vector3(0f, 0.055f, 0.0f), new Vector3(0.015f, 0.03f, 0.02f), Steel, Steel);          // rings
        b.AddBox(new Vector3(0f, 0.055f, 0.16f), new Vector3(0.015f, 0.03f, 0.02f), Steel, Steel);
        b.AddBox(new Vector3(0.03f, 0.03f, 0.0f), new Vector3(0.03f, 0.012f, 0.012f), Brass, Brass);       // bolt handle
        if (arms)
        {
            // Right arm at the rear: fingers wrap to the left, the elbow sits on the right, and
            // the tilted axis slants the fist. The left arm under the forend mirrors this, and
            // each width matches the wood it holds.
            ViewArms.Hand(b, new Vector3(0f, -0.05f, -0.06f), new Vector3(0f, 0.35f, 1f), Down, Left, 0.05f, new Vector3(0.17f, -0.3f, -0.45f));
            ViewArms.Hand(b, new Vector3(0f, 0.0f, 0.25f), Ahead, Down, Right, 0.04f, new Vector3(-0.3f, -0.34f, 0.02f));
        }
        else
        {
            Hand(b, new Vector3(0f, -0.03f, 0.24f));
            Hand(b, new Vector3(0f, -0.06f, -0.04f));
        }
        return b.Build(arms ? "rifle-view" : "rifle");
    }

    static MeshData Shotgun(bool arms)
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, -0.04f, -0.16f), new Vector3(0.05f, 0.08f, 0.34f), Polymer, Polymer);
        b.AddBox(new Vector3(0f, 0.01f, 0.04f), new Vector3(0.045f, 0.06f, 0.18f), Steel, Steel);
        // Ends at z 0.12 + 0.54 = 0.66, the z of the shotgun's Muzzle point.
        b.SetTransform(new Vector3(0f, 0.025f, 0.12f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f), Vector3.One);
        b.AddCylinder(Vector3.Zero, 0.54f, 0.016f, 0.016f, 7, DarkSteel);
        b.SetTransform(new Vector3(0f, -0.005f, 0.12f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f), Vector3.One);
        b.AddCylinder(Vector3.Zero, 0.46f, 0.013f, 0.013f, 6, Steel);                                      // magazine tube
        b.ResetTransform();
        b.AddBox(new Vector3(0f, -0.005f, 0.32f), new Vector3(0.05f, 0.045f, 0.15f), Walnut, Walnut);      // pump
        if (arms)
        {
            ViewArms.Hand(b, new Vector3(0f, -0.05f, -0.07f), new Vector3(0f, 0.35f, 1f), Down, Left, 0.05f, new Vector3(0.17f, -0.3f, -0.46f));
            // The grip centre and width repeat the pump box's, so move the two together.
            ViewArms.Hand(b, new Vector3(0f, -0.005f, 0.32f), Ahead, Down, Right, 0.05f, new Vector3(-0.3f, -0.34f, 0.08f));
        }
        else
        {
            Hand(b, new Vector3(0f, -0.03f, 0.32f));
            Hand(b, new Vector3(0f, -0.07f, -0.06f));
        }
        return b.Build(arms ? "shotgun-view" : "shotgun");
    }

    static MeshData Pistol(bool arms)
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, 0.035f, 0.06f), new Vector3(0.03f, 0.035f, 0.19f), DarkSteel, Steel);     // slide
        b.AddBox(new Vector3(0f, 0.01f, 0.07f), new Vector3(0.028f, 0.02f, 0.16f), Polymer, Polymer);      // frame
        // The hand's axis below, (0, 0.97, -0.25), is +Y turned by this same -0.25 radians; a new
        // tilt needs a new axis or the fist no longer follows the grip.
        b.SetTransform(new Vector3(0f, -0.04f, -0.02f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.25f), Vector3.One);
        b.AddBox(Vector3.Zero, new Vector3(0.03f, 0.11f, 0.045f), Grip, Grip);                             // grip
        b.ResetTransform();
        if (arms)
            ViewArms.Hand(b, new Vector3(0f, -0.045f, -0.025f), new Vector3(0f, 0.97f, -0.25f), -Ahead, Left, 0.032f, new Vector3(0.12f, -0.34f, -0.38f));
        else Hand(b, new Vector3(0f, -0.05f, -0.02f));
        return b.Build(arms ? "pistol-view" : "pistol");
    }

    static MeshData Machete(bool arms)
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, 0f, -0.02f), new Vector3(0.03f, 0.035f, 0.13f), Grip, Grip);
        b.AddBox(new Vector3(0f, 0f, 0.05f), new Vector3(0.05f, 0.045f, 0.012f), Steel, Steel);            // guard
        // Blade: a flat, slightly curved wedge.
        var tip = new Vector3(0f, 0.03f, 0.5f);
        var a = new Vector3(0f, 0.02f, 0.06f); var c = new Vector3(0f, -0.035f, 0.06f);
        var d = new Vector3(0f, -0.045f, 0.38f); var e = new Vector3(0f, 0.018f, 0.4f);
        // Both flat sides use the same corners, shifted 4 mm either way, with the outward normal
        // telling each triangle which way to face. Three triangles cover the outline a, c, d, tip,
        // e.
        foreach (float x in new[] { 0.004f, -0.004f })
        {
            var n = new Vector3(MathF.Sign(x), 0f, 0f);
            var o = new Vector3(x, 0f, 0f);
            b.AddTriangleFacing(a + o, c + o, d + o, n, Blade);
            b.AddTriangleFacing(a + o, d + o, e + o, n, Blade);
            b.AddTriangleFacing(e + o, d + o, tip + o, n, Blade);
        }
        if (arms) ViewArms.Hand(b, new Vector3(0f, 0f, -0.03f), Ahead, Down, Left, 0.032f, new Vector3(0.1f, -0.3f, -0.42f));
        else Hand(b, new Vector3(0f, -0.01f, -0.03f));
        return b.Build(arms ? "machete-view" : "machete");
    }
}
