using TalonRidge.Platform.Engine;
using TalonRidge.Platform.Graphics;

namespace TalonRidge.Game.Player;

/// <summary>The bone objects of the hunter, for the pose driver. Limbs hang along -y from their joints; the hunter faces +z.</summary>
public sealed class HunterBones
{
    public required Transform Root { get; init; }        // at the feet
    public required Transform Hips { get; init; }
    public required Transform Spine { get; init; }
    public required Transform Head { get; init; }
    public required Transform[] Shoulders { get; init; } // left, right
    public required Transform[] Elbows { get; init; }
    public required Transform[] Thighs { get; init; }
    public required Transform[] Knees { get; init; }
    /// <summary>Where the held weapon sits, under the spine (it turns with the aim).</summary>
    public required Transform WeaponPivot { get; init; }
    /// <summary>The third-person models of the weapons, in the weapon manager's slot order.</summary>
    public required MeshRenderer[] HeldWeapons { get; init; }
    /// <summary>Ids of those weapons ("rifle", "shotgun", "pistol", "machete").</summary>
    public required string[] HeldWeaponIds { get; init; }
    public required float HipHeight { get; init; }
}
