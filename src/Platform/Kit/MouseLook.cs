// The mouse-look component of the shooter kit, on the look pivot. The sensitivity in use is the
// stored sensitivity (PlatformPrefKeys.Sensitive), read every frame before anything else, so the settings slider
// applies at once; it is a plain multiplier of the look input (degrees per unit of input).
using System.Numerics;
using TalonRidge.Platform.Engine;

namespace TalonRidge.Platform.Kit;

/// <summary>Turns the look pivot from the look input: yaw, pitch and recoil.</summary>
public class MouseLook : Component
{
    /// <summary>Sensitivity used while no value is stored.</summary>
    public const float DefaultSensitivity = 0.33f;


    /// <summary>The input component whose look axes turn the view.</summary>
    public InputControl? Input;

    /// <summary>Sensitivity in use this frame.</summary>
    public float Sensitivity = DefaultSensitivity;

    /// <summary>Look angles in degrees: yaw to the right, pitch upwards.</summary>
    public float Yaw, Pitch;

    /// <summary>Recoil offsets added on top of the look angles, degrees; they decay back to 0.</summary>
    public float PitchRecoil, YawRecoil;

    /// <summary>Yaw change of this frame, degrees.</summary>
    public float YawDelta;

    /// <summary>Pitch limits in degrees.</summary>
    public float MinPitch = -85f, MaxPitch = 85f;

    /// <summary>Rate per second at which recoil returns to 0.</summary>
    public float RecoilRecovery = 8f;

    /// <summary>Subtract vertical input instead of adding it.</summary>
    public bool InvertVertical;

    /// <summary>Dead-zone aiming (off on the desktop): when on, look input does not turn the view.</summary>
    public bool DeadzoneAiming;

    /// <summary>True while the camera rig runs the third-person orbit: angles integrate but the pivot is not turned.</summary>
    public bool ThirdPerson;

    /// <summary>True while the third-person camera idles in an orbit.</summary>
    public bool IdleOrbit;

    /// <summary>Game time of the last instant move; no smoothing for 0.1 s after it.</summary>
    public float LastInstantMoveTime = -10f;

    /// <summary>Rotation smoothing time in seconds (0: none).</summary>
    public float SmoothTime;

    /// <summary>The pivot's rotation when the look started, the rotation the input asks for, and the (smoothed) rotation shown.</summary>
    public Quaternion OriginalRotation = Quaternion.Identity, TargetRotation = Quaternion.Identity, ShownRotation = Quaternion.Identity;

    float yawVelocity, pitchVelocity, shownYaw, shownPitch;

    protected override void Start()
    {
        var e = Transform.EulerAngles;
        OriginalRotation = Transform.Rotation;
        Yaw = shownYaw = e.Y;
        Pitch = shownPitch = -MathEx.DeltaAngle(0f, e.X);
    }

    protected override void Update()
    {
        Sensitivity = Prefs.GetFloat(PlatformPrefKeys.Sensitive, DefaultSensitivity);
        InvertVertical = Prefs.GetInt(PlatformPrefKeys.InvertLook, 0) == 1;

        float scale = Time.TimeScale;
        YawDelta = 0f;
        if (scale > 0f && Time.SmoothDeltaTime > 0f && !DeadzoneAiming && Input != null)
        {
            float dx = Input.Look.X * Sensitivity * scale, dy = Input.Look.Y * Sensitivity * scale;
            float yaw = Yaw + dx, pitch = Pitch + (InvertVertical ? -dy : dy);
            // However large the sensitivity, a non-finite angle never reaches the view.
            if (float.IsFinite(yaw) && float.IsFinite(pitch)) { YawDelta = dx; Yaw = yaw; Pitch = pitch; }
        }
        Pitch = Math.Clamp(Pitch, MinPitch, MaxPitch);
        Yaw = MathEx.Wrap360(Yaw);

        float decay = MathF.Min(1f, RecoilRecovery * Time.DeltaTime);
        PitchRecoil -= PitchRecoil * decay;
        YawRecoil -= YawRecoil * decay;

        TargetRotation = MathEx.FromEuler(-(Pitch + PitchRecoil), Yaw + YawRecoil, 0f);
        if (ThirdPerson) return;
        bool instant = SmoothTime <= 0f || Time.Now < LastInstantMoveTime + 0.1f;
        if (instant) { shownYaw = Yaw; shownPitch = Pitch; yawVelocity = pitchVelocity = 0f; }
        else
        {
            // Smooth the lag behind the target yaw, so wrapping at 360 never spins the view.
            float remaining = MathEx.SmoothDamp(MathEx.DeltaAngle(Yaw, shownYaw), 0f, ref yawVelocity, SmoothTime, float.PositiveInfinity, Time.DeltaTime);
            shownYaw = Yaw + remaining;
            shownPitch = MathEx.SmoothDamp(shownPitch, Pitch, ref pitchVelocity, SmoothTime, float.PositiveInfinity, Time.DeltaTime);
        }
        ShownRotation = MathEx.FromEuler(-(shownPitch + PitchRecoil), shownYaw + YawRecoil, 0f);
        Transform.Rotation = ShownRotation;
    }

    /// <summary>Kicks the view up (and sideways) by a shot's recoil.</summary>
    public void AddRecoil(float pitchDegrees, float yawDegrees)
    {
        PitchRecoil += pitchDegrees;
        YawRecoil += yawDegrees;
    }
}
