// Poses the hunter's joints from the kit's state: standing (breathing), walking and running (a
// gait whose cadence follows the ground speed), crouching, lying prone, in the air, aiming (the
// weapon at the shoulder), reloading (the weapon tipped down, the off hand at work), the kick of a
// shot or the swing of a blade, and death (he falls on his back). The upper body follows the look
// pivot's pitch, and the weapon in his hands is the one in the weapon manager's hand. Only joint
// rotations and the hips' height change, so the parts never come apart.
using System.Numerics;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Kit;

namespace TalonRidge.Game.Player;

/// <summary>Procedural animation of the hunter's body.</summary>
public sealed class HunterPose : Component
{
    public HunterBones Bones = null!;
    public PlayerCharacter Character = null!;
    public FpsWalker Walker = null!;
    public FpsPlayer Player = null!;
    public WeaponManager Weapons = null!;
    public MouseLook Look = null!;

    /// <summary>Metres walked per gait cycle (two steps).</summary>
    public float StrideMetres = 1.5f;

    /// <summary>What the body shows this frame.</summary>
    public HunterPoseState State { get; private set; }

    /// <summary>Kick of the last shot, 1 at the shot and falling to 0.</summary>
    public float Recoil { get; private set; }

    // The joint angles in use (degrees) and the hips' height; each eases towards the state's targets.
    float hipsY, hipsPitch, spinePitch, headPitch, weaponPitch;
    float thighL, thighR, kneeL, kneeR, shoulderL, shoulderR, shoulderRollL, shoulderRollR, elbowL, elbowR;
    Vector3 weaponPlace;
    float phase, breath, swing = -1f, deathTime = -1f;

    protected override void Start()
    {
        hipsY = Bones.HipHeight;
        weaponPlace = Bones.WeaponPivot.LocalPosition;
        for (int i = 0; i < Weapons.Weapons.Count; i++) Weapons.Weapons[i].Fired += OnFired;
    }

    protected override void OnDestroy()
    {
        if (Weapons == null) return;
        for (int i = 0; i < Weapons.Weapons.Count; i++) Weapons.Weapons[i].Fired -= OnFired;
    }

    void OnFired(WeaponBehavior weapon, Vector3 origin, Vector3 direction)
    {
        if (weapon.Melee) swing = 0f;
        else Recoil = 1f;
    }

    protected override void LateUpdate()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        var w = Walker;
        var current = Weapons.CurrentWeapon;
        ShowHeldWeapon(current);

        var v = w.Velocity;
        float speed = new Vector2(v.X, v.Z).Length();
        if (w.Moving) phase = (phase + speed * dt / StrideMetres * MathF.Tau) % MathF.Tau;
        breath += dt * 1.6f;
        Recoil = MathF.Max(0f, Recoil - dt * 6f);
        if (swing >= 0f) { swing += dt * 2.5f; if (swing > 1f) swing = -1f; }

        State = StateNow(current, speed);
        if (State == HunterPoseState.Dead && deathTime < 0f) deathTime = Time.Now;

        // The look pivot carries the aim (in free orbit it holds the last aim).
        float aimUp = -MathEx.DeltaAngle(0f, Look.Transform.EulerAngles.X);
        aimUp = Math.Clamp(aimUp, -60f, 70f);
        Targets(State, current, aimUp, out var t);

        float k = 1f - MathF.Exp(-14f * dt);
        hipsY += (t.HipsY - hipsY) * k;
        hipsPitch += (t.HipsPitch - hipsPitch) * (State == HunterPoseState.Dead ? 1f - MathF.Exp(-6f * dt) : k);
        spinePitch += (t.Spine - spinePitch) * k;
        headPitch += (t.Head - headPitch) * k;
        weaponPitch += (t.WeaponPitch - weaponPitch) * k;
        thighL += (t.ThighL - thighL) * k; thighR += (t.ThighR - thighR) * k;
        kneeL += (t.KneeL - kneeL) * k; kneeR += (t.KneeR - kneeR) * k;
        shoulderL += (t.ShoulderL - shoulderL) * k; shoulderR += (t.ShoulderR - shoulderR) * k;
        shoulderRollL += (t.RollL - shoulderRollL) * k; shoulderRollR += (t.RollR - shoulderRollR) * k;
        elbowL += (t.ElbowL - elbowL) * k; elbowR += (t.ElbowR - elbowR) * k;
        weaponPlace += (t.WeaponPlace - weaponPlace) * k;

        var b = Bones;
        b.Hips.LocalPosition = new Vector3(0f, hipsY, 0f);
        b.Hips.LocalRotation = MathEx.FromEuler(hipsPitch, 0f, 0f);
        b.Spine.LocalRotation = MathEx.FromEuler(spinePitch - Recoil * 6f, 0f, 0f);
        b.Head.LocalRotation = MathEx.FromEuler(headPitch, 0f, 0f);
        b.Thighs[0].LocalRotation = MathEx.FromEuler(thighL, 0f, 0f);
        b.Thighs[1].LocalRotation = MathEx.FromEuler(thighR, 0f, 0f);
        b.Knees[0].LocalRotation = MathEx.FromEuler(kneeL, 0f, 0f);
        b.Knees[1].LocalRotation = MathEx.FromEuler(kneeR, 0f, 0f);
        b.Shoulders[0].LocalRotation = MathEx.FromEuler(shoulderL, 0f, shoulderRollL);
        b.Shoulders[1].LocalRotation = MathEx.FromEuler(shoulderR, 0f, shoulderRollR);
        b.Elbows[0].LocalRotation = MathEx.FromEuler(elbowL, 0f, 0f);
        b.Elbows[1].LocalRotation = MathEx.FromEuler(elbowR, 0f, 0f);
        b.WeaponPivot.LocalPosition = weaponPlace + new Vector3(0f, 0f, -Recoil * 0.06f);
        b.WeaponPivot.LocalRotation = MathEx.FromEuler(weaponPitch - Recoil * 10f, 0f, 0f);
    }

    HunterPoseState StateNow(WeaponBehavior? current, float speed)
    {
        var w = Walker;
        if (Player.Dead) return HunterPoseState.Dead;
        if (w.Prone) return HunterPoseState.Prone;
        if (!w.Grounded && !w.Swimming && (w.Jumping || w.FallingDistance > 0.3f)) return HunterPoseState.Jump;
        if (current != null && current.Reloading) return HunterPoseState.Reload;
        if (Player.Zoomed) return HunterPoseState.Aim;
        if (w.Crouched) return HunterPoseState.Crouch;
        if (w.Moving) return w.Sprinting || speed > 5.5f ? HunterPoseState.Run : HunterPoseState.Walk;
        return HunterPoseState.Idle;
    }

    struct PoseTargets
    {
        public float HipsY, HipsPitch, Spine, Head, WeaponPitch, ThighL, ThighR, KneeL, KneeR;
        public float ShoulderL, ShoulderR, RollL, RollR, ElbowL, ElbowR;
        public Vector3 WeaponPlace;
    }

    // Negative pitch swings a hanging limb forward; positive bends a knee back.
    void Targets(HunterPoseState state, WeaponBehavior? current, float aimUp, out PoseTargets t)
    {
        float hip = Bones.HipHeight;
        t = default;
        t.HipsY = hip + MathF.Sin(breath) * 0.004f;
        t.Spine = -aimUp * 0.35f;
        t.Head = -aimUp * 0.35f;
        t.WeaponPitch = -aimUp * 0.3f + 12f;
        // Carrying at the hip: right hand on the grip, left under the forend.
        t.ShoulderR = -30f; t.ElbowR = -70f; t.RollR = -8f;
        t.ShoulderL = -55f; t.ElbowL = -45f; t.RollL = 28f;
        t.WeaponPlace = new Vector3(0.1f, 0.3f, 0.3f);
        bool melee = current != null && current.Melee;
        if (melee)
        {
            t.ShoulderL = 0f; t.ElbowL = -10f; t.RollL = 6f;
            t.ShoulderR = -20f; t.ElbowR = -50f;
            t.WeaponPlace = new Vector3(0.24f, 0.1f, 0.3f);
            t.WeaponPitch = -10f;
            if (swing >= 0f)
            {
                float s = MathF.Sin(swing * MathF.PI);
                t.ShoulderR = -20f - 110f * s;
                t.WeaponPitch = -10f + 120f * (swing - 0.3f);
                t.WeaponPlace = new Vector3(0.22f, 0.1f + 0.35f * s, 0.3f + 0.15f * s);
            }
        }

        float gait = MathF.Sin(phase), lift = MathF.Cos(phase);
        switch (state)
        {
            case HunterPoseState.Walk:
            case HunterPoseState.Run:
            {
                bool run = state == HunterPoseState.Run;
                float amp = run ? 42f : 26f;
                t.ThighL = -gait * amp;
                t.ThighR = gait * amp;
                t.KneeL = (run ? 20f : 8f) + (run ? 55f : 30f) * MathF.Max(0f, lift);
                t.KneeR = (run ? 20f : 8f) + (run ? 55f : 30f) * MathF.Max(0f, -lift);
                t.HipsY = hip - (run ? 0.05f : 0.02f) + MathF.Abs(MathF.Cos(phase)) * (run ? 0.05f : 0.025f);
                t.Spine += run ? 12f : 3f;
                if (run && !melee) { t.WeaponPitch = 35f; t.WeaponPlace = new Vector3(0.06f, 0.34f, 0.24f); }
                break;
            }
            case HunterPoseState.Crouch:
                t.HipsY = hip - 0.36f;
                t.ThighL = -80f + gait * (Walker.Moving ? 14f : 0f);
                t.ThighR = -70f - gait * (Walker.Moving ? 14f : 0f);
                t.KneeL = 110f; t.KneeR = 115f;
                t.Spine += 18f;
                t.Head -= 10f;
                break;
            case HunterPoseState.Prone:
                // Lying on the belly: the hips turn the body forward, the arms reach ahead holding the weapon.
                t.HipsY = 0.14f;
                t.HipsPitch = 88f;
                t.Spine = -aimUp * 0.2f;
                t.Head = -60f - aimUp * 0.3f;
                t.ThighL = -gait * (Walker.Moving ? 10f : 0f);
                t.ThighR = gait * (Walker.Moving ? 10f : 0f);
                t.ShoulderR = -150f; t.ElbowR = 20f;
                t.ShoulderL = -160f; t.ElbowL = 10f;
                t.WeaponPitch = -90f;
                t.WeaponPlace = new Vector3(0.1f, 0.6f, 0.08f);
                break;
            case HunterPoseState.Jump:
                t.ThighL = -45f; t.ThighR = -20f;
                t.KneeL = 70f; t.KneeR = 40f;
                break;
            case HunterPoseState.Aim:
                if (!melee)
                {
                    t.ShoulderR = -62f; t.ElbowR = -62f; t.RollR = -20f;
                    t.ShoulderL = -85f; t.ElbowL = -20f; t.RollL = 30f;
                    t.WeaponPlace = new Vector3(0.11f, 0.45f, 0.22f);
                    t.WeaponPitch = -aimUp * 0.65f;
                    t.Head = -aimUp * 0.3f + 8f;
                }
                if (Walker.Moving) { t.ThighL = -gait * 18f; t.ThighR = gait * 18f; t.KneeL = t.KneeR = 12f; }
                if (Walker.Crouched) { t.HipsY = hip - 0.36f; t.ThighL = -80f; t.ThighR = -70f; t.KneeL = 110f; t.KneeR = 115f; }
                break;
            case HunterPoseState.Reload:
                t.WeaponPitch = 35f;
                t.WeaponPlace = new Vector3(0.08f, 0.26f, 0.26f);
                t.ShoulderL = -35f + MathF.Sin(Time.Now * 9f) * 8f; t.ElbowL = -85f; t.RollL = 20f;
                t.Head += 20f;
                if (Walker.Crouched) { t.HipsY = hip - 0.36f; t.ThighL = -80f; t.ThighR = -70f; t.KneeL = 110f; t.KneeR = 115f; }
                break;
            case HunterPoseState.Dead:
                // He falls on his back, arms flung out.
                t.HipsY = 0.14f;
                t.HipsPitch = -86f;
                t.Spine = -4f; t.Head = 10f;
                t.ShoulderL = -100f; t.RollL = -50f; t.ElbowL = -10f;
                t.ShoulderR = -100f; t.RollR = 50f; t.ElbowR = -10f;
                t.ThighL = -8f; t.ThighR = 6f; t.KneeL = 12f; t.KneeR = 5f;
                break;
        }
    }

    void ShowHeldWeapon(WeaponBehavior? current)
    {
        int slot = current == null ? -1 : Weapons.Weapons.IndexOf(current);
        var held = Bones.HeldWeapons;
        bool shown = Character.BodyShown;
        for (int i = 0; i < held.Length; i++) held[i].Visible = shown && i == slot;
    }
}
