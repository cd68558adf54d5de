namespace TalonRidge.Platform.Graphics;

/// <summary>What one graphics quality level sets.</summary>
/// <param name="DrawDistance">Metres to the far cut-off (fog reaches full strength just inside it).</param>
/// <param name="VegetationDensity">Fraction of the vegetation instances drawn, 0 to 1.</param>
/// <param name="Shadows">Blob shadows under moving objects.</param>
/// <param name="MsaaSamples">Multisampling of the window (0 off); takes effect when the window is made.</param>
/// <param name="LodDistanceScale">Multiplier of the level-of-detail switch distances.</param>
/// <param name="EdgeSmoothing">Anti-aliasing by a post-process edge filter over the world (applies at once).</param>
public readonly record struct QualityLevel(float DrawDistance, float VegetationDensity, bool Shadows, int MsaaSamples, float LodDistanceScale, bool EdgeSmoothing = false);
