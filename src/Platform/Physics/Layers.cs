namespace TalonRidge.Platform.Physics;

/// <summary>
/// The scene layer numbers the game uses. Layer 13 holds the per-bone colliders of characters:
/// hit volumes while alive (tested by casts, no bodies), the simulated ragdoll once dead, so a sight ray reports a
/// dinosaur's parts whether it stands or lies. Layer 12 is the dinosaur's movement capsule,
/// which sight rays pass through (they test the bones instead).
/// </summary>
public static class Layers
{
    /// <summary>Everything not placed elsewhere; blocks sight.</summary>
    public const int Default = 0;
    /// <summary>Transparent effects (particles, glass).</summary>
    public const int TransparentFX = 1;
    /// <summary>Colliders that no default cast reports (pick-up volumes, helpers).</summary>
    public const int IgnoreRaycast = 2;
    /// <summary>Water surfaces.</summary>
    public const int Water = 4;
    /// <summary>UI in world space.</summary>
    public const int UI = 5;
    /// <summary>The player object and its walker capsule.</summary>
    public const int Player = 8;
    /// <summary>The player's body capsule and lean collider as seen by others' casts.</summary>
    public const int PlayerBody = 9;
    /// <summary>Terrain; blocks sight.</summary>
    public const int Terrain = 10;
    /// <summary>Static world: rocks, buildings, fences; blocks sight.</summary>
    public const int Obstacles = 11;
    /// <summary>Dinosaur movement capsules; not seen by sight rays.</summary>
    public const int NPC = 12;
    /// <summary>Character bone colliders: live hit volumes and dead ragdolls; reported by sight rays.</summary>
    public const int Ragdoll = 13;
    /// <summary>First-person weapon and view model; collides with nothing.</summary>
    public const int Weapon = 14;
    /// <summary>Thrown or dropped items.</summary>
    public const int Pickups = 15;
    /// <summary>Trigger volumes (move triggers, zones); collide with nothing.</summary>
    public const int Triggers = 16;
    /// <summary>Cover and world props (crates, logs, vegetation trunks); blocks sight.</summary>
    public const int Cover = 20;
    /// <summary>Number of layers a mask can hold.</summary>
    public const int Count = 32;

    /// <summary>Throws when <paramref name="layer"/> is not in 0..31.</summary>
    internal static void Check(int layer)
    {
        if ((uint)layer >= Count) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are numbered 0 to 31.");
    }
}
