// A body of water as the kit sees it: while the view (the main camera) is below its surface the
// zone tells the camera rig the view is under water, tints the scene's fog to murky green and
// muffles the ears; when the view comes up it undoes all three. Only what this zone set is undone,
// so two zones side by side do not clear each other.
using System.Numerics;
using TalonRidge.Platform.Audio;
using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Graphics;

namespace TalonRidge.Platform.Kit;

/// <summary>Water the player can swim in: sets the camera rig's under-water view, the tint and the muffled sound.</summary>
public partial class WaterZone : Component
{
    /// <summary>Height of the water surface at a point, or negative infinity where this zone has no water.</summary>
    public Func<Vector3, float>? SurfaceAt;

    /// <summary>The player whose view is tested; found by the "Player" tag when not set.</summary>
    public FpsPlayer? Player;

    /// <summary>Fog colour and density under water (the tint).</summary>
    public Rgba32 UnderwaterFogColor = new(38, 92, 96);
    /// <summary>Fog density under water, per metre.</summary>
    public float UnderwaterFogDensity = 0.09f;

    /// <summary>True while the view is under this zone's water.</summary>
    public bool ViewUnder { get; private set; }

    Rgba32 savedFogColor, savedFogSunColor;
    float savedFogDensity, savedFogStart, savedFogFalloff;

    protected override void Start()
    {
        Player ??= Runtime.FindWithTag("Player")?.GetComponent<FpsPlayer>();
    }

    protected override void Update()
    {
        var player = Player;
        if (player == null || SurfaceAt == null) return;
        var eye = (player.AimOrigin ?? player.Transform).Position;
        bool under = eye.Y < SurfaceAt(eye);
        if (under == ViewUnder) return;
        ViewUnder = under;
        var rig = player.CameraRig;
        if (rig != null) rig.ViewUnderwater = under;
        Tint(under);
        var ears = player.AimOrigin?.SceneObject.GetComponent<AudioListener>();
        if (ears != null) ears.Muffle = under ? 1f : 0f;
    }

    protected override void OnDisable()
    {
        if (!ViewUnder) return;
        ViewUnder = false;
        var rig = Player?.CameraRig;
        if (rig != null) rig.ViewUnderwater = false;
        Tint(false);
        var ears = Player?.AimOrigin?.SceneObject.GetComponent<AudioListener>();
        if (ears != null) ears.Muffle = 0f;
    }

    void Tint(bool under)
    {
        var fog = Runtime.Services.Get<RenderSettings>();
        if (fog == null) return;
        if (under)
        {
            savedFogColor = fog.FogColor;
            savedFogSunColor = fog.FogSunColor;
            savedFogDensity = fog.FogDensity;
            savedFogStart = fog.FogStart;
            savedFogFalloff = fog.FogHeightFalloff;
            fog.FogHeightFalloff = 0f;
            fog.FogColor = UnderwaterFogColor;
            fog.FogSunColor = UnderwaterFogColor;
            fog.FogDensity = UnderwaterFogDensity;
            fog.FogStart = 0f;
        }
        else
        {
            fog.FogColor = savedFogColor;
            fog.FogSunColor = savedFogSunColor;
            fog.FogDensity = savedFogDensity;
            fog.FogStart = savedFogStart;
            fog.FogHeightFalloff = savedFogFalloff;
        }
    }
}
