namespace TalonRidge.Platform.Hosting;

/// <summary>The services a <see cref="RuntimeAssembly"/> puts into a runtime.</summary>
[Flags]
public enum RuntimeParts
{
    /// <summary>The bare engine: objects, clock, scenes, prefs, log.</summary>
    None = 0,
    /// <summary>The raw input state and the virtual buttons and axes over it.</summary>
    Input = 1,
    /// <summary>The UI system (brings <see cref="Input"/>).</summary>
    Ui = 2 | Input,
    /// <summary>Quality (remembered in prefs), render settings, particles and debug draw.</summary>
    Graphics = 4,
    /// <summary>The physics world, its hit scan and the simulated-body poses.</summary>
    Physics = 8,
    /// <summary>The audio mixer plays to the given output (without this part, or without an output, it mixes silently).</summary>
    Audio = 16,
    /// <summary>The shooter kit's hooks, where the game plugs in.</summary>
    Kit = 32,
    /// <summary>Everything the game runs with.</summary>
    All = Ui | Graphics | Physics | Audio | Kit,
}
