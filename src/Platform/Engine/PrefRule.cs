namespace TalonRidge.Platform.Engine;

/// <summary>
/// What a stored value of one key may be: its type and the closed range it must lie in. A loaded
/// entry that breaks its rule is a bad entry (dropped and reported), except that a progress count
/// of the right type is held at the nearest end of its range (so a count too high keeps the most
/// progress the game can store); a write that breaks a rule is refused.
/// </summary>
public readonly record struct PrefRule
{
    /// <summary>The key the rule is for.</summary>
    public string Key { get; }
    /// <summary>True for an int key, false for a float key.</summary>
    public bool IsInt { get; }
    /// <summary>Smallest allowed value.</summary>
    public double Min { get; }
    /// <summary>Largest allowed value.</summary>
    public double Max { get; }
    /// <summary>True when a loaded int outside the range is held at its nearest end instead of dropped.</summary>
    public bool ClampsOnLoad { get; }

    PrefRule(string key, bool isInt, double min, double max, bool clampsOnLoad = false)
    {
        if (!(min <= max)) throw new ArgumentException($"prefs rule for '{key}': min {min} is above max {max}");
        Key = key;
        IsInt = isInt;
        Min = min;
        Max = max;
        ClampsOnLoad = clampsOnLoad;
    }

    /// <summary>An int key whose value lies in [min, max].</summary>
    public static PrefRule Int(string key, int min, int max) => new(key, true, min, max);

    /// <summary>An int count of progress in [min, max]: a loaded value outside it is held at the nearest end.</summary>
    public static PrefRule Progress(string key, int min, int max) => new(key, true, min, max, clampsOnLoad: true);

    /// <summary>A float key whose value lies in [min, max].</summary>
    public static PrefRule Float(string key, float min, float max) => new(key, false, min, max);

    /// <summary>True when <paramref name="value"/> lies inside the range.</summary>
    public bool Allows(double value) => value >= Min && value <= Max;

    /// <summary>The rule as words, for warnings.</summary>
    public string Describe() => $"{(IsInt ? "an int" : "a float")} from {Min} to {Max}";
}
