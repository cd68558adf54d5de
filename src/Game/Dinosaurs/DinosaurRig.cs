// Builds a dinosaur from its species: the bones of its skeleton with low-poly parts, the animation
// controller the behaviour writes ("AnimState", "Attack", "Roar"), the pose driver that plays the
// clips on the bones, and the kit's damage, body removal and ragdoll. The ragdoll's shapes are cut
// from the drawn bones: hit volumes while the animal lives, bodies once it dies.
using System.Numerics;
using TalonRidge.Game.Data;
using TalonRidge.Platform.Animation;
using TalonRidge.Platform.Audio;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Graphics;
using TalonRidge.Platform.Kit;
using TalonRidge.Platform.Physics;

namespace TalonRidge.Game.Dinosaurs;

/// <summary>Makes dinosaur objects from species data.</summary>
public static class DinosaurRig
{
    /// <summary>Builds a living dinosaur standing at <paramref name="position"/>, facing <paramref name="yawDegrees"/>.</summary>
    public static SceneObject Build(Runtime runtime, SpeciesData species, Vector3 position, float yawDegrees, string? name = null)
    {
        var c = DinosaurMeshes.ColoursOf(species);
        var skeleton = DinosaurSkeleton.Of(species);
        bool quad = species.Plan == BodyPlan.Quadruped;

        var root = runtime.CreateObject(name ?? species.Name);
        root.Tag = "NPC";
        root.Layer = Layers.NPC;
        root.Transform.Position = position;
        root.Transform.Rotation = MathEx.FromEuler(0f, yawDegrees, 0f);

        var table = skeleton.Bones;
        var transforms = new Transform[table.Count];
        var neck = new Transform[2];
        var tail = new Transform[3];
        int legCount = quad ? 4 : 2;
        var thighs = new Transform[legCount];
        var shins = new Transform[legCount];
        var thighLengths = new float[legCount];
        var shinLengths = new float[legCount];
        Transform head = null!, jaw = null!;
        for (int i = 0; i < table.Count; i++)
        {
            var b = table[i];
            var parent = b.Parent < 0 ? root.Transform : transforms[b.Parent];
            var mesh = b.Part switch
            {
                DinosaurSkeleton.Part.Body => DinosaurMeshes.Body(species, skeleton.Torso, skeleton.Girth, c),
                DinosaurSkeleton.Part.Head => DinosaurMeshes.Head(species, c),
                DinosaurSkeleton.Part.Jaw => DinosaurMeshes.Jaw(species, c),
                DinosaurSkeleton.Part.Neck => DinosaurMeshes.Segment($"{species.Id}-neck{b.Index}", b.DrawnLength, b.RadiusStart, b.RadiusEnd, c),
                DinosaurSkeleton.Part.Tail => DinosaurMeshes.Segment($"{species.Id}-tail{b.Index}", b.DrawnLength, b.RadiusStart, b.RadiusEnd, c, stripeEvery: 1),
                DinosaurSkeleton.Part.Thigh => DinosaurMeshes.Limb($"{species.Id}-thigh{b.Index}", b.DrawnLength, b.RadiusStart, b.RadiusEnd, c, foot: false),
                _ => DinosaurMeshes.Limb($"{species.Id}-shin{b.Index}", b.DrawnLength, b.RadiusStart, b.RadiusEnd, c, foot: true),
            };
            var t = transforms[i] = Bone(runtime, b.Name, parent, b.LocalPosition, b.LocalRotation, mesh);
            skeleton.AddZone(b, t, species.Zones);
            // One soft shadow under the body (drawn at High, long when the sun is low).
            if (b.Part == DinosaurSkeleton.Part.Body) t.SceneObject.GetComponent<MeshRenderer>()!.BlobShadowRadius = MathF.Max(0.5f, species.BodyLength * 0.22f);
            switch (b.Part)
            {
                case DinosaurSkeleton.Part.Neck: neck[b.Index] = t; break;
                case DinosaurSkeleton.Part.Head: head = t; break;
                case DinosaurSkeleton.Part.Jaw: jaw = t; break;
                case DinosaurSkeleton.Part.Tail: tail[b.Index] = t; break;
                case DinosaurSkeleton.Part.Thigh: thighs[b.Index] = t; thighLengths[b.Index] = b.Length; break;
                case DinosaurSkeleton.Part.Shin: shins[b.Index] = t; shinLengths[b.Index] = b.Length + DinosaurSkeleton.SoleBelowShin(b); break;
            }
        }

        float H = species.HipHeight;
        var bones = new DinosaurBones
        {
            Root = root.Transform, Pelvis = transforms[0], Neck = neck, Head = head, Jaw = jaw, Tail = tail,
            Thighs = thighs, Shins = shins, ThighLengths = thighLengths, ShinLengths = shinLengths, HipHeight = H,
            StrideLength = H * (quad ? 1.1f : 1.2f), RunStrideLength = H * (quad ? 2.4f : 3f), Quadruped = quad,
        };

        var animator = root.AddComponent<Animator>();
        DinosaurPose.DefineStates(animator, bones);
        var pose = root.AddComponent<DinosaurPose>();
        pose.Bones = bones;
        pose.Animator = animator;
        pose.WalkSpeed = species.WalkSpeed;
        pose.RunSpeed = species.RunSpeed;

        var voice = root.AddComponent<AudioSource>();
        voice.SpatialBlend = 1f;
        voice.MinDistance = 4f + species.BodyLength;
        voice.MaxDistance = 120f;
        voice.PlayOnAwake = false;
        voice.Pitch = species.VoicePitch;

        var damage = root.AddComponent<CharacterDamage>();
        damage.hitPoints = species.HitPoints;
        damage.bodyStayTime = species.BodyStayTime;
        damage.removeBody = true;
        damage.RemoveBodyComponent = root.AddComponent<BodyRemoval>();
        if (runtime.Services.Get<PhysicsWorld>() != null)
            damage.Ragdoll = new PhysicsRagdoll(Ragdoll.Create(root, HitShapes(skeleton, transforms)));
        damage.Hit += static (d, _) => d.GetComponent<DinosaurPose>()?.Flinch();
        root.AddComponent<LegWound>();
        damage.Died += static d => d.GetComponent<DinosaurPose>()?.Die();
        return root;
    }

    // The ragdoll's bones are the drawn bones with a hit shape, in the skeleton's order (parents first).
    static List<RagdollBone> HitShapes(DinosaurSkeleton skeleton, Transform[] transforms)
    {
        var table = skeleton.Bones;
        var hitIndex = new int[table.Count];
        var list = new List<RagdollBone>(table.Count);
        for (int i = 0; i < table.Count; i++)
        {
            var b = table[i];
            if (!b.HasHitShape) { hitIndex[i] = -1; continue; }
            hitIndex[i] = list.Count;
            list.Add(skeleton.HitShape(b, transforms[i], b.Parent < 0 ? -1 : hitIndex[b.Parent]));
        }
        return list;
    }

    static Transform Bone(Runtime runtime, string name, Transform parent, Vector3 localPosition, Quaternion localRotation, MeshData mesh)
    {
        var o = runtime.CreateObject(name, parent);
        o.Transform.LocalPosition = localPosition;
        o.Transform.LocalRotation = localRotation;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = Hide;
        return o.Transform;
    }

    // At dusk the animals read as darker shapes against the valley, as on the menu's painting: a
    // hide the colour of the valley, hazed like it, would melt into the slope behind it at 60 m.
    static readonly Material Hide = new() { BaseColor = new Rgba32(128, 126, 124), FogScale = 0.35f };
}
