namespace TalonRidge.Platform.Audio.Synthesis;

/// <summary>Which output of a state-variable filter to take.</summary>
public enum FilterMode
{
    /// <summary>Below the cutoff.</summary>
    LowPass,
    /// <summary>Around the cutoff (resonant peak).</summary>
    BandPass,
    /// <summary>Above the cutoff.</summary>
    HighPass,
}
