// How a source's place becomes the two ears' gains and its tone. The pan is equal-power (the
// summed power stays constant as a source moves across) over a narrowed arc, so a source at the
// side is well off-centre but the far ear still hears it (about 12 dB down at 90 degrees, as a
// head shadows it); nothing is one-eared. A source behind is dulled by a low-pass and drops a
// little in level, which is what tells front from back with two ears.
namespace TalonRidge.Platform.Audio;

/// <summary>The pan law and the behind-the-head cues the mixer applies.</summary>
public static class PanLaw
{
    /// <summary>Share of the quarter circle a full pan turns through: below 1 keeps the far ear open.</summary>
    public const float Width = 0.7f;

    /// <summary>Gain factor straight behind the listener (about -2.5 dB).</summary>
    public const float BehindGain = 0.75f;

    /// <summary>Low-pass cutoff in Hz straight behind the listener (open in front).</summary>
    public const float BehindCutoffHz = 5000f;

    /// <summary>Low-pass cutoff in Hz with the ears fully muffled (under water).</summary>
    public const float MuffledCutoffHz = 600f;

    /// <summary>Cutoff in Hz that counts as no filter at all.</summary>
    public const float OpenCutoffHz = 20000f;

    /// <summary>Left and right gains of a mono source at a pan of -1..1, equal power: l² + r² = 1.</summary>
    public static (float Left, float Right) Gains(float pan)
    {
        float angle = (Math.Clamp(pan, -1f, 1f) * Width + 1f) * MathF.PI * 0.25f;
        return (MathF.Cos(angle), MathF.Sin(angle));
    }

    /// <summary>How far behind the listener a direction lies: 0 at or ahead of the ears' line, 1 straight back.</summary>
    public static float BehindOf(System.Numerics.Vector3 listenerPosition, System.Numerics.Vector3 listenerForward, System.Numerics.Vector3 point)
    {
        var d = point - listenerPosition;
        float len = d.Length();
        if (len < 1e-4f) return 0f;
        return Math.Clamp(-System.Numerics.Vector3.Dot(d / len, listenerForward), 0f, 1f);
    }

    /// <summary>The low-pass cutoff in Hz for a voice: dulled behind, lower still with muffled ears.</summary>
    public static float CutoffHz(float behind, float muffle)
    {
        float b = Math.Clamp(behind, 0f, 1f), m = Math.Clamp(muffle, 0f, 1f);
        // Geometric steps: equal moves of behind sound like equal changes of brightness.
        float hz = OpenCutoffHz * MathF.Pow(BehindCutoffHz / OpenCutoffHz, b);
        return hz * MathF.Pow(MuffledCutoffHz / OpenCutoffHz, m);
    }
}
