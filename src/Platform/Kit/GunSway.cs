using TalonRidge.Platform.Engine;

namespace TalonRidge.Platform.Kit;

/// <summary>Sways the weapon model against the look motion, on the weapon object.</summary>
public partial class GunSway : Component
{
}
