// A bot that plays in place of a person: it drives the kit's input component directly (the
// devices are not read), first trying every move — walk, sprint, crouch, prone, lean, jump —
// then hunting: it turns towards the nearest living creature, closes in, aims and fires each
// weapon in turn, finishing with the machete up close.
using System.Collections;
using System.Numerics;
using TalonRidge.Platform.Engine;
using TalonRidge.Game.Flow;
using TalonRidge.Platform.Kit;

namespace TalonRidge.Game.Autoplay;

/// <summary>Plays the first-person game through the input component.</summary>
public sealed partial class AutoplayBot : Component
{
    public InputControl Input = null!;
    public MouseLook Look = null!;
    public WeaponManager Weapons = null!;
    public Transform Eye = null!;

    /// <summary>Degrees the bot may turn per frame (a steady hand, not a snap).</summary>
    public float TurnRate = 6f;

    Vector3? aimPoint;
    bool fire;
    bool pulse;
    float adSeenAt = -1f;

    protected override void Start()
    {
        Input.ReadDevices = false;
        level = Runtime.FindObjectOfType<LevelManager>();
        walker = Runtime.FindObjectOfType<FpsWalker>();
        StartCoroutine(level != null ? PlayLevel() : Play());
    }

    protected override void Update()
    {
        // A full-screen ad: look at it for a moment, then close it as a player would.
        if (AdCloser.AdShowing(Runtime))
        {
            if (adSeenAt < 0f) adSeenAt = Time.UnscaledTime;
            if (Time.UnscaledTime > adSeenAt + 1.5f && AdCloser.CloseAny(Runtime)) adSeenAt = -1f;
        }
        if (level != null) WatchPanels();
        Input.Look = Vector2.Zero;
        if (aimPoint is Vector3 p) TurnTowards(p);
        // A semi-automatic needs the trigger released between shots.
        pulse = !pulse;
        Input.FireHeld = fire && pulse;
    }

    void TurnTowards(Vector3 point)
    {
        var to = point - Eye.Position;
        if (to.LengthSquared() < 0.01f) return;
        float yaw = MathF.Atan2(to.X, to.Z) * MathEx.Rad2Deg;
        float pitch = MathF.Atan2(to.Y, new Vector2(to.X, to.Z).Length()) * MathEx.Rad2Deg;
        float dyaw = Math.Clamp(MathEx.DeltaAngle(Look.Yaw, yaw), -TurnRate, TurnRate);
        float dpitch = Math.Clamp(pitch - Look.Pitch, -TurnRate, TurnRate);
        float s = MathF.Max(0.01f, Look.Sensitivity * MathF.Max(0.01f, Time.TimeScale));
        Input.Look = new Vector2(dyaw / s, dpitch / s);
    }

    float AimError(Vector3 point)
    {
        var to = Vector3.Normalize(point - Eye.Position);
        return MathF.Acos(Math.Clamp(Vector3.Dot(to, Eye.Forward), -1f, 1f)) * MathEx.Rad2Deg;
    }

    IEnumerator Hold(float seconds)
    {
        float end = Time.Now + seconds;
        while (Time.Now < end) yield return null;
    }

    IEnumerator Play()
    {
        // Try the moves.
        Input.Move = new Vector2(0f, 1f);
        yield return Hold(1.5f);
        Input.SprintHeld = true;
        yield return Hold(1.5f);
        Input.SprintHeld = false;
        Input.JumpPressed = true; yield return null; Input.JumpPressed = false;
        yield return Hold(1f);
        Input.CrouchPressed = true; yield return null; Input.CrouchPressed = false;
        yield return Hold(1f);
        Input.PronePressed = true; yield return null; Input.PronePressed = false;
        yield return Hold(1f);
        Input.PronePressed = true; yield return null; Input.PronePressed = false;
        Input.Move = Vector2.Zero;
        Input.LeanLeftHeld = true; yield return Hold(0.6f); Input.LeanLeftHeld = false;
        Input.LeanRightHeld = true; yield return Hold(0.6f); Input.LeanRightHeld = false;

        // Hunt with each weapon in turn.
        for (int slot = 0; slot < Weapons.Weapons.Count; slot++)
        {
            Input.SelectWeapon = slot + 1; yield return null; Input.SelectWeapon = 0;
            var weapon = Weapons.Weapons[slot];
            float until = Time.Now + (weapon.Melee ? 12f : 7f);
            while (Time.Now < until)
            {
                var target = Nearest();
                if (target == null) { aimPoint = null; fire = false; Input.Move = Vector2.Zero; break; }
                var chest = ChestOf(target);
                aimPoint = chest;
                float distance = Vector3.Distance(Eye.Position, chest);
                float wanted = weapon.Melee ? 1.8f : weapon.Pellets > 1 ? 12f : 25f;
                Input.Move = new Vector2(0f, distance > wanted ? 1f : 0f);
                Input.AimHeld = !weapon.Melee && distance > 8f;
                fire = AimError(chest) < (weapon.Melee ? 12f : 2.5f) && distance < weapon.Range;
                if (weapon.Ammo == 0 && weapon.Reserve == 0 && !weapon.Melee) break;
                yield return null;
            }
            fire = false;
            Input.AimHeld = false;
        }
        aimPoint = null;
        Input.Move = Vector2.Zero;
        Input.ReloadPressed = true; yield return null; Input.ReloadPressed = false;
    }

    CharacterDamage? Nearest()
    {
        var objects = Runtime.Objects;
        CharacterDamage? best = null;
        float bestD = float.MaxValue;
        for (int i = 0; i < objects.Count; i++)
        {
            var d = objects[i].GetComponent<CharacterDamage>();
            if (d == null || d.Dead || !d.IsActiveAndEnabled || d.hitPoints > 5000f) continue;
            float dist = Vector3.DistanceSquared(d.Transform.Position, Eye.Position);
            if (dist < bestD) { bestD = dist; best = d; }
        }
        return best;
    }

    static Vector3 ChestOf(CharacterDamage d)
    {
        var pelvis = d.Transform.Find("Pelvis");
        return pelvis != null ? pelvis.Position + new Vector3(0f, 0.05f, 0f) : d.Transform.Position + new Vector3(0f, 1f, 0f);
    }
}
