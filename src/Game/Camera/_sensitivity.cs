using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Kit;

namespace TalonRidge.Game.Camera;

/// <summary>Handler of the look-sensitivity slider: stores the slider's value for the mouse look.</summary>
public sealed class _sensitivity : Component
{
    public void sensitivityControl(float sensitivity2) => Prefs.SetFloat(MouseLook.SensitivityKey, sensitivity2);
}
