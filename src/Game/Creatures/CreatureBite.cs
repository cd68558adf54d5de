// A living creature bites the hunter who comes within its reach, once a second or so, through the
// player component's damage (so the health bar and the defeat hook see it). It finds the hunter
// through the camera rig's player object, as every dinosaur does.
using System.Numerics;
using TalonRidge.Game.Camera;
using TalonRidge.Platform.Animation;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Graphics;
using TalonRidge.Platform.Kit;

namespace TalonRidge.Game.Creatures;

/// <summary>Bites the player within reach.</summary>
public sealed class CreatureBite : Component
{
    /// <summary>Hit points a bite takes.</summary>
    public float Damage = 10f;
    /// <summary>Horizontal distance from the creature's root within which it bites, metres.</summary>
    public float ReachMetres = 2.5f;
    /// <summary>Seconds of game time between bites.</summary>
    public float IntervalSeconds = 1.2f;

    FpsPlayer? player;
    CharacterDamage? damage;
    Animator? animator;
    float nextBite;

    protected override void Start()
    {
        damage = GetComponent<CharacterDamage>();
        animator = GetComponent<Animator>();
        var rig = Runtime.FindWithTag(ViewCamera.MainCameraTag)?.GetComponent<CameraControl>();
        player = rig?.playerObj?.GetComponent<FpsPlayer>();
        if (player == null) Enabled = false; // no hunter in this scene
    }

    protected override void Update()
    {
        if (damage != null && damage.Dead) { Enabled = false; return; }
        if (player == null || player.Dead || Time.DeltaTime <= 0f || Time.Now < nextBite) return;
        var d = player.Transform.Position - Transform.Position;
        if (new Vector2(d.X, d.Z).LengthSquared() > ReachMetres * ReachMetres || MathF.Abs(d.Y) > 3f) return;
        nextBite = Time.Now + IntervalSeconds;
        animator?.SetTrigger("Attack");
        player.ApplyDamage(Damage);
    }
}
