using TalonRidge.Platform.Engine;

namespace TalonRidge.Platform.Kit;

/// <summary>The player's visible body for the third-person view.</summary>
public partial class PlayerCharacter : Component
{
}
