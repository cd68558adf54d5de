using System.Numerics;

namespace TalonRidge.Game.Dinosaurs;

/// <summary>One frame of a dinosaur clip: where the feet go (root space, relative to each hip's spot on the ground) and how the body, neck, head, jaw and tail turn (radians). Samples blend linearly.</summary>
public struct DinosaurPoseSample
{
    public Vector3 Foot0, Foot1, Foot2, Foot3; // x across, y lift above the ground, z forward of the hip
    public float PelvisRise, PelvisForward;    // metres
    public float PelvisPitch, PelvisRoll;      // + pitch tips the chest down
    public float NeckYaw, NeckPitch, HeadPitch; // + pitch looks down
    public float JawOpen;                      // 0 shut, 1 wide
    public float TailYaw, TailPitch;           // + pitch droops

    public Vector3 Foot(int leg) => leg switch { 0 => Foot0, 1 => Foot1, 2 => Foot2, _ => Foot3 };

    public void SetFoot(int leg, Vector3 v)
    {
        switch (leg)
        {
            case 0: Foot0 = v; break;
            case 1: Foot1 = v; break;
            case 2: Foot2 = v; break;
            default: Foot3 = v; break;
        }
    }

    /// <summary>Adds <paramref name="other"/> scaled by <paramref name="weight"/> (a weighted blend is a sum of weighted samples).</summary>
    public void Add(in DinosaurPoseSample other, float weight)
    {
        Foot0 += other.Foot0 * weight; Foot1 += other.Foot1 * weight; Foot2 += other.Foot2 * weight; Foot3 += other.Foot3 * weight;
        PelvisRise += other.PelvisRise * weight; PelvisForward += other.PelvisForward * weight; PelvisPitch += other.PelvisPitch * weight; PelvisRoll += other.PelvisRoll * weight;
        NeckYaw += other.NeckYaw * weight; NeckPitch += other.NeckPitch * weight; HeadPitch += other.HeadPitch * weight;
        JawOpen += other.JawOpen * weight; TailYaw += other.TailYaw * weight; TailPitch += other.TailPitch * weight;
    }
}
