// The one description of a species' body: every bone with its place on its parent, the tube that
// is drawn on it and the hit shape made from that same tube. The rig draws these bones, the pose
// driver bends them and the ragdoll's hit volumes are cut from them, so a shot hits what is seen.
using System.Numerics;
using TalonRidge.Game.Data;
using TalonRidge.Platform.Kit;
using TalonRidge.Platform.Physics;

namespace TalonRidge.Game.Dinosaurs;

/// <summary>The bones of one species, computed once from its data.</summary>
internal sealed class DinosaurSkeleton
{
    internal enum Part { Body, Neck, Head, Jaw, Tail, Thigh, Shin }

    /// <summary>One bone: where it sits on its parent, the tube drawn along it, and its hit shape and joint.</summary>
    internal sealed record Bone(string Name, int Parent, Part Part, Vector3 LocalPosition, Quaternion LocalRotation)
    {
        /// <summary>Distance to the next joint along the bone, metres (the tube is drawn a little longer so joints never gap).</summary>
        public float Length { get; init; }
        /// <summary>Drawn tube length, metres.</summary>
        public float DrawnLength { get; init; }
        /// <summary>Tube radius at the joint and at the far end, metres.</summary>
        public float RadiusStart { get; init; }
        public float RadiusEnd { get; init; }
        /// <summary>Share of the body mass.</summary>
        public float MassShare { get; init; }
        public RagdollJointKind Joint { get; init; } = RagdollJointKind.BallSocket;
        public float SwingDegrees { get; init; } = 35f;
        /// <summary>Leg index (thighs and shins) or segment index (neck, tail).</summary>
        public int Index { get; init; }
        public bool HasHitShape => Part != Part.Jaw;
    }

    public required IReadOnlyList<Bone> Bones { get; init; }
    public required float Torso { get; init; }
    public required float Girth { get; init; }
    public required float TorsoBack { get; init; } // metres of torso behind the pelvis bone
    public required float Mass { get; init; }

    public static DinosaurSkeleton Of(SpeciesData s)
    {
        float L = s.BodyLength, H = s.HipHeight;
        float neckLen = s.NeckLength * L, tailLen = s.TailLength * L;
        float torso = MathF.Max(0.3f * L, L - neckLen - tailLen - s.HeadSize);
        bool quad = s.Plan == BodyPlan.Quadruped;
        float girth = quad ? torso * 0.3f : torso * 0.27f;
        var bones = new List<Bone>
        {
            new("Pelvis", -1, Part.Body, new Vector3(0f, H, 0f), Quaternion.Identity) { Length = torso, DrawnLength = torso, RadiusStart = girth, RadiusEnd = girth, MassShare = 0.5f },
        };

        // Neck: two segments rising forward from the chest, then the head and its jaw.
        float neckRise = s.NeckRiseDegrees is float rise ? rise * (MathF.PI / 180f) : quad ? 0.25f : 0.55f;
        float segment = MathF.Max(neckLen, 0.15f) * 0.5f;
        float r0 = girth * 0.55f, r1 = MathF.Max(s.HeadSize * 0.22f, girth * 0.3f), rMid = (r0 + r1) * 0.5f;
        bones.Add(new("Neck0", 0, Part.Neck, new Vector3(0f, girth * 0.25f, torso * 0.6f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -neckRise))
            { Length = segment, DrawnLength = segment * 1.1f, RadiusStart = r0, RadiusEnd = rMid, MassShare = 0.04f, Index = 0 });
        bones.Add(new("Neck1", 1, Part.Neck, new Vector3(0f, 0f, segment), Quaternion.CreateFromAxisAngle(Vector3.UnitX, neckRise * 0.3f))
            { Length = segment, DrawnLength = segment * 1.1f, RadiusStart = rMid, RadiusEnd = r1, MassShare = 0.03f, Index = 1 });
        float head = s.HeadSize;
        bones.Add(new("Head", 2, Part.Head, new Vector3(0f, 0f, segment), Quaternion.CreateFromAxisAngle(Vector3.UnitX, neckRise * 0.8f))
            { Length = head, DrawnLength = head, RadiusStart = head * 0.31f, RadiusEnd = head * 0.15f, MassShare = 0.05f, SwingDegrees = 30f });
        bones.Add(new("Jaw", 3, Part.Jaw, new Vector3(0f, -head * 0.12f, head * 0.08f), Quaternion.Identity)
            { Length = head * 0.85f, DrawnLength = head * 0.85f, RadiusStart = head * 0.22f, RadiusEnd = head * 0.12f });

        // Tail: three segments pointing back (local +z turned round), drooping a little.
        int parent = 0;
        float tr = girth * 0.6f, len = tailLen / 3f;
        for (int i = 0; i < 3; i++)
        {
            var rot = i == 0 ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.12f)
                : Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.08f);
            var pos = i == 0 ? new Vector3(0f, girth * 0.1f, -torso * 0.3f) : new Vector3(0f, 0f, len);
            bones.Add(new("Tail" + i, parent, Part.Tail, pos, rot)
                { Length = len, DrawnLength = len * 1.08f, RadiusStart = tr, RadiusEnd = tr * 0.6f, MassShare = 0.05f / (i + 1), SwingDegrees = 30f, Index = i });
            parent = bones.Count - 1;
            tr *= 0.6f;
        }

        // Legs: thighs from the hips (and the shoulders on four-legged species), shins below.
        int legCount = quad ? 4 : 2;
        for (int i = 0; i < legCount; i++)
        {
            bool fore = i >= 2;
            float side = i % 2 == 0 ? -1f : 1f;
            float legH = fore ? H * 0.95f : H;
            float thighLen = legH * (quad ? 0.5f : 0.55f);
            float shinLen = legH - thighLen * 0.92f;
            float tw = (fore ? girth * 0.32f : girth * 0.42f) * (quad ? 1.1f : 1f);
            var hip = fore ? new Vector3(side * girth * 0.7f, -girth * 0.25f + (legH - H), torso * 0.48f) : new Vector3(side * girth * 0.75f, -girth * 0.1f, 0f);
            float bend = quad ? 0.1f : 0.35f;
            string prefix = (fore ? "Fore" : "Hind");
            bones.Add(new(prefix + (side < 0 ? "ThighL" : "ThighR"), 0, Part.Thigh, hip, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -bend))
                { Length = thighLen, DrawnLength = thighLen, RadiusStart = tw, RadiusEnd = tw * 0.6f, MassShare = 0.05f, SwingDegrees = 50f, Index = i });
            bones.Add(new(prefix + (side < 0 ? "ShinL" : "ShinR"), bones.Count - 1, Part.Shin, new Vector3(0f, -thighLen, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, bend * 2f))
                { Length = shinLen, DrawnLength = shinLen, RadiusStart = tw * 0.55f, RadiusEnd = tw * 0.35f, MassShare = 0.03f, Joint = RagdollJointKind.Hinge, Index = i });
        }
        return new DinosaurSkeleton { Bones = bones, Torso = torso, Girth = girth, TorsoBack = torso * 0.35f, Mass = MathF.Max(20f, L * H * 60f) };
    }

    /// <summary>
    /// Gives a bone its hit zone and factor: the torso is body with the heart and lungs in the chest
    /// as its weak spot, the head has the eye as its weak spot, the neck counts as body, limbs as
    /// legs, the tail as tail. The weak spots are spheres cut from the same tubes that are drawn.
    /// </summary>
    public void AddZone(Bone b, Platform.Engine.Transform transform, HitZoneFactors f)
    {
        if (!b.HasHitShape) return;
        var part = transform.SceneObject.AddComponent<HitZonePart>();
        switch (b.Part)
        {
            case Part.Body:
                (part.Zone, part.Factor) = (HitZone.Body, f.Body);
                // The chest: the front third of the torso, low in its girth.
                (part.WeakZone, part.WeakFactor) = (HitZone.Heart, f.Heart);
                part.WeakCentre = new Vector3(0f, -Girth * 0.25f, Torso * 0.75f - TorsoBack);
                part.WeakRadius = Girth * 0.55f;
                break;
            case Part.Head:
                (part.Zone, part.Factor) = (HitZone.Head, f.Head);
                // The two eyes where the head mesh draws them, a little larger than drawn.
                (part.WeakZone, part.WeakFactor) = (HitZone.Eye, f.Eye);
                part.WeakCentre = new Vector3(b.Length * 0.22f, b.Length * 0.14f, b.Length * 0.32f);
                part.WeakRadius = b.Length * 0.09f;
                part.WeakMirrored = true;
                break;
            case Part.Neck: (part.Zone, part.Factor) = (HitZone.Body, f.Body); break;
            case Part.Tail: (part.Zone, part.Factor) = (HitZone.Tail, f.Tail); break;
            default: (part.Zone, part.Factor) = (HitZone.Legs, f.Legs); break;
        }
    }

    /// <summary>Metres from the root forward to the tip of the snout, in the rest pose (where the jaws meet what the animal bites).</summary>
    public float SnoutReach
    {
        get
        {
            int head = -1;
            for (int i = 0; i < Bones.Count; i++) if (Bones[i].Part == Part.Head) head = i;
            if (head < 0) return 0f;
            // The head's far end, carried up the parent chain to the root.
            var p = new Vector3(0f, 0f, Bones[head].Length);
            for (int b = head; b >= 0; b = Bones[b].Parent)
                p = Vector3.Transform(p, Bones[b].LocalRotation) + Bones[b].LocalPosition;
            return MathF.Max(0f, p.Z);
        }
    }

    /// <summary>Height of a foot's sole below the end of its shin bone, metres (the foot block's half height).</summary>
    public static float SoleBelowShin(Bone shin) => shin.RadiusEnd * 0.4f;

    /// <summary>The hit shape of a bone, cut from the tube drawn on it: a box round the torso, capsules along the neck, head, tail and limbs.</summary>
    public RagdollBone HitShape(Bone b, Platform.Engine.Transform transform, int parentHitIndex)
    {
        float mass = Mass * b.MassShare;
        float r = (b.RadiusStart + b.RadiusEnd) * 0.5f;
        switch (b.Part)
        {
            case Part.Body:
                // The drawn torso is an oval tube from TorsoBack behind the pelvis to the chest: the box spans its length and most of its girth.
                return new RagdollBone
                {
                    Transform = transform, Shape = RagdollShape.Box, Mass = mass,
                    Size = new Vector3(Girth * 1.7f, Girth * 1.8f, Torso), Center = new Vector3(0f, 0f, Torso * 0.5f - TorsoBack),
                };
            default:
                // A limb hangs along -y from its joint (the shin down to the sole); the others run along +z.
                bool limb = b.Part is Part.Thigh or Part.Shin;
                float reach = b.DrawnLength + (b.Part == Part.Shin ? SoleBelowShin(b) : 0f);
                var centre = limb ? new Vector3(0f, -reach * 0.5f, 0f) : new Vector3(0f, 0f, reach * 0.5f);
                var bone = new RagdollBone
                {
                    Transform = transform, Parent = parentHitIndex, Mass = mass, SwingDegrees = b.SwingDegrees, Joint = b.Joint,
                    HingeMinDegrees = -10f, HingeMaxDegrees = 120f, Center = centre,
                    // A short, fat part is a box: a capsule cannot be shorter than its width.
                    Shape = r > 0.3f * reach ? RagdollShape.Box : RagdollShape.Capsule,
                    Radius = r, Length = reach + r, CapsuleDirection = limb ? 1 : 2,
                    Size = limb ? new Vector3(r * 1.8f, reach, r * 1.8f) : new Vector3(r * 1.8f, r * 1.8f, reach),
                };
                return bone;
        }
    }
}
