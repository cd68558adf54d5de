using TalonRidge.Platform.Engine;

namespace TalonRidge.Platform.Kit;

/// <summary>The player's visible body for the third-person view.</summary>
public partial class PlayerCharacter : Component
{
    /// <summary>Game time when the camera last finished a return to first person (written by the camera rig).</summary>
    public float SwitchTime = -10f;
}
