using TalonRidge.Platform.Kit;

namespace TalonRidge.Game.Frontend;

/// <summary>Our own settings keys (prefixed so they never meet the game's original keys).</summary>
public static class FrontendPrefKeys
{
    /// <summary>Invert vertical look: int 1 inverts, anything else does not (read by the mouse look).</summary>
    public const string InvertLook = MouseLook.InvertKey;
    /// <summary>Vertical field of view of the first-person camera, float degrees.</summary>
    public const string FieldOfView = "talonridge.fieldOfView";
    /// <summary>Fullscreen window: int 1 fullscreen, anything else windowed.</summary>
    public const string Fullscreen = "talonridge.fullscreen";

    /// <summary>Field of view used while none is stored, degrees.</summary>
    public const float DefaultFieldOfView = 60f;
    /// <summary>Narrowest field of view the slider offers, degrees.</summary>
    public const float MinFieldOfView = 50f;
    /// <summary>Widest field of view the slider offers, degrees.</summary>
    public const float MaxFieldOfView = 100f;
}
