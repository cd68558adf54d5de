using TalonRidge.Platform.Engine;

namespace TalonRidge.Platform.Kit;

/// <summary>Shifts the world back towards the origin when the player strays far, to keep float precision.</summary>
public class WorldRecenter : Component
{
    /// <summary>Game time of the last shift.</summary>
    public float LastRecenterTime = -100f;
}
