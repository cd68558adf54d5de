// Plays a dinosaur's clips on its bones from its animation controller. The base layer walks
// between "Idle", "Walk" and "Run" on "AnimState" (0, 1, 2) with cross-fades; walk and run run
// their time by the ground the animal really covers (so feet stay planted at any speed). The
// action layer plays "Attack" (trigger "Attack"), "Roar" (trigger "Roar") and "Flinch" (a hit) on
// top. Legs are placed by two-bone IK on the feet the clips ask for; everything else only turns,
// so the parts never come apart. Death hands the bones to the ragdoll; a controller switched off
// leaves the pose where it is.
using System.Numerics;
using TalonRidge.Platform.Animation;
using TalonRidge.Platform.Engine;

namespace TalonRidge.Game.Dinosaurs;

/// <summary>Procedural clips of a dinosaur rig, blended by its animation controller.</summary>
public sealed class DinosaurPose : Component
{
    public DinosaurBones Bones = null!;
    public Animator Animator = null!;
    public float WalkSpeed = 1.5f, RunSpeed = 6f;

    Quaternion[] restTail = Array.Empty<Quaternion>(), restNeck = Array.Empty<Quaternion>();
    Vector3[] hipLocal = Array.Empty<Vector3>();
    Quaternion restHead, restJaw;
    Vector3 restPelvis;
    float walkDrop, runDrop, maxStep;
    AnimationState idle = null!, walk = null!, run = null!, attack = null!, roar = null!, flinch = null!;
    bool dead;

    /// <summary>Ground speed this frame, m/s (measured from the root's motion by the controller).</summary>
    public float Speed => Animator.GroundSpeed;

    /// <summary>Declares the states and transitions every dinosaur's controller has.</summary>
    public static void DefineStates(Animator a, DinosaurBones bones)
    {
        a.AddState("Idle", 4f, loop: true);
        var walk = a.AddState("Walk", 1f, loop: true);
        walk.StrideMetres = bones.StrideLength;
        walk.MinimumRate = 0.35f;
        var run = a.AddState("Run", 1f, loop: true);
        run.StrideMetres = bones.RunStrideLength;
        run.MinimumRate = 0.5f;
        a.AddState("Death", 1f, loop: false);
        a.AddTransition("Idle", "Walk", 0.25f).When("AnimState", AnimatorConditionMode.Equals, 1);
        a.AddTransition("Idle", "Run", 0.2f).When("AnimState", AnimatorConditionMode.Equals, 2);
        a.AddTransition("Walk", "Idle", 0.3f).When("AnimState", AnimatorConditionMode.Equals, 0);
        a.AddTransition("Walk", "Run", 0.25f).When("AnimState", AnimatorConditionMode.Equals, 2).InPhase();
        a.AddTransition("Run", "Walk", 0.3f).When("AnimState", AnimatorConditionMode.Equals, 1).InPhase();
        a.AddTransition("Run", "Idle", 0.35f).When("AnimState", AnimatorConditionMode.Equals, 0);

        a.AddState("None", 1f, loop: true, layer: 1);
        a.AddState("Attack", 0.6f, loop: false, layer: 1);
        a.AddState("Roar", 1.6f, loop: false, layer: 1);
        a.AddState("Flinch", 0.4f, loop: false, layer: 1);
        a.AddAnyStateTransition("Attack", 0.06f).When("Attack", AnimatorConditionMode.If);
        a.AddAnyStateTransition("Roar", 0.12f).When("Roar", AnimatorConditionMode.If);
        a.AddAnyStateTransition("Flinch", 0.04f).When("Flinch", AnimatorConditionMode.If).AllowSelf();
        a.AddTransition("Attack", "None", 0.15f).AfterExitTime(1f);
        a.AddTransition("Roar", "None", 0.25f).AfterExitTime(1f);
        a.AddTransition("Flinch", "None", 0.1f).AfterExitTime(1f);
        a.Play("Idle");
        a.Play("None");
    }

    protected override void Start()
    {
        restTail = Rest(Bones.Tail);
        restNeck = Rest(Bones.Neck);
        restHead = Bones.Head.LocalRotation;
        restJaw = Bones.Jaw.LocalRotation;
        restPelvis = Bones.Pelvis.LocalPosition;
        hipLocal = new Vector3[Bones.Thighs.Length];
        maxStep = float.MaxValue;
        for (int i = 0; i < hipLocal.Length; i++)
        {
            hipLocal[i] = Bones.Thighs[i].LocalPosition;
            float reach = (Bones.ThighLengths[i] + Bones.ShinLengths[i]) * 0.97f;
            maxStep = MathF.Min(maxStep, reach * 0.8f);
        }
        // Long steps need the hips lower than standing height for the feet to reach the ground.
        walkDrop = Drop(DinosaurClips.WalkStance * Bones.StrideLength);
        runDrop = Drop(DinosaurClips.RunStance * Bones.RunStrideLength);
        idle = Animator.GetState("Idle")!;
        walk = Animator.GetState("Walk")!;
        run = Animator.GetState("Run")!;
        attack = Animator.GetState("Attack")!;
        roar = Animator.GetState("Roar")!;
        flinch = Animator.GetState("Flinch")!;
    }

    float Drop(float travel)
    {
        travel = MathF.Min(travel, maxStep); // the clips shorten the stance rather than step farther
        float drop = 0f;
        for (int i = 0; i < hipLocal.Length; i++)
        {
            float reach = (Bones.ThighLengths[i] + Bones.ShinLengths[i]) * 0.97f;
            float hip = restPelvis.Y + hipLocal[i].Y;
            float allowed = MathF.Sqrt(MathF.Max(0f, reach * reach - travel * travel * 0.25f));
            drop = MathF.Max(drop, hip - allowed);
        }
        return drop;
    }

    static Quaternion[] Rest(Transform[] bones)
    {
        var r = new Quaternion[bones.Length];
        for (int i = 0; i < bones.Length; i++) r[i] = bones[i].LocalRotation;
        return r;
    }

    /// <summary>Plays the flinch of a hit (the damage component's hit event calls it).</summary>
    public void Flinch()
    {
        if (!dead) Animator.SetTrigger("Flinch");
    }

    /// <summary>Stops posing: the ragdoll owns the bones from now on.</summary>
    public void Die()
    {
        dead = true;
        Animator.Play("Death");
        Animator.Play("None");
        Enabled = false;
    }

    protected override void LateUpdate()
    {
        if (dead || Time.DeltaTime <= 0f || !Animator.IsActiveAndEnabled) return;
        var pose = default(DinosaurPoseSample);
        float w = Animator.GetCrossFadeWeight(0);
        AddBase(Animator.CurrentStateInfo(0), Animator.GetCurrentNormalizedTime(0), w, ref pose);
        AddBase(Animator.PreviousStateInfo(0), Animator.GetPreviousNormalizedTime(0), 1f - w, ref pose);
        float wa = Animator.GetCrossFadeWeight(1);
        AddAction(Animator.CurrentStateInfo(1), Animator.GetCurrentNormalizedTime(1), wa, ref pose);
        AddAction(Animator.PreviousStateInfo(1), Animator.GetPreviousNormalizedTime(1), 1f - wa, ref pose);
        Apply(pose);
    }

    void AddBase(AnimationState? state, float t, float weight, ref DinosaurPoseSample pose)
    {
        if (state == null || weight <= 0f) return;
        var s = default(DinosaurPoseSample);
        if (ReferenceEquals(state, walk) || ReferenceEquals(state, run))
        {
            bool running = ReferenceEquals(state, run);
            DinosaurClips.Gait(t, running, Bones.Quadruped, running ? Bones.RunStrideLength : Bones.StrideLength, Bones.HipHeight, maxStep, ref s);
            s.PelvisRise -= running ? runDrop : walkDrop;
        }
        else DinosaurClips.Idle(ReferenceEquals(state, idle) ? t : 0f, Bones.HipHeight, ref s);
        pose.Add(s, weight);
    }

    void AddAction(AnimationState? state, float t, float weight, ref DinosaurPoseSample pose)
    {
        if (state == null || weight <= 0f) return;
        var s = default(DinosaurPoseSample);
        if (ReferenceEquals(state, attack)) DinosaurClips.Attack(t, Bones.HipHeight, ref s);
        else if (ReferenceEquals(state, roar)) DinosaurClips.Roar(t, ref s);
        else if (ReferenceEquals(state, flinch)) DinosaurClips.Flinch(t, ref s);
        else return;
        pose.Add(s, weight);
    }

    void Apply(in DinosaurPoseSample p)
    {
        var pelvisPos = restPelvis + new Vector3(0f, p.PelvisRise, p.PelvisForward);
        var pelvisRot = Quaternion.CreateFromAxisAngle(Vector3.UnitX, p.PelvisPitch) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, p.PelvisRoll);
        Bones.Pelvis.LocalPosition = pelvisPos;
        Bones.Pelvis.LocalRotation = pelvisRot;
        var toPelvis = Quaternion.Inverse(pelvisRot);
        for (int i = 0; i < hipLocal.Length; i++)
        {
            // The foot's spot on the ground (root space) under the standing hip, moved by the clip.
            var f = p.Foot(i);
            var foot = new Vector3(restPelvis.X + hipLocal[i].X + f.X, f.Y, restPelvis.Z + hipLocal[i].Z + f.Z);
            var hip = pelvisPos + Vector3.Transform(hipLocal[i], pelvisRot);
            SolveLeg(i, foot - hip, toPelvis);
        }

        Bones.Neck[0].LocalRotation = restNeck[0] * Quaternion.CreateFromAxisAngle(Vector3.UnitY, p.NeckYaw * 0.5f) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, p.NeckPitch * 0.6f);
        Bones.Neck[1].LocalRotation = restNeck[1] * Quaternion.CreateFromAxisAngle(Vector3.UnitY, p.NeckYaw * 0.5f) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, p.NeckPitch * 0.4f);
        Bones.Head.LocalRotation = restHead * Quaternion.CreateFromAxisAngle(Vector3.UnitX, p.HeadPitch);
        Bones.Jaw.LocalRotation = restJaw * Quaternion.CreateFromAxisAngle(Vector3.UnitX, Math.Clamp(p.JawOpen, 0f, 1.5f) * 0.6f);
        for (int i = 0; i < Bones.Tail.Length; i++)
            Bones.Tail[i].LocalRotation = restTail[i] * Quaternion.CreateFromAxisAngle(Vector3.UnitY, p.TailYaw * (0.6f + 0.4f * i)) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, p.TailPitch * (0.6f + 0.2f * i));
    }

    // Two-bone IK in root space: the leg's plane leans sideways to hold the foot (so a rolling body
    // does not drag its feet), the thigh swings in that plane, the knee bends forward and the sole
    // lands on the target (or the leg stretches toward it).
    void SolveLeg(int leg, Vector3 d, Quaternion toPelvis)
    {
        float l1 = Bones.ThighLengths[leg], l2 = Bones.ShinLengths[leg];
        float lean = MathF.Atan2(d.X, -d.Y);
        float dy = -MathF.Sqrt(d.X * d.X + d.Y * d.Y), dz = d.Z;
        float len = MathF.Sqrt(dy * dy + dz * dz);
        float dist = Math.Clamp(len, MathF.Abs(l1 - l2) + 1e-3f, (l1 + l2) * 0.9995f);
        float scale = dist / MathF.Max(len, 1e-6f);
        dy *= scale;
        dz *= scale;
        float cosHip = Math.Clamp((l1 * l1 + dist * dist - l2 * l2) / (2f * l1 * dist), -1f, 1f);
        float thigh = MathF.Atan2(-dz, -dy) - MathF.Acos(cosHip);
        float sy = dy + MathF.Cos(thigh) * l1, sz = dz + MathF.Sin(thigh) * l1;
        float shin = MathF.Atan2(-sz, -sy);
        var inRoot = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, lean) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, thigh);
        Bones.Thighs[leg].LocalRotation = toPelvis * inRoot;
        Bones.Shins[leg].LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, shin - thigh);
    }
}
