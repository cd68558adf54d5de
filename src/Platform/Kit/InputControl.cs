using TalonRidge.Platform.Engine;

namespace TalonRidge.Platform.Kit;

/// <summary>The kit's input component: this frame's move, look and action inputs of the player.</summary>
public partial class InputControl : Component
{
}
