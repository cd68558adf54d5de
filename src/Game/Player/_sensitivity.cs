using TalonRidge.Platform.Engine;

namespace TalonRidge.Game.Player;

/// <summary>Handler of the look-sensitivity slider: stores the slider's value for the mouse look.</summary>
public sealed class _sensitivity : Component
{
    public void sensitivityControl(float sensitivity2) => Prefs.SetFloat(PlatformPrefKeys.Sensitive, sensitivity2);
}
