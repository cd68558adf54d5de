using System.Runtime.CompilerServices;

namespace TalonRidge.Platform.Audio.Synthesis;

/// <summary>
/// Three resonant band-passes at the formants of a vowel: fed a buzzy saw, it "speaks" the vowel.
/// The vowel is a position 0..4 along A, E, I, O, U and morphs smoothly; a size factor below 1
/// lowers every formant, as a bigger throat does.
/// </summary>
public struct FormantFilter
{
    // Formant frequencies (Hz) and relative gains of an adult voice.
    static readonly float[,] Table =
    {
        // F1   F2    F3    g1   g2    g3
        { 800, 1150, 2900, 1f, 0.50f, 0.25f }, // A
        { 400, 1600, 2700, 1f, 0.35f, 0.20f }, // E
        { 300, 2200, 3000, 1f, 0.25f, 0.15f }, // I
        { 450, 800,  2830, 1f, 0.55f, 0.12f }, // O
        { 325, 700,  2530, 1f, 0.40f, 0.08f }, // U
    };

    StateVariableFilter f1, f2, f3;
    float g1, g2, g3;
    readonly float q;

    /// <summary>A formant filter; <paramref name="q"/> sets how sharply the vowel rings (5..15).</summary>
    public FormantFilter(int sampleRate, float q = 8f)
    {
        this.q = q;
        f1 = new StateVariableFilter(sampleRate, 800, q);
        f2 = new StateVariableFilter(sampleRate, 1150, q);
        f3 = new StateVariableFilter(sampleRate, 2900, q);
        g1 = 1f; g2 = 0.5f; g3 = 0.25f;
        SetVowel(0f, 1f);
    }

    /// <summary>Sets the vowel position 0..4 (A E I O U) and the throat size factor (1 adult, 0.3 huge).</summary>
    public void SetVowel(float vowel, float size)
    {
        vowel = Math.Clamp(vowel, 0f, 4f);
        int i = Math.Min((int)vowel, 3);
        float t = vowel - i;
        float s = Math.Clamp(size, 0.1f, 3f);
        f1.Set(Lerp(i, 0, t) * s, q);
        f2.Set(Lerp(i, 1, t) * s, q);
        f3.Set(Lerp(i, 2, t) * s, q);
        g1 = Lerp(i, 3, t); g2 = Lerp(i, 4, t); g3 = Lerp(i, 5, t);
    }

    static float Lerp(int row, int col, float t) => Table[row, col] + (Table[row + 1, col] - Table[row, col]) * t;

    /// <summary>Filters one sample.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Process(float x) => f1.Process(x) * g1 + f2.Process(x) * g2 + f3.Process(x) * g3;
}
