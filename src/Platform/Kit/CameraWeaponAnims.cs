// The camera-and-weapon animation component of the shooter kit, on the look pivot: the walking
// and running bob of the view, in metres and degrees, which the camera rig scales by the
// iron-sights amounts. Its phase follows the distance walked, so the bob matches the steps.
using System.Numerics;
using TalonRidge.Platform.Engine;

namespace TalonRidge.Platform.Kit;

/// <summary>Animated camera position and angle offsets (the walking bob), on the look pivot.</summary>
public class CameraWeaponAnims : Component
{
    /// <summary>Animated camera offset in metres (x sideways, y vertical).</summary>
    public Vector3 CamPosAnim;

    /// <summary>Animated camera angles in degrees (x yaw, y pitch, z roll).</summary>
    public Vector3 CamAngleAnim;

    /// <summary>The walker whose motion drives the bob.</summary>
    public FpsWalker? Walker;

    /// <summary>Metres walked per bob cycle (two steps).</summary>
    public float StrideMetres = 1.7f;

    /// <summary>Bob size while walking: sideways and vertical metres, pitch and yaw degrees.</summary>
    public float SideBob = 0.025f, UpBob = 0.035f, PitchBob = 0.6f, YawBob = 0.35f;

    /// <summary>Phase of the step cycle, radians (the footsteps read it).</summary>
    public float Phase { get; private set; }

    float amount;

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f || Walker == null) return;
        var v = Walker.Velocity;
        float speed = new Vector2(v.X, v.Z).Length();
        bool stepping = Walker.Grounded && Walker.Moving && !Walker.Swimming;
        float target = stepping ? Math.Clamp(speed / Walker.WalkSpeed, 0f, 1.8f) : 0f;
        if (Walker.Prone) target *= 0.4f;
        amount = MathEx.MoveTowards(amount, target, dt * 4f);
        if (stepping) Phase = (Phase + speed * dt / StrideMetres * MathF.Tau) % MathF.Tau;
        float s = MathF.Sin(Phase), c2 = MathF.Cos(Phase * 2f);
        CamPosAnim = new Vector3(s * SideBob * amount, (c2 - 1f) * 0.5f * UpBob * amount, 0f);
        CamAngleAnim = new Vector3(s * YawBob * amount, -c2 * PitchBob * amount * 0.5f, s * 0.3f * amount);
    }
}
