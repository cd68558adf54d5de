// Builds a dinosaur from its species: a bone hierarchy with low-poly parts, the animation
// controller the behaviour writes ("AnimState", "Attack"), the pose driver that moves the bones
// from it, and the kit's damage, body removal and ragdoll. The bones double as hit boxes while
// the animal lives (their colliders are kinematic) and become the ragdoll when it dies.
using TalonRidge.Game.World;
using TalonRidge.Game.Autoplay;
using TalonRidge.Game.Creatures;
using TalonRidge.Game.Player;
using TalonRidge.Game.Flow;
using System.Numerics;
using TalonRidge.Game.Content.Data;
using TalonRidge.Platform.Animation;
using TalonRidge.Platform.Audio;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Graphics;
using TalonRidge.Platform.Kit;
using TalonRidge.Platform.Physics;

namespace TalonRidge.Game.Content.Creatures;

/// <summary>Makes dinosaur objects from species data.</summary>
public static class DinosaurRig
{
    /// <summary>Builds a living dinosaur standing at <paramref name="position"/>, facing <paramref name="yawDegrees"/>.</summary>
    public static SceneObject Build(Runtime runtime, SpeciesData species, Vector3 position, float yawDegrees, string? name = null)
    {
        // The sizes below derive from a few species numbers, and the meshes, bone offsets and
        // ragdoll shapes share them, so a changed formula moves all three.
        var c = DinosaurMeshes.ColoursOf(species);
        float L = species.BodyLength;
        float H = species.HipHeight;
        float neckLen = species.NeckLength * L;
        float tailLen = species.TailLength * L;
        // The torso gets what neck, tail and head leave over: length 5 with neck 0.1, tail 0.4 and
        // head 0.5 gives 5 - 0.5 - 2 - 0.5 = 2. Content may ask for neck 0.6 and tail 0.7, more
        // than the whole body, so the floor of 0.3 of the length keeps the torso positive.
        float torso = MathF.Max(0.3f * L, L - neckLen - tailLen - species.HeadSize);
        float girth = species.Plan == BodyPlan.Biped ? torso * 0.27f : torso * 0.3f;
        bool quad = species.Plan == BodyPlan.Quadruped;

        var root = runtime.CreateObject(name ?? species.Name);
        root.Tag = "NPC";
        root.Layer = Layers.NPC;
        root.Transform.Position = position;
        root.Transform.Rotation = MathEx.FromEuler(0f, yawDegrees, 0f);

        // The root stands at ground level and the pelvis sits one hip height above it; the neck,
        // tail and leg chains all hang from the pelvis, in a space where +z is forward and +y is
        // up.
        var pelvis = Bone(runtime, "Pelvis", root.Transform, new Vector3(0f, H, 0f), Quaternion.Identity,
            DinosaurMeshes.Body(species, torso, girth, c));

        // Neck: two segments rising forward from the chest, then the head and its jaw.
        float neckRise = species.NeckRiseDegrees is float rise ? rise * MathEx.Deg2Rad : quad ? 0.25f : 0.55f;
        // A negative turn about X lifts +z. The next two bones turn back by 0.3 and 0.8 of the
        // rise, so at 0.55 rad the first segment points up 0.55, the second 0.385, and the head
        // ends 0.055 below level.
        var neckDir = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -neckRise);
        // A species may have a neck share of 0; the 0.15 minimum still gives two segments of 0.075
        // each. RagdollBones repeats this formula, so change both together.
        float segment = MathF.Max(neckLen, 0.15f) * 0.5f;
        float r0 = girth * 0.55f, r1 = MathF.Max(species.HeadSize * 0.22f, girth * 0.3f);
        // The mesh is 1.1 times the bone spacing so that neighbours overlap at the joint, and both
        // neck meshes use the mean of r0 and r1 where they meet, so the taper has no step.
        var neck0 = Bone(runtime, "Neck0", pelvis, new Vector3(0f, girth * 0.25f, torso * 0.6f), neckDir,
            DinosaurMeshes.Segment(species.Id + "-neck0", segment * 1.1f, r0, (r0 + r1) * 0.5f, c));
        var neck1 = Bone(runtime, "Neck1", neck0, new Vector3(0f, 0f, segment), Quaternion.CreateFromAxisAngle(Vector3.UnitX, neckRise * 0.3f),
            DinosaurMeshes.Segment(species.Id + "-neck1", segment * 1.1f, (r0 + r1) * 0.5f, r1, c));
        var head = Bone(runtime, "Head", neck1, new Vector3(0f, 0f, segment), Quaternion.CreateFromAxisAngle(Vector3.UnitX, neckRise * 0.8f),
            DinosaurMeshes.Head(species, c));
        var jaw = Bone(runtime, "Jaw", head, new Vector3(0f, -species.HeadSize * 0.12f, species.HeadSize * 0.08f), Quaternion.Identity,
            DinosaurMeshes.Jaw(species, c));

        // Tail: three segments pointing back (local +z turned round), drooping a little.
        var tail = new Transform[3];
        var parent = pelvis;
        float tr = girth * 0.6f;
        for (int i = 0; i < 3; i++)
        {
            float len = tailLen / 3f;
            float rEnd = tr * 0.6f;
            // The right-hand factor acts first: tilt by 0.12, then a half turn about Y, so the
            // tail's +z points backwards and down. Later segments inherit the half turn and add
            // 0.08 each, for a droop of 0.28 rad at the last one.
            var rot = i == 0 ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.12f)
                : Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.08f);
            var pos = i == 0 ? new Vector3(0f, girth * 0.1f, -torso * 0.3f) : new Vector3(0f, 0f, tailLen / 3f);
            tail[i] = Bone(runtime, "Tail" + i, parent, pos, rot,
                DinosaurMeshes.Segment($"{species.Id}-tail{i}", len * 1.08f, tr, rEnd, c, stripeEvery: 1));
            parent = tail[i];
            // Each segment starts at the radius where the one before ended: 0.6, 0.36, then 0.216
            // of the girth.
            tr = rEnd;
        }

        // Legs: thighs from the hips (and the shoulders on four-legged species), shins below.
        int legCount = quad ? 4 : 2;
        var thighs = new Transform[legCount];
        var shins = new Transform[legCount];
        for (int i = 0; i < legCount; i++)
        {
            // Index order is hind left, hind right, fore left, fore right; thighs and shins share
            // it, and RagdollBones pairs them by index.
            bool fore = i >= 2;
            float side = i % 2 == 0 ? -1f : 1f;
            float legH = fore ? H * 0.95f : H;
            float thighLen = legH * (quad ? 0.5f : 0.55f);
            // Thigh and shin together exceed the leg height, which offsets the height lost to the
            // bent knee: a biped with hips at 2 gets a thigh of 1.1 and a shin of 2 - 1.012 =
            // 0.988.
            float shinLen = legH - thighLen * 0.92f;
            float tw = (fore ? girth * 0.32f : girth * 0.42f) * (quad ? 1.1f : 1f);
            // Forelegs are 5% shorter than the hip height, so legH - H lowers the shoulder by the
            // same amount and the front feet still come down near the ground.
            var hip = fore ? new Vector3(side * girth * 0.7f, -girth * 0.25f + (legH - H), torso * 0.48f) : new Vector3(side * girth * 0.75f, -girth * 0.1f, 0f);
            // The thigh swings forward by this angle and the shin turns back by twice as much,
            // leaving the shin slanted backwards by the same angle and the foot roughly below the
            // hip.
            float bend = quad ? 0.1f : 0.35f;
            thighs[i] = Bone(runtime, (fore ? "Fore" : "Hind") + (side < 0 ? "ThighL" : "ThighR"), pelvis, hip,
                Quaternion.CreateFromAxisAngle(Vector3.UnitX, -bend),
                DinosaurMeshes.Limb($"{species.Id}-thigh{i}", thighLen, tw, tw * 0.6f, c, foot: false));
            // The offset is the full thigh length straight down, and RagdollBones reads that
            // length back from this local position.
            shins[i] = Bone(runtime, (fore ? "Fore" : "Hind") + (side < 0 ? "ShinL" : "ShinR"), thighs[i], new Vector3(0f, -thighLen, 0f),
                Quaternion.CreateFromAxisAngle(Vector3.UnitX, bend * 2f),
                DinosaurMeshes.Limb($"{species.Id}-shin{i}", shinLen, tw * 0.55f, tw * 0.35f, c, foot: true));
        }

        var bones = new DinosaurBones
        {
            Root = root.Transform, Pelvis = pelvis, Neck = new[] { neck0, neck1 }, Head = head, Jaw = jaw, Tail = tail,
            Thighs = thighs, Shins = shins, HipHeight = H, StrideLength = H * (quad ? 1.1f : 1.5f),
        };

        var animator = root.AddComponent<Animator>();
        animator.AddState("Idle", 2f, loop: true);
        animator.AddState("Walk", 1f, loop: true);
        animator.AddState("Run", 0.6f, loop: true);
        // Attack is the one state put on layer 1, apart from the movement states, and like Death
        // it does not loop.
        animator.AddState("Attack", 0.6f, loop: false, layer: 1);
        animator.AddState("Death", 1f, loop: false);
        animator.Play("Idle");
        var pose = root.AddComponent<DinosaurPose>();
        pose.Bones = bones;
        pose.Animator = animator;
        pose.WalkSpeed = species.WalkSpeed;
        pose.RunSpeed = species.RunSpeed;

        var voice = root.AddComponent<AudioSource>();
        voice.SpatialBlend = 1f;
        // The near distance grows with the body, 9 for an animal of length 5, while the far limit
        // is the same for all species.
        voice.MinDistance = 4f + L;
        voice.MaxDistance = 120f;
        voice.PlayOnAwake = false;
        voice.Pitch = species.VoicePitch;

        var damage = root.AddComponent<CharacterDamage>();
        damage.hitPoints = species.HitPoints;
        damage.bodyStayTime = species.BodyStayTime;
        damage.removeBody = true;
        damage.RemoveBodyComponent = root.AddComponent<BodyRemoval>();
        // Without a physics world no ragdoll is made and the animal still builds. This has to come
        // after the bones are placed, because the ragdoll's sizes are read from them.
        if (runtime.Services.Get<PhysicsWorld>() != null)
            damage.Ragdoll = new PhysicsRagdoll(Ragdoll.Create(root, RagdollBones(bones, species, torso, girth, neckLen, tailLen)));
        // The handler finds the pose through the damage component it is given, so it captures
        // nothing from this build.
        damage.Died += static d => d.GetComponent<DinosaurPose>()?.Die();
        return root;
    }

    /// <summary>
    /// Position and rotation are relative to the parent, so a chain must be built from the pelvis
    /// outwards; the returned transform serves as the parent of the next bone.
    /// </summary>
    static Transform Bone(Runtime runtime, string name, Transform parent, Vector3 localPosition, Quaternion localRotation, MeshData mesh)
    {
        var o = runtime.CreateObject(name, parent);
        o.Transform.LocalPosition = localPosition;
        o.Transform.LocalRotation = localRotation;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        return o.Transform;
    }

    /// <summary>
    /// Parent is an index into this list, so a parent must be added before its children. The pelvis
    /// is 0, the neck 1 and 2, the head 3, the tail 4 to 6, then thigh and shin pairs; inserting a
    /// bone early would break the literal indices.
    /// </summary>
    static List<RagdollBone> RagdollBones(DinosaurBones b, SpeciesData s, float torso, float girth, float neckLen, float tailLen)
    {
        // A body of length 5 and hip height 2 weighs 600, and very small ones are held at 20. The
        // shares below add up to about 0.87 of this for bipeds and 1.03 for quadrupeds.
        float mass = MathF.Max(20f, s.BodyLength * s.HipHeight * 60f);
        var list = new List<RagdollBone>
        {
            new() { Transform = b.Pelvis, Shape = RagdollShape.Box, Size = new Vector3(girth * 1.6f, girth * 1.7f, torso * 0.9f), Center = new Vector3(0f, 0f, torso * 0.1f), Mass = mass * 0.5f },
        };
        float seg = MathF.Max(neckLen, 0.15f) * 0.5f;
        // Length includes the round ends: 0.7 of the girth is twice the radius, so the straight
        // part equals the segment. Direction 2 lays the capsule along z, the way neck and tail
        // bones run.
        list.Add(new() { Transform = b.Neck[0], Parent = 0, Radius = girth * 0.35f, Length = seg + girth * 0.7f, CapsuleDirection = 2, Center = new Vector3(0f, 0f, seg * 0.5f), Mass = mass * 0.04f, SwingDegrees = 35f });
        list.Add(new() { Transform = b.Neck[1], Parent = 1, Radius = girth * 0.28f, Length = seg + girth * 0.56f, CapsuleDirection = 2, Center = new Vector3(0f, 0f, seg * 0.5f), Mass = mass * 0.03f, SwingDegrees = 35f });
        list.Add(new() { Transform = b.Head, Parent = 2, Shape = RagdollShape.Sphere, Radius = s.HeadSize * 0.35f, Center = new Vector3(0f, 0f, s.HeadSize * 0.45f), Mass = mass * 0.05f, SwingDegrees = 30f });
        int prev = 0;
        float tr = girth * 0.5f;
        for (int i = 0; i < b.Tail.Length; i++)
        {
            float len = tailLen / 3f;
            list.Add(new() { Transform = b.Tail[i], Parent = prev, Radius = tr, Length = len + tr * 2f, CapsuleDirection = 2, Center = new Vector3(0f, 0f, len * 0.5f), Mass = mass * 0.05f / (i + 1), SwingDegrees = 30f });
            // The first tail bone hangs on the pelvis (0) and each later one on the bone just
            // added.
            prev = list.Count - 1;
            tr *= 0.65f;
        }
        for (int i = 0; i < b.Thighs.Length; i++)
        {
            float thighLen = b.Shins[i].LocalPosition.Length();
            float r = girth * 0.25f;
            list.Add(new() { Transform = b.Thighs[i], Parent = 0, Radius = r, Length = thighLen, Center = new Vector3(0f, -thighLen * 0.5f, 0f), Mass = mass * 0.05f, SwingDegrees = 50f });
            int thigh = list.Count - 1;
            // Estimated from the hip height instead of taken from the mesh: hips at 2 and a thigh
            // of 1.1 give 1.01, where the mesh has 0.988.
            float shinLen = s.HipHeight - thighLen * 0.9f;
            // The minimum length keeps the capsule longer than its own radius on low, heavy
            // bodies. A hinge lets the knee fold one way, up to 120 degrees, with 10 the other
            // way.
            list.Add(new() { Transform = b.Shins[i], Parent = thigh, Radius = r * 0.7f, Length = MathF.Max(shinLen, r * 1.5f), Center = new Vector3(0f, -shinLen * 0.5f, 0f), Mass = mass * 0.03f,
                Joint = RagdollJointKind.Hinge, HingeMinDegrees = -10f, HingeMaxDegrees = 120f });
        }
        return list;
    }
}
