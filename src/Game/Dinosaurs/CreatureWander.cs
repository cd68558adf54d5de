// A creature that ambles round a circle on the ground, for the shooting range; it stops when it
// dies and the ragdoll takes over.
using System.Numerics;
using TalonRidge.Platform.Animation;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Kit;

namespace TalonRidge.Game.Dinosaurs;

/// <summary>Walks its object round a circle, following the ground.</summary>
public sealed class CreatureWander : Component
{
    public Vector3 Centre;
    public float Radius = 8f, Speed = 1.5f;
    public Func<float, float, float> GroundHeight = (_, _) => 0f;
    /// <summary>When set, the circle is taken round where the creature stands at its first frame (a placed template).</summary>
    public bool CentreOnStart;

    Animator? animator;
    CharacterDamage? damage;
    float angle;

    protected override void Start()
    {
        animator = GetComponent<Animator>();
        damage = GetComponent<CharacterDamage>();
        if (CentreOnStart) Centre = Transform.Position - Transform.Forward * Radius;
        var d = Transform.Position - Centre;
        angle = MathF.Atan2(d.X, d.Z);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        if (damage != null && damage.Dead) { Enabled = false; return; }
        angle += Speed / MathF.Max(1f, Radius) * dt;
        var p = Centre + new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)) * Radius;
        p.Y = GroundHeight(p.X, p.Z);
        Transform.Position = p;
        // Tangent of the circle: the way it walks.
        Transform.Rotation = MathEx.FromEuler(0f, angle * MathEx.Rad2Deg + 90f, 0f);
        animator?.SetInteger("AnimState", 1);
    }
}
