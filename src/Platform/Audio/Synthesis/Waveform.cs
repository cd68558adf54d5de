namespace TalonRidge.Platform.Audio.Synthesis;

/// <summary>Basic oscillator shapes.</summary>
public enum Waveform
{
    /// <summary>Pure tone.</summary>
    Sine,
    /// <summary>Bright, all harmonics (band-limited).</summary>
    Saw,
    /// <summary>Hollow, odd harmonics (band-limited).</summary>
    Square,
    /// <summary>Soft, odd harmonics falling fast.</summary>
    Triangle,
    /// <summary>White noise; the frequency is ignored.</summary>
    Noise,
}
