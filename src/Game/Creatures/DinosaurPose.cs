// Poses a dinosaur's bones from its animation controller: "AnimState" 0 stands (breathing, tail
// sway, looking about), 1 walks and 2 runs (a gait whose cadence follows the real ground speed),
// the "Attack" trigger lunges the head and opens the jaw, and death hands the bones to the
// ragdoll. Only bone rotations change, so the parts never come apart.
using System.Numerics;
using TalonRidge.Platform.Animation;
using TalonRidge.Platform.Engine;

namespace TalonRidge.Game.Creatures;

/// <summary>Procedural animation of a dinosaur rig.</summary>
public sealed class DinosaurPose : Component
{
    public DinosaurBones Bones = null!;
    public Animator Animator = null!;
    public float WalkSpeed = 1.5f, RunSpeed = 6f;

    Quaternion[] restThigh = Array.Empty<Quaternion>(), restShin = Array.Empty<Quaternion>();
    Quaternion[] restTail = Array.Empty<Quaternion>(), restNeck = Array.Empty<Quaternion>();
    Quaternion restHead, restJaw;
    Vector3 restPelvis;
    Vector3 lastPosition;
    float phase, idleTime, gaitBlend, speed, attackTime = -10f;
    bool dead;

    /// <summary>Ground speed this frame, m/s (measured from the root's motion).</summary>
    public float Speed => speed;

    protected override void Start()
    {
        restThigh = Rest(Bones.Thighs);
        restShin = Rest(Bones.Shins);
        restTail = Rest(Bones.Tail);
        restNeck = Rest(Bones.Neck);
        restHead = Bones.Head.LocalRotation;
        restJaw = Bones.Jaw.LocalRotation;
        restPelvis = Bones.Pelvis.LocalPosition;
        lastPosition = Bones.Root.Position;
        idleTime = Random.Range(0f, 10f);
    }

    static Quaternion[] Rest(Transform[] bones)
    {
        var r = new Quaternion[bones.Length];
        for (int i = 0; i < bones.Length; i++) r[i] = bones[i].LocalRotation;
        return r;
    }

    /// <summary>Stops posing: the ragdoll owns the bones from now on.</summary>
    public void Die()
    {
        dead = true;
        Animator.Play("Death");
        Enabled = false;
    }

    protected override void LateUpdate()
    {
        float dt = Time.DeltaTime;
        if (dead || dt <= 0f) return;
        var pos = Bones.Root.Position;
        var delta = pos - lastPosition;
        lastPosition = pos;
        speed = MathEx.Lerp(speed, new Vector2(delta.X, delta.Z).Length() / dt, dt * 8f);

        int state = Animator.GetInteger("AnimState");
        float target = state == 0 ? 0f : 1f;
        gaitBlend = MathEx.MoveTowards(gaitBlend, target, dt * 3f);
        // Cadence: one cycle per stride, never slower than a shuffle while the state says walk.
        float pace = MathF.Max(speed, state == 0 ? 0f : state == 1 ? WalkSpeed * 0.6f : RunSpeed * 0.6f);
        phase += dt * pace / MathF.Max(0.2f, Bones.StrideLength) * MathF.Tau;
        idleTime += dt;

        if (Animator.ConsumeTrigger("Attack")) { attackTime = Time.Now; Animator.Play("Attack"); }
        bool running = state == 2;
        float swing = (running ? 0.75f : 0.45f) * gaitBlend;

        for (int i = 0; i < Bones.Thighs.Length; i++)
        {
            // Diagonal pairs move together on four legs; left and right alternate on two.
            float offset = Bones.Thighs.Length == 4 ? (i == 0 || i == 3 ? 0f : MathF.PI) : i * MathF.PI;
            float s = MathF.Sin(phase + offset);
            float lift = MathF.Max(0f, MathF.Cos(phase + offset));
            Bones.Thighs[i].LocalRotation = restThigh[i] * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -s * swing);
            Bones.Shins[i].LocalRotation = restShin[i] * Quaternion.CreateFromAxisAngle(Vector3.UnitX, lift * swing * 1.3f);
        }

        float breathe = MathF.Sin(idleTime * 1.7f) * 0.02f * (1f - gaitBlend);
        float bob = MathF.Abs(MathF.Sin(phase)) * Bones.HipHeight * (running ? 0.06f : 0.03f) * gaitBlend;
        Bones.Pelvis.LocalPosition = restPelvis + new Vector3(0f, bob + breathe * Bones.HipHeight, 0f);

        float sway = MathF.Sin(idleTime * 0.9f) * 0.12f * (1f - gaitBlend) + MathF.Sin(phase) * 0.1f * gaitBlend;
        for (int i = 0; i < Bones.Tail.Length; i++)
            Bones.Tail[i].LocalRotation = restTail[i] * Quaternion.CreateFromAxisAngle(Vector3.UnitY, sway * (0.6f + 0.4f * i));

        float look = MathF.Sin(idleTime * 0.37f) * 0.35f * (1f - gaitBlend);
        float nod = MathF.Sin(idleTime * 0.61f) * 0.08f * (1f - gaitBlend) + MathF.Sin(phase * 2f) * 0.05f * gaitBlend;
        float attack = Time.Now - attackTime;
        float lunge = attack < 0.6f ? MathF.Sin(MathF.PI * attack / 0.6f) : 0f;
        Bones.Neck[0].LocalRotation = restNeck[0] * Quaternion.CreateFromAxisAngle(Vector3.UnitY, look * 0.5f) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, lunge * 0.5f);
        Bones.Neck[1].LocalRotation = restNeck[1] * Quaternion.CreateFromAxisAngle(Vector3.UnitY, look * 0.5f);
        Bones.Head.LocalRotation = restHead * Quaternion.CreateFromAxisAngle(Vector3.UnitX, nod - lunge * 0.3f);
        float jawOpen = MathF.Max(lunge, MathF.Max(0f, MathF.Sin(idleTime * 0.5f) - 0.9f) * 3f);
        Bones.Jaw.LocalRotation = restJaw * Quaternion.CreateFromAxisAngle(Vector3.UnitX, jawOpen * 0.6f);
    }
}
