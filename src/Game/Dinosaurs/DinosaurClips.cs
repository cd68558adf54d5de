// The clips of every dinosaur, sampled at a normalised time: idle, walk and run on the base layer,
// bite, roar and flinch on the action layer (added on top of the base). Gaits put each foot on
// the ground for the stance part of the cycle and move it back under the body by exactly the
// ground covered meanwhile, since the controller runs a gait's time by the distance walked: the
// foot stays where it was put. Between stances the foot swings forward in an arc.
using System.Numerics;

namespace TalonRidge.Game.Dinosaurs;

/// <summary>Clip samplers of the dinosaur rigs.</summary>
public static class DinosaurClips
{
    /// <summary>Fraction of a walk cycle each foot stands on the ground.</summary>
    public const float WalkStance = 0.62f;
    /// <summary>Fraction of a run cycle each foot stands on the ground (the rest is swing and flight).</summary>
    public const float RunStance = 0.36f;

    // Phase of each leg in the cycle: bipeds alternate; four legs walk in lateral sequence and run in a trot.
    static readonly float[] BipedPhase = { 0f, 0.5f };
    static readonly float[] QuadWalkPhase = { 0f, 0.5f, 0.25f, 0.75f };
    static readonly float[] QuadRunPhase = { 0f, 0.5f, 0.5f, 0f };

    /// <summary>Standing: breathing, a slow tail sway and a look about; the feet stay at rest.</summary>
    public static void Idle(float t, float hipHeight, ref DinosaurPoseSample s)
    {
        float a = t * MathF.Tau;
        s.PelvisRise = MathF.Sin(a * 2f) * 0.012f * hipHeight - 0.01f * hipHeight;
        s.TailYaw = MathF.Sin(a) * 0.14f;
        s.TailPitch = MathF.Sin(a * 2f + 1f) * 0.03f;
        s.NeckYaw = MathF.Sin(a) * 0.45f * Smooth(MathF.Abs(MathF.Sin(a * 0.5f)));
        s.NeckPitch = MathF.Sin(a * 3f + 0.5f) * 0.06f;
        s.HeadPitch = MathF.Sin(a * 2f) * 0.05f;
        s.JawOpen = MathF.Max(0f, MathF.Sin(a * 3f) - 0.85f) * 2f;
    }

    /// <summary>A walk (<paramref name="run"/> false) or run cycle covering <paramref name="stride"/> metres per pass.</summary>
    public static void Gait(float t, bool run, bool quadruped, float stride, float hipHeight, float maxStep, ref DinosaurPoseSample s)
    {
        // A foot travels back under the body by exactly the ground covered while it stands; where the
        // leg cannot reach that far, it stands for a shorter part of the cycle instead.
        float stance = MathF.Min(run ? RunStance : WalkStance, maxStep / stride);
        float travel = stance * stride;
        float lift = hipHeight * (run ? 0.22f : 0.12f);
        var phases = quadruped ? (run ? QuadRunPhase : QuadWalkPhase) : BipedPhase;
        float bobSum = 0f;
        for (int leg = 0; leg < phases.Length; leg++)
        {
            float p = Frac(t + phases[leg]);
            Vector3 foot;
            if (p < stance)
            {
                foot = new Vector3(0f, 0f, travel * (0.5f - p / stance));
                bobSum += MathF.Sin(MathF.PI * p / stance);
            }
            else
            {
                float u = (p - stance) / (1f - stance);
                foot = new Vector3(0f, lift * MathF.Sin(MathF.PI * u), travel * (Smooth(u) - 0.5f));
            }
            s.SetFoot(leg, foot);
        }
        float a = t * MathF.Tau;
        // The body rides highest over a straight standing leg and dips as weight passes over (never
        // above its height for the gait, or a stretched leg would lift its foot).
        s.PelvisRise = (MathF.Min(1f, bobSum * 2f / phases.Length) - 1f) * hipHeight * (run ? 0.06f : 0.03f);
        s.PelvisPitch = run ? 0.07f : 0.015f;
        s.PelvisRoll = quadruped ? 0f : MathF.Sin(a) * (run ? 0.02f : 0.035f);
        s.TailYaw = MathF.Sin(a) * (run ? 0.06f : 0.12f);
        s.TailPitch = run ? -0.1f : -0.03f;
        s.NeckYaw = -MathF.Sin(a) * 0.04f;
        s.NeckPitch = MathF.Sin(a * 2f) * (run ? 0.06f : 0.04f) + (run ? 0.12f : 0f);
        s.HeadPitch = -MathF.Sin(a * 2f) * 0.04f;
    }

    /// <summary>The bite: head drawn back with the jaws open, a lunge, the jaws snap shut at about 0.45.</summary>
    public static void Attack(float t, float hipHeight, ref DinosaurPoseSample s)
    {
        float windup = Smooth(Math.Clamp(t / 0.3f, 0f, 1f));
        float lunge = t < 0.3f ? 0f : MathF.Sin(MathF.PI * Math.Clamp((t - 0.3f) / 0.7f, 0f, 1f));
        s.NeckPitch = -0.25f * windup * (1f - lunge) + 0.6f * lunge;
        s.HeadPitch = 0.1f * windup - 0.35f * lunge;
        s.JawOpen = t < 0.45f ? Smooth(Math.Clamp(t / 0.3f, 0f, 1f)) * 1.2f : MathF.Max(0f, 1.2f - (t - 0.45f) * 12f);
        s.PelvisPitch = 0.1f * lunge - 0.03f * windup;
        s.PelvisForward = hipHeight * (0.14f * lunge - 0.04f * windup * (1f - lunge)); // the body throws itself over its planted feet
        s.TailPitch = -0.12f * lunge;
    }

    /// <summary>The roar: head up, jaws wide, a shake, the tail raised.</summary>
    public static void Roar(float t, ref DinosaurPoseSample s)
    {
        float up = Smooth(Math.Clamp(t / 0.2f, 0f, 1f)) * (1f - Smooth(Math.Clamp((t - 0.8f) / 0.2f, 0f, 1f)));
        s.NeckPitch = -0.5f * up;
        s.HeadPitch = -0.25f * up;
        s.JawOpen = 1.4f * up;
        s.NeckYaw = MathF.Sin(t * MathF.Tau * 5f) * 0.07f * up;
        s.PelvisPitch = -0.07f * up;
        s.TailPitch = -0.15f * up;
    }

    /// <summary>The flinch of a hit: a jerk of the head and body away and back.</summary>
    public static void Flinch(float t, ref DinosaurPoseSample s)
    {
        float k = MathF.Sin(MathF.PI * Math.Clamp(t, 0f, 1f)) * (1f - t);
        s.NeckPitch = -0.35f * k;
        s.NeckYaw = 0.3f * k;
        s.HeadPitch = -0.2f * k;
        s.JawOpen = 0.6f * k;
        s.PelvisRoll = 0.08f * k;
        s.PelvisPitch = -0.06f * k;
        s.TailYaw = -0.25f * k;
    }

    static float Frac(float x) => x - MathF.Floor(x);
    static float Smooth(float x) => x * x * (3f - 2f * x);
}
