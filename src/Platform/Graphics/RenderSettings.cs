using System.Numerics;

namespace TalonRidge.Platform.Graphics;

/// <summary>Lighting, fog and sky of the scene; a runtime service the renderer reads every frame.</summary>
public sealed class RenderSettings
{
    // The valley at dusk, as the front end paints it: a low amber sun, a sky from amber at the
    // horizon through rose to deep teal, fog warm towards the sun and blue away from it.
    Vector3 sunDirection = Vector3.Normalize(new Vector3(-0.56f, 0.2f, 0.77f));

    /// <summary>Unit direction from the ground towards the sun.</summary>
    public Vector3 SunDirection
    {
        get => sunDirection;
        set => sunDirection = value.LengthSquared() > 1e-8f ? Vector3.Normalize(value) : Vector3.UnitY;
    }
    /// <summary>Colour of direct sunlight.</summary>
    public Rgba32 SunColor { get; set; } = new(255, 178, 116);
    /// <summary>Multiplier of the sunlight.</summary>
    public float SunIntensity { get; set; } = 1.3f;
    /// <summary>Ambient light from above (hemispheric ambient).</summary>
    public Rgba32 AmbientSky { get; set; } = new(84, 100, 128);
    /// <summary>Ambient light from below.</summary>
    public Rgba32 AmbientGround { get; set; } = new(70, 60, 62);
    /// <summary>Colour things fade into with distance looking away from the sun; the sky's horizon matches it so the far cut-off does not show.</summary>
    public Rgba32 FogColor { get; set; } = new(92, 106, 130);
    /// <summary>Colour of the fog looking towards the sun (the horizon's glow); blended with <see cref="FogColor"/> by the view's bearing.</summary>
    public Rgba32 FogSunColor { get; set; } = new(226, 150, 98);
    /// <summary>Exponential fog density per metre.</summary>
    public float FogDensity { get; set; } = 0.008f;
    /// <summary>Distance in metres where the linear fog ramp starts.</summary>
    public float FogStart { get; set; } = 30f;
    /// <summary>Distance in metres of full fog; the renderer caps it just inside the draw distance.</summary>
    public float FogEnd { get; set; } = 1000f;
    /// <summary>How fast the exponential fog thins with height (per metre above the water level).</summary>
    public float FogHeightFalloff { get; set; } = 0.025f;
    /// <summary>Height in metres where the fog is densest.</summary>
    public float FogBaseHeight { get; set; }
    /// <summary>Sky colour straight up.</summary>
    public Rgba32 SkyZenithColor { get; set; } = new(29, 51, 70);
    /// <summary>Sky colour of the band between the horizon's glow and the zenith.</summary>
    public Rgba32 SkyMidColor { get; set; } = new(100, 80, 106);
    /// <summary>Colour of the sun disc.</summary>
    public Rgba32 SunDiscColor { get; set; } = new(255, 233, 190);
    /// <summary>Angular radius of the sun disc in degrees.</summary>
    public float SunDiscDegrees { get; set; } = 2.4f;
    /// <summary>Colour grade of lit surfaces: their colour, desaturated by <see cref="GradeSaturation"/>, is multiplied by this tint.</summary>
    public Rgba32 GradeTint { get; set; } = new(240, 226, 220);
    /// <summary>Saturation kept by the grade of lit surfaces (1 keeps it all).</summary>
    public float GradeSaturation { get; set; } = 0.72f;
    /// <summary>Distant scenery drawn around the camera behind everything (mountain silhouettes), or null.</summary>
    public MeshData? Backdrop { get; set; }
    /// <summary>Ground under blob shadows; null draws none.</summary>
    public IHeightField? Ground { get; set; }
}
