/*
 * Builds two jointed figures as bone lists for the physics tests, with every bone a scene object
 * somewhere under the given root. Each builder places its objects relative to the root's current
 * position, parent before child, and describes them in a list where Parent is an index into that
 * same list. Entry 0 is the trunk from which the others hang, directly or through a chain, so the
 * order of entries is part of the data. Ragdoll.Create takes such a list, while AddPlainColliders
 * turns one into ordinary colliders.
 */
using System.Numerics;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Physics;

namespace TalonRidge.Tests.Physics;

/// <summary>Test rigs: a standing biped (8 bones) and a four-legged dinosaur with neck and tail (15 bones).</summary>
internal static class RagdollFigures
{
    /// <summary>
    /// Parents the object first and then sets its world position, so callers pass the root's
    /// position plus an offset, not an offset from the parent bone.
    /// </summary>
    static Transform Bone(Runtime rt, string name, Transform parent, Vector3 worldPos)
    {
        var o = rt.CreateObject(name, parent);
        o.Transform.Position = worldPos;
        return o.Transform;
    }

    public static List<RagdollBone> Biped(Runtime rt, SceneObject root)
    {
        var p = root.Transform.Position;
        var torso = Bone(rt, "Torso", root.Transform, p + new Vector3(0f, 1.25f, 0f));
        var head = Bone(rt, "Head", torso, p + new Vector3(0f, 1.55f, 0f));
        var armL = Bone(rt, "ArmL", torso, p + new Vector3(-0.28f, 1.5f, 0f));
        var armR = Bone(rt, "ArmR", torso, p + new Vector3(0.28f, 1.5f, 0f));
        var thighL = Bone(rt, "ThighL", torso, p + new Vector3(-0.12f, 0.95f, 0f));
        var thighR = Bone(rt, "ThighR", torso, p + new Vector3(0.12f, 0.95f, 0f));
        var shinL = Bone(rt, "ShinL", thighL, p + new Vector3(-0.12f, 0.5f, 0f));
        var shinR = Bone(rt, "ShinR", thighR, p + new Vector3(0.12f, 0.5f, 0f));
        // Bones sit at their joints, and this moves a limb's capsule about half its length below:
        // a shin 0.45 long with its knee at 0.5 spans roughly 0.505 down to 0.055, just clear of
        // ground at the root's height.
        var down = new Vector3(0f, -0.22f, 0f);
        // Positions here are 0 torso, 1 head, 2 and 3 arms, 4 and 5 thighs, 6 and 7 shins. The
        // shins name 4 and 5 as parents, so inserting or moving an entry means renumbering them.
        return new List<RagdollBone>
        {
            new() { Transform = torso, Shape = RagdollShape.Box, Size = new Vector3(0.4f, 0.6f, 0.25f), Mass = 30f },
            new() { Transform = head, Parent = 0, Shape = RagdollShape.Sphere, Radius = 0.12f, Center = new Vector3(0f, 0.15f, 0f), Mass = 5f, SwingDegrees = 40f },
            new() { Transform = armL, Parent = 0, Radius = 0.06f, Length = 0.5f, Center = down, Mass = 4f, SwingDegrees = 80f },
            new() { Transform = armR, Parent = 0, Radius = 0.06f, Length = 0.5f, Center = down, Mass = 4f, SwingDegrees = 80f },
            new() { Transform = thighL, Parent = 0, Radius = 0.08f, Length = 0.45f, Center = down, Mass = 9f, SwingDegrees = 60f },
            new() { Transform = thighR, Parent = 0, Radius = 0.08f, Length = 0.45f, Center = down, Mass = 9f, SwingDegrees = 60f },
            new() { Transform = shinL, Parent = 4, Radius = 0.07f, Length = 0.45f, Center = down, Mass = 5f, Joint = RagdollJointKind.Hinge, HingeMinDegrees = -130f, HingeMaxDegrees = 5f },
            new() { Transform = shinR, Parent = 5, Radius = 0.07f, Length = 0.45f, Center = down, Mass = 5f, Joint = RagdollJointKind.Hinge, HingeMinDegrees = -130f, HingeMaxDegrees = 5f },
        };
    }

    /// <summary>
    /// Indices come out as 0 body, 1 and 2 neck, 3 head, 4 to 6 tail, then thigh and shin in turn
    /// for each leg, 7 to 14. The neck and head use literal parent numbers, so they must directly
    /// follow the body.
    /// </summary>
    public static List<RagdollBone> Dinosaur(Runtime rt, SceneObject root)
    {
        var p = root.Transform.Position;
        var bones = new List<RagdollBone>();
        var body = Bone(rt, "Body", root.Transform, p + new Vector3(0f, 1.4f, 0f));
        // The box is 1.6 long, so its ends lie at z 0.8 and -0.8, where the first neck and tail
        // joints go.
        bones.Add(new() { Transform = body, Shape = RagdollShape.Box, Size = new Vector3(0.8f, 0.7f, 1.6f), Mass = 200f });
        // Neck and tail run along z: capsules along local z, hanging half a segment ahead of their joint.
        var neck1 = Bone(rt, "Neck1", body, p + new Vector3(0f, 1.6f, 0.8f));
        bones.Add(new() { Transform = neck1, Parent = 0, Radius = 0.15f, Length = 0.6f, CapsuleDirection = 2, Center = new Vector3(0f, 0f, 0.3f), Mass = 20f, SwingDegrees = 30f, TwistMinDegrees = -10f, TwistMaxDegrees = 10f });
        var neck2 = Bone(rt, "Neck2", neck1, p + new Vector3(0f, 1.6f, 1.4f));
        bones.Add(new() { Transform = neck2, Parent = 1, Radius = 0.13f, Length = 0.6f, CapsuleDirection = 2, Center = new Vector3(0f, 0f, 0.3f), Mass = 15f, SwingDegrees = 30f, TwistMinDegrees = -10f, TwistMaxDegrees = 10f });
        var head = Bone(rt, "Head", neck2, p + new Vector3(0f, 1.6f, 2.0f));
        bones.Add(new() { Transform = head, Parent = 2, Shape = RagdollShape.Box, Size = new Vector3(0.35f, 0.35f, 0.6f), Center = new Vector3(0f, 0f, 0.3f), Mass = 15f, SwingDegrees = 35f });
        int parent = 0;
        float z = -0.8f;
        // Joints fall at z -0.8, -1.5 and -2.1 with lengths 0.7, 0.6 and 0.5, which puts the tip
        // at -2.6. The taper limits the count: at i = 4 the radius would reach 0 and the mass -3.
        for (int i = 0; i < 3; i++)
        {
            var seg = Bone(rt, "Tail" + i, bones[parent].Transform, p + new Vector3(0f, 1.45f, z));
            float len = 0.7f - 0.1f * i;
            bones.Add(new() { Transform = seg, Parent = parent, Radius = 0.16f - 0.04f * i, Length = len, CapsuleDirection = 2, Center = new Vector3(0f, 0f, -len * 0.5f), Mass = 25f - 7f * i, SwingDegrees = 25f, TwistMinDegrees = -5f, TwistMaxDegrees = 5f });
            // Read after the Add, so it is the segment just stored (4, then 5); this chains the
            // tail instead of hanging all three segments on the body.
            parent = bones.Count - 1;
            z -= len;
        }
        foreach (var (x, zz) in new[] { (-0.35f, 0.5f), (0.35f, 0.5f), (-0.35f, -0.5f), (0.35f, -0.5f) })
        {
            var thigh = Bone(rt, "Thigh", body, p + new Vector3(x, 1.1f, zz));
            bones.Add(new() { Transform = thigh, Parent = 0, Radius = 0.12f, Length = 0.6f, Center = new Vector3(0f, -0.3f, 0f), Mass = 20f, SwingDegrees = 45f });
            var shin = Bone(rt, "Shin", thigh, p + new Vector3(x, 0.55f, zz));
            // The argument is evaluated before Add runs, so Count - 1 is still the thigh: 7 for
            // the first leg, 9 for the second.
            bones.Add(new() { Transform = shin, Parent = bones.Count - 1, Radius = 0.09f, Length = 0.55f, Center = new Vector3(0f, -0.27f, 0f), Mass = 10f, Joint = RagdollJointKind.Hinge, HingeMinDegrees = -100f, HingeMaxDegrees = 5f });
        }
        return bones;
    }

    /// <summary>The figure's bones as plain colliders (static bodies): what casts reported before living bones became hit volumes.</summary>
    public static void AddPlainColliders(List<RagdollBone> bones)
    {
        foreach (var b in bones)
        {
            var o = b.Transform.SceneObject;
            o.Layer = Layers.Ragdoll;
            Collider c = b.Shape switch
            {
                RagdollShape.Box => o.AddComponent(new BoxCollider { Size = b.Size }),
                RagdollShape.Sphere => o.AddComponent(new SphereCollider { Radius = b.Radius }),
                _ => o.AddComponent(new CapsuleCollider { Direction = b.CapsuleDirection }),
            };
            // A capsule cannot be shorter than its two round ends, so a radius of 0.16 needs at
            // least 0.32. The capsules of both rigs are already longer and pass unchanged.
            if (c is CapsuleCollider cap) cap.SetSize(b.Radius, MathF.Max(b.Length, 2f * b.Radius));
            c.Center = b.Center;
        }
    }
}
