using TalonRidge.Game.Flow;

namespace TalonRidge.Game.Frontend;

/// <summary>Our own settings of the front end: their keys (from <see cref="PrefKeys"/>) and ranges.</summary>
public static class FrontendPrefKeys
{
    /// <summary>Invert vertical look: int 1 inverts, anything else does not (read by the mouse look).</summary>
    public const string InvertLook = PrefKeys.InvertLook;
    /// <summary>Vertical field of view of the first-person camera, float degrees.</summary>
    public const string FieldOfView = PrefKeys.FieldOfView;
    /// <summary>Fullscreen window: int 1 fullscreen, anything else windowed.</summary>
    public const string Fullscreen = PrefKeys.Fullscreen;

    /// <summary>Field of view used while none is stored, degrees.</summary>
    public const float DefaultFieldOfView = 60f;
    /// <summary>Narrowest field of view the slider offers, degrees.</summary>
    public const float MinFieldOfView = 50f;
    /// <summary>Widest field of view the slider offers, degrees.</summary>
    public const float MaxFieldOfView = 100f;
}
