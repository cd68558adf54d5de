namespace TalonRidge.Platform.Engine;

/// <summary>
/// The platform's uniform generator: integer draws exclude the upper bound, float draws include
/// both ends. Seeded for reproducible runs.
/// </summary>
public sealed class GameRandom
{
    const int FloatSteps = 1 << 24;
    System.Random rng;

    /// <summary>Creates a generator with a seed.</summary>
    public GameRandom(int seed) => rng = new System.Random(seed);

    /// <summary>Restarts the sequence from a seed.</summary>
    public void Reseed(int seed) => rng = new System.Random(seed);

    /// <summary>An integer in [min, max); returns min when max &lt;= min.</summary>
    public int Range(int min, int max) => max <= min ? min : rng.Next(min, max);

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float Value => rng.Next(0, FloatSteps + 1) / (float)FloatSteps;
}
