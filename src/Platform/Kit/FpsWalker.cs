// The player walker of the shooter kit: turns input into motion through a character motor
// (collide and slide), with stances, sprint, jump, lean, swimming and the values the camera
// rig and the dinosaurs read. The player object turns with the look yaw so that its right
// vector is the lean direction.
using System.Numerics;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Physics;

namespace TalonRidge.Platform.Kit;

/// <summary>The player's movement: stances, lean, eye height, falling and the motion flags.</summary>
public partial class FpsWalker : Component
{
    /// <summary>Sideways distance of the current lean in metres (negative: left).</summary>
    public float LeanPos;

    /// <summary>Signed lean roll input, -1 (left) to 1 (right).</summary>
    public float LeanAmt;

    /// <summary>Camera height above the player position for the current stance, metres.</summary>
    public float EyeHeight = 1.6f;

    /// <summary>Smoothing time of eye-height changes, seconds.</summary>
    public float EyeHeightSmoothTime = 0.15f;

    /// <summary>Stance and motion flags.</summary>
    public bool Crouched, Prone, Moving, Swimming, Sprinting, Jumping, Grounded = true;

    /// <summary>Height fallen since leaving the ground, metres; 0 on the ground.</summary>
    public float FallingDistance;

    /// <summary>The object that is the player object's parent in the normal case (none when it is a root).</summary>
    public SceneObject? MainObj;

    /// <summary>Sideways move input of this frame, -1 to 1.</summary>
    public float InputX;

    /// <summary>Forward move input of this frame, -1 to 1.</summary>
    public float InputY;

    /// <summary>Game time when the player last dropped a carried object (shots are not heard for 2.5 s after).</summary>
    public float DropTime = -10f;

    /// <summary>The physics character that moves the body; without one the walker only reads input.</summary>
    public ICharacterMotor? Motor;

    /// <summary>Where input comes from, and whose yaw the body follows.</summary>
    public InputControl? Input;
    /// <summary>The look whose yaw turns the body.</summary>
    public MouseLook? Look;

    /// <summary>The point dinosaurs aim at when the player leans (moves with the lean).</summary>
    public SceneObject? LeanPoint;

    /// <summary>The body capsule others' casts see (a cast-only hit box under the player object); follows the stance height. Null without physics.</summary>
    public CapsuleCollider? BodyCapsule;

    /// <summary>The collider on the lean point that others' casts see; null without physics.</summary>
    public Collider? LeanCollider;

    /// <summary>Speeds in metres per second.</summary>
    public float WalkSpeed = 4.2f, SprintSpeed = 7.5f, CrouchSpeed = 2.1f, ProneSpeed = 0.9f, SwimSpeed = 2.6f;

    /// <summary>Ground acceleration (m/s²) and the share of it available in the air.</summary>
    public float Acceleration = 35f, AirControl = 0.25f;

    /// <summary>Gravity (m/s²) and jump height (m).</summary>
    public float Gravity = 19.6f, JumpHeight = 1.05f;

    /// <summary>Capsule heights and eye heights per stance, metres.</summary>
    public float StandHeight = 1.8f, CrouchHeight = 1.15f, ProneHeight = 0.55f;
    /// <summary>Eye heights per stance, metres.</summary>
    public float StandEye = 1.62f, CrouchEye = 1.0f, ProneEye = 0.38f;

    /// <summary>Lean distance (m) and how fast the lean follows input (1/s).</summary>
    public float LeanDistance = 0.45f, LeanSpeed = 6f;

    /// <summary>Water depth at which the player swims, metres.</summary>
    public float SwimDepth = 1.2f;

    /// <summary>While true the body is held where it is: no gravity, no motion (a kinematic body that nothing drives).</summary>
    public bool IsKinematic;

    /// <summary>Current stance.</summary>
    public Stance Stance { get; private set; } = Stance.Standing;

    /// <summary>Horizontal and vertical velocity, m/s.</summary>
    public Vector3 Velocity;

    /// <summary>Capsule height of the body (for the dinosaurs' eye-height rule).</summary>
    public float CapsuleHeight => Motor?.Height ?? StandHeight;

    float peakY;
    float landedTime = -10f;

    /// <summary>Game time of the last landing.</summary>
    public float LandedTime => landedTime;

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        if (Look != null) Transform.Rotation = MathEx.FromEuler(0f, BodyYaw(Look), 0f);
        var input = Input;
        InputX = input?.Move.X ?? 0f;
        InputY = input?.Move.Y ?? 0f;

        if (input != null) UpdateStance(input);
        UpdateLean(input, dt);
        if (IsKinematic)
        {
            Velocity = Vector3.Zero;
            Moving = false;
        }
        else if (Motor != null) Locomote(input, dt);
        else Moving = MathF.Abs(InputX) + MathF.Abs(InputY) > 0.05f;

        EyeHeight = Swimming ? StandEye * 0.85f : Stance switch { Stance.Crouching => CrouchEye, Stance.Prone => ProneEye, _ => StandEye };
        Crouched = Stance == Stance.Crouching;
        Prone = Stance == Stance.Prone;
        if (LeanPoint != null)
            LeanPoint.Transform.Position = Transform.Position + new Vector3(0f, EyeHeight, 0f) + Transform.Right * LeanPos;
        FitBodyCapsule();
        UpdateRigSmoothing();
    }

    // The hit capsule stands on the feet with the motor's height, so a crouching player is a lower target.
    void FitBodyCapsule()
    {
        var capsule = BodyCapsule;
        if (capsule == null) return;
        float h = CapsuleHeight;
        if (MathF.Abs(capsule.Height - h) < 0.001f) return;
        capsule.SetSize(capsule.Radius, h);
        capsule.Center = new Vector3(0f, h * 0.5f, 0f);
    }

    void UpdateStance(InputControl input)
    {
        Stance want = Stance;
        if (input.CrouchPressed) want = Stance == Stance.Crouching ? Stance.Standing : Stance.Crouching;
        if (input.PronePressed) want = Stance == Stance.Prone ? Stance.Standing : Stance.Prone;
        if (input.JumpPressed && Stance != Stance.Standing) { want = Stance == Stance.Prone ? Stance.Crouching : Stance.Standing; input.JumpPressed = false; }
        if (input.SprintHeld && InputY > 0.1f && Stance != Stance.Standing) want = Stance.Standing;
        if (want == Stance) return;
        float h = want switch { Stance.Crouching => CrouchHeight, Stance.Prone => ProneHeight, _ => StandHeight };
        if (Motor == null || Motor.TrySetHeight(h)) Stance = want; // a ceiling keeps the stance
    }

    void UpdateLean(InputControl? input, float dt)
    {
        float target = 0f;
        if (input != null && !Sprinting && !Swimming && Stance != Stance.Prone && !InThirdPerson)
        {
            if (input.LeanLeftHeld) target -= 1f;
            if (input.LeanRightHeld) target += 1f;
        }
        LeanAmt = MathEx.MoveTowards(LeanAmt, target, LeanSpeed * dt);
        float want = LeanAmt * LeanDistance;
        if (Motor != null && want != 0f)
        {
            var eye = Transform.Position + new Vector3(0f, EyeHeight, 0f);
            float room = Motor.ProbeSide(eye, Transform.Right * MathF.Sign(want), MathF.Abs(want) + 0.2f);
            float max = MathF.Max(0f, room * (MathF.Abs(want) + 0.2f) - 0.2f);
            want = MathF.Sign(want) * MathF.Min(MathF.Abs(want), max);
        }
        LeanPos = want;
    }

    void Locomote(InputControl? input, float dt)
    {
        var motor = Motor!;
        Swimming = motor.WaterDepth > SwimDepth;
        var wish = new Vector2(InputX, InputY);
        if (wish.LengthSquared() > 1f) wish = Vector2.Normalize(wish);
        Sprinting = input != null && input.SprintHeld && InputY > 0.1f && Stance == Stance.Standing && !Swimming && Grounded;
        float speed = Swimming ? SwimSpeed : Sprinting ? SprintSpeed : Stance switch
        {
            Stance.Crouching => CrouchSpeed,
            Stance.Prone => ProneSpeed,
            _ => WalkSpeed,
        };
        var desired = (Transform.Right * wish.X + Transform.Forward * wish.Y) * speed;
        var horizontal = new Vector3(Velocity.X, 0f, Velocity.Z);
        float accel = Acceleration * (Grounded || Swimming ? 1f : AirControl) * dt;
        horizontal = MathEx.MoveTowards(horizontal, new Vector3(desired.X, 0f, desired.Z), accel);

        float vy = Velocity.Y;
        if (Swimming)
        {
            // Float at the surface: rise while deeper than swim depth, gravity otherwise.
            vy = MathEx.MoveTowards(vy, (motor.WaterDepth - SwimDepth) * 2f, Gravity * dt);
            Jumping = false;
        }
        else if (Grounded)
        {
            vy = -1f; // keep contact on slopes
            if (input != null && input.JumpPressed && Stance == Stance.Standing)
            {
                vy = MathF.Sqrt(2f * Gravity * JumpHeight);
                Jumping = true;
            }
        }
        else vy -= Gravity * dt;

        bool wasGrounded = Grounded;
        var moved = motor.Move(new Vector3(horizontal.X, vy, horizontal.Z) * dt, snapToGround: wasGrounded && !Jumping);
        Transform.Position = motor.FootPosition;
        var actual = moved / dt;
        if (vy > 0f && actual.Y < vy * 0.5f) vy = 0f; // bumped a ceiling
        Velocity = new Vector3(actual.X, vy, actual.Z);
        Grounded = motor.Grounded && vy <= 0.5f;

        float y = Transform.Position.Y;
        if (Grounded)
        {
            if (!wasGrounded) landedTime = Time.Now;
            Jumping = false;
            FallingDistance = 0f;
            peakY = y;
            Velocity.Y = 0f;
        }
        else
        {
            peakY = wasGrounded ? y : MathF.Max(peakY, y);
            FallingDistance = MathF.Max(0f, peakY - y);
        }
        Moving = new Vector2(Velocity.X, Velocity.Z).Length() > 0.2f;
    }
}
