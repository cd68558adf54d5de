namespace TalonRidge.Platform.Input;

/// <summary>A named virtual button and the physical controls that press it.</summary>
public sealed record ButtonBinding(string Name, params InputSource[] Sources);
