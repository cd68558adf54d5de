namespace TalonRidge.Platform.Services;

/// <summary>A colour with red, green, blue and alpha from 0 to 1.</summary>
public readonly record struct AdColor(float R, float G, float B, float A);
