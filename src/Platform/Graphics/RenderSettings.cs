using System.Numerics;

namespace TalonRidge.Platform.Graphics;

/// <summary>Lighting, fog and sky of the scene; a runtime service the renderer reads every frame.</summary>
public sealed class RenderSettings
{
    Vector3 sunDirection = Vector3.Normalize(new Vector3(-0.45f, 0.42f, 0.62f));

    /// <summary>Unit direction from the ground towards the sun.</summary>
    public Vector3 SunDirection
    {
        get => sunDirection;
        set => sunDirection = value.LengthSquared() > 1e-8f ? Vector3.Normalize(value) : Vector3.UnitY;
    }
    /// <summary>Colour of direct sunlight.</summary>
    public Rgba32 SunColor { get; set; } = new(255, 226, 178);
    /// <summary>Multiplier of the sunlight.</summary>
    public float SunIntensity { get; set; } = 1.05f;
    /// <summary>Ambient light from above (hemispheric ambient).</summary>
    public Rgba32 AmbientSky { get; set; } = new(132, 150, 178);
    /// <summary>Ambient light from below.</summary>
    public Rgba32 AmbientGround { get; set; } = new(92, 84, 66);
    /// <summary>Colour things fade into with distance; the sky's horizon matches it so the far cut-off does not show.</summary>
    public Rgba32 FogColor { get; set; } = new(196, 200, 190);
    /// <summary>Exponential fog density per metre.</summary>
    public float FogDensity { get; set; } = 0.0045f;
    /// <summary>Distance in metres where the linear fog ramp starts.</summary>
    public float FogStart { get; set; } = 60f;
    /// <summary>Distance in metres of full fog; the renderer caps it just inside the draw distance.</summary>
    public float FogEnd { get; set; } = 1000f;
    /// <summary>How fast the exponential fog thins with height (per metre above the water level).</summary>
    public float FogHeightFalloff { get; set; } = 0.025f;
    /// <summary>Height in metres where the fog is densest.</summary>
    public float FogBaseHeight { get; set; }
    /// <summary>Sky colour straight up.</summary>
    public Rgba32 SkyZenithColor { get; set; } = new(92, 136, 196);
    /// <summary>Sky colour at the horizon (keep it near the fog colour).</summary>
    public Rgba32 SkyHorizonColor { get; set; } = new(204, 206, 192);
    /// <summary>Colour of the sun disc.</summary>
    public Rgba32 SunDiscColor { get; set; } = new(255, 244, 214);
    /// <summary>Angular radius of the sun disc in degrees.</summary>
    public float SunDiscDegrees { get; set; } = 2.2f;
    /// <summary>Distant scenery drawn around the camera behind everything (mountain silhouettes), or null.</summary>
    public MeshData? Backdrop { get; set; }
    /// <summary>Ground under blob shadows; null draws none.</summary>
    public IHeightField? Ground { get; set; }
}
