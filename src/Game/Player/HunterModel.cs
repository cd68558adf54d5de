// The hunter seen in third person, built in code like the dinosaurs: boots and trousers, a khaki
// jacket with a belt, a face under a wide-brimmed hat, arms that hold the current weapon. Each
// part is made in its joint's local space (limbs hang along -y), so the pose driver only turns
// joints. A tiny carrier renderer keeps the blob shadow under the hunter in first person too,
// where the body itself is hidden.
using System.Numerics;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Graphics;
using TalonRidge.Platform.Kit;

namespace TalonRidge.Game.Player;

/// <summary>Builds the hunter's body under the player object.</summary>
public static class HunterModel
{
    static readonly Rgba32 Jacket = new(150, 132, 86), JacketDark = new(118, 102, 64), Trousers = new(84, 82, 60),
        Boots = new(62, 44, 30), Skin = new(214, 170, 132), Hat = new(122, 92, 56), HatBand = new(60, 44, 30), Belt = new(54, 40, 26);

    const float HipHeight = 0.95f, ThighLength = 0.46f, ShinLength = 0.44f, UpperArm = 0.29f, Forearm = 0.27f;

    /// <summary>The hunter's body under <paramref name="player"/>; <paramref name="weaponIds"/> in the weapon manager's slot order.</summary>
    public static PlayerCharacter Build(Runtime runtime, FpsPlayer player, FpsWalker walker, WeaponManager weapons, MouseLook look,
        IReadOnlyList<string> weaponIds)
    {
        var parts = new List<MeshRenderer>();
        var root = runtime.CreateObject("Hunter", player.Transform);
        var hips = Bone(runtime, "Hips", root.Transform, new Vector3(0f, HipHeight, 0f), Pelvis(), parts);
        var spine = Bone(runtime, "Spine", hips, new Vector3(0f, 0.06f, 0f), Torso(), parts);
        var head = Bone(runtime, "Head", spine, new Vector3(0f, 0.56f, 0.01f), HeadWithHat(), parts);
        var arm = Limb(UpperArm, 0.058f, 0.05f, Jacket, null);
        var fore = Limb(Forearm, 0.05f, 0.042f, JacketDark, Skin);
        var shoulders = new[]
        {
            Bone(runtime, "ShoulderL", spine, new Vector3(-0.22f, 0.48f, 0f), arm, parts),
            Bone(runtime, "ShoulderR", spine, new Vector3(0.22f, 0.48f, 0f), arm, parts),
        };
        var elbows = new[]
        {
            Bone(runtime, "ElbowL", shoulders[0], new Vector3(0f, -UpperArm, 0f), fore, parts),
            Bone(runtime, "ElbowR", shoulders[1], new Vector3(0f, -UpperArm, 0f), fore, parts),
        };
        var thigh = Limb(ThighLength, 0.085f, 0.068f, Trousers, null);
        var shin = Shin();
        var thighs = new[]
        {
            Bone(runtime, "ThighL", hips, new Vector3(-0.1f, -0.04f, 0f), thigh, parts),
            Bone(runtime, "ThighR", hips, new Vector3(0.1f, -0.04f, 0f), thigh, parts),
        };
        var knees = new[]
        {
            Bone(runtime, "KneeL", thighs[0], new Vector3(0f, -ThighLength, 0f), shin, parts),
            Bone(runtime, "KneeR", thighs[1], new Vector3(0f, -ThighLength, 0f), shin, parts),
        };

        var pivot = runtime.CreateObject("HeldWeapon", spine).Transform;
        pivot.LocalPosition = new Vector3(0.12f, 0.34f, 0.3f);
        var held = new MeshRenderer[weaponIds.Count];
        for (int i = 0; i < weaponIds.Count; i++)
        {
            var w = runtime.CreateObject("Held " + weaponIds[i], pivot);
            var r = w.AddComponent<MeshRenderer>();
            r.Mesh = WeaponModels.Build(weaponIds[i]);
            r.Visible = false;
            held[i] = r;
            // Where the third-person flash leaves the held copy.
            runtime.CreateObject("Muzzle", w.Transform).Transform.LocalPosition = WeaponModels.Muzzle(weaponIds[i]);
        }

        // The shadow's carrier: a speck at the hips that is never hidden, so first person keeps the shadow.
        var shadowObj = runtime.CreateObject("HunterShadow", root.Transform);
        var shadow = shadowObj.AddComponent<MeshRenderer>();
        shadow.Mesh = ShadowSpeck();
        shadow.BlobShadowRadius = 0.45f;
        foreach (var p in parts) p.CastShadows = false;

        var character = root.AddComponent<PlayerCharacter>();
        character.Player = player;
        character.BodyParts.AddRange(parts);
        character.Shadow = shadow;

        var pose = root.AddComponent<HunterPose>();
        pose.Bones = new HunterBones
        {
            Root = root.Transform, Hips = hips, Spine = spine, Head = head, Shoulders = shoulders, Elbows = elbows,
            Thighs = thighs, Knees = knees, WeaponPivot = pivot, HeldWeapons = held, HeldWeaponIds = weaponIds.ToArray(), HipHeight = HipHeight,
        };
        pose.Character = character;
        pose.Walker = walker;
        pose.Player = player;
        pose.Weapons = weapons;
        pose.Look = look;
        return character;
    }

    static Transform Bone(Runtime runtime, string name, Transform parent, Vector3 localPosition, MeshData mesh, List<MeshRenderer> parts)
    {
        var o = runtime.CreateObject(name, parent);
        o.Transform.LocalPosition = localPosition;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        parts.Add(r);
        return o.Transform;
    }

    static MeshData Pelvis()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, 0f, 0f), new Vector3(0.34f, 0.18f, 0.21f), Trousers, Trousers);
        b.AddBox(new Vector3(0f, 0.07f, 0f), new Vector3(0.36f, 0.05f, 0.23f), Belt, Belt);
        b.AddBox(new Vector3(0.12f, 0.06f, 0.1f), new Vector3(0.07f, 0.06f, 0.05f), Belt, Belt); // pouch
        return b.Build("hunter-pelvis");
    }

    static MeshData Torso()
    {
        var b = new MeshBuilder();
        b.SetTransform(Vector3.Zero, Quaternion.Identity, new Vector3(1f, 1f, 0.66f));
        b.AddCylinder(Vector3.Zero, 0.5f, 0.18f, 0.22f, 8, Jacket);
        b.ResetTransform();
        b.AddBox(new Vector3(0f, 0.5f, 0f), new Vector3(0.4f, 0.06f, 0.24f), JacketDark, JacketDark);      // shoulders
        b.AddBox(new Vector3(-0.08f, 0.32f, 0.125f), new Vector3(0.1f, 0.08f, 0.03f), JacketDark, JacketDark); // pockets
        b.AddBox(new Vector3(0.08f, 0.32f, 0.125f), new Vector3(0.1f, 0.08f, 0.03f), JacketDark, JacketDark);
        b.AddBox(new Vector3(0f, 0.3f, -0.16f), new Vector3(0.26f, 0.3f, 0.12f), Belt.Scale(1.3f), Belt.Scale(1.4f)); // pack
        b.AddCylinder(new Vector3(0f, 0.52f, 0f), 0.05f, 0.07f, 0.06f, 6, Skin);                          // neck
        return b.Build("hunter-torso");
    }

    static MeshData HeadWithHat()
    {
        var b = new MeshBuilder();
        b.AddIcosphere(new Vector3(0f, 0.1f, 0f), new Vector3(0.1f, 0.12f, 0.11f), 1, Skin);
        b.AddBox(new Vector3(0f, 0.09f, 0.1f), new Vector3(0.03f, 0.04f, 0.03f), Skin.Scale(0.92f), Skin);  // nose
        b.AddCylinder(new Vector3(0f, 0.17f, 0f), 0.02f, 0.21f, 0.2f, 10, Hat);                          // brim
        b.AddCylinder(new Vector3(0f, 0.19f, 0f), 0.03f, 0.125f, 0.122f, 8, HatBand);                   // band
        b.AddCylinder(new Vector3(0f, 0.22f, 0f), 0.08f, 0.122f, 0.1f, 8, Hat);                          // crown
        return b.Build("hunter-head");
    }

    // A limb hanging from its joint: a tapered tube along -y, with a hand (skin) at the end when given.
    static MeshData Limb(float length, float r0, float r1, Rgba32 colour, Rgba32? hand)
    {
        var b = new MeshBuilder();
        b.AddCylinder(new Vector3(0f, -length, 0f), length, r1, r0, 6, colour);
        if (hand is Rgba32 h) b.AddBox(new Vector3(0f, -length - 0.05f, 0.01f), new Vector3(0.07f, 0.1f, 0.05f), h, h);
        return b.Build("hunter-limb");
    }

    static MeshData Shin()
    {
        var b = new MeshBuilder();
        b.AddCylinder(new Vector3(0f, -ShinLength + 0.1f, 0f), ShinLength - 0.1f, 0.058f, 0.066f, 6, Trousers);
        b.AddBox(new Vector3(0f, -ShinLength + 0.06f, 0.04f), new Vector3(0.11f, 0.12f, 0.24f), Boots, Boots);
        return b.Build("hunter-shin");
    }

    static MeshData ShadowSpeck()
    {
        var b = new MeshBuilder();
        var c = new Rgba32(0, 0, 0);
        b.AddTriangle(new Vector3(0f, 0.9f, 0f), new Vector3(0.001f, 0.9f, 0f), new Vector3(0f, 0.901f, 0f), c);
        return b.Build("hunter-shadow");
    }
}
